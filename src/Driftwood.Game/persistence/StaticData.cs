using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Session;

namespace Driftwood.Game.Persistence;

/// <summary>
/// The progress of the game: which island is played, the highest one reached, the entrance used, the records of
/// the current island area, the island list of the menu, coins and the volumes. It outlives scene loads and lasts
/// as long as the running game (a new game, as every test makes, starts from the defaults). It is the only place
/// that reads and writes the game's keys in the preference store.
/// </summary>
public static partial class StaticData
{
    public const string MenuDataKey = "MenuData";
    public const string XPKey = "XP";
    public const string VersionKey = "version";
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    /// <summary>The records of the single island area of saves made before per-island keys.</summary>
    public const string DataKey = "Data";
    public const string Data2Key = "Data2";

    private sealed class State
    {
        public int LevelID = 1;
        public int HigestLevel = 1;
        public int Entrance;
        public string LevelTag = "";
        public LevelData? level_data;
        public LevelDataV2? level_data_v2;
        public MenuData? menu_data;
        public int XPOnStart;
        public bool IsGooglePlayActivated;
        public int Coins;
        public float Sound = 0.5f;
        public float Music = 0.5f;
        public List<IORef>? backpack_transfer;
        public bool transfer;
        public bool loaded;
        public bool saveFailureShown;
        public Func<DateTime> today = () => DateTime.Now;
    }

    private static readonly ContextLocal<State> stateLocal = new(() => new State());
    private static State S => stateLocal.Value;

    public static int LevelID { get => S.LevelID; set => S.LevelID = value; }
    public static int HigestLevel { get => S.HigestLevel; set => S.HigestLevel = value; }
    /// <summary>Start-point index for the next island scene (0 from the menu; a cave entrance sets its own).</summary>
    public static int Entrance { get => S.Entrance; set => S.Entrance = value; }
    /// <summary>Area tag of the island being played: "" or "Underground".</summary>
    public static string LevelTag { get => S.LevelTag; set => S.LevelTag = value ?? ""; }
    public static LevelData? level_data { get => S.level_data; set => S.level_data = value; }
    public static LevelDataV2? level_data_v2 { get => S.level_data_v2; set => S.level_data_v2 = value; }
    public static MenuData? menu_data { get => S.menu_data; set => S.menu_data = value; }
    public static int XPOnStart { get => S.XPOnStart; set => S.XPOnStart = value; }
    public static bool IsGooglePlayActivated { get => S.IsGooglePlayActivated; set => S.IsGooglePlayActivated = value; }
    public static int Coins { get => S.Coins; set => S.Coins = value; }
    public static float Sound { get => S.Sound; set => S.Sound = value; }
    public static float Music { get => S.Music; set => S.Music = value; }
    /// <summary>The backpack list carried into the next island scene.</summary>
    public static List<IORef>? backpack_transfer { get => S.backpack_transfer; set => S.backpack_transfer = value; }
    /// <summary>A backpack transfer is pending.</summary>
    public static bool transfer { get => S.transfer; set => S.transfer = value; }
    /// <summary><see cref="Init"/> has run.</summary>
    public static bool loaded { get => S.loaded; set => S.loaded = value; }

    /// <summary>Where the date of a save comes from; the device's local date unless a test sets another.</summary>
    public static Func<DateTime> Today { get => S.today; set => S.today = value ?? (() => DateTime.Now); }

    /// <summary>Raised after every <see cref="Save"/> that reached the store, whether or not the disk took it.</summary>
    public static event Action? Saved
    {
        add => savedLocal.Value += value;
        remove => savedLocal.Value -= value;
    }
    private static readonly ContextLocal<Action?> savedLocal = new();

    /// <summary>The key of an island area: "Level" + island + tag + <paramref name="dataKey"/>; with no data key, the area's scene name.</summary>
    public static string GetLevelKey(string dataKey, string levelTag)
        => string.Format(CultureInfo.InvariantCulture, "Level{0}{1}{2}", LevelID, levelTag, dataKey);

    /// <summary>Loads the resource folders' sprites and sounds, the settings and the records; once per game.</summary>
    public static void Init()
    {
        DefaultValues.LoadSprites();
        DefaultValues.LoadAudio();
        LoadSettings();
        Load();
        loaded = true;
    }

    /// <summary>
    /// Reads the current island area's records. A value that cannot be read is kept aside under its key +
    /// ".broken-N", with the other record of the area, and the area starts from its hand-placed state: a damaged
    /// save never stops the game and is never silently replaced.
    /// </summary>
    public static void Load()
    {
        var prefs = Store;
        bool oldSave = prefs.GetInt(VersionKey, -1) == 1;
        string dataKey = oldSave ? DataKey : GetLevelKey(DataKey, LevelTag);
        string data2Key = GetLevelKey(Data2Key, LevelTag);
        bool readV2 = prefs.GetInt(VersionKey, 1) > 1;

        try
        {
            level_data = PlayerPrefsSerializer.LoadPrefData<LevelData>(prefs, dataKey);
            if (readV2) level_data_v2 = PlayerPrefsSerializer.LoadPrefData<LevelDataV2>(prefs, data2Key);
        }
        catch (UnreadableRecordException e)
        {
            KeepAside(prefs, e.Key ?? dataKey, e.Reason, readV2 ? new[] { dataKey, data2Key } : new[] { dataKey });
            level_data = null;
            level_data_v2 = null;
        }
        XPOnStart = prefs.GetInt(XPKey, 0);
    }

