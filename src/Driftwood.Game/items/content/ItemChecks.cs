/*
 * Collects the faults of a single item definition as readable messages, in two passes that
 * ItemCatalogue.Load runs in order. Own comes first, as each file is read, and judges the
 * definition by itself; References runs once all files are in, because it needs the final item
 * count. Both start a fresh list and hand it to helpers that only append, so one fault does not
 * hide the next. An empty list means the definition passed; Load turns any other into one
 * ContentException for that file.
 */
using System.Globalization;
using System.Numerics;

namespace Driftwood.Game.Items;

/// <summary>
/// Everything that must hold for an item file to be used. Problems are collected, not thrown one by one,
/// so a broken file reports all of its faults at once.
/// </summary>
internal static class ItemChecks
{
    /// <summary>
    /// Matched by exact, case-sensitive comparison in CheckOptions, and joined into its message, so
    /// a new name added here is accepted and reported without another edit.
    /// </summary>
    public static readonly string[] OptionNames = { "RotateObject", "OpenDoor", "Sleep", "GoToCave", "Fortune" };
    /// <summary>
    /// CheckConsumable compares against this list but spells the names out in its message, so a
    /// change here needs the same change there.
    /// </summary>
    public static readonly string[] StatNames = { "hp", "hunger" };
    /// <summary>
    /// The largest max_size accepted, itself included, for both loot_info and drop_info.
    /// </summary>
    public const int MaxLootSlots = 48;

    /// <summary>The checks a file passes on its own, read as item <paramref name="n"/>.</summary>
    public static List<string> Own(ItemDefinition d, int n)
    {
        var p = new List<string>();
        // The catalogue finds an item by its place, id - 1 in its array, so an ID that differs
        // from the file number would make lookups return a different item.
        if (d.ID != n) p.Add($"ID is {d.ID} but the file is item {n}");
        if (string.IsNullOrWhiteSpace(d.io_name)) p.Add("io_name is empty");
        if (string.IsNullOrWhiteSpace(d.io_name_CN)) p.Add("io_name_CN is empty");
        if (!Finite(d.max_hp) || d.max_hp < 0) p.Add($"max_hp {F(d.max_hp)} is not 0 or more");
        // An absent current_hp skips this check, since it means full HP. The range is written as a
        // negated "inside" test so that NaN, which fails every comparison, is reported too. With
        // max_hp 50, a current_hp of 50 passes and 60 does not.
        if (d.current_hp is { } hp && !(hp >= 0 && hp <= d.max_hp)) p.Add($"current_hp {F(hp)} is outside 0..max_hp");

        if (d.look.Length == 0) p.Add("look has no parts");
        CheckLook(p, "look", d.look);
        if (d.collider is { } c) CheckCollider(p, c);

        // Gather and loot records may stand without their flag, while the four pairs after them
        // must match in both directions. craft_recipes_id defaults to an empty array rather than
        // null, so its length tells whether it was given.
        Require(p, d.is_gatherable, d.gather_info is not null, "is_gatherable", "gather_info");
        Require(p, d.is_container, d.loot_info is not null, "is_container", "loot_info");
        Both(p, d.is_equipable, d.equipable_info is not null, "is_equipable", "equipable_info");
        Both(p, d.is_consumable, d.consumable_info is not null, "is_consumable", "consumable_info");
        Both(p, d.is_workspace, d.craft_recipes_id.Length > 0, "is_workspace", "craft_recipes_id");
        Both(p, d.is_building, d.footprint is not null, "is_building", "footprint");

        // The records are checked whenever they are present, whatever their flags say, so an
        // unused loot record must still be well formed.
        if (d.loot_info is { } loot) CheckLoot(p, "loot_info", loot);
        if (d.drop_info is { } drops) CheckLoot(p, "drop_info", drops);
        if (d.equipable_info is { } e) CheckEquipable(p, e);
        if (d.consumable_info is { } food) CheckConsumable(p, food);
        if (d.footprint is { } fp && (fp.Length != 2 || fp.Any(x => x < 1 || x > 8)))
            p.Add("footprint must be two whole cell counts, 1 to 8");
        CheckOptions(p, d);
        if (d.effect is { } fx) CheckEffect(p, d, fx);
        if (d.garden is { } g && !(g.time_to_grow > 0 && Finite(g.time_to_grow))) p.Add("garden.time_to_grow must be above 0");
        if (d.light is { } light) CheckLight(p, light);
        return p;
    }

