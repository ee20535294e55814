/*
 * Plays the game from the keyboard: walking, acting on the nearest thing and opening the backpack.
 * Keys are set on the context's input and take effect when frames are stepped, so a key stays down
 * until a test releases it. The walk tests hold a key over a stretch of time, while the others use
 * Press for a single stroke.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Creatures;
using Driftwood.Game.Tests.Support;
using static Driftwood.Game.Tests.Session.ClickKit;

namespace Driftwood.Game.Tests.Session;

public sealed class KeyboardTests
{
    /// <summary>
    /// The two numbers are signs along the camera's forward and right axes, so A, with 0 and -1,
    /// must move the player against the camera's right.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, 1, 0)]
    [InlineData(KeyCode.Up, 1, 0)]
    [InlineData(KeyCode.S, -1, 0)]
    [InlineData(KeyCode.Down, -1, 0)]
    [InlineData(KeyCode.A, 0, -1)]
    [InlineData(KeyCode.Left, 0, -1)]
    [InlineData(KeyCode.D, 0, 1)]
    [InlineData(KeyCode.Right, 0, 1)]
    public void A_walk_key_walks_the_way_it_points_on_the_screen_and_letting_go_stops(KeyCode key, int ahead, int side)
    {
        using var game = GameFixture.Start();
        var cam = game.Main.main_camera.transform;
        // The camera looks down at an angle. Flattening its axes and bringing them back to length
        // 1 makes the dot products below plain distances over the ground.
        Vector3 camAhead = Vector3.Normalize(cam.forward.Flat()), camSide = Vector3.Normalize(cam.right.Flat());
        var from = game.Player.transform.position;

        game.Ctx.Input.SetKey(key, true);
        game.Step(1f);
        var walked = game.Player.transform.position - from;
        game.Ctx.Input.SetKey(key, false);
        game.Step(1f);
        var after = game.Player.transform.position - from;

        // a second at walking pace: about 3.5 units the right way, hardly any the other way
        Assert.InRange(Vector3.Dot(walked, camAhead) * ahead + Vector3.Dot(walked, camSide) * side, 2.5f, 4f);
        // Measures drift along the axis the key does not use, in either direction.
        Assert.InRange(MathF.Abs(Vector3.Dot(walked, ahead != 0 ? camSide : camAhead)), 0f, 0.3f);
        Assert.InRange((after - walked).Length(), 0f, 0.6f);   // it brakes where the key was let go
        Assert.False(game.Player.target_shown);                  // no destination marker runs ahead of a key walk
    }

    [Fact]
    public void Walking_off_by_the_keys_ends_the_gathering_as_a_tap_on_the_ground_does()
    {
        using var game = GameFixture.Start();
        // At 1.5 units the tree is within reach of the act key, so gathering can start without a
        // tap.
        Place(ItemIds.OakTree, 1.5f);
        Assert.True(game.Main.ActOnNearest());
        Assert.True(game.RunUntil(() => game.Main.CurrentProcess is not null, 300));

        game.Ctx.Input.SetKey(KeyCode.S, true);
        // One frame with the key down has to be enough to end the process.
        game.Frame();

        Assert.Null(game.Main.CurrentProcess);
    }

    /// <summary>
    /// Three things stand at 1.5, 2.6 and 6 units. They are taken in order of distance, and the
    /// last is never offered because it is out of reach.
    /// </summary>
    [Fact]
    public void The_act_key_does_the_first_offer_of_the_nearest_thing_in_reach()
    {
        using var game = GameFixture.Start();
        var far = Place(ItemIds.Stone, 2.6f);
        var near = Place(ItemIds.Log, 0f, -1.5f);
        Place(ItemIds.Stone, -6f);   // out of reach: never chosen

        // NearestAction only answers what the key would do, so the choice can be checked before
        // anything is carried out.
        Assert.Same(near, game.Main.NearestAction()!.Value.thing);
        Assert.Equal("Pick up", game.Main.NearestAction()!.Value.option.MethodName);
        Press(game, KeyCode.Space);
        Assert.True(game.RunUntil(() => !near.Alive(), 300));
        Assert.Contains(new IORef(ItemIds.Log), game.Player.backpack.GetContainer());

        Press(game, KeyCode.Space);
        Assert.True(game.RunUntil(() => !far.Alive(), 300));

        // only the stone six units off is left: nothing is in reach, and the key does nothing
        var stand = game.Player.destiny.position;
        // With no action to offer, the key must also leave the destination where it was, or the
        // player would set off for nothing.
        Assert.Null(game.Main.NearestAction());
        Press(game, KeyCode.Space);
        Assert.Equal(stand, game.Player.destiny.position);
    }

    [Fact]
    public void The_nearest_wins_whatever_it_offers_a_tree_is_gathered_and_a_creature_attacked()
    {
        using var game = GameFixture.Start();
        var start = game.Player.transform.position;
        Place(ItemIds.OakTree, 2.5f);
        // The rabbit at 1.2 units is nearer than the tree at 2.5, so distance alone must decide
        // between attacking and gathering.
        var rabbit = game.Make("Rabbit", start + new Vector3(0, 0, 1.2f), e => e.is_coward = false);

        Assert.Same(rabbit, game.Main.NearestAction()!.Value.thing);
        Press(game, KeyCode.Space);
        Assert.True(game.Player.Fighting);
    }

    [Fact]
    public void Tab_and_I_open_and_close_the_backpack_as_B_does_and_the_hints_show_the_bound_keys()
    {
        using var game = GameFixture.Start();
        var backpack = game.Player.backpack;
        foreach (var key in new[] { KeyCode.Tab, KeyCode.I, KeyCode.B })
        {
            Press(game, key);
            // The state is read half a second after the stroke, and the same pause separates
            // closing from the next key's opening.
            game.Step(0.5f);
            Assert.True(backpack.Opened, $"{key} did not open the backpack");
            Press(game, key);
            game.Step(0.5f);
            Assert.False(backpack.Opened, $"{key} did not close the backpack");
        }
        Assert.Equal(KeyBindings.Hint(GameAction.Backpack), Letter(game, "BackpackButton"));
        Assert.Equal(KeyBindings.Hint(GameAction.Craft), Letter(game, "CraftButton"));
        // Three keys work the backpack, but its button goes on showing B.
        Assert.Equal("B", Letter(game, "BackpackButton"));
    }

    /// <summary>
    /// Looks the button up by object name across the loaded scenes and reads its one text called
    /// Letter. A missing button or a second such text throws.
    /// </summary>
    private static string Letter(GameFixture game, string button)
        => game.Ctx.Scenes.AllObjects().First(o => o.name == button).GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Letter").text;

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second frame, two calls in a
    /// row could look like one long press.
    /// </summary>
    private static void Press(GameFixture game, KeyCode key)
    {
        game.Ctx.Input.SetKey(key, true);
        game.Frame();
        game.Ctx.Input.SetKey(key, false);
        game.Frame();
    }
}
