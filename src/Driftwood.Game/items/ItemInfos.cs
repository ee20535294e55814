using Driftwood.Game.Player;
namespace Driftwood.Game.Items;

/// <summary>What gathering an object needs (which damage value applies) and what it yields when used up.</summary>
public sealed class GatherInfo
{
    public AttackType type;
    public List<int> drop = new();

    public GatherInfo Copy() => new() { type = type, drop = new List<int>(drop) };
}

/// <summary>What consuming an item does: each entry adds a random amount between its two values to a player stat.</summary>
public sealed class ConsumableInfo
{
    public List<Stat> consume_stats = new();

    public ConsumableInfo Copy() => new() { consume_stats = consume_stats.Select(s => s.Copy()).ToList() };
}
