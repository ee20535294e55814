using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>
/// An item: the same class is the catalogue's template (held in memory, on no object) and the component
/// of a live object in the world. Templates are only read; every instance owns copies of the info records.
/// </summary>
public sealed partial class InteractableObject : Component
{
    public int ID;
    public string io_name = "";
    public string io_name_CN = "";
    public Sprite? icon;
    public float max_hp;
    public float current_hp;
    public bool is_obstacle;
    public bool is_selectable;
    public bool is_attackable;
    public bool is_collectable;
    public bool is_container;
    public bool is_gatherable;
    public bool is_workspace;
    public bool is_equipable;
    public bool is_consumable;
    public bool is_building;
    public bool has_drop;
    public GatherInfo gather_info = new();
    public LootV2 loot_info = new();
    public LootV2 drop_info = new();
    public List<int> craft_recipes_id = new();
    public ConsumableInfo consumable_info = new();
    public EquipableItemInfo equipable_info = new();

    public float MaxHP { get => max_hp; set => max_hp = value; }
    public float HP { get => current_hp; set => current_hp = value; }

    /// <summary>Raised once when the object goes away, for whatever reason (scene unloads included).</summary>
    public event Action<InteractableObject>? OnDestroyed;

    public override void OnDestroy() => OnDestroyed?.Invoke(this);

    /// <summary>Takes every field of <paramref name="template"/>; the info records are copied, never shared.</summary>
    public void CopyFrom(InteractableObject template)
    {
        ID = template.ID;
        io_name = template.io_name;
        io_name_CN = template.io_name_CN;
        icon = template.icon;
        max_hp = template.max_hp;
        current_hp = template.current_hp;
        is_obstacle = template.is_obstacle;
        is_selectable = template.is_selectable;
        is_attackable = template.is_attackable;
        is_collectable = template.is_collectable;
        is_container = template.is_container;
        is_gatherable = template.is_gatherable;
        is_workspace = template.is_workspace;
        is_equipable = template.is_equipable;
        is_consumable = template.is_consumable;
        is_building = template.is_building;
        has_drop = template.has_drop;
        gather_info = template.gather_info.Copy();
        loot_info = template.loot_info.Copy();
        drop_info = template.drop_info.Copy();
        craft_recipes_id = new List<int>(template.craft_recipes_id);
        consumable_info = template.consumable_info.Copy();
        equipable_info = template.equipable_info.Copy();
    }

    /// <summary>A template-like copy on no object (the bare hands and other in-memory items are made this way too).</summary>
    public InteractableObject Clone()
    {
        var copy = new InteractableObject();
        copy.CopyFrom(this);
        return copy;
    }

    public override string ToString() => gameObject is null ? $"{io_name} (ITEM{ID}, template)" : base.ToString();
}
