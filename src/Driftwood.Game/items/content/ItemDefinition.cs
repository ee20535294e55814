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
    public int ID { get; set; }
    public string io_name { get; set; } = "";
    public string io_name_CN { get; set; } = "";
    public ItemKind kind { get; set; }
    public float max_hp { get; set; }
    /// <summary>Absent means full HP.</summary>
    public float? current_hp { get; set; }
    public bool is_obstacle { get; set; }
    public bool is_selectable { get; set; }
    public bool is_attackable { get; set; }
    public bool is_collectable { get; set; }
    public bool is_container { get; set; }
    public bool is_gatherable { get; set; }
    public bool is_workspace { get; set; }
    public bool is_equipable { get; set; }
    public bool is_consumable { get; set; }
    public bool is_building { get; set; }
    public bool has_drop { get; set; }
    public GatherData? gather_info { get; set; }
    public LootData? loot_info { get; set; }
    public LootData? drop_info { get; set; }
    public int[] craft_recipes_id { get; set; } = Array.Empty<int>();
    public ConsumableData? consumable_info { get; set; }
    public EquipableData? equipable_info { get; set; }

    public LookPart[] look { get; set; } = Array.Empty<LookPart>();
    /// <summary>Absent: a box around the look.</summary>
    public ColliderData? collider { get; set; }
    /// <summary>Whole ground cells (width along x, depth along z) a building covers; its collider box uses them.</summary>
    public int[]? footprint { get; set; }
    public EffectData? effect { get; set; }
    public OptionData[] advanced_options { get; set; } = Array.Empty<OptionData>();
    public CaveData? cave { get; set; }
    public GardenData? garden { get; set; }
    public LightData? light { get; set; }
    /// <summary>Shines by itself: drawn at full colour whatever the light, so crystals glow in a dark cave.</summary>
    public bool glow { get; set; }
    /// <summary>A closed door blocks walking; set on doors, walls and fences.</summary>
    public bool nav_obstacle { get; set; }

    public bool IsScenery => kind is ItemKind.Tree or ItemKind.Rock or ItemKind.Plant or ItemKind.Building or ItemKind.Landmark;
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class GatherData
{
    public AttackType type { get; set; }
    public int[] drop { get; set; } = Array.Empty<int>();
}

/// <summary>Loot as written: item ids. Equipables among them start with their template's durability.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LootData
{
    public int[] list { get; set; } = Array.Empty<int>();
    public int max_size { get; set; }
    public bool only_get { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ConsumableData
{
    public StatRange[] consume_stats { get; set; } = Array.Empty<StatRange>();
}

/// <summary>An amount between <see cref="current_value"/> and <see cref="max_value"/> added to the stat <see cref="name"/>.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class StatRange
{
    public string name { get; set; } = "";
    public float current_value { get; set; }
    public float max_value { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EquipableData
{
    public bool has_durability { get; set; } = true;
    public float max_durability { get; set; }
    /// <summary>Absent means new: full durability.</summary>
    public float? durability { get; set; }
    /// <summary>Damage by attack type name; types left out keep the default table (2, fishing 0).</summary>
    public Dictionary<string, float> damage_values { get; set; } = new();
    public float effective_range { get; set; }
    public float attack_cd { get; set; }
    public int consumable_item { get; set; }
    public Vector3 in_hand_position { get; set; }
    public Vector3 in_hand_rotation { get; set; }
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
    public LookShape shape { get; set; }
    public Color? color { get; set; }
    public Vector3? size { get; set; }
    public float radius { get; set; }
    public float? top_radius { get; set; }
    public float height { get; set; }
    public int segments { get; set; }
    public Vector3 at { get; set; }
    public Vector3 rot { get; set; }
    public Vector3 scale { get; set; } = Vector3.One;
    /// <summary>Foliage: how much the wind sways the part, 0 to 1 (its top the most, nothing at the ground).</summary>
    public float sway { get; set; }
    /// <summary>A flame: it flickers, its tip most.</summary>
    public bool flame { get; set; }
}

public enum ColliderShape { Box, Sphere, Capsule }

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ColliderData
{
    public ColliderShape shape { get; set; }
    public Vector3 center { get; set; }
    /// <summary>Box only.</summary>
    public Vector3? size { get; set; }
    /// <summary>Sphere and capsule.</summary>
    public float radius { get; set; }
    /// <summary>Capsule only, standing upright.</summary>
    public float height { get; set; }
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
    public EffectKind kind { get; set; }
    /// <summary>Debris and tree trunk: seconds before they vanish.</summary>
    public float time_to_destroy { get; set; } = 5f;
    /// <summary>Tree: Euler degrees the fallen trunk is turned by.</summary>
    public Vector3? add_rotation { get; set; }
    /// <summary>Debris or trunk look; absent: the item's own look.</summary>
    public LookPart[]? debris_look { get; set; }
    public float time_to_explode { get; set; }
    public float radius { get; set; } = 5f;
    public float nearest_damage { get; set; } = 100f;
    public float farest_damage { get; set; } = 10f;
}

/// <summary>A named extra action the object offers ("RotateObject", "OpenDoor", "Sleep", "GoToCave", "Fortune").</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class OptionData
{
    public string MethodName { get; set; } = "";
    /// <summary>Key in the sprite table.</summary>
    public string icon { get; set; } = "";
    public bool OnlyOneAction { get; set; }
}

/// <summary>Where a cave mouth leads: the sub-level's tag and the arrival point there.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CaveData
{
    public string level_tag { get; set; } = "";
    public int entrance { get; set; }
}

/// <summary>What a garden bed grows, and how long it takes.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class GardenData
{
    public int product { get; set; }
    public float time_to_grow { get; set; } = 240f;
}

/// <summary>A light the object carries (torch, campfire).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LightData
{
    public Color color { get; set; } = Color.White;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 5f;
    /// <summary>A flame's light wavers by this share of its intensity and range (0 steady).</summary>
    public float flicker { get; set; }
    public Vector3 at { get; set; }
}
