/*
 * Loads each area beyond the first island into a fresh engine context and checks it as a player
 * would meet it: its landmarks can be reached, it has creatures of its own, and its caves are dark
 * and have a way out. Each test goes through Load, which registers the content, loads the scene
 * and returns the map with its holder. NavMesh and GameObject are asked statically, so Load has to
 * come first.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Scenes;
using Driftwood.Game.Session;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.World;

/// <summary>The shipped areas as a player finds them: every place worth going to can be walked to.</summary>
public sealed class AreaTests
{
    public static TheoryData<string> NewAreas => new("Level1Underground", "Level2", "Level2Underground");

    /// <summary>
    /// An id that an area lacks goes untested there, because the test asks only that the area has
    /// some object from this list.
    /// </summary>
    private static readonly int[] Destinations =
    {
        ItemIds.CaveMouth, ItemIds.CaveExit, ItemIds.WoodenChest, ItemIds.SupplyCrate, ItemIds.IronVein, ItemIds.CoalSeam,
        ItemIds.GoldVein, ItemIds.GlowingCrystal, ItemIds.ClayPit,
    };

    private static (IslandMap island, LoadControllers holder) Load(string scene)
    {
        var ctx = EngineContext.CreateCurrent();
        var root = IslandFixture.AssetsRoot;
        ctx.Resources.AssetsRoot = root;
        ItemContent.Register(ctx, root);
        CreatureContent.Register(ctx, root);
        IslandScene.Register(ctx, root);
        // The shared game scene is registered empty, so loading an area builds the island alone.
        ctx.Scenes.Register(LoadControllers.GameSceneName, _ => { });
        // An exception inside a component should fail the test, not be caught on the way.
        ctx.CatchComponentExceptions = false;
        ctx.Scenes.LoadScene(scene);
        var island = IslandMap.Find()!;
        return (island, island.holder!);
    }

    [Theory]
    [MemberData(nameof(NewAreas))]
    public void From_the_first_start_point_the_other_start_and_every_landmark_chest_and_ore_can_be_walked_to(string scene)
    {
        var (_, holder) = Load(scene);
        var start = holder.default_player_position[0].position;
        var path = new NavPath();
        // The status is checked as well as the result, since a path that stops short of the goal
        // is not good enough.
        Assert.True(NavMesh.CalculatePath(start, holder.default_player_position[1].position, path) && path.status == NavPathStatus.Complete,
            "start point 1 cannot be reached from start point 0");

        var targets = holder.default_scene_objects.gameObject.GetComponentsInChildren<InteractableObject>().Where(o => Destinations.Contains(o.ID)).ToList();
        Assert.NotEmpty(targets);
        foreach (var o in targets)
        {
            var at = o.transform.position;
            // The path goes to walkable ground within 3 units, because the spot an object stands
            // on need not be walkable itself.
            Assert.True(NavMesh.SamplePosition(at, out var near, 3f), $"{o.io_name} at {at} has no walkable ground beside it");
            Assert.True(NavMesh.CalculatePath(start, near.position, path) && path.status == NavPathStatus.Complete,
                $"{o.io_name} at {at} cannot be walked to from the start");
        }
    }

    [Theory]
    [InlineData("Level1Underground", "Enemies/Bat")]
    [InlineData("Level1Underground", "Enemies/Spider")]
    [InlineData("Level2", "Enemies/Scorpion")]
    [InlineData("Level2Underground", "Enemies/Spider")]
    public void Each_new_area_is_home_to_a_kind_the_first_island_does_not_have(string scene, string kind)
    {
        var (island, _) = Load(scene);
        Assert.Contains(island.data.SpawnZones, z => z.Kinds.Contains(kind));
    }

    [Theory]
    [InlineData("Level1Underground")]
    [InlineData("Level2Underground")]
    public void A_cave_has_no_sea_its_way_out_leads_to_the_surface_and_its_dark_comes_from_its_light(string scene)
    {
        var (island, holder) = Load(scene);
        Assert.Null(island.water);
        Assert.Null(GameObject.Find("Water"));
        var exit = holder.default_scene_objects.gameObject.GetComponentsInChildren<InteractableObject>().Single(o => o.ID == ItemIds.CaveExit);
        var cave = exit.GetComponent<Cave_effect>()!;
        Assert.Equal(("", 1), (cave.level_tag, cave.entrance));
        var look = EngineContext.Current.Render;
        // Ambient light is judged by its intensity times its green channel: 1 x 0.3 passes, 1 x
        // 0.4 does not.
        Assert.True(look.ambientIntensity * look.ambientLight.g < 0.35f && look.sun!.intensity < 0.5f, "the cave is lit like a surface");
        Assert.True(look.fog);
    }
}
