using System.Collections;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Session;

namespace Driftwood.Game.Creatures;

/// <summary>
/// An area where creatures live: the boxes of its children mark it, it makes up to <see cref="max_count"/>
/// creatures at start-up, replaces each one that dies after <see cref="respawn_time"/> and gives its creatures
/// the random points they wander to.
/// </summary>
public sealed class SpawnZone : Component
{
    public List<Template> source = new();
    public int max_count;
    public float respawn_time;
    public Bounds[] spawn_zone = Array.Empty<Bounds>();
    public List<Enemy> spawned = new();
    public List<Vector3> used_rnd_points = new();
    public LayerMask spawn_allow_layers;

    /// <summary>The spawner that found this zone; the session's spawner when none did.</summary>
    internal EnemyController? spawner;

    public bool SpawnAllowed => spawned.Count < max_count && gameObject.activeInHierarchy;

    public void Init()
    {
        spawned = new List<Enemy>();
        used_rnd_points = new List<Vector3>();
        var boxes = new List<Bounds>();
        foreach (var box in GetComponentsInChildren<BoxCollider>())
        {
            boxes.Add(box.bounds);
            // The boxes only mark the area: nothing should bump into them or tap them.
            box.enabled = false;
        }
        spawn_zone = boxes.ToArray();
    }

    public Enemy? Spawn()
    {
        if (!gameObject.activeInHierarchy) return null;
        var spawnerNow = spawner ?? MainController.Instance?.enemy_controller
                         ?? throw new InvalidOperationException($"{this}: there is no creature spawner to make creatures");
        var template = source[Context.Random.Range(0, source.Count)];
        var enemy = spawnerNow.CreateEnemy(CreatureTemplate.IdOf(template), GetRndPointInZone());
        enemy.OnDeath += Respawn;
        enemy.TargetPointRequest = GetRndPointInZone;
        spawned.Add(enemy);
        return enemy;
    }

    /// <summary>
    /// A point in one of the boxes, chosen with equal chance whatever their sizes, at the height of the ground
    /// under the zone's own centre.
    /// </summary>
    public Vector3 GetRndPointInZone()
    {
        var centre = transform.position;
        float y = centre.Y;
        if (Physics.Raycast(centre + new Vector3(0f, 100f, 0f), -Vector3.UnitY, out var hit, float.PositiveInfinity, spawn_allow_layers))
            y = hit.point.Y;
        if (spawn_zone.Length == 0) return new Vector3(centre.X, y, centre.Z);
        var box = spawn_zone[Context.Random.Range(0, spawn_zone.Length)];
        var min = box.min;
        var max = box.max;
        return new Vector3(Context.Random.Range(min.X, max.X), y, Context.Random.Range(min.Z, max.Z));
    }

    private void Respawn(Enemy dead) => StartCoroutine(crt_Respawn());

    private IEnumerator crt_Respawn()
    {
        yield return new WaitForSeconds(respawn_time);
        Spawn();
    }
}
