using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;

// Usage: Driftwood.SaveLoop <data folder> [check]
// Without "check": writes save after save into the folder's preference store until killed. Save n holds the
// counter n under "XP" and a record whose coins are n and whose backpack has n % 300 items, so a reader can tell
// a whole save from a mix of two. With "check": reads the store and prints "ok <n>", or what is wrong.
var dir = args[0];
var file = Path.Combine(dir, "prefs.json");
if (args.Length > 1 && args[1] == "check")
{
    var prefs = new Prefs(file);
    if (!prefs.HasKey("XP")) { Console.WriteLine("empty"); return 0; }
    int n = prefs.GetInt("XP");
    try
    {
        var record = PlayerPrefsSerializer.LoadPrefData<LevelDataV2>(prefs, "Level1Data2");
        if (record is null) { Console.WriteLine($"no record beside counter {n}"); return 1; }
        if (record.coins != n || record.player_loot.Count != n % 300)
        {
            Console.WriteLine($"a mixed save: counter {n}, record of save {record.coins} with {record.player_loot.Count} items");
            return 1;
        }
        Console.WriteLine($"ok {n}");
        return 0;
    }
    catch (UnreadableRecordException e) { Console.WriteLine($"unreadable: {e.Message}"); return 1; }
}

var store = new Prefs(file);
for (int n = store.GetInt("XP") + 1; ; n++)
{
    var record = new LevelDataV2 { coins = n };
    for (int i = 0; i < n % 300; i++) record.player_loot.Add(new IORef(1 + i % 64) { value = i });
    PlayerPrefsSerializer.SavePrefData(store, "Level1Data2", record);
    store.SetInt("XP", n);
    store.Save();
    if (n == 1) Console.WriteLine("saving");
}
