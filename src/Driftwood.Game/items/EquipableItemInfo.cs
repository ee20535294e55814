using System.Numerics;

namespace Driftwood.Game.Items;

/// <summary>Tool and weapon data of an item that can be held. Every world instance owns its own copy.</summary>
public sealed class EquipableItemInfo
{
    public bool has_durability = true;
    public float durability;
    public float max_durability;
    public List<AttackTypeValue> damage_values = DefaultDamageTable();
    public float effective_range;
    public float attack_cd;
    public int consumable_item;
    public Vector3 in_hand_position;
    public Vector3 in_hand_rotation;

    /// <summary>Each attack uses up one item of <see cref="consumable_item"/> (ammunition).</summary>
    public bool UseConsumes => consumable_item != 0;

    public bool Ranged => effective_range > 2f;

    /// <summary>Damage against <paramref name="type"/>; 0 when the table has no entry for it.</summary>
    public float GetDamage(AttackType type)
    {
        foreach (var entry in damage_values)
            if (entry.type == type) return entry.value;
        return 0f;
    }

    /// <summary>A deep copy: wearing out the copy leaves this one alone.</summary>
    public EquipableItemInfo Copy() => new()
    {
        has_durability = has_durability,
        durability = durability,
        max_durability = max_durability,
        damage_values = new List<AttackTypeValue>(damage_values),
        effective_range = effective_range,
        attack_cd = attack_cd,
        consumable_item = consumable_item,
        in_hand_position = in_hand_position,
        in_hand_rotation = in_hand_rotation,
    };

    /// <summary>2 against everything, in enumeration order, and nothing for fishing.</summary>
    public static List<AttackTypeValue> DefaultDamageTable()
    {
        var table = Enum.GetValues<AttackType>().Select(t => new AttackTypeValue(t, 2f)).ToList();
        int fishing = table.FindIndex(e => e.type == AttackType.FISHING);
        table[fishing] = new AttackTypeValue(AttackType.FISHING, 0f);
        return table;
    }
}
