/*
 * Checks how items pass between a loot window and the backpack, using bare windows of slots
 * instead of the whole game scene. SlotWindows builds the windows and reads their contents; the
 * tests click a slot, call the window's actions and compare three places that must agree: the
 * backpack, the window and the LootV2 behind it. Refused moves must leave all three unchanged, and
 * some also queue a notice.
 */
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using static Driftwood.Game.Tests.Inventory.SlotWindows;

namespace Driftwood.Game.Tests.Inventory;

public class LootWindowTests
{
    private readonly DrawnContainer backpack;

    /// <summary>
    /// Start comes first because it sets up the fresh game and the catalogue that the windows and
    /// items are built on. The backpack has six slots, which sets the free room in the tests below.
    /// </summary>
    public LootWindowTests()
    {
        Start();
        backpack = Make<DrawnContainer>(maxSize: 6);
        backpack.Init();
    }

    private static LootV2 Loot(int maxSize, bool takeOnly, params IORef[] items)
        => new() { list = items.ToList(), max_size = maxSize, only_get = takeOnly };

    /// <summary>
    /// ActionGet takes the item selected by the last click, so a test selects a slot before calling
    /// it.
    /// </summary>
    private static void Select(LootableContainer window, int slot) => window.OnSlotClick(window.slots[slot]);

    [Fact]
    public void A_take_only_loot_loses_a_slot_with_every_item_taken()
    {
        var loot = Loot(3, takeOnly: true, new IORef(Log), new IORef(Stone), new IORef(Fibre));
        var window = OpenLoot(loot, backpack);
        // Twelve slots are drawn by default, but only max_size of them are visible. Taking one
        // item lowers the limit from 3 to 2 in both the window and the loot, so the empty slot
        // disappears.
        Assert.Equal(3, VisibleSlots(window));

        Select(window, 0);
        window.ActionGet();

        Assert.Equal(new[] { Log }, Ids(backpack));
        Assert.Equal(new[] { Stone, Fibre }, Ids(window));
        Assert.Equal(new[] { Stone, Fibre }, loot.list.Select(r => r.id));
        Assert.Equal(2, window.max_size);
        Assert.Equal(2, loot.max_size);
        Assert.Equal(2, VisibleSlots(window));

        // Opened again, it shows only what is left.
        var again = OpenLoot(loot, backpack);
        Assert.Equal(2, VisibleSlots(again));
    }

    [Fact]
    public void Taking_everything_that_does_not_fit_moves_nothing_and_says_so()
    {
        // Three sticks leave three of the six slots free, and the loot holds four items. Three of
        // them would fit, yet none moves: it is all or nothing.
        backpack.Add(new[] { new IORef(Stick), new IORef(Stick), new IORef(Stick) });
        var loot = Loot(4, takeOnly: false, new IORef(Log), new IORef(Log), new IORef(Stone), new IORef(Fibre));
        var window = OpenLoot(loot, backpack);

        window.ActionGetAll();

        Assert.Equal(4, window.GetContainer().Count);
        Assert.Equal(4, loot.list.Count);
        Assert.Equal(new[] { Stick, Stick, Stick }, Ids(backpack));
        Assert.Equal("Inventory full", Notices.Last());
    }

    [Fact]
    public void Taking_everything_empties_the_window_and_its_owner()
    {
        var loot = Loot(3, takeOnly: true, new IORef(Log), new IORef(Stone));
        var window = OpenLoot(loot, backpack);

        window.ActionGetAll();

        Assert.Equal(new[] { Log, Stone }, Ids(backpack));
        Assert.Empty(window.GetContainer());
        Assert.Empty(loot.list);
    }

    [Fact]
    public void Collecting_a_worn_axe_gives_a_new_one_and_takes_the_chest_s_axe()
    {
        var loot = Loot(4, takeOnly: false, Axe(12), new IORef(Log));
        var window = OpenLoot(loot, backpack);

        // The slot is looked up by id, so the test does not depend on the order in which the
        // window lists its items.
        Select(window, Ids(window).ToList().IndexOf(StoneAxe));
        window.ActionGet();

        // The axe goes in with a value of 12 and arrives as a plain reference without it. The loot
        // is not take-only, so its window keeps all 4 slots.
        Assert.Equal(new[] { new IORef(StoneAxe) }, backpack.GetContainer());
        Assert.Equal(new[] { new IORef(Log) }, loot.list);
        Assert.Equal(4, window.max_size);
    }

    [Fact]
    public void Collecting_into_a_full_backpack_leaves_the_item_in_the_chest()
    {
        // A limit of 0 makes the backpack full without putting anything in it.
        backpack.max_size = 0;
        var loot = Loot(2, takeOnly: true, new IORef(Log));
        var window = OpenLoot(loot, backpack);

        Select(window, 0);
        window.ActionGet();

        Assert.Equal(new[] { Log }, Ids(window));
        Assert.Single(loot.list);
        // A take-only loot gives up a slot only for an item that was really taken, so a refused
        // one leaves the size at 2.
        Assert.Equal(2, loot.max_size);
        Assert.Equal("Inventory full", Notices.Last());
    }

    [Fact]
    public void A_loot_holding_more_than_its_slots_opens_empty()
    {
        // Three items against two slots: the fill is refused as a whole, rather than showing the
        // first two.
        var loot = Loot(2, takeOnly: false, new IORef(Log), new IORef(Log), new IORef(Stone));
        var window = OpenLoot(loot, backpack);

        Assert.Empty(window.GetContainer());
        Assert.All(window.slots, s => Assert.True(s.Empty));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Items_come_in_only_while_the_loot_is_not_take_only(bool takeOnly, bool accepted)
    {
        var loot = Loot(4, takeOnly, new IORef(Log));
        var window = OpenLoot(loot, backpack);

        // Add reports whether the item was taken. When it was, the loot's list gains it too and
        // the count goes from 1 to 2.
        Assert.Equal(accepted, window.Add(Axe(12)));
        Assert.Equal(accepted, loot.list.Contains(Axe(12)));
        Assert.Equal(accepted ? 2 : 1, window.GetContainer().Count);
    }
}
