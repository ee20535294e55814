/*
 * Checks a pool that keeps objects under string keys, lends each out until it is returned, and
 * gives null when a key is unknown or has nothing left.
 */
using Driftwood.Engine;
using Driftwood.Game.Creatures;

namespace Driftwood.Game.Tests.Creatures;

public sealed class HashPullTests
{
    [Fact]
    public void Items_are_handed_out_in_order_until_none_is_left_and_come_back_when_returned()
    {
        EngineContext.CreateCurrent(seed: 1);
        var pool = new HashPull<string>();
        GameObject a = new("a"), b = new("b"), c = new("c");
        pool.Add("rock", a);
        pool.Add("rock", b);
        pool.Add("tree", c);
        // Count is the number of keys, not of objects: three were added under two keys.
        Assert.Equal(2, pool.Count);
        Assert.Null(pool.GetItem("bush"));
        Assert.Null(pool.GetItems("bush"));

        Assert.Same(a, pool.GetItem("rock"));
        Assert.Same(b, pool.GetItem("rock"));
        Assert.Null(pool.GetItem("rock"));
        // Listing shows the items handed out too.
        Assert.Equal(new[] { a, b }, pool.GetItems("rock"));

        pool.ReturnInPull("rock", a);
        pool.ReturnInPull("bush", a);
        pool.ReturnInPull("tree", a); // not of that key: nothing changes there
        Assert.Same(a, pool.GetItem("rock"));
        // Getting c shows that returning a under "tree" did not put it into that key's list.
        Assert.Same(c, pool.GetItem("tree"));
    }
}
