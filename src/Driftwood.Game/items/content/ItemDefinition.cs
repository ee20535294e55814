using System.Numerics;
using System.Text.Json.Serialization;
using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>What kind of thing an item is; scenery kinds never move once placed, so the renderer may batch them.</summary>
public enum ItemKind
{
    Tree,
    Rock,
    Plant,
    Resource,
    Food,
    Tool,
    Weapon,
    Ammo,
    Building,
    Landmark,
}

/// <summary>
/// One item file (assets/Items/ITEM{n}.json) as written: the template's fields plus its look, collider,
/// footprint, destruction effect, named options and the small records a few items need.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ItemDefinition
{
    public int ID { get; init; }
    public string io_name { get; init; } = "";
    public string io_name_CN { get; init; } = "";
    public ItemKind kind { get; init; }
    public float max_hp { get; init; }
    /// <summary>Absent means full HP.</summary>
    public float? current_hp { get; init; }
    public bool is_obstacle { get; init; }
    public bool is_selectable { get; init; }
    public bool is_attackable { get; init; }
    public bool is_collectable { get; init; }
    public bool is_container { get; init; }
    public bool is_gatherable { get; init; }
    public bool is_workspace { get; init; }
    public bool is_equipable { get; init; }
    public bool is_consumable { get; init; }
    public bool is_building { get; init; }
    public bool has_drop { get; init; }
    public GatherData? gather_info { get; init; }
    public LootData? loot_info { get; init; }
    public LootData? drop_info { get; init; }
    public int[] craft_recipes_id { get; init; } = Array.Empty<int>();
    public ConsumableData? consumable_info { get; init; }
    public EquipableData? equipable_info { get; init; }

    public LookPart[] look { get; init; } = Array.Empty<LookPart>();
    /// <summary>Absent: a box around the look.</summary>
    public ColliderData? collider { get; init; }
    /// <summary>Whole ground cells (width along x, depth along z) a building covers; its collider box uses them.</summary>
    public int[]? footprint { get; init; }
    public EffectData? effect { get; init; }
    public OptionData[] advanced_options { get; init; } = Array.Empty<OptionData>();
    public CaveData? cave { get; init; }
    public GardenData? garden { get; init; }
    public LightData? light { get; init; }
    /// <summary>Shines by itself: drawn at full colour whatever the light, so crystals glow in a dark cave.</summary>
    public bool glow { get; init; }
    /// <summary>A closed door blocks walking; set on doors, walls and fences.</summary>
    public bool nav_obstacle { get; init; }

    public bool IsScenery => kind is ItemKind.Tree or ItemKind.Rock or ItemKind.Plant or ItemKind.Building or ItemKind.Landmark;
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class GatherData
{
    public AttackType type { get; init; }
    public int[] drop { get; init; } = Array.Empty<int>();
}

/// <summary>Loot as written: item ids. Equipables among them start with their template's durability.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LootData
{
    public int[] list { get; init; } = Array.Empty<int>();
    public int max_size { get; init; }
    public bool only_get { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ConsumableData
{
    public StatRange[] consume_stats { get; init; } = Array.Empty<StatRange>();
}

/// <summary>An amount between <see cref="current_value"/> and <see cref="max_value"/> added to the stat <see cref="name"/>.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class StatRange
{
    public string name { get; init; } = "";
    public float current_value { get; init; }
    public float max_value { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EquipableData
{
    public bool has_durability { get; init; } = true;
    public float max_durability { get; init; }
    /// <summary>Absent means new: full durability.</summary>
    public float? durability { get; init; }
    /// <summary>Damage by attack type name; types left out keep the default table (2, fishing 0).</summary>
    public Dictionary<string, float> damage_values { get; init; } = new();
    public float effective_range { get; init; }
    public float attack_cd { get; init; }
    public int consumable_item { get; init; }
    public Vector3 in_hand_position { get; init; }
    public Vector3 in_hand_rotation { get; init; }
}

public enum LookShape { Box, Cylinder, Cone, Sphere }

/// <summary>
/// One coloured shape of an item's look. Box: <see cref="size"/>. Cylinder: <see cref="radius"/>,
/// <see cref="top_radius"/> (default: radius) and <see cref="height"/>, standing on its origin.
/// Cone: radius and height. Sphere: radius. Every part may be scaled, turned (Euler degrees) and moved, and may
/// sway in the wind (foliage) or flicker (a flame).
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LookPart
{
    public LookShape shape { get; init; }
    public Color? color { get; init; }
    public Vector3? size { get; init; }
    public float radius { get; init; }
    public float? top_radius { get; init; }
    public float height { get; init; }
    public int segments { get; init; }
    public Vector3 at { get; init; }
    public Vector3 rot { get; init; }
    public Vector3 scale { get; init; } = Vector3.One;
    /// <summary>Foliage: how much the wind sways the part, 0 to 1 (its top the most, nothing at the ground).</summary>
    public float sway { get; init; }
    /// <summary>A flame: it flickers, its tip most.</summary>
    public bool flame { get; init; }
}

public enum ColliderShape { Box, Sphere, Capsule }

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ColliderData
{
    public ColliderShape shape { get; init; }
    public Vector3 center { get; init; }
    /// <summary>Box only.</summary>
    public Vector3? size { get; init; }
    /// <summary>Sphere and capsule.</summary>
    public float radius { get; init; }
    /// <summary>Capsule only, standing upright.</summary>
    public float height { get; init; }
}

/// <summary>What happens when the object's HP reaches 0.</summary>
public enum EffectKind
{
    /// <summary>Nothing: the object stays at 0 HP.</summary>
    None,
    /// <summary>Swapped for debris that vanishes after <see cref="EffectData.time_to_destroy"/> seconds.</summary>
    Debris,
    /// <summary>Falls over as a trunk, shakes the camera and drops its yield on the ground.</summary>
    Tree,
    /// <summary>Refills at once and puts its yield into the backpack.</summary>
    Mine,
    /// <summary>Arms, counts down and blasts everything damageable around it.</summary>
    Tnt,
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EffectData
{
    public EffectKind kind { get; init; }
    /// <summary>Debris and tree trunk: seconds before they vanish.</summary>
    public float time_to_destroy { get; init; } = 5f;
    /// <summary>Tree: Euler degrees the fallen trunk is turned by.</summary>
    public Vector3? add_rotation { get; init; }
    /// <summary>Debris or trunk look; absent: the item's own look.</summary>
    public LookPart[]? debris_look { get; init; }
    public float time_to_explode { get; init; }
    public float radius { get; init; } = 5f;
    public float nearest_damage { get; init; } = 100f;
    public float farest_damage { get; init; } = 10f;
}

/// <summary>A named extra action the object offers ("RotateObject", "OpenDoor", "Sleep", "GoToCave", "Fortune").</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class OptionData
{
    public string MethodName { get; init; } = "";
    /// <summary>Key in the sprite table.</summary>
    public string icon { get; init; } = "";
    public bool OnlyOneAction { get; init; }
}

/// <summary>Where a cave mouth leads: the sub-level's tag and the arrival point there.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CaveData
{
    public string level_tag { get; init; } = "";
    public int entrance { get; init; }
}

/// <summary>What a garden bed grows, and how long it takes.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class GardenData
{
    public int product { get; init; }
    public float time_to_grow { get; init; } = 240f;
}

/// <summary>A light the object carries (torch, campfire).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LightData
{
    public Color color { get; init; } = Color.White;
    public float intensity { get; init; } = 1f;
    public float range { get; init; } = 5f;
    /// <summary>A flame's light wavers by this share of its intensity and range (0 steady).</summary>
    public float flicker { get; init; }
    public Vector3 at { get; init; }
}
