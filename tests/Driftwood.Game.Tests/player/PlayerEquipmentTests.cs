/*
 * Follows items between the player's hand and the backpack in the real scene: equipping,
 * unequipping, wearing out, dropping and eating. Hold puts an item with a given durability in the
 * hand, and Tap selects a backpack slot, after which DoAction1 and DoAction2 run whatever that
 * slot's buttons offer. In the backpack an item is an IORef that carries its durability as a
 * value; in the hand or on the ground it is a scene object. Several tests check that durability
 * survives the change from one form to the other.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Player;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.Host;

namespace Driftwood.Game.Tests.Player;

public sealed class PlayerEquipmentTests
{
    [Fact]
    public void Equipping_from_the_backpack_swaps_the_held_item_back_in_with_its_durability()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var bag = p.backpack;
        var spear = p.Hold(ItemIds.WoodenSpear, 12.5f);
        game.Frame();
        bag.Add(new IORef(ItemIds.StoneAxe).WithValue(60f));
        var equipped = new List<IORef>();
        int bagEvents = 0;
        // The listeners are attached after the axe was added, so only events from the swap are
        // counted.
        p.OnEquip += equipped.Add;
        bag.OnAdd += _ => bagEvents++;
        bag.OnRemove += _ => bagEvents++;

        Tap(bag, ItemIds.StoneAxe);
        Assert.True(bag.action_button2!.Shown);
        // The label is compared exactly as the game spells it.
        Assert.Equal("Eqip", bag.action_button2.action_name);
        bag.DoAction2();
        // The old spear object is gone only after a frame has run.
        game.Frame();

        var axe = p.EquipedItem;
        Assert.Equal(ItemIds.StoneAxe, axe.ID);
        Assert.Equal(60f, axe.equipable_info.durability);
        Assert.Same(p.weapon_handler, axe.transform.parent);
        Assert.False(axe.is_selectable);
        // IORef compares by its contents, so a new one with the same id and durability matches.
        Assert.Equal(new[] { new IORef(ItemIds.WoodenSpear).WithValue(12.5f) }, bag.GetContainer());
        Assert.False(spear.gameObject.IsAlive);
        Assert.Equal(new[] { new IORef(ItemIds.StoneAxe).WithValue(60f) }, equipped);
        // The spear went back through the container's add; the axe left the list quietly.
        Assert.Equal(1, bagEvents);
        Assert.Equal(axe.icon, p.equipable_icon!.sprite);
        // A stone axe is full at 60, so the bar is full too.
        Assert.Equal(1f, p.eqiped_item_durability_fill!.fillAmount, 3);
    }

    [Fact]
    public void A_full_backpack_refuses_the_swap_and_the_old_item_stays_in_the_hand()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var spear = p.Hold(ItemIds.WoodenSpear, 30f);
        p.FillBackpack();
        // A copy is taken so that later changes to the container cannot alter what it is compared
        // with.
        var before = p.backpack.GetContainer().ToList();

        // Assigns the property directly, without going through a slot. With no room for the spear
        // the setter must leave both the hand and the backpack as they were.
        p.EquipedItem = IOCollection.Create(ItemIds.StoneAxe);

        Assert.Same(spear, p.EquipedItem);
        Assert.Equal(before, p.backpack.GetContainer());
    }

    [Fact]
    public void The_bare_hands_are_never_put_in_the_backpack_and_hide_the_durability_bar()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var bar = p.eqiped_item_durability_fill!.transform.parent!.gameObject;
        p.Hold(ItemIds.StoneAxe, 40f);
        Assert.True(bar.activeSelf);
        // 40 of 60 fills the bar to about 0.667.
        Assert.Equal(40f / 60f, p.eqiped_item_durability_fill.fillAmount, 3);

        p.Unequip();

        Assert.Same(p.default_equiped_item, p.EquipedItem);
        Assert.False(bar.activeSelf);
        Assert.Equal(new[] { new IORef(ItemIds.StoneAxe).WithValue(40f) }, p.backpack.GetContainer());
        // Unequipping again with bare hands must do nothing; the backpack still holds just the
        // axe.
        p.Unequip();
        Assert.Single(p.backpack.GetContainer());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_worn_out_item_breaks_and_is_gone_whether_or_not_the_backpack_has_room(bool fullBackpack)
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        // The first wear leaves 0.5, so the axe stays in use; the second goes below zero and
        // breaks it.
        var axe = p.Hold(ItemIds.StoneAxe, 1.5f);
        if (fullBackpack) p.FillBackpack();
        // Breaking must neither add the worn axe nor push anything out, so the contents are
        // compared before and after.
        var before = p.backpack.GetContainer().ToList();

        p.DecreaseDurability(1f);
        Assert.Same(axe, p.EquipedItem);
        Assert.Equal(0.5f, axe.equipable_info.durability, 3);

        p.DecreaseDurability(1f);
        game.Frame();

        Assert.Same(p.default_equiped_item, p.EquipedItem);
        Assert.False(axe.gameObject.IsAlive);
        Assert.Equal(before, p.backpack.GetContainer());
        Assert.DoesNotContain(p.backpack.GetContainer(), r => r.id == ItemIds.StoneAxe);
        // The flinch may still be waiting as a flag or already be the current animation, depending
        // on how far the animator has got.
        Assert.True(p.anim.GetBool("Damaged") || p.anim.CurrentState == PlayerAnimations.Damaged);
    }

    [Fact]
    public void Breack_wears_20_and_the_bare_hands_never_wear()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        p.DecreaseDurability(5f);
        // With bare hands both ways of wearing must have no effect, and nothing may land in the
        // backpack.
        p.Breack();
        Assert.Same(p.default_equiped_item, p.EquipedItem);
        Assert.Empty(p.backpack.GetContainer());

        var sword = p.Hold(ItemIds.IronSword, 50f);
        p.Breack();
        // 50 less the fixed 20.
        Assert.Equal(30f, sword.equipable_info.durability);
    }

    [Fact]
    public void Equipping_the_iron_sword_reports_its_achievement()
    {
        using var game = GameFixture.Start();
        // Equipping some other item first shows that the report depends on the sword and not on
        // equipping as such.
        game.Player.Hold(ItemIds.StoneAxe, 10f);
        Assert.Empty(game.GameService.Reports);
        game.Player.Hold(ItemIds.IronSword, 10f);
        var id = GameServiceSettings.Current!.Id(GameServiceSettings.EquipIronSword);
        // Exactly one report is expected, at 100 percent.
        Assert.Equal(new[] { (id!, 100.0) }, game.GameService.Reports);
    }

    /// <summary>
    /// A null stands for a button that must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(ItemIds.StoneAxe, "Drop", "Eqip")]
    [InlineData(ItemIds.Berries, "Drop", "Consume")]
    [InlineData(ItemIds.Log, "Drop", null)]
    [InlineData(28, null, null)] // the hut: a building leaves only by being dragged out
    public void A_tapped_slot_offers_what_its_item_allows(int id, string? first, string? second)
    {
        using var game = GameFixture.Start();
        var bag = game.Player.backpack;
        bag.Add(new IORef(id));
        var shown = new List<string>();
        bag.OnButtonActivated += b => shown.Add(b.action_name);

        Tap(bag, id);

        // OfType drops the nulls, so the log's case expects the single entry "Drop". The list also
        // fixes the order in which the buttons appear.
        Assert.Equal(new[] { first, second }.OfType<string>(), shown);
        Assert.Equal(first is not null, bag.action_button1!.Shown);
        Assert.Equal(second is not null, bag.action_button2!.Shown);
    }

    [Fact]
    public void Dropping_and_eating_raise_no_container_events_and_opening_again_clears_the_selection()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var bag = p.backpack;
        bag.Add(new IORef(ItemIds.Berries));
        bag.Add(new IORef(ItemIds.StoneAxe).WithValue(33f));
        int events = 0;
        bag.OnAdd += _ => events++;
        bag.OnRemove += _ => events++;
        bag.OnValueChanged += _ => events++;
        // Lowers hunger from its full value so that eating has a visible effect.
        p.hunger.SetCurrentValue(50f);

        Tap(bag, ItemIds.Berries);
        bag.DoAction2();
        // The berries must restore between 5 and 10 points.
        Assert.InRange(p.hunger.CurrentValue, 55f, 60f);

        Tap(bag, ItemIds.StoneAxe);
        bag.DoAction1();
        // Lets a frame pass before the ground is searched for the dropped axe.
        game.Frame();

        Assert.Empty(bag.GetContainer());
        Assert.Equal(0, events);
        var dropped = game.FindObject(ItemIds.StoneAxe)!;
        Assert.Equal(33f, dropped.equipable_info.durability);
        // The dropped axe lies at the player's feet, keeps its 33 durability and is listed among
        // the objects of the scene.
        Assert.True(PlayerKit.FlatDistance(dropped.transform.position, p.transform.position) < 0.01f);
        Assert.Contains(dropped, IOCollection.AllInteractableObjectsOnScene);

        bag.Add(new IORef(ItemIds.Log));
        bag.Open();
        Tap(bag, ItemIds.Log);
        // The slot is still selected when the backpack closes; opening it again must clear the
        // highlight and hide the button.
        bag.Close();
        bag.Open();
        Assert.Null(bag.SelectedSlot);
        Assert.False(bag.action_button1!.Shown);
        Assert.All(bag.slots, s => Assert.False(s.Highlighted));
    }

    /// <summary>Taps the first slot that shows <paramref name="id"/>.</summary>
    private static void Tap(PlayerContainer bag, int id)
    {
        // The pattern skips empty slots, and First throws if no slot shows the item.
        var slot = bag.slots.First(s => s.io is { } r && r.id == id);
        bag.OnSlotClick(slot);
        // Confirms that the tap selected the slot, since the actions that follow work on the
        // selection.
        Assert.True(slot.Highlighted);
    }
}
