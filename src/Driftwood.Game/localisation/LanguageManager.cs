using Driftwood.Engine;

namespace Driftwood.Game.Localisation;

/// <summary>
/// Holds the display language and applies it to every language-bound text and image after each scene load, and
/// at once when the player switches (<see cref="Switch"/>). At start the language asked for on the command line
/// comes first, then the player's stored choice, then the system's. The first manager survives scene loads;
/// later ones go.
/// </summary>
public sealed class LanguageManager : Component
{
    private static readonly ContextLocal<Language> languageLocal = new();
    private static Language _language { get => languageLocal.Value; set => languageLocal.Value = value; }
    private static readonly ContextLocal<bool> chosenLocal = new();
    private static bool _chosen { get => chosenLocal.Value; set => chosenLocal.Value = value; }

    /// <summary>
    /// The display language. Read before any manager has woken, it is chosen from the system language there
    /// and then, so code that builds texts early never sees a guess.
    /// </summary>
    public static Language mLanguage
    {
        get
        {
            if (!_chosen) Choose(EngineContext.Current.App.systemLanguage);
            return _language;
        }
        set
        {
            _language = value;
            _chosen = true;
        }
    }

    private static readonly ContextLocal<LanguageManager?> firstLocal = new();
    private static LanguageManager? _first { get => firstLocal.Value; set => firstLocal.Value = value; }

    /// <summary>
    /// Set once the first manager has started. A game of its own (each test makes one) starts without one,
    /// as a new process would.
    /// </summary>
    public static bool isLoad => _first is { IsDestroyed: false } first && EngineContext.HasCurrent
        && first.gameObject.IsAlive && first.Context == EngineContext.Current;

    public Language initLanguage = Language.Chinese;

    /// <summary>The player's choice in the preference store: "en" or "zh".</summary>
    public const string PrefsKey = "Language";

    /// <summary>The language code of the store and the command line.</summary>
    public static string CodeOf(Language language) => language == Language.Chinese ? "zh" : "en";

    public static Language? FromCode(string? code) => code switch
    {
        "en" => Language.English,
        "zh" => Language.Chinese,
        _ => null,
    };

    /// <summary>
    /// The language at start-up: <paramref name="asked"/> ("en" or "zh", from the command line) wins and is not
    /// stored; else the stored choice; else the system's language, chosen when first read.
    /// </summary>
    public static void ApplyAtStart(string? asked)
    {
        var stored = FromCode(Prefs.Current?.GetString(PrefsKey, ""));
        if ((FromCode(asked) ?? stored) is { } language)
        {
            mLanguage = language;
            Translator.Follow(language);
        }
        string source = FromCode(asked) is not null ? "asked for" : stored is not null ? "chosen in the settings" : "the system's";
        Debug.Log($"display language {CodeOf(mLanguage)} ({source})");
    }

    /// <summary>
    /// The player switches the display language: it is stored, and everything on the screen follows at once,
    /// the bound labels and every <see cref="ILanguageListener"/> in the loaded scenes.
    /// </summary>
    public static void Switch(Language language)
    {
        mLanguage = language;
        Translator.Follow(language);
        Prefs.Current?.SetString(PrefsKey, CodeOf(language));
        ChangLanguge();
    }

    public static bool IsChinese => mLanguage == Language.Chinese;

    /// <summary>The Chinese or the English text, by the display language.</summary>
    public static string Pick(string chinese, string english) => IsChinese ? chinese : english;

    /// <summary>Makes the process's manager when there is none yet; it wakes at once, outside any scene being built.</summary>
    public static void Ensure()
    {
        if (isLoad) return;
        var go = new GameObject(nameof(LanguageManager));
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<LanguageManager>();
    }

    public override void Awake()
    {
        if (isLoad)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        _first = this;
        GameObject.DontDestroyOnLoad(gameObject);
        if (!_chosen) Choose(Context.App.systemLanguage);
        Context.Scenes.sceneLoaded += OnSceneLoaded;
    }

    public override void OnDestroy()
    {
        Context.Scenes.sceneLoaded -= OnSceneLoaded;
        if (_first == this) _first = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => ChangLanguge();

    /// <summary>Applies the display language to every language-bound image, then every text, in the loaded scenes.</summary>
    public static void ChangLanguge()
    {
        var language = mLanguage;
        Debug.Log("=======================" + language);
        foreach (var image in GameObject.FindObjectsOfType<LanguageImageComponent>()) image.ChangLanguage(language);
        foreach (var text in GameObject.FindObjectsOfType<LanguageTextComponent>()) text.ChangLanguage(language);
        foreach (var listener in GameObject.FindObjectsOfType<ILanguageListener>()) listener.LanguageChanged(language);
    }

    private static void Choose(string? systemLanguage)
    {
        _language = SystemLanguages.Of(systemLanguage).IsChinese() ? Language.Chinese : Language.English;
        _chosen = true;
    }
}

/// <summary>
/// A component whose texts are made in code (a name, a count, a message) rather than bound to two fixed texts:
/// told when the display language changes, it writes them again.
/// </summary>
public interface ILanguageListener
{
    void LanguageChanged(Language language);
}
