namespace Driftwood.Game.Items;

/// <summary>The kind of target a stroke is aimed at; each equipable item has a damage value per kind.</summary>
public enum AttackType
{
    NONE = 0,
    PICK = 1,
    AXE = 2,
    ENEMY = 3,
    BUILDING = 4,
    FISHING = 5,
}

/// <summary>One entry of an item's damage table.</summary>
public record struct AttackTypeValue(AttackType type, float value);
