namespace Driftwood.Game.Items;

/// <summary>Something whose contents can be looked into: a dead creature's body.</summary>
public interface ILootable
{
    bool IsContainer { get; }
    LootV2 LootInfo { get; }
}