    /// <summary>Item ids the file names must lie in 1..<paramref name="count"/>.</summary>
    public static List<string> References(ItemDefinition d, int count)
    {
        // Runs after every file has been read: item 3 may name item 90, and only the final count
        // tells whether 90 exists.
        var p = new List<string>();
        void Ids(string field, IEnumerable<int> ids)
        {
            // Each bad id gets its own message, so an id listed twice is reported twice.
            foreach (var id in ids)
                if (id < 1 || id > count) p.Add($"{field} names item {id}, outside the catalogue 1..{count}");
        }
        if (d.gather_info is { } g) Ids("gather_info.drop", g.drop);
        if (d.loot_info is { } l) Ids("loot_info.list", l.list);
        if (d.drop_info is { } dr) Ids("drop_info.list", dr.list);
        // Here 0 means that no item is consumed, so it is let through; any other value must be a
        // real id. garden.product has no such exception, and leaving it out gives 0, which is
        // reported.
        if (d.equipable_info is { consumable_item: not 0 } e) Ids("equipable_info.consumable_item", [e.consumable_item]);
        if (d.garden is { } garden) Ids("garden.product", [garden.product]);
        return p;
    }

    /// <summary>
    /// Serves both the item's own look and effect.debris_look; the field prefix gives messages such
    /// as "look[2].scale" that point at the exact part.
    /// </summary>
    private static void CheckLook(List<string> p, string field, LookPart[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            string at = $"{field}[{i}]";
            if (part.color is null) p.Add($"{at} has no color");
            Vec3(p, $"{at}.at", part.at);
            Vec3(p, $"{at}.rot", part.rot);
            // The sign is tested only once the vector is known to be finite, so a broken scale
            // yields one message instead of two. A part that leaves scale out has 1 on each axis
            // and passes.
            if (Vec3(p, $"{at}.scale", part.scale) && !AllAbove0(part.scale)) p.Add($"{at}.scale must be above 0");
            if (part.segments is < 0 or > 32) p.Add($"{at}.segments must be 3 to 32 (or left out)");
            if (!(part.sway is >= 0f and <= 1f)) p.Add($"{at}.sway must be 0 to 1");
            if (part.flame && part.sway > 0f) p.Add($"{at}: a flame flickers; it does not also sway");
            switch (part.shape)
            {
                case LookShape.Box:
                    // ItemLook reads a box's size without a null check, so a box that got past
                    // here without one would throw while its mesh is built.
                    if (part.size is null) p.Add($"{at}: a box needs a size");
                    else if (Vec3(p, $"{at}.size", part.size.Value) && !AllAbove0(part.size.Value)) p.Add($"{at}.size must be above 0");
                    break;
                case LookShape.Cylinder:
                    Positive(p, $"{at}.radius", part.radius);
                    Positive(p, $"{at}.height", part.height);
                    // An absent top_radius means the same as radius. 0 is allowed and brings the
                    // top to a point, which is how ItemLook builds a cone.
                    if (part.top_radius is < 0) p.Add($"{at}.top_radius must be 0 or more");
                    break;
                case LookShape.Cone:
                    Positive(p, $"{at}.radius", part.radius);
                    Positive(p, $"{at}.height", part.height);
                    break;
                case LookShape.Sphere:
                    Positive(p, $"{at}.radius", part.radius);
                    break;
            }
            if (part.shape != LookShape.Box && part.size is not null) p.Add($"{at}: size is for boxes; a {part.shape} takes radius and height");
        }
    }

