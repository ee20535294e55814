/*
 * Checks a creature definition and gathers each problem as a message instead of throwing, so one
 * run can report several at once. Own tests the top-level values, then hands the same list to
 * CheckMotion and CheckParts, which append to it. An empty list means the definition passed. Tests
 * written as !(x > 0) also catch NaN, which x <= 0 would let through.
 */
using System.Globalization;
using Driftwood.Engine;

namespace Driftwood.Game.Creatures;

/// <summary>What a creature file must hold for the creature to behave and look right.</summary>
public static class CreatureChecks
{
    public static readonly string[] PosedParts = { "Body", "Head", "LegFL", "LegFR", "LegBL", "LegBR" };

    /// <summary>
    /// With a null itemExists the loot ids go unchecked; the slot count is still tested.
    /// </summary>
    public static List<string> Own(CreatureDefinition d, string fileName, Func<int, bool>? itemExists)
    {
        var p = new List<string>();
        // CreateEnemy reads kind n from element n - 1, so 0 would have no template.
        if (d.ID < 1) p.Add($"ID must be 1 or more, got {d.ID}");
        if (d.Name != fileName) p.Add($"Name '{d.Name}' must match the file name '{fileName}'");
        if (string.IsNullOrWhiteSpace(d.Name_CN)) p.Add("Name_CN is missing");
        // The animation's "Speed" is the agent's speed over its own top speed: never divide by 0.
        if (!(d.passive_speed > 0f)) p.Add($"passive_speed must be above 0, got {F(d.passive_speed)}");
        if (!(d.active_speed > 0f)) p.Add($"active_speed must be above 0, got {F(d.active_speed)}");
        if (!(d.max_hp > 0f)) p.Add($"max_hp must be above 0, got {F(d.max_hp)}");
        if (d.xp < 0) p.Add($"xp must not be negative, got {d.xp}");
        // The watch wakes a creature when the distance is below this value, so at 0 it would never
        // notice the player.
        if ((d.is_coward || d.is_agressive) && !(d.target_find_distance > 0f)) p.Add("a creature that watches needs a positive target_find_distance");
        if (d.target_miss_time < 0f) p.Add("target_miss_time must not be negative");
        // Anything that is not a coward fights back when hit.
        if (!d.is_coward && !(d.attack_range > 0f)) p.Add("a creature that fights needs a positive attack_range");
        if (d.attack_damage < 0f) p.Add("attack_damage must not be negative");
        foreach (var layer in d.water_layers)
            if (Layers.NameToLayer(layer) < 0) p.Add($"water layer '{layer}' is not a layer");
        if (d.loot_info is { } loot)
        {
            // Full is allowed: 4 items in 4 slots pass, 5 are reported.
            if (loot.max_size < loot.list.Length) p.Add($"loot holds {loot.list.Length} items in {loot.max_size} slots");
            if (itemExists is not null)
                foreach (var id in loot.list)
                    if (!itemExists(id)) p.Add($"loot names item {id}, which the catalogue does not hold");
        }
        CheckMotion(d.motion, p);
        CheckParts(d.parts, p);
        return p;
    }

    private static void CheckMotion(MotionData m, List<string> p)
    {
        if (!(m.stride > 0f)) p.Add("motion.stride must be above 0");
        if (!(m.idle_length > 0f && m.attack_length > 0f && m.hit_length > 0f && m.death_length > 0f))
            p.Add("motion lengths must be above 0");
        // Both ends are excluded: AttackEnded is raised at 1, so the bite has to come before it.
        if (!(m.attack_hit > 0f && m.attack_hit < 1f)) p.Add($"motion.attack_hit must lie inside 0..1, got {F(m.attack_hit)}");
        // The attack blend clamps its variant to 0..attack_types - 1, which needs at least one
        // variant.
        if (m.attack_types < 1) p.Add("motion.attack_types must be 1 or more");
    }

    private static void CheckParts(CreaturePart[] parts, List<string> p)
    {
        // Holds the names met so far. The parent is looked up before the part's own name is added,
        // so a part that names itself as parent is reported too.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in parts)
        {
            if (part.parent is { } parent && !seen.Contains(parent))
                p.Add($"part '{part.name}' hangs under '{parent}', which is not listed before it");
            if (!seen.Add(part.name)) p.Add($"part '{part.name}' is listed twice");
            if (part.shapes.Length == 0) p.Add($"part '{part.name}' has no shapes");
            foreach (var s in part.shapes)
                if (s.shape == Items.LookShape.Box && s.size is null) p.Add($"a box of part '{part.name}' has no size");
        }
        // Runs after the loop because these parts may be listed in any position.
        foreach (var name in PosedParts)
            if (!seen.Contains(name)) p.Add($"the look has no part '{name}'");
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine. At most two decimals
    /// are shown, so 0.004 prints as 0.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
