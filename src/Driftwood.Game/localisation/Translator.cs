using Driftwood.Engine;

namespace Driftwood.Game.Localisation;

/// <summary>
/// The lookup table of texts: <see cref="Translate"/> gives a text in the selected table language, or the text
/// itself when the table does not hold it. The table lives for the process; switching the language reloads the
/// scene so that every label is translated again.
/// </summary>
/// <remarks>
/// Our table's first column is the keys (tagged <see cref="Languages.MULTI"/>, which no selection lands on), so
/// position 1, the one in force when a language is asked for that the table lacks, is English.
/// </remarks>
public static class Translator
{
    private static readonly ContextLocal<int> lang_keyLocal = new(() => 1);
    private static int _lang_key { get => lang_keyLocal.Value; set => lang_keyLocal.Value = value; }
    // First row of each key; the table is searched from row 0, so a repeated key keeps its first row.
    private static readonly ContextLocal<Dictionary<string, int>> rowsLocal = new(() => new Dictionary<string, int>(StringComparer.Ordinal));
    private static Dictionary<string, int> Rows => rowsLocal.Value;

    private static readonly ContextLocal<Languages> langeageLocal = new(() => Languages.En);
    public static Languages Langeage { get => langeageLocal.Value; private set => langeageLocal.Value = value; }
    private static readonly ContextLocal<LocalizationData?> dataLocal = new();
    public static LocalizationData? Data { get => dataLocal.Value; private set => dataLocal.Value = value; }
    private static readonly ContextLocal<bool> loadedLocal = new();
    public static bool Loaded { get => loadedLocal.Value; private set => loadedLocal.Value = value; }

    private static readonly ContextLocal<Languages?> followedLocal = new();

    /// <summary>
    /// Loads the table and selects <paramref name="lang"/>; <see cref="Languages.MULTI"/> takes the system's
    /// language. A display language the player or the command line chose comes before either.
    /// </summary>
    public static void Init(Languages lang)
    {
        Load(LoadTable());
        if (lang == Languages.MULTI) lang = FromSystem(EngineContext.Current.App.systemLanguage);
        Select(followedLocal.Value ?? lang);
        Loaded = true;
    }

    /// <summary>The translation of <paramref name="key"/> in the selected language, or <paramref name="key"/> itself.</summary>
    public static string Translate(string key)
    {
        if (key is null) return "";
        if (Data is null || !Rows.TryGetValue(key, out int row)) return key;
        if (_lang_key < 0 || _lang_key >= Data.data.Count) return key;
        var column = Data.data[_lang_key].values;
        return row < column.Count && !string.IsNullOrEmpty(column[row]) ? column[row] : key;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="lang"/>, whatever language is selected, or the key
    /// itself; the table is read first if no one has read it yet. Labels bound to both languages take their
    /// Chinese from here.
    /// </summary>
    public static string In(Languages lang, string key)
    {
        if (Data is null) Load(LoadTable());
        int column = Data!.data.FindIndex(l => l.lang == lang);
        if (column < 0 || !Rows.TryGetValue(key, out int row)) return key;
        var values = Data.data[column].values;
        return row < values.Count && !string.IsNullOrEmpty(values[row]) ? values[row] : key;
    }

    /// <summary>Selects another table language and reloads the active scene, so every text is translated again.</summary>
    public static void SwitchLanguage(Languages lang)
    {
        Select(lang);
        var scenes = EngineContext.Current.Scenes;
        if (scenes.ActiveScene is { } active) scenes.LoadScene(active.name);
    }

    /// <summary>The table follows the display language from now on, without reloading anything.</summary>
    public static void Follow(Language language)
    {
        var lang = language == Language.Chinese ? Languages.Cn : Languages.En;
        followedLocal.Value = lang;
        Select(lang);
    }

    /// <summary>The table language for a system language: Chinese without a script is Cn, the Chinese scripts fall to En.</summary>
    public static Languages FromSystem(string? culture) => SystemLanguages.Of(culture) switch
    {
        SystemLanguage.Chinese => Languages.Cn,
        SystemLanguage.French => Languages.Fr,
        SystemLanguage.German => Languages.Ge,
        SystemLanguage.Italian => Languages.It,
        SystemLanguage.Japanese => Languages.Jp,
        SystemLanguage.Korean => Languages.Ko,
        SystemLanguage.Russian => Languages.Ru,
        SystemLanguage.Spanish => Languages.Sp,
        _ => Languages.En,
    };

    /// <summary>Uses <paramref name="table"/> as the loaded table (tests hand in a small one).</summary>
    public static void Load(LocalizationData table)
    {
        Data = table;
        Rows.Clear();
        if (table.data.Count == 0) return;
        var keys = table.data[0].values;
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] is not null) Rows.TryAdd(keys[i], i);
    }

    private static void Select(Languages lang)
    {
        Langeage = lang;
        if (Data is null) return;
        int at = Data.data.FindIndex(l => l.lang == lang);
        if (at >= 0) _lang_key = at; // a language the table lacks leaves the previous one in force
    }

    private static LocalizationData LoadTable()
    {
        try
        {
            var table = EngineContext.Current.Resources.LoadJson<LocalizationData>(LocalizationData.ResourcePath);
            if (table is not null) return table;
            Debug.LogWarning($"no localisation table at {LocalizationData.ResourcePath}; texts are shown as written");
        }
        catch (ContentException e)
        {
            Debug.LogError($"localisation table not read: {e.Message}; texts are shown as written");
        }
        return new LocalizationData();
    }
}
