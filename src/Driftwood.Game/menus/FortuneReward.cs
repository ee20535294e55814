/*
 * Loads the prize tables, checks them and pays prizes out. Register reads the JSON file, has
 * Problems check it against the item files and registers the result under ResourcePath, where
 * Current looks it up. Of turns table entries into FortuneReward objects, and Prizes.Pay hands one
 * over unit by unit. Parsed tables are cached by path and the same instance is registered with
 * each context, so a change to it would show in all of them.
 */
using System.Text.Json.Serialization;
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Session;

namespace Driftwood.Game.Menus;

/// <summary>One prize: an item and how many of it.</summary>
public sealed class FortuneReward
{
    public IORef ior;
    public int count;

    public FortuneReward(IORef ior, int count)
    {
        this.ior = ior;
        this.count = count;
    }
}

/// <summary>The prizes of the fortune wheel and of the daily chests, as authored in assets/Data/Rewards.json.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RewardTables
{
    public const string ResourcePath = "Data/Rewards";

    public Entry[] wheel { get; set; } = Array.Empty<Entry>();
    public Entry[] daily { get; set; } = Array.Empty<Entry>();

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class Entry
    {
        public int id { get; set; }
        /// <summary>
        /// An entry that leaves out its count gives one item.
        /// </summary>
        public int count { get; set; } = 1;
    }

    /// <summary>The prizes, a tool with its full durability.</summary>
    public static FortuneReward[] Of(Entry[] entries)
        => entries.Select(e => new FortuneReward(IOCollection.Contains(e.id) ? new IORef(IOCollection.GetInfo(e.id)) : new IORef(e.id), e.count)).ToArray();

    public static RewardTables? Current => EngineContext.HasCurrent ? EngineContext.Current.Resources.Load<RewardTables>(ResourcePath) : null;

    /// <summary>What is wrong with the tables, given the catalogue's ids; empty when sound.</summary>
    public List<string> Problems(Func<int, bool> itemExists)
    {
        var p = new List<string>();
        // The length test comes first, so an empty wheel never reaches the division. FortuneWindow
        // sizes sectors with whole-number division: 8 sectors give 45 degrees each, while 7 would
        // leave 3 degrees over and is rejected.
        if (wheel.Length == 0 || 360 % wheel.Length != 0) p.Add($"the wheel has {wheel.Length} sectors; it needs a number that divides 360");
        // Daily entries are numbered from 1000 so one loop can check both tables and still name
        // the right one: 1002 is reported as daily[2].
        foreach (var (e, i) in wheel.Select((e, i) => (e, i)).Concat(daily.Select((e, i) => (e, i + 1000))))
        {
            string at = i >= 1000 ? $"daily[{i - 1000}]" : $"wheel[{i}]";
            if (!itemExists(e.id)) p.Add($"{at} names item {e.id}, which is not in the catalogue");
            if (e.count < 1) p.Add($"{at} gives {e.count} items");
        }
        if (daily.Length == 0) p.Add("there are no daily prizes");
        return p;
    }

    private static readonly Dictionary<string, RewardTables> Loaded = new(StringComparer.Ordinal);

    public static void Register(EngineContext ctx, string assetsRoot)
    {
        var file = Path.GetFullPath(Path.Combine(assetsRoot, "Data", "Rewards.json"));
        // Without the file nothing is registered and no error is raised.
        if (!File.Exists(file)) return;
        RewardTables tables;
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(file, out tables!))
            {
                tables = Json.Deserialize<RewardTables>(File.ReadAllText(file), file);
                var itemsRoot = Path.Combine(assetsRoot, "Items");
                // Items are checked by the presence of their files, so this doesn't depend on
                // IOCollection being filled.
                var problems = tables.Problems(id => File.Exists(Path.Combine(itemsRoot, $"ITEM{id}.json")));
                if (problems.Count > 0) throw new ContentException(file, string.Join("; ", problems));
                // Cached only after passing the checks, so a faulty file is read again and throws
                // again on the next call.
                Loaded[file] = tables;
            }
        }
        // Outside the cache branch, because a new context needs its own registration even when the
        // file is already parsed.
        ctx.Resources.Register(ResourcePath, tables);
    }
}

/// <summary>Paying prizes into the backpack; what does not fit is put down at the player's feet, never lost.</summary>
public static class Prizes
{
    public static void Pay(FortuneReward reward)
    {
        if (MainController.Instance is not { } main) return;
        bool dropped = false;
        // Units are added one at a time, so a prize can be split: if the backpack takes 3 of 5,
        // the other 2 are dropped.
        for (int i = 0; i < reward.count; i++)
        {
            if (main.player.backpack.Alive() && main.player.backpack.Add(reward.ior)) continue;
            // Each step turns 2.1 radians, about 120 degrees, on a circle of radius 0.8, so
            // neighbouring drops land apart; the fourth comes back almost to the first.
            var around = new System.Numerics.Vector3(MathF.Cos(i * 2.1f), 0f, MathF.Sin(i * 2.1f)) * 0.8f;
            IOCollection.Build(reward.ior, main.player.transform.position + around + new System.Numerics.Vector3(0f, 0.3f, 0f));
            dropped = true;
        }
        // Sent once after the loop, however many units were dropped.
        if (dropped) MessageQueue.Add(new Message(LanguageManager.Pick("背包已满，奖励放在了你的脚边", "Backpack full: the prize is at your feet")));
    }
}
