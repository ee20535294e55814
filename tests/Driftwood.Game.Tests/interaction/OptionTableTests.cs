/*
 * Runs the advanced options of placed objects by calling their Method delegates directly, without
 * going through buttons. The door test follows the animator flag and the navigation obstacle
 * together. The cave tests differ in whether the target scene was registered first, and read the
 * outcome from static fields that carry the transfer between scenes.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using Driftwood.Game.Tests.Session;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Interaction;

public sealed class OptionTableTests
{
    [Fact]
    public void A_door_is_built_closed_and_each_opening_flips_whether_it_blocks_walking()
    {
        using var game = GameFixture.Start();
        var door = ClickKit.Place(ItemIds.WoodenDoor, 4f);
        var anim = door.GetComponent<Animator>()!;
        var obstacle = door.GetComponent<NavObstacle>()!;
        var open = door.AdvancedOptions!.Single(o => o.MethodName == "OpenDoor");
        Assert.Same(door, open.target);
        // True means closed here, so the flag and the obstacle's enabled state must agree after
        // every flip.
        Assert.True(anim.GetBool(AdvancedIOOptions.DoorParameter));
        Assert.True(obstacle.enabled);

        open.Method();
        Assert.False(anim.GetBool(AdvancedIOOptions.DoorParameter));
        Assert.False(obstacle.enabled);
        open.Method();
        Assert.True(anim.GetBool(AdvancedIOOptions.DoorParameter));
        Assert.True(obstacle.enabled);
    }

    [Fact]
    public void Two_taps_on_a_cave_mouth_start_one_transition()
    {
        using var game = GameFixture.Start();
        int builds = 0;
        var caveScene = AdvancedIOOptions.CaveSceneName("Underground");
        // Registering the scene makes it loadable, and its builder counts how often it is really
        // built.
        game.Ctx.Scenes.Register(caveScene, (Action<Scene>)(_ => builds++));
        var cave = ClickKit.Place(ItemIds.CaveMouth, 4f);
        var go = cave.AdvancedOptions!.Single().Method;

        // Both calls come before any frame runs, so the second must be turned away while the first
        // transition is still pending.
        go();
        go();
        game.Step(0.2f);

        Assert.Equal(1, builds);
        Assert.True(AdvancedIOOptions.load_cave);
        Assert.Equal("Underground", StaticData.LevelTag);
        Assert.Equal(1, StaticData.Entrance);
        Assert.True(StaticData.transfer);
    }

    [Fact]
    public void A_cave_whose_scene_is_not_built_yet_logs_and_leaves_everything_as_it_was()
    {
        using var game = GameFixture.Start();
        var cave = ClickKit.Place(ItemIds.CaveMouth, 4f);
        // No scene was registered for this cave, so the option must stop before it writes any
        // transfer state, and the game scene stays loaded.
        cave.AdvancedOptions!.Single().Method();
        game.Step(0.1f);

        Assert.False(AdvancedIOOptions.load_cave);
        Assert.Equal("", StaticData.LevelTag);
        Assert.Equal(0, StaticData.Entrance);
        Assert.True(game.Ctx.Log.Contains("is not in this game yet"));
        Assert.True(game.Ctx.Scenes.IsLoaded(Driftwood.Game.Session.LoadControllers.GameSceneName));
    }
}
