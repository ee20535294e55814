using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>Game-wide constants and the shared sprite and sound tables.</summary>
public static partial class DefaultValues
{
    public const int SaveDataCodeVersion = 2;
    public const float DefaultHP = 200f;
    public const float LowHp = 50f;
    public const float DefaultHunger = 125f;
    public const float LowFood = 30f;
    public const float BaseDamage = 2f;
    public const float MeleeRange = 2f;

    /// <summary>Game time added by a night's sleep.</summary>
    public static readonly (int hours, int minutes) SleepTime = (8, 0);

    /// <summary>Experience needed in each level, level 1 first (19 thresholds, 20 levels). A fresh array each read.</summary>
    public static int[] XPValues => new[] { 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000, 1200, 1400, 1600, 1800, 2000, 2500, 3000, 4000, 5000 };

    /// <summary>The bare hands: no wear, reach 2, one stroke a second, 2 damage against anything but fish.</summary>
    public static EquipableItemInfo default_equiped_item_info => new()
    {
        max_durability = float.PositiveInfinity,
        has_durability = false,
        effective_range = 2f,
        attack_cd = 1f,
    };

    /// <summary>How long the next catch takes: 5 to 10 seconds, drawn anew on every read.</summary>
    public static float TimeToCatchFish => 5f + 5f * EngineContext.Current.Random.value;
}
