/*
 * Checks how creature zones and their shared spawner fill up, choose points and replace the dead.
 * Each test starts its own game fixture and adds zones to it; all but the point test then call
 * Restart, which initialises the spawner and mass-spawns, so the zones have to exist before that
 * call. The point test initialises its zone by hand and only draws points from it. Respawning is
 * followed by stepping game time in slices placed just before and just after the delay runs out.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Tests.Support;
using static Driftwood.Game.Tests.Creatures.CreatureKit;

namespace Driftwood.Game.Tests.Creatures;

public sealed class SpawningTests
{
    private static EnemyController Restart(GameFixture game)
    {
        var spawner = game.Main.enemy_controller;
        spawner.Init(game.Player.transform);
        spawner.MassSpawn();
        return spawner;
    }

    [Fact]
    public void Start_up_fills_each_zone_to_its_count_with_its_kinds_named_by_a_count_from_one()
    {
        using var game = GameFixture.Start();
        var mixed = game.Zone(Ground(14, 14), 3, 30f, ["Rabbit", "Boar"], 6f);
        var wolves = game.Zone(Ground(34, 34), 2, 30f, ["Wolf"], 6f);
        // The counter is static and outlives a fixture, so it is zeroed for the names below to
        // start at 1.
        EnemyController._created = 0;
        var spawner = Restart(game);

        Assert.Equal(3, mixed.spawned.Count);
        Assert.All(mixed.spawned, e => Assert.Contains(e.Name, new[] { "Rabbit", "Boar" }));
        Assert.All(wolves.spawned, e => Assert.Equal("Wolf", e.Name));
        // This compares order as well as content: the spawner's list holds the first zone's
        // creatures, then the second's.
        Assert.Equal(mixed.spawned.Concat(wolves.spawned), spawner.list_of_enemies);
        Assert.Equal(spawner.list_of_enemies[0].Name + "-1", spawner.list_of_enemies[0].gameObject.name);
        // The count runs across zones: the mixed zone takes 1 to 3, so the second wolf is number
        // 5.
        Assert.Equal("Wolf-5", wolves.spawned[1].gameObject.name);
        Assert.All(spawner.list_of_enemies, e => Assert.Same(spawner.parent, e.transform.parent));
        // The boxes only mark the area.
        Assert.All(mixed.GetComponentsInChildren<BoxCollider>(), b => Assert.False(b.enabled));
        // Wander points come from the zone.
        var box = mixed.spawn_zone[0];
        // Points are random, so twenty are drawn; only X and Z are held to the box.
        for (int i = 0; i < 20; i++)
        {
            var p = mixed.spawned[0].TargetPointRequest!();
            Assert.InRange(p.X, box.min.X, box.max.X);
            Assert.InRange(p.Z, box.min.Z, box.max.Z);
        }
    }

    [Fact]
    public void Points_fall_in_each_box_half_the_time_whatever_its_size_at_the_ground_height_under_the_centre()
    {
        using var game = GameFixture.Start();
        // The zone's height of 5 differs from the ground's, so the Y checks show which of the two
        // was used. The last two numbers are the sides of its two square boxes.
        var zone = game.Zone(new Vector3(14, 5f, 20), 1, 0f, ["Rabbit"], 4f, 8f);
        zone.Init();
        var (small, large) = (zone.spawn_zone[0], zone.spawn_zone[1]);
        Assert.Equal(64f, large.size.X * large.size.Z);

        int inSmall = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = zone.GetRndPointInZone();
            Assert.Equal(TestIsland.Ground, p.Y, 3);
            // The point sits at ground height, so its Y is swapped for the box centre's and only X
            // and Z decide.
            if (small.Contains(p with { Y = small.center.Y })) inSmall++;
            else Assert.True(large.Contains(p with { Y = large.center.Y }));
        }
        // A fair choice of box gives about 1000 of 2000. A choice weighted by area, 16 against 64,
        // would give the small box about 400 and fail.
        Assert.InRange(inSmall, 900, 1100);

        // Out over the sea floor, with no ground layer to find, the zone's own height stands.
        zone.spawn_allow_layers = 0;
        Assert.Equal(5f, zone.GetRndPointInZone().Y);
    }

    [Fact]
    public void A_death_is_replaced_by_one_new_creature_of_the_zone_after_its_delay_in_game_time()
    {
        using var game = GameFixture.Start();
        var zone = game.Zone(Ground(14, 30), 2, 30f, ["Rabbit"], 6f);
        var spawner = Restart(game);
        Assert.Equal(2, zone.spawned.Count);

        // The dead creature stays in the zone's list, so a replacement shows as a third entry.
        zone.spawned[0].TakeDamage(100f);
        game.Step(29.5f);
        Assert.Equal(2, zone.spawned.Count);
        game.Ctx.Time.timeScale = 0f; // paused, the delay stands still
        game.Step(5f);
        Assert.Equal(2, zone.spawned.Count);
        game.Ctx.Time.timeScale = 1f;
        // Game time is now 29.5 + 1 = 30.5 seconds, just past the 30 second delay. Had the 5
        // paused seconds counted, the creature would have come before the check above.
        game.Step(1f);

        Assert.Equal(3, zone.spawned.Count);
        Assert.Equal(3, spawner.list_of_enemies.Count);
        var fresh = zone.spawned[2];
        Assert.False(fresh.Dead);
        var box = zone.spawn_zone[0];
        Assert.InRange(fresh.Position.X, box.min.X - 0.5f, box.max.X + 0.5f);
        Assert.InRange(fresh.Position.Z, box.min.Z - 0.5f, box.max.Z + 0.5f);
        // The replacement is replaced in turn; the dead stays counted.
        fresh.TakeDamage(100f);
        game.Step(31f);
        Assert.Equal(4, zone.spawned.Count);
    }

    [Fact]
    public void An_inactive_zone_makes_nothing_and_a_fixed_spawner_makes_its_kind_at_its_point()
    {
        using var game = GameFixture.Start();
        var zone = game.Zone(Ground(14, 30), 2, 30f, ["Rabbit"], 6f);
        var spawner = Restart(game);
        // The zone is switched off only after it was filled, so the active state alone explains
        // the refusal.
        zone.gameObject.SetActive(false);
        Assert.False(zone.SpawnAllowed);
        Assert.Null(zone.Spawn());

        var fixedOne = new GameObject("TNavNPC").AddComponent<TNavNPC>();
        // Both fields are set before the frame in which the component makes its creature.
        fixedOne.ec = spawner;
        fixedOne.CreateID = CreatureTemplate.IdOf(game.Kind("Boar"));
        game.Frame();
        // The zone's two rabbits are already listed, so the new creature is taken from the end.
        var boar = spawner.list_of_enemies[^1];
        Assert.Equal("Boar", boar.Name);
        // The point lies in the test island's sea: the creature stands on the nearest walkable ground.
        Assert.True(NavMesh.SamplePosition(TNavNPC.SpawnPoint, out var hit, 10f));
        Assert.Equal(hit.position.X, boar.Position.X, 3);
        Assert.Equal(hit.position.Z, boar.Position.Z, 3);
    }
}
