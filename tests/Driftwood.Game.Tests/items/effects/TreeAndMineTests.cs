/*
 * Plays out felling a tree and mining a rock in a running GameFixture game, from the stroke to the
 * yield. A tree is replaced by a toppling trunk and drops its yield as objects in the world, while
 * a rock stays, refills its HP and puts its yield into the player's backpack. Most tests call
 * Gather directly; the last one clicks a real button, so the player's whole gathering process
 * runs. Sounds are counted through an Ear, which must be listening before the first stroke.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Tests.Support;
using static Driftwood.Game.Tests.Items.EffectKit;

namespace Driftwood.Game.Tests.Items;

public sealed class TreeAndMineTests
{
    [Fact]
    public void A_felled_tree_drops_its_yield_above_the_stump_and_its_trunk_topples_shakes_the_camera_once_and_goes()
    {
        using var game = GameFixture.Start();
        var ear = Listen("WoodChop", "TreeFall");
        var tree = IOCollection.Build(ItemIds.OakTree, Ground(4f));
        tree.transform.rotation = Mathf.Euler(0f, 30f, 0f);
        tree.transform.localScale = new Vector3(1.5f);
        game.Frame();
        var stump = tree.transform.position;
        // Taken after the tree was placed, so Except later leaves just what the felling added.
        var before = IOCollection.AllInteractableObjectsOnScene.ToList();

        tree.Gather(10f);
        Assert.Equal(1, ear.Count("WoodChop"));
        tree.Gather(100f);
        tree.Gather(5f); // a stroke at 0 HP raises the death again: still one fall, one yield

        var drops = IOCollection.AllInteractableObjectsOnScene.Except(before).ToList();
        Assert.Equal(new[] { ItemIds.Log, ItemIds.Log, ItemIds.Stick }, drops.Select(d => d.ID));
        Assert.All(drops, d => Assert.Equal(stump + Vector3.UnitY, d.transform.position));

        game.Frame();
        Assert.False(tree.Alive());
        var trunk = Assert.Single(All<Tree_effect>(), t => t.destroyed);
        Assert.Equal(stump, trunk.transform.position);
        Assert.Equal(new Vector3(1.5f), trunk.transform.localScale);
        Assert.Same(tree.transform.parent, trunk.transform.parent);
        // The trunk's five seconds are counted from here, the frame in which it took the tree's
        // place.
        float appeared = game.Ctx.Time.time;

        Assert.True(game.RunUntil(() => trunk.Clashed, 120));
        game.Frame();
        Assert.NotEqual(Vector3.Zero, game.Main.main_camera.viewOffset);
        game.Step(Tree_effect.FallTime);
        // The right-hand turn is applied first: the trunk falls in its own frame, and the tree's
        // 30 degrees then carry that fall round with it.
        var fallen = Mathf.Euler(0f, 30f, 0f) * Mathf.Euler(IODestructor.DefaultFall);
        Assert.True(MathF.Abs(Quaternion.Dot(fallen, trunk.transform.rotation)) > 0.9999f);
        Assert.Equal(1, ear.Count("TreeFall"));
        Assert.Equal(Vector3.Zero, game.Main.main_camera.viewOffset); // the shake died away after its second

        Assert.True(game.RunUntil(() => !trunk.Alive(), 60 * 6));
        // One decimal is enough, since the trunk can only go on a whole frame and not at exactly
        // five seconds.
        Assert.Equal(5f, game.Ctx.Time.time - appeared, 1);
        Assert.Equal(1, ear.Count("TreeFall"));
        // Meanwhile the yield dropped onto the ground round the stump, each piece in a spot of its own.
        Assert.All(drops, d =>
        {
            Assert.True(d.Alive());
            Assert.Equal(TestIsland.Ground, d.transform.position.Y, 3);
            // Measured on X and Z alone, as the height is checked separately; each piece lies on a
            // circle round the stump.
            Assert.Equal(Tree_effect.DropSpread, Vector2.Distance(new(d.transform.position.X, d.transform.position.Z), new(stump.X, stump.Z)), 3);
        });
        Assert.Equal(3, drops.Select(d => d.transform.position).Distinct().Count());
    }

    /// <summary>
    /// With one free slot the ore arrives and is announced. With none it is neither kept nor
    /// announced, but the rock refills all the same.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_mined_out_rock_is_full_again_and_its_yield_goes_into_the_backpack_while_there_is_room(int freeSlots, bool arrives)
    {
        using var game = GameFixture.Start();
        var bag = game.Player.backpack;
        while (bag.GetContainer().Count < bag.max_size - freeSlots) bag.Add(new IORef(ItemIds.Stone));
        int held = bag.GetContainer().Count;
        // The queue is static and may already hold such a notice, so the test compares against
        // this starting count.
        int added = MessageQueue.queue.Count(m => m.text == "Iron Ore added");
        var vein = IOCollection.Build(ItemIds.IronVein, Ground(3f));

        vein.Gather(vein.MaxHP);
        game.Step(0.5f);

        Assert.True(vein.Alive());
        Assert.Equal(vein.MaxHP, vein.HP);
        Assert.Equal(held + (arrives ? 1 : 0), bag.GetContainer().Count);
        Assert.Equal(arrives, bag.GetContainer().Contains(new IORef(ItemIds.IronOre)));
        var notices = MessageQueue.queue.Where(m => m.text == "Iron Ore added").ToList();
        Assert.Equal(added + (arrives ? 1 : 0), notices.Count);
        if (arrives) Assert.Same(IOCollection.GetInfo(ItemIds.IronOre).icon, notices[^1].icon);
    }

    [Fact]
    public void A_rock_yielding_several_of_a_kind_names_each_kind_once_with_how_many_arrived()
    {
        using var game = GameFixture.Start();
        var bag = game.Player.backpack;
        // ToArray takes a copy, so the list being emptied is not the one that names what to
        // remove.
        bag.Remove(bag.GetContainer().ToArray());
        // Room for three of the four: the last stone is lost and not counted.
        while (bag.GetContainer().Count < bag.max_size - 3) bag.Add(new IORef(ItemIds.Log));
        var vein = IOCollection.Build(ItemIds.IronVein, Ground(3f));
        // One ore and three stones meet three free slots, so the ore and two stones fit. That
        // gives the counts 1 and 2; the text shows a number only for the stones, as a single piece
        // is announced without one.
        vein.gather_info.drop = new() { ItemIds.IronOre, ItemIds.Stone, ItemIds.Stone, ItemIds.Stone };
        int before = MessageQueue.queue.Count;

        vein.Gather(vein.MaxHP);
        game.Frame();

        Assert.Equal(new[] { "Iron Ore added", "Stone ×2 added" }, MessageQueue.queue.Skip(before).Select(m => m.text));
        Assert.Equal(new[] { 1, 2 }, MessageQueue.queue.Skip(before).Select(m => m.count));
    }

    [Fact]
    public void Mining_a_rock_out_from_its_gather_button_ends_the_gathering_and_closes_the_buttons()
    {
        using var game = GameFixture.Start();
        var ear = Listen("PickStone");
        game.Player.EquipedItem = IOCollection.Create(ItemIds.StonePickaxe);
        var vein = IOCollection.Build(ItemIds.IronVein, Ground(3f));
        vein.HP = 16f; // two strokes of the stone pickaxe

        game.Main.IOClick(vein);
        Assert.True(game.RunUntil(() => game.Main.inter_controller.buttons.Count(b => b.gameObject.activeSelf) == 1, 60 * 5));
        // The click position is read from the button's rectangle, so the opening animation has to
        // be over first.
        game.Step(Driftwood.Game.Interaction.InteractionController.AnimationTime + 0.05f);
        var button = game.Main.inter_controller.buttons[0];
        var at = button.RectTrans.screenRect.center;
        game.ClickScreen(at.X, at.Y);
        // One click starts the gathering and the second stroke follows without another. Two
        // strokes use up the 16 HP.
        Assert.True(game.RunUntil(() => ear.Count("PickStone") == 2, 60 * 5));
        game.Frame();

        Assert.Null(game.Main.CurrentProcess);
        Assert.False(game.Main.inter_controller.Shown);
        // Full HP together with the ore shows that the rock was mined out, not that the gathering
        // was merely broken off.
        Assert.Equal(vein.MaxHP, vein.HP);
        Assert.Contains(new IORef(ItemIds.IronOre), game.Player.backpack.GetContainer());
    }
}
