/*
 * Checks the two kinds of loot list: how a LootV2 takes over the contents of an old Loot, and how
 * often each raises OnValueChanged. Each test fills a list of its own and needs no running game.
 * The lists are compared in order, so what a remove leaves behind must keep its sequence.
 */
using Driftwood.Game.Items;

namespace Driftwood.Game.Tests.Items;

public class LootTests
{
    [Fact]
    public void A_loot_list_from_an_old_loot_holds_one_unset_reference_per_id()
    {
        var old = new Loot { max_size = 6, only_get = true };
        old.AddRange(new[] { 3, 3, 8 });

        var loot = new LootV2(old);

        Assert.Equal(new[] { new IORef(3), new IORef(3), new IORef(8) }, loot.list);
        Assert.All(loot.list, r => Assert.Equal(float.PositiveInfinity, r.value));
        Assert.Equal(6, loot.max_size);
        Assert.True(loot.only_get);
    }

    [Fact]
    public void Every_change_raises_one_notice_even_a_remove_that_finds_nothing()
    {
        var loot = new LootV2();
        int changes = 0;
        loot.OnValueChanged += () => changes++;

        loot.Add(new IORef(5));
        loot.AddRange(new[] { new IORef(6), new IORef(7) });
        Assert.Equal(2, changes);

        // An unset IORef has a value of positive infinity and equality takes the value in, so 5
        // with value 1 matches nothing here.
        loot.Remove(new IORef(5) { value = 1 });
        Assert.Equal(3, changes);
        Assert.Equal(new[] { new IORef(5), new IORef(6), new IORef(7) }, loot.list);

        loot.Remove(new IORef(6));
        Assert.Equal(4, changes);
        Assert.Equal(new[] { new IORef(5), new IORef(7) }, loot.list);
    }

    [Fact]
    public void The_old_loot_removes_the_first_equal_id_and_notices_each_change()
    {
        var old = new Loot();
        int changes = 0;
        old.OnValueChanged += () => changes++;
        old.Add(4);
        old.Add(new InteractableObject { ID = 9 });
        old.Add(4);
        old.Remove(4);
        // Of 4, 9, 4 the first 4 went; three adds and one remove make the four notices.
        Assert.Equal(new[] { 9, 4 }, old.list);
        Assert.Equal(4, changes);
    }
}
