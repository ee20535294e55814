using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Scenes;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Creatures;

/// <summary>Creatures of the shipped kinds on the test island, and the few props their tests need.</summary>
internal static class CreatureKit
{
    public static Vector3 Ground(float x, float z) => new(x, TestIsland.Ground, z);

    public static Template Kind(this GameFixture game, string name)
        => game.Main.enemy_controller.source.Single(t => t.Name == name);

    /// <summary>
    /// A creature of the shipped kind <paramref name="name"/> at <paramref name="at"/>, its template values changed
    /// by <paramref name="tweak"/> before it starts, watching <paramref name="target"/> (the player by default).
    /// It is kept in view, as the tutorial keeps its wolf.
    /// </summary>
    public static Enemy Make(this GameFixture game, string name, Vector3 at, Action<Enemy>? tweak = null, Transform? target = null)
    {
        var go = GameObject.Instantiate(game.Kind(name));
        go.transform.position = at;
        var enemy = go.GetComponent<Enemy>()!;
        tweak?.Invoke(enemy);
        enemy.Init(target ?? game.Player.transform);
        go.GetComponentInChildren<NPCDestructor>(includeInactive: true)!.block_invisible = false;
        enemy.Visible = true;
        return enemy;
    }

    /// <summary>A bare object to be watched, chased or fled from; moving it moves the threat.</summary>
    public static Transform Decoy(Vector3 at)
    {
        var go = new GameObject("Decoy");
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>A patch of water: a box on the water layer whose top is <paramref name="top"/>.</summary>
    public static GameObject Water(float minX, float maxX, float minZ, float maxZ, float top = TestIsland.Ground + 0.5f, int layer = Layers.Water)
    {
        var go = new GameObject("Pond") { layer = layer, tag = Tags.Water };
        go.transform.position = new Vector3((minX + maxX) / 2f, top - 1f, (minZ + maxZ) / 2f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(maxX - minX, 2f, maxZ - minZ);
        return go;
    }

    /// <summary>A zone of <paramref name="kinds"/> with one box per size given, centred on <paramref name="centre"/> and to its east.</summary>
    public static SpawnZone Zone(this GameFixture game, Vector3 centre, int count, float respawn, string[] kinds, params float[] boxSides)
    {
        var go = new GameObject("Test zone");
        go.transform.position = centre;
        var zone = go.AddComponent<SpawnZone>();
        zone.source = kinds.Select(game.Kind).ToList();
        zone.max_count = count;
        zone.respawn_time = respawn;
        zone.spawn_allow_layers = Layers.Bit(Layers.Ground);
        float x = 0f;
        foreach (var side in boxSides)
        {
            var area = new GameObject("Area", go.transform);
            area.transform.localPosition = new Vector3(x, 0f, 0f);
            area.AddComponent<BoxCollider>().size = new Vector3(side, 4f, side);
            x += side + 1f;
        }
        return zone;
    }
}
