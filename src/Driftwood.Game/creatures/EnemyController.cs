using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Creatures;

/// <summary>
/// The creature spawner of the game scene: finds the island's spawn zones, fills them at start-up and makes
/// every creature, numbering their names across the whole run of the game.
/// </summary>
public sealed partial class EnemyController : Component
{
    private static readonly ContextLocal<int> createdLocal = new();
    /// <summary>Creatures made so far in this process; names keep counting up from island to island.</summary>
    public static int _created { get => createdLocal.Value; set => createdLocal.Value = value; }

    public List<Enemy> list_of_enemies = new();
    /// <summary>Creature kind n is element n − 1; each template's ID is its place from 1.</summary>
    public Template[] source = Array.Empty<Template>();
    public Transform? parent;
    public SpawnZone[] spawn_zones = Array.Empty<SpawnZone>();
    public Transform? player;

    public void Init(Transform player)
    {
        list_of_enemies = new List<Enemy>();
        this.player = player;
        spawn_zones = GameObject.FindObjectsOfType<SpawnZone>().Where(z => z.gameObject.activeInHierarchy).ToArray();
        foreach (var zone in spawn_zones)
        {
            zone.spawner = this;
            zone.Init();
        }
    }

    public void MassSpawn()
    {
        foreach (var zone in spawn_zones)
            while (zone.SpawnAllowed) zone.Spawn();
    }

    public Enemy CreateEnemy(int id, Vector3 position)
    {
        if (id < 1 || id > source.Length)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"the spawner knows creature kinds 1..{source.Length}");
        var go = GameObject.Instantiate(source[id - 1]);
        var enemy = go.GetComponent<Enemy>() ?? throw new InvalidOperationException($"creature template {source[id - 1].Name} has no Enemy");
        _created++;
        go.name = (LanguageManager.IsChinese ? enemy.Name_CN : enemy.Name) + "-" + _created;
        go.transform.SetParent(parent);
        go.transform.position = position;
        enemy.Init(player!);
        list_of_enemies.Add(enemy);
        return enemy;
    }
}
