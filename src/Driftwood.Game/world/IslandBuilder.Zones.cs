using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;

namespace Driftwood.Game.World;

public static partial class IslandBuilder
{
    public const string SpawnZonesName = "Spawn Zones";
    /// <summary>A round zone of the island file becomes a square box this much of its diameter across.</summary>
    public const float ZoneBoxShare = 0.8f;

    /// <summary>
    /// One zone object per spawn zone of the file, found by the creature spawner when the game scene starts.
    /// Its box marks the area; the zone switches the box off once it has read it.
    /// </summary>
    internal static void BuildSpawnZones(EngineContext ctx, IslandData data, IslandTerrain t)
    {
        var root = new GameObject(SpawnZonesName).transform;
        int ground = Layers.Bit(Layers.Ground);
        foreach (var z in data.SpawnZones)
        {
            var kinds = new List<Template>();
            foreach (var kind in z.Kinds)
            {
                if (ctx.Resources.Load<Template>(kind) is { } template) kinds.Add(template);
                else ctx.Log.Warning($"{data.SceneName}: spawn zone '{z.Name}' names '{kind}', which is not a creature template");
            }
            // A zone must be able to make something; one whose kinds are all missing is left out.
            if (kinds.Count == 0) continue;

            var go = new GameObject(z.Name, root);
            go.transform.position = t.PointOnGround(z.X, z.Z);
            var zone = go.AddComponent<SpawnZone>();
            zone.source = kinds;
            zone.max_count = z.Count;
            zone.respawn_time = z.RespawnDelay;
            zone.spawn_allow_layers = ground;

            var area = new GameObject("Area", go.transform) { layer = Layers.IgnoreRaycast };
            area.transform.localPosition = Vector3.Zero;
            var box = area.AddComponent<BoxCollider>();
            box.isTrigger = true;
            float side = 2f * z.Radius * ZoneBoxShare;
            box.size = new Vector3(side, 4f, side);
        }
    }

}
