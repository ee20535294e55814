/*
 * Pins the value semantics of IORef, the small reference made of an item id, a value and a data
 * text. Equality, hashing and sorting work on id and value, and lists depend on them to find and
 * remove entries. An unset value is positive infinity, which is different from 0 and sorts last.
 */
using Driftwood.Game.Items;

namespace Driftwood.Game.Tests.Items;

public class IORefTests
{
    private static readonly float Unset = float.PositiveInfinity;

    /// <summary>
    /// Rows three and four show that equal values match while differing data is ignored; the sixth
    /// keeps an unset value apart from 0.
    /// </summary>
    public static TheoryData<IORef, IORef, bool> Pairs => new()
    {
        { new IORef(4), new IORef(4), true },
        { new IORef(4) { value = 10 }, new IORef(4) { value = 9 }, false },
        { new IORef(4) { value = 10 }, new IORef(4) { value = 10 }, true },
        { new IORef(4) { data = "a" }, new IORef(4) { data = "b" }, true },
        { new IORef(4), new IORef(5), false },
        { new IORef(4), new IORef(4) { value = 0 }, false },
        { default, new IORef(), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void References_are_equal_when_id_and_value_are(IORef a, IORef b, bool equal)
    {
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, a.Equals(b));
        // Only equal references must share a hash; unequal ones may collide, so nothing is
        // asserted for them.
        if (equal) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void A_new_reference_is_empty_and_unset()
    {
        var empty = new IORef();
        Assert.Equal(0, empty.id);
        Assert.Equal(Unset, empty.value);
        Assert.Equal("", empty.data);
        Assert.Equal("", default(IORef).data);
        // default runs no constructor and zeroes the fields, so the infinity has to be produced
        // when the value is read.
        Assert.Equal(Unset, default(IORef).value);
        Assert.Equal(7, (int)new IORef(7));
    }

    [Fact]
    public void Sorting_puts_smaller_ids_first_then_smaller_values()
    {
        var list = new List<IORef> { new(3), new(1), new IORef(3) { value = 5f } };
        list.Sort();
        // Both references to item 3 tie on id, so 5 comes before infinity.
        Assert.Equal(new[] { new IORef(1), new IORef(3) { value = 5f }, new IORef(3) }, list);
    }

    [Fact]
    public void Comparing_with_nothing_gives_1_and_with_another_type_is_refused()
    {
        Assert.Equal(1, new IORef(3).CompareTo(null));
        Assert.Equal(0, new IORef(3).CompareTo((object)new IORef(3)));
        Assert.Throws<ArgumentException>(() => new IORef(3).CompareTo("ITEM3"));
    }

    [Fact]
    public void A_reference_from_an_object_carries_durability_only_for_equipables()
    {
        var axe = new InteractableObject { ID = 23, is_equipable = true };
        axe.equipable_info.durability = 12.5f;
        var log = new InteractableObject { ID = 10 };
        // Set on purpose on an item that is not equipable: the reference must ignore it and stay
        // unset.
        log.equipable_info.durability = 12.5f;

        Assert.Equal(new IORef(23) { value = 12.5f }, new IORef(axe));
        Assert.Equal(new IORef(10), new IORef(log));
    }

    [Fact]
    public void Lists_find_and_remove_by_value_equality()
    {
        var list = new List<IORef> { new(10), new IORef(23) { value = 40 }, new(10) };
        Assert.Contains(new IORef(23) { value = 40 }, list);
        Assert.DoesNotContain(new IORef(23), list);
        // Remove takes out the first match only, so the second reference to item 10 survives.
        Assert.True(list.Remove(new IORef(10)));
        Assert.Equal(new[] { new IORef(23) { value = 40 }, new IORef(10) }, list);
    }
}
