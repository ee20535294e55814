/*
 * Loads island scenes and checks what is built from the island file: holder, camera, terrain,
 * water, walkable grid, placed objects and spawn zones, and also how loading reports progress and
 * faults. Tests of the first island go through LoadLevel1, which has NewGame set up a current
 * context and register the content before the scene is loaded. They then look at the result
 * through the returned map and holder and through static calls such as Physics and NavMesh. The
 * last two tests write small islands to a temporary folder and register those.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Scenes;
using Driftwood.Game.Session;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.World;

public sealed class IslandSceneTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>A fresh game with the shipped items and islands registered, and a stand-in for the shared scene.</summary>
    private static EngineContext NewGame()
    {
        var ctx = EngineContext.CreateCurrent();
        var root = IslandFixture.AssetsRoot;
        ctx.Resources.AssetsRoot = root;
        // Items and creatures have to be registered by the time an island loads, because its
        // objects and spawn zones are made from their templates.
        ItemContent.Register(ctx, root);
        CreatureContent.Register(ctx, root);
        IslandScene.Register(ctx, root);
        ctx.Scenes.Register(LoadControllers.GameSceneName, _ => { });
        ctx.CatchComponentExceptions = false;
        return ctx;
    }

    private static (EngineContext ctx, IslandMap island, LoadControllers holder) LoadLevel1()
    {
        var ctx = NewGame();
        ctx.Scenes.LoadScene("Level1");
        var island = IslandMap.Find()!;
        return (ctx, island, island.holder!);
    }

    [Fact]
    public void The_holder_knows_the_island_its_parents_start_points_camera_and_sun()
    {
        var (ctx, island, holder) = LoadLevel1();

        Assert.Same(holder, GameObject.FindObjectOfType<LoadControllers>());
        Assert.Equal(1, holder.level);
        Assert.Equal("", holder.level_tag);
        Assert.Equal(IslandBuilder.DefaultObjectsName, holder.default_scene_objects.gameObject.name);
        Assert.Equal(IslandBuilder.RealtimeObjectsName, holder.realtime_scene_objects.gameObject.name);
        Assert.Equal(IslandBuilder.EnemiesName, holder.enemy_parent.gameObject.name);
        Assert.Equal(island.data.StartPoints.Count, holder.default_player_position.Length);
        Assert.True(holder.default_player_position.Length >= 2, "a start point from the menu and one back from the cave");
        Assert.Same(ctx.Render.sun, holder.sun);
        Assert.Equal(LightType.Directional, holder.sun!.type);

        var cam = holder.camera_to_destroy!.GetComponent<Driftwood.Engine.Camera>()!;
        Assert.Same(cam, Driftwood.Engine.Camera.main);
        Assert.Equal(IslandBuilder.CameraFieldOfView, cam.fieldOfView);
    }

    [Fact]
    public void The_island_camera_looks_down_from_the_south_at_the_landing()
    {
        var (_, _, holder) = LoadLevel1();
        var cam = holder.camera_to_destroy!.transform;
        var start = holder.default_player_position[0].position;

        // A camera looking down has a negative forward Y, so the sign is turned to get the angle
        // below the horizon: a Y of -0.79 gives about 52 degrees.
        float pitch = MathF.Asin(-cam.forward.Y) * Mathf.Rad2Deg;
        Assert.InRange(pitch, 50f, 55f);
        Assert.True(cam.forward.Z > 0f && cam.position.Z < start.Z, "the camera stands south of the start and looks north");
        Assert.True(Physics.Raycast(cam.position, cam.forward, out var hit, 200f));
        // Only X and Z are compared, so the height at which the ray lands does not matter.
        Assert.True(Vector2.Distance(new(hit.point.X, hit.point.Z), new(start.X, start.Z)) < 1.5f);
    }

    [Fact]
    public void The_terrain_answers_a_downward_ray_at_every_start_point_with_its_height()
    {
        var (_, island, holder) = LoadLevel1();
        // With this mask the ray ignores whatever stands on other layers over the start point and
        // answers for the terrain alone.
        int ground = Layers.Bit(Layers.Ground);

        foreach (var start in holder.default_player_position)
        {
            var p = start.position;
            Assert.True(Physics.Raycast(p + Vector3.UnitY * 60f, Down, out var hit, 200f, ground), $"{start.gameObject.name} has ground under it");
            Assert.IsType<HeightFieldCollider>(hit.collider);
            // The collider, the height map and the start point must agree on the height to three
            // decimals, or the player would start above or below the ground.
            Assert.Equal(island.terrain.SampleHeight(p.X, p.Z), hit.point.Y, 3);
            Assert.Equal(p.Y, hit.point.Y, 3);
            Assert.True(p.Y > island.data.WaterLevel);
        }
    }

    [Fact]
    public void Rays_over_the_sea_hit_the_water_and_the_ground_lies_below_it()
    {
        var (_, island, _) = LoadLevel1();
        var d = island.data;
        // A point 2 units in from the map's corner, where a surface island has sea, and high
        // enough for the ray to start above the water.
        var sea = new Vector3(d.OriginX + 2f, 30f, d.OriginZ + 2f);

        // Without a mask the ray stops at the first thing it meets, the water. The second ray,
        // limited to the ground layer, passes through it and reaches the sea floor.
        Assert.True(Physics.Raycast(sea, Down, out var hit, 100f));
        Assert.Equal(LayerMask.NameToLayer("Water"), hit.collider!.gameObject.layer);
        Assert.True(hit.collider.gameObject.CompareTag("Water"));
        Assert.Equal(d.WaterLevel, hit.point.Y, 3);

        int ground = Layers.Bit(Layers.Ground);
        Assert.True(Physics.Raycast(sea, Down, out var floor, 100f, ground));
        Assert.True(floor.point.Y < d.WaterLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_the_ground_or_the_water_reaches_the_holder(bool water)
    {
        var (_, island, holder) = LoadLevel1();
        // Both counts are compared together at the end, so a tap that reaches the wrong handler,
        // or both of them, fails too.
        int grounds = 0, waters = 0;
        holder.AddGroundClick(() => grounds++);
        holder.AddWaterClick(() => waters++);
        var start = holder.default_player_position[0].position;
        var at = water ? new Vector3(island.data.OriginX + 2f, 30f, island.data.OriginZ + 2f) : start + Vector3.UnitY * 30f;

        Assert.True(Physics.Raycast(at, Down, out var hit, 100f));
        // The click goes to the handler on the very object the ray hit, so the test covers that
        // the collider and its handler sit together.
        hit.collider!.gameObject.GetComponent<IPointerClickHandler>()!.OnPointerClick(new PointerEventData());

        Assert.Equal(water ? (0, 1) : (1, 0), (grounds, waters));
    }

    [Fact]
    public void The_walkable_grid_joins_the_landing_to_the_cave_mouth()
    {
        var (_, island, holder) = LoadLevel1();

        // The static NavMesh must use this island's grid, otherwise the path below would say
        // nothing about this island.
        Assert.Same(island.navGrid, NavMesh.grid);
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(holder.default_player_position[0].position, holder.default_player_position[1].position, path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        // Searches 3 units around a point near the map's corner, so no walkable ground may lie
        // that close to it.
        Assert.False(NavMesh.SamplePosition(new Vector3(island.data.OriginX + 2f, 0f, island.data.OriginZ + 2f), out _, 3f),
            "the open sea is not walkable");
    }

    [Fact]
    public void Hand_placed_objects_come_from_their_templates_and_stand_on_the_ground()
    {
        var (ctx, island, holder) = LoadLevel1();
        var trees = holder.default_scene_objects.Find(IslandBuilder.TreesName)!;

        // Trees have a parent of their own under the default objects. The sequences are compared
        // in order, so a missing, extra or misplaced object fails.
        Assert.Equal(island.data.Trees.Select(t => t.Id), trees.Children.Select(c => c.gameObject.GetComponent<InteractableObject>()!.ID));
        // Leaving out the trees' parent gives the other objects in the order of the file, which
        // the test of the crate's loot also relies on.
        var others = holder.default_scene_objects.Children.Where(c => c != trees).ToList();
        Assert.Equal(island.data.Objects.Select(o => o.Id), others.Select(c => c.gameObject.GetComponent<InteractableObject>()!.ID));
        foreach (var placed in trees.Children.Concat(others))
        {
            var p = placed.position;
            Assert.Equal(island.terrain.SampleHeight(p.X, p.Z), p.Y, 3);
        }
        Assert.False(ctx.Log.Contains("no template", LogLevel.Warning));
    }

    [Fact]
    public void A_supply_crate_placed_with_its_own_loot_holds_that_loot()
    {
        var (_, island, holder) = LoadLevel1();
        // FindIndex gives -1 when no object has loot of its own, and the next line turns that into
        // a clear failure.
        int index = island.data.Objects.FindIndex(o => o.Loot is not null);
        Assert.True(index >= 0, "the landing's supply crate has its contents in the island file");

        // Built objects keep the order of the file, so the index found there also finds the crate
        // once the trees' parent is left out.
        var crate = holder.default_scene_objects.Children.Where(c => c.gameObject.name != IslandBuilder.TreesName).ElementAt(index);
        var io = crate.gameObject.GetComponent<InteractableObject>()!;
        Assert.Equal(island.data.Objects[index].Loot!, io.loot_info.list.Select(r => r.id));
    }

    [Fact]
    public void Each_spawn_zone_of_the_file_becomes_a_zone_whose_wander_points_stay_on_dry_land()
    {
        var (ctx, island, _) = LoadLevel1();
        var zones = GameObject.FindObjectsOfType<SpawnZone>();

        // Compared in file order, which is also what lets the loop below pair each zone with its
        // data.
        Assert.Equal(island.data.SpawnZones.Select(z => (z.Name, z.Count, z.RespawnDelay)),
            zones.Select(z => (z.gameObject.name, z.max_count, z.respawn_time)));
        foreach (var (zone, data) in zones.Zip(island.data.SpawnZones))
        {
            Assert.Equal(data.Kinds.Select(k => ctx.Resources.Load<Template>(k)), zone.source);
            // No frame is run in this test, so the zone is initialised by hand before it is asked
            // for points.
            zone.Init();
            // The points are random, so each zone is asked for fifty.
            for (int i = 0; i < 50; i++)
            {
                var p = zone.GetRndPointInZone();
                // A point may lie up to half a radius outside the zone: with a radius of 10, up to
                // 15 from the centre.
                Assert.True(Vector2.Distance(new(p.X, p.Z), new(data.X, data.Z)) <= data.Radius * 1.5f);
                Assert.True(island.terrain.IsDry(p.X, p.Z), $"{data.Name} sends its creatures to ({p.X:0.#}, {p.Z:0.#}), in the water");
            }
        }
    }

    [Fact]
    public void An_asynchronous_load_reports_rising_progress_step_by_step()
    {
        var ctx = NewGame();
        var op = ctx.Scenes.LoadSceneAsync("Level1");
        var seen = new List<float>();
        // The limit of 200 frames makes a load that never finishes fail at the check of isDone
        // instead of hanging the test.
        for (int frame = 0; frame < 200 && !op.isDone; frame++)
        {
            ctx.Loop.Step(1f / 60f);
            seen.Add(op.progress);
        }

        Assert.True(op.isDone);
        // Progress may repeat a value from one frame to the next, but must take ten different
        // ones. Being equal to its own sorted copy shows that it never falls.
        Assert.True(seen.Distinct().Count() >= 10, $"progress came in {seen.Distinct().Count()} steps");
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.NotNull(IslandMap.Find());
    }

    [Fact]
    public void Every_island_file_becomes_a_scene_of_its_name_tag_variants_included()
    {
        var ctx = EngineContext.CreateCurrent();
        using var assets = new IslandFixture.TempAssets();
        // The two islands share level 7 and differ in their tag, so the holder's level and tag
        // together show that the right file was loaded.
        assets.Write("Level7", IslandFixture.ToJson(IslandFixture.Small(7)));
        assets.Write("Level7Underground", IslandFixture.ToJson(IslandFixture.Small(7, "Underground")));

        IslandScene.Register(ctx, assets.Root);
        ctx.Scenes.LoadScene("Level7Underground");

        Assert.True(ctx.Scenes.Has("Level7"));
        var holder = GameObject.FindObjectOfType<LoadControllers>()!;
        Assert.Equal((7, "Underground"), (holder.level, holder.level_tag));
    }

    /// <summary>
    /// The last argument decides whether Register gets checks begun earlier by StartChecks or none.
    /// The same file and fault must be reported either way.
    /// </summary>
    [Theory]
    [InlineData("Level7", "{ broken", "line 1", false)]
    [InlineData("Level7", "{ broken", "line 1", true)]
    [InlineData("Level8", null, "holds island 'Level7' but was loaded as scene 'Level8'", false)]
    [InlineData("Level8", null, "holds island 'Level7' but was loaded as scene 'Level8'", true)]
    public void Loading_a_bad_island_scene_names_its_file(string sceneName, string? json, string expected, bool checkedAtStart)
    {
        var ctx = EngineContext.CreateCurrent();
        using var assets = new IslandFixture.TempAssets();
        assets.Write("Level1", IslandFixture.ToJson(IslandFixture.Small(1))); // a good one beside it
        // With no text given, a sound Level7 island is written under the name Level8, so the name
        // is the one thing wrong with it.
        var file = assets.Write(sceneName, json ?? IslandFixture.ToJson(IslandFixture.Small(7)));

        // A file that cannot be read stops registration, whether it was checked here or on a thread of its own from
        // the start; one that reads but is misnamed fails when loaded.
        var checks = checkedAtStart ? IslandScene.StartChecks(assets.Root) : null;
        ContentException e;
        if (json is not null) e = Assert.Throws<ContentException>(() => IslandScene.Register(ctx, assets.Root, checks));
        else
        {
            IslandScene.Register(ctx, assets.Root, checks);
            e = Assert.Throws<ContentException>(() => ctx.Scenes.LoadScene(sceneName));
        }

        // The error must name the bad file and not the good Level1 beside it.
        Assert.Equal(file, e.Path);
        Assert.Contains(expected, e.Message);
    }
}
