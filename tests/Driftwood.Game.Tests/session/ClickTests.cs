/*
 * Drives what a tap on an object or on the ground leads to: the card, the walk, the action buttons
 * on arrival and the action itself. Most tests place an object near the start of the test island,
 * tap it through the screen or call IOClick directly, run frames until the buttons are up, and
 * then click one. The outcome is read from the player's destiny, the interaction controller, the
 * current process and the message queue.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;
using static Driftwood.Game.Tests.Session.ClickKit;

namespace Driftwood.Game.Tests.Session;

public sealed class ClickTests
{
    /// <summary>
    /// OptionsFor yields Craft, Inspect, Sleep or Attack ahead of Pick up, and RotateObject last.
    /// The two edited cases show that the flags on the object decide this, not its id: a log made a
    /// container gains Inspect in front of Pick up.
    /// </summary>
    [Fact]
    public void Standard_actions_come_in_their_fixed_order_then_the_named_options()
    {
        using var game = GameFixture.Start();
        var cases = new (int id, Action<InteractableObject>? edit, string expected)[]
        {
            (ItemIds.OakTree, null, "Gather"),
            (ItemIds.Log, null, "Pick up"),
            (ItemIds.WoodenChest, null, "Inspect,RotateObject"),
            (ItemIds.Workbench, null, "Craft,Pick up,RotateObject"),
            (ItemIds.ExplosiveCharge, null, "Attack,Pick up"),
            (ItemIds.WoodenHut, null, "Sleep,RotateObject"),
            (ItemIds.Log, io => io.is_container = true, "Inspect,Pick up"),
            (ItemIds.Workbench, io => io.is_attackable = true, "Craft,Attack,Pick up,RotateObject"),
        };
        foreach (var (id, edit, expected) in cases)
        {
            // A new object is built for each case, so an edited flag can't carry over to the next
            // one.
            var io = Place(id, 5f);
            edit?.Invoke(io);
            Assert.Equal(expected, Names(game.Main.OptionsFor(io)));
            Assert.All(game.Main.OptionsFor(io), o => Assert.NotNull(o.Icon));
        }
    }

    [Theory]
    [InlineData(false, 2f)]    // a stone is walked up to, whatever is held
    [InlineData(true, 2.3f)]   // something to attack is approached to the weapon's reach
    public void The_reach_is_2_unless_the_object_can_be_attacked(bool attackable, float reach)
    {
        using var game = GameFixture.Start();
        // The sword is held in both cases, so the attackable flag alone accounts for the
        // difference between 2 and 2.3.
        game.Hold(ItemIds.IronSword);
        var stone = Place(ItemIds.Stone, 4f);
        stone.is_attackable = attackable;

        game.Click(stone.transform.position + new Vector3(0, 0.1f, 0));

        Assert.Same(stone.transform, game.Player.destiny.target);
        Assert.Equal(reach, game.Player.destiny.distance, 3);
    }

    /// <summary>
    /// The tree stands 6 units off, well beyond the reach of 2, so the time between the tap and the
    /// arrival can be observed: card and highlight are there at once, the buttons are not.
    /// </summary>
    [Fact]
    public void A_tapped_object_shows_its_card_at_once_and_its_buttons_on_arrival()
    {
        using var game = GameFixture.Start();
        var tree = Place(ItemIds.OakTree, 6f);
        var ui = game.Main.inter_controller;

        game.Click(tree.transform.position + new Vector3(0, 1f, 0));
        Assert.True(ui.card.gameObject.activeSelf);
        Assert.Equal("Oak Tree", ui.card.name.text);
        Assert.Same(tree.icon, ui.card.icon.sprite);
        Assert.Empty(game.ShownButtons());
        Assert.NotNull(game.Main.HighlightedObject);
        Assert.Same(tree.gameObject, game.Main.HighlightedObject!.gameObject);

        // RunUntil gives up after the stated number of frames and returns false, so a player who
        // never arrives fails here instead of hanging the test.
        Assert.True(game.RunUntil(() => game.ShownButtons().Length == 1, 60 * 5));
        Assert.True(game.Player.destiny.reached);
        Assert.Same(tree.transform, game.ShownButtons()[0].Target);
        Assert.True(ui.card.gameObject.activeSelf);
    }

    [Fact]
    public void An_unselectable_object_ignores_taps()
    {
        using var game = GameFixture.Start();
        var log = Place(ItemIds.Log, 3f);
        log.is_selectable = false;
        // IOClick is called directly, so it is the controller that must turn the object down,
        // whatever a tap on the screen would have hit.
        game.Main.IOClick(log);
        Assert.False(game.Main.inter_controller.card.gameObject.activeSelf);
        Assert.False(game.Player.destiny.HasAction);
        Assert.Null(game.Main.HighlightedObject);
    }

    [Fact]
    public void An_option_that_acts_alone_runs_on_arrival_without_buttons_or_card()
    {
        using var game = GameFixture.Start();
        var shrine = Place(ItemIds.FortuneShrine, 5f);

        // The shrine's option needs no choice from the player, so the walk is set up without a
        // card, and the window opens on arrival in place of a button.
        game.Main.IOClick(shrine);
        Assert.False(game.Main.inter_controller.card.gameObject.activeSelf);
        Assert.True(game.Player.destiny.HasAction);

        Assert.True(game.RunUntil(() => game.Player.destiny.reached, 60 * 5));
        Assert.Contains("fortune", Driftwood.Game.Persistence.SpecialUIController.Instance!.ShownNames);
        Assert.Empty(game.ShownButtons());
        Assert.False(game.Main.inter_controller.card.gameObject.activeSelf);
    }

    /// <summary>
    /// Three strokes of 8 leave 30 - 24 = 6 HP, so it takes a fourth to fell the tree. The test
    /// destroys the tree itself in OnDeath, and gathering must still end cleanly and report the
    /// tree by its id.
    /// </summary>
    [Fact]
    public void Gathering_strikes_once_a_second_until_the_object_is_used_up_then_reports_it_once()
    {
        using var game = GameFixture.Start();
        var axe = game.Hold(ItemIds.StoneAxe);
        var tree = Place(ItemIds.OakTree, 3f);
        // Whatever fells the tree takes it out of the world at 0 HP.
        tree.OnDeath += io => GameObject.Destroy(io.gameObject);
        var strokes = new List<float>();
        tree.OnDamageTaken += _ => strokes.Add(game.Ctx.Time.time);
        var gathered = new List<IORef>();
        game.Main.OnGather += gathered.Add;

        game.Main.IOClick(tree);
        Assert.True(game.RunUntil(() => game.ShownButtons().Length == 1, 60 * 5));
        game.ClickButton();
        Assert.True(game.RunUntil(() => gathered.Count > 0, 60 * 10));
        // Two more seconds would let a fifth stroke or a second report show up in the counts
        // below.
        game.Step(2f);

        // 30 HP, 8 a stroke with the stone axe.
        Assert.Equal(4, strokes.Count);
        // Strokes land on frame boundaries, so the gaps are compared to one decimal place only.
        for (int i = 1; i < strokes.Count; i++) Assert.Equal(1f, strokes[i] - strokes[i - 1], 1);
        Assert.Equal(new[] { new IORef(ItemIds.OakTree) }, gathered);
        Assert.Equal(56f, axe.equipable_info.durability);
        Assert.Null(game.Main.CurrentProcess);
        Assert.False(game.Main.inter_controller.card.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_on_the_ground_stops_gathering_and_returns_the_player_to_its_idle_pose()
    {
        using var game = GameFixture.Start();
        var rock = Place(ItemIds.Boulder, 3f);
        int strokes = 0;
        rock.OnDamageTaken += _ => strokes++;

        game.Main.IOClick(rock);
        Assert.True(game.RunUntil(() => game.ShownButtons().Length == 1, 60 * 5));
        game.ClickButton();
        Assert.True(game.RunUntil(() => strokes == 2, 60 * 5));
        // As the strike pose leaves it.
        game.Player.anim.SetBool("ToDefault", false);

        // This point lies on the far side of the start from the boulder, so the new destination
        // can't be mistaken for the old one.
        var point = Ground(TestIsland.Centre.X - 4f, TestIsland.Centre.Y);
        game.Click(point);

        Assert.Null(game.Main.CurrentProcess);
        Assert.True(game.Player.anim.GetBool("ToDefault"));
        Assert.False(game.Player.destiny.HasTarget);
        Assert.True(PlayerKitDistance(game.Player.destiny.position, point) < 0.05f);
        Assert.False(game.Main.inter_controller.card.gameObject.activeSelf);
        // At a stroke a second, 2.5 seconds would add at least two more if the process were still
        // running.
        game.Step(2.5f);
        Assert.Equal(2, strokes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Picking_up_puts_the_object_in_the_backpack_or_is_refused_when_it_is_full(bool full)
    {
        using var game = GameFixture.Start();
        var bag = game.Player.backpack;
        // Stones are added until the count reaches max_size, which leaves no slot for the log.
        if (full) while (bag.GetContainer().Count < bag.max_size) bag.Add(new IORef(ItemIds.Stone));
        var log = Place(ItemIds.Log, 3f);

        game.Main.IOClick(log);
        Assert.True(game.RunUntil(() => game.ShownButtons().Length == 1, 60 * 5));
        game.ClickButton();
        // Either message ends the wait, so a wrong outcome fails on the comparisons below and not
        // as a timeout.
        Assert.True(game.RunUntil(() => Queued("Log added") || Queued("Inventory full"), 60 * 5));
        game.Frame();

        Assert.Equal(full, Queued("Inventory full"));
        // A refusal must leave the log alive and still listed on the scene; otherwise it would be
        // lost without reaching the backpack.
        Assert.Equal(full ? 0 : 1, bag.GetContainer().Count(r => r.id == ItemIds.Log));
        Assert.Equal(full, log.gameObject.IsAlive);
        Assert.Equal(full, IOCollection.AllInteractableObjectsOnScene.Contains(log));
    }

    /// <summary>
    /// Compares X and Z only, so a difference in height between the destination and the ground
    /// point doesn't count.
    /// </summary>
    private static float PlayerKitDistance(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
