/*
 * Covers the container behind the inventory windows: capacity, sorting, removal by equality, and
 * what its slots display. The constructor builds a box of five places and records its events as
 * text, so tests can compare both the contents and the exact order of notifications. Hold fills
 * the box and then clears that record, leaving the events of the step under test.
 */
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using static Driftwood.Game.Tests.Inventory.SlotWindows;

namespace Driftwood.Game.Tests.Inventory;

public class ContainerTests
{
    private readonly DrawnContainer box;
    private readonly List<string> events = new();

    public ContainerTests()
    {
        Start();
        box = Make<DrawnContainer>(maxSize: 5);
        box.Init();
        box.OnValueChanged += _ => events.Add("changed");
        box.OnAdd += r => events.Add("add " + r.id);
        box.OnRemove += r => events.Add("remove " + r.id);
    }

    /// <summary>
    /// Asserts that the starting contents fit, so a bad setup fails here and not in a later check.
    /// </summary>
    private void Hold(params IORef[] refs)
    {
        Assert.True(box.Add(refs));
        events.Clear();
    }

    [Fact]
    public void A_full_container_refuses_one_more_but_still_reports_the_offer()
    {
        box.max_size = 3;
        Hold(new IORef(Log), new IORef(Stone), new IORef(Stick));

        Assert.False(box.Add(new IORef(Fibre)));

        Assert.Equal(new[] { Log, Stone, Stick }, Ids(box));
        // The single-item Add raises its events for a refused item too, so a listener can't take
        // OnAdd as proof that the item was stored.
        Assert.Equal(new[] { "changed", "add " + Fibre }, events);
    }

    [Fact]
    public void Adding_several_is_all_or_nothing()
    {
        Hold(new IORef(Log), new IORef(Stone), new IORef(Stick));

        // Three held plus three offered is six, over the limit of five: nothing goes in and,
        // unlike the single-item Add, no event is raised. Two more make exactly five and fit, with
        // one "changed" for the whole batch.
        Assert.False(box.Add(new[] { new IORef(Fibre), new IORef(Fibre), new IORef(Fibre) }));
        Assert.Equal(3, box.GetContainer().Count);
        Assert.Empty(events);

        Assert.True(box.Add(new[] { new IORef(Fibre), new IORef(Log) }));
        Assert.Equal(5, box.GetContainer().Count);
        Assert.Equal(new[] { "changed", "add " + Fibre, "add " + Log }, events);
    }

    [Fact]
    public void Contents_stay_sorted_by_id_then_durability_and_the_slots_follow()
    {
        box.Add(Axe(30));
        box.Add(new IORef(Log));
        box.Add(new IORef(Stick));
        box.Add(new IORef(Log));
        Assert.Equal(new IORef?[] { new IORef(Log), new IORef(Log), new IORef(Stick), Axe(30) }, box.slots.Take(4).Select(s => s.io));

        box.Add(Axe(12));
        // The axe at 12 was added last but sorts before the one at 30, which moves from slot 3 to
        // slot 4.
        Assert.Equal(new[] { new IORef(Log), new IORef(Log), new IORef(Stick), Axe(12), Axe(30) }, box.GetContainer());
        Assert.Equal(Axe(12), box.slots[3].io);
        Assert.Equal(Axe(30), box.slots[4].io);
    }

    /// <summary>
    /// In the first row two of three logs go, so one stays. The third lists more logs than are
    /// held, and the surplus is ignored.
    /// </summary>
    public static TheoryData<int[], int[], int[]> Removals => new()
    {
        // held, listed, left
        { new[] { StoneAxe, Log, Log, Log, Fibre }, new[] { Log, Log, Fibre }, new[] { Log, StoneAxe } },
        { new[] { Log, Stone }, new[] { Log, Stone }, new int[0] },
        { new[] { Log }, new[] { Log, Log }, new int[0] },
        { new[] { Log, Stone }, new[] { Fibre }, new[] { Log, Stone } },
    };

    [Theory, MemberData(nameof(Removals))]
    public void Each_listed_reference_takes_out_one_equal_reference(int[] held, int[] listed, int[] left)
    {
        Hold(held.Select(id => new IORef(id)).ToArray());

        box.Remove(listed.Select(id => new IORef(id)).ToArray());

        // Both sides are sorted, since this check is about which items remain and not their order.
        Assert.Equal(left.Order(), Ids(box).Order());
        // One change, then every listed reference, matched or not.
        Assert.Equal(new[] { "changed" }.Concat(listed.Select(id => "remove " + id)), events);
    }

    [Fact]
    public void Removing_a_worn_tool_needs_its_exact_durability()
    {
        Hold(Axe(12));

        // A new reference has no durability set, so it doesn't equal the axe at 12: the axe stays,
        // although the removal is still reported.
        box.Remove(new IORef(StoneAxe));
        Assert.Equal(new[] { Axe(12) }, box.GetContainer());
        Assert.Equal(new[] { "changed", "remove " + StoneAxe }, events);

        box.Remove(Axe(12));
        Assert.Empty(box.GetContainer());
        Assert.True(box.slots[0].Empty);
    }

    [Fact]
    public void A_slot_shows_durability_only_for_an_item_that_wears_out()
    {
        var max = IOCollection.GetInfo(StoneAxe).equipable_info.max_durability;
        box.Add(Axe(max / 4));
        box.Add(new IORef(StoneAxe));
        box.Add(new IORef(Log));

        // Sorted: the log, the worn axe, then the new axe (an unset value comes after every durability).
        var bars = box.slots.Take(3).Select(s => s.fill_bar!).ToArray();
        Assert.False(bars[0].gameObject.activeSelf);
        Assert.Same(IOCollection.GetInfo(Log).icon, box.slots[0].icon!.sprite);
        Assert.True(bars[1].gameObject.activeSelf);
        Assert.Equal(0.25f, bars[1].fillAmount, 3);
        // An axe whose durability was never set counts as new and draws a full bar.
        Assert.Equal(1f, bars[2].fillAmount);
    }

    [Fact]
    public void Opening_shows_exactly_the_usable_slots_and_keeps_the_contents()
    {
        // Six slots are drawn for a capacity of three, so Open must hide the last three.
        var window = Make<DrawnContainer>(maxSize: 3, slotCount: 6);
        window.Init();
        window.Add(new IORef(Log));
        window.Close();
        Assert.False(window.IsOpened);

        window.Open();

        Assert.True(window.IsOpened);
        Assert.Equal(new[] { true, true, true, false, false, false }, window.slots.Select(s => s.Visible));
        Assert.Equal(new[] { Log }, Ids(window));
    }
}