    private static void CheckCollider(List<string> p, ColliderData c)
    {
        Vec3(p, "collider.center", c.center);
        switch (c.shape)
        {
            case ColliderShape.Box:
                if (c.size is null) p.Add("collider: a box needs a size");
                else if (Vec3(p, "collider.size", c.size.Value) && !AllAbove0(c.size.Value)) p.Add("collider.size must be above 0");
                break;
            case ColliderShape.Sphere:
                Positive(p, "collider.radius", c.radius);
                break;
            case ColliderShape.Capsule:
                Positive(p, "collider.radius", c.radius);
                // The two round ends take up one radius each, so a radius of 0.5 needs a height of
                // at least 1; at exactly 1 the capsule is a sphere.
                if (!(c.height >= 2 * c.radius)) p.Add("collider.height must be at least twice the radius");
                break;
        }
    }

    private static void CheckLoot(List<string> p, string field, LootData loot)
    {
        if (loot.max_size < 0 || loot.max_size > MaxLootSlots) p.Add($"{field}.max_size {loot.max_size} is outside 0..{MaxLootSlots}");
        // max_size is 0 when left out, so a list with any items must also state its slots. Five
        // items in four slots are reported; an empty list in 0 slots passes.
        if (loot.list.Length > loot.max_size) p.Add($"{field} holds {loot.list.Length} items in {loot.max_size} slots");
    }

    private static void CheckEquipable(List<string> p, EquipableData e)
    {
        // has_durability is true unless the file says otherwise, so an item that never wears out
        // must set it to false or give a max_durability. Once it is false, both durability values
        // go unchecked.
        if (e.has_durability)
        {
            if (!(e.max_durability > 0 && Finite(e.max_durability))) p.Add("equipable_info.max_durability must be above 0 for an item that wears out");
            // 0 is excluded, so an item cannot start worn out; an absent value means full
            // durability.
            if (e.durability is { } dur && !(dur > 0 && dur <= e.max_durability)) p.Add($"equipable_info.durability {F(dur)} is outside (0, max_durability]");
        }
        Positive(p, "equipable_info.effective_range", e.effective_range);
        Positive(p, "equipable_info.attack_cd", e.attack_cd);
        foreach (var (type, value) in e.damage_values)
        {
            // Enum.TryParse also accepts numbers written as text, so a key such as "1" would pass
            // as an attack type; the int.TryParse test turns those away.
            if (!Enum.TryParse<AttackType>(type, ignoreCase: false, out _) || int.TryParse(type, out _))
                p.Add($"equipable_info.damage_values: \"{type}\" is not an attack type ({string.Join(", ", Enum.GetNames<AttackType>())})");
            if (!(value >= 0 && Finite(value))) p.Add($"equipable_info.damage_values.{type} must be 0 or more");
        }
        Vec3(p, "equipable_info.in_hand_position", e.in_hand_position);
        Vec3(p, "equipable_info.in_hand_rotation", e.in_hand_rotation);
    }

    private static void CheckConsumable(List<string> p, ConsumableData c)
    {
        if (c.consume_stats.Length == 0) p.Add("consumable_info.consume_stats is empty");
        for (int i = 0; i < c.consume_stats.Length; i++)
        {
            var s = c.consume_stats[i];
            string at = $"consumable_info.consume_stats[{i}]";
            if (!StatNames.Contains(s.name)) p.Add($"{at}.name \"{s.name}\" is not a player stat (hp, hunger)");
            // Equal ends are fine and give a fixed amount: 5..5 passes, 10..5 does not. Negative
            // values are allowed, so a food may also lower a stat.
            if (!Finite(s.current_value) || !Finite(s.max_value) || s.current_value > s.max_value)
                p.Add($"{at}: the range {F(s.current_value)}..{F(s.max_value)} is not from low to high");
        }
    }

    private static void CheckOptions(List<string> p, ItemDefinition d)
    {
        var names = d.advanced_options.Select(o => o.MethodName).ToList();
        // Unknown names and repeats are looked for separately, so an unknown name listed twice
        // gives two messages here and one more from the loop below.
        foreach (var name in names.Where(n => !OptionNames.Contains(n)))
            p.Add($"advanced_options: \"{name}\" is not an option ({string.Join(", ", OptionNames)})");
        foreach (var twice in names.GroupBy(n => n).Where(g => g.Count() > 1))
            p.Add($"advanced_options lists \"{twice.Key}\" twice");
        // The option and its destination depend on each other: neither GoToCave without a cave
        // record nor a cave record without the option is accepted.
        Both(p, names.Contains("GoToCave"), d.cave is not null, "the GoToCave option", "cave");
        // The empty tag is the island's surface: the way up out of a cave leads there.
        if (d.cave is { } cave && (cave.level_tag is null || !cave.level_tag.All(char.IsAsciiLetter) || cave.entrance < 0))
            p.Add("cave needs a level_tag of letters (empty for the surface) and an entrance of 0 or more");
    }