    /// <summary>
    /// Saves the whole game: captures the island into fresh records, then writes them, the menu's list, the
    /// experience and the version, and flushes the store. A disk that refuses is said once; the game keeps its
    /// state and the next save tries again.
    /// </summary>
    public static void Save()
    {
        var prefs = Store;
        var main = MainController.Instance;
        if (main.Alive()) Capture(main!);

        menu_data ??= new MenuData();
        menu_data.HigestOpenedLevel = HigestLevel;
        menu_data.SetLevelTag(LevelID, LevelTag);

        if (level_data is not null) PlayerPrefsSerializer.SavePrefData(prefs, GetLevelKey(DataKey, LevelTag), level_data);
        if (level_data_v2 is not null) PlayerPrefsSerializer.SavePrefData(prefs, GetLevelKey(Data2Key, LevelTag), level_data_v2);
        PlayerPrefsSerializer.SavePrefData(prefs, MenuDataKey, menu_data);
        prefs.SetInt(XPKey, main.Alive() ? main!.total_xp : XPOnStart);
        prefs.SetInt(VersionKey, DefaultValues.SaveDataCodeVersion);
        SaveSettings();
        bool written = prefs.Save();
        if (written) S.saveFailureShown = false;
        else if (!S.saveFailureShown)
        {
            S.saveFailureShown = true;
            Notice("无法保存游戏，稍后会再试", "The game cannot be saved right now; it will try again");
        }
        savedLocal.Value?.Invoke();
    }

    /// <summary>Sets the volumes from the store when it has them.</summary>
    public static void LoadSettings()
    {
        var prefs = Store;
        if (prefs.HasKey(SoundKey)) Sound = Math.Clamp(prefs.GetFloat(SoundKey, Sound), 0f, 1f);
        if (prefs.HasKey(MusicKey)) Music = Math.Clamp(prefs.GetFloat(MusicKey, Music), 0f, 1f);
    }

    /// <summary>Writes both volumes, without flushing: the next save (or the quit) puts them on disk.</summary>
    public static void SaveSettings()
    {
        var prefs = Store;
        prefs.SetFloat(SoundKey, Sound);
        prefs.SetFloat(MusicKey, Music);
    }

    /// <summary>The island list of the menu, read from the store, or a new one.</summary>
    public static MenuData LoadMenuData()
    {
        try { menu_data = PlayerPrefsSerializer.LoadPrefData<MenuData>(Store, MenuDataKey); }
        catch (UnreadableRecordException e)
        {
            KeepAside(Store, MenuDataKey, e.Reason, new[] { MenuDataKey });
            menu_data = null;
        }
        return menu_data ??= new MenuData();
    }

    /// <summary>Keeps the player's backpack list (the list itself, not a copy) for the next scene's restore; the tag is not used.</summary>
    public static void TranferBackpack(string levelTag)
    {
        backpack_transfer = MainController.Instance?.player.backpack.GetContainer();
        transfer = true;
    }

    /// <summary>Deletes the records of saves made before per-island keys.</summary>
    public static void ClearLevelData()
    {
        Store.DeleteKey(DataKey);
        Store.DeleteKey(Data2Key);
    }

    /// <summary>Deletes every key of the store, the shell's too, and flushes it.</summary>
    public static void Clear()
    {
        Store.DeleteAll();
        Store.Save();
    }

    private static Prefs Store => Prefs.Current
        ?? throw new InvalidOperationException("no preference store: the game's content was not loaded");

    /// <summary>Moves the values of <paramref name="keys"/> to "key.broken-N", logs why, and tells the player.</summary>
    private static void KeepAside(Prefs prefs, string brokenKey, string reason, string[] keys)
    {
        var kept = new List<string>();
        foreach (var key in keys)
        {
            if (!prefs.HasKey(key)) continue;
            string aside = key + ".broken-1";
            for (int n = 2; prefs.HasKey(aside); n++) aside = $"{key}.broken-{n}";
            prefs.SetString(aside, prefs.GetString(key));
            prefs.DeleteKey(key);
            kept.Add(aside);
        }
        prefs.Save();
        Debug.LogWarning($"saved record {brokenKey} cannot be read ({reason}); kept aside as {string.Join(", ", kept)}; the island starts as it was first found");
        Notice("存档无法读取，已另存；岛屿从头开始", "A saved island could not be read; it was kept aside and the island starts anew");
    }

    private static void Notice(string chinese, string english)
    {
        try { MessageQueue.Add(new Message(LanguageManager.Pick(chinese, english), (Sprite?)null, 5f)); }
        catch (Exception e) { Debug.LogWarning($"notice not shown: {e.Message}"); }
    }
}