    private static void CheckEffect(List<string> p, ItemDefinition d, EffectData fx)
    {
        switch (fx.kind)
        {
            case EffectKind.Tree:
            case EffectKind.Mine:
                if (!d.is_gatherable) p.Add($"a {fx.kind} effect needs is_gatherable (it yields gather_info.drop)");
                break;
            case EffectKind.Tnt:
                Positive(p, "effect.time_to_explode", fx.time_to_explode);
                Positive(p, "effect.radius", fx.radius);
                // Equal values are allowed. The defaults, 100 near and 10 far, count too: a file
                // that sets only nearest_damage to 5 fails, because farest_damage is still 10.
                if (!(fx.farest_damage <= fx.nearest_damage)) p.Add("effect: farest_damage is above nearest_damage");
                break;
        }
        // Kept outside the switch because debris and trees share it. Leaving the field out passes,
        // as it defaults to 5 seconds.
        if (fx.kind is EffectKind.Debris or EffectKind.Tree) Positive(p, "effect.time_to_destroy", fx.time_to_destroy);
        if (fx.add_rotation is { } r)
        {
            if (fx.kind != EffectKind.Tree) p.Add("effect.add_rotation is for trees");
            Vec3(p, "effect.add_rotation", r);
        }
        else if (fx.kind == EffectKind.Tree) p.Add("a Tree effect needs add_rotation (how the trunk topples)");
        // An absent debris_look falls back to the item's own look, but an empty array is an
        // explicit look with nothing in it and is reported.
        if (fx.debris_look is { } look)
        {
            if (look.Length == 0) p.Add("effect.debris_look has no parts");
            CheckLook(p, "effect.debris_look", look);
        }
    }

    private static void CheckLight(List<string> p, LightData l)
    {
        Positive(p, "light.intensity", l.intensity);
        Positive(p, "light.range", l.range);
        if (!(l.flicker is >= 0f and <= 1f)) p.Add("light.flicker must be 0 to 1");
        Vec3(p, "light.at", l.at);
    }

    /// <summary>The flag asks for the record; the record without the flag is allowed (a template may carry it unused).</summary>
    private static void Require(List<string> p, bool flag, bool present, string flagName, string field)
    {
        if (flag && !present) p.Add($"{flagName} is set but {field} is missing");
    }

    /// <summary>The flag and the record come together or not at all.</summary>
    private static void Both(List<string> p, bool flag, bool present, string flagName, string field)
    {
        if (flag && !present) p.Add($"{flagName} is set but {field} is missing");
        if (!flag && present) p.Add($"{field} is given but {flagName} is not set");
    }

    /// <summary>
    /// Returns whether the vector is finite, so callers can chain a sign test behind it; the
    /// message has already been added when it returns false.
    /// </summary>
    private static bool Vec3(List<string> p, string field, Vector3 v)
    {
        if (Finite(v.X) && Finite(v.Y) && Finite(v.Z)) return true;
        p.Add($"{field} must be three finite numbers [x, y, z]");
        return false;
    }

    private static bool AllAbove0(Vector3 v) => v.X > 0 && v.Y > 0 && v.Z > 0;

    private static void Positive(List<string> p, string field, float v)
    {
        // Written as a negation so that NaN is reported; the finite test is what stops infinity,
        // which is above 0.
        if (!(v > 0 && Finite(v))) p.Add($"{field} must be above 0");
    }

    private static bool Finite(float v) => float.IsFinite(v);
    /// <summary>
    /// The invariant culture keeps a decimal point in messages on every machine: 0.5 is never shown
    /// as "0,5".
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
