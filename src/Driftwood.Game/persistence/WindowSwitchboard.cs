using Driftwood.Engine;

namespace Driftwood.Game.Persistence;

/// <summary>One modal window to register: its name and the window.</summary>
public sealed class WindowInfoSlot
{
    public string name = "";
    public SpecialMenu menu = null!;

    public WindowInfoSlot() { }
    public WindowInfoSlot(string name, SpecialMenu menu) { this.name = name; this.menu = menu; }
}

/// <summary>
/// The game scene's switchboard of modal windows and of leaving the island. A window opened by name pauses the
/// game (time and sounds) and fades the game's own display out; resuming brings both back.
/// </summary>
public sealed partial class SpecialUIController : Component
{
    /// <summary>The name that stands for the island being played, to restart it.</summary>
    public const string CurrentLevel = "Current";

    private static readonly ContextLocal<SpecialUIController?> instanceLocal = new();
    public static SpecialUIController? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }
    private static readonly ContextLocal<Dictionary<string, SpecialMenu>> dictionaryLocal = new(() => new(StringComparer.Ordinal));
    public static Dictionary<string, SpecialMenu> dictionary { get => dictionaryLocal.Value; private set => dictionaryLocal.Value = value; }

    public WindowInfoSlot[] menu_collection = Array.Empty<WindowInfoSlot>();
    /// <summary>The game's own display (head-up display, window strip, buttons) that fades while a window is open.</summary>
    public CanvasGroup[] GameUI = Array.Empty<CanvasGroup>();
    public readonly List<AudioSource> paused_sources = new();
    /// <summary>Windows the Esc key closes (the death screen is not among them: it waits for a choice).</summary>
    public readonly HashSet<string> closed_by_escape = new(StringComparer.Ordinal);

    private bool _registered;

    public override void Awake()
    {
        Instance = this;
        Register();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // The coordinator may open a window while the scene is still waking, before this one's Awake.
    private void Register()
    {
        if (_registered) return;
        _registered = true;
        Instance = this;
        dictionary = new Dictionary<string, SpecialMenu>(StringComparer.Ordinal);
        foreach (var slot in menu_collection) dictionary[slot.name] = slot.menu;
    }

    /// <summary>The names of the windows now shown, in registration order.</summary>
    public IEnumerable<string> ShownNames
    {
        get
        {
            Register();
            return menu_collection.Where(s => s.menu.Alive() && s.menu.Shown).Select(s => s.name);
        }
    }

    /// <summary>Some window is shown; asked every frame, so it allocates nothing.</summary>
    public bool AnyShown
    {
        get
        {
            Register();
            foreach (var slot in menu_collection)
                if (slot.menu.Alive() && slot.menu.Shown) return true;
            return false;
        }
    }

    public override void Update()
    {
        if (!KeyBindings.Pressed(Context.Input, GameAction.CloseWindow)) return;
        // The window in front is the last one shown in registration order that is still up.
        var front = ShownNames.LastOrDefault();
        if (front is not null && closed_by_escape.Contains(front) && dictionary[front].ClosesOnEscape) Resume(front);
    }

    /// <summary>Opens the window registered under <paramref name="menu_name"/>; a name not registered opens nothing.</summary>
    public SpecialMenu? Show(string menu_name)
    {
        Register();
        if (!dictionary.TryGetValue(menu_name, out var menu) || !menu.Alive())
        {
            Debug.LogError($"no window named '{menu_name}' is registered; nothing opens");
            return null;
        }
        Time.timeScale = 0f;
        foreach (var source in Context.Audio.Sources)
        {
            if (!source.isPlaying || source == menu.music) continue;
            source.Pause();
            paused_sources.Add(source);
        }
        menu.Show();
        FadeGameUI(0f, menu.time_to_show, null);
        return menu;
    }

    public void ShowVoid(string menu_name) => Show(menu_name);

    public void Resume()
    {
        Register();
        foreach (var source in paused_sources)
            if (source.Alive()) source.UnPause();
        paused_sources.Clear();
        var open = menu_collection.FirstOrDefault(s => s.menu.Alive() && s.menu.Shown)?.menu;
        if (open is null) return;
        open.Hide();
        // A window still open under the one closed keeps the game paused: a dead player must not be bitten
        // while the level-up notice of the death screen's doubling closes.
        if (menu_collection.Any(s => s.menu.Alive() && s.menu.Shown && s.menu != open)) return;
        FadeGameUI(1f, open.time_to_show, () => Time.timeScale = 1f);
    }

    /// <summary>Closes the window registered under <paramref name="menu_name"/>, whichever others are open.</summary>
    public void Resume(string menu_name)
    {
        Register();
        if (!dictionary.TryGetValue(menu_name, out var menu) || !menu.Shown) return;
        var first = menu_collection.First(s => s.menu.Alive() && s.menu.Shown).menu;
        if (first == menu) { Resume(); return; }
        // Another window stays up in front of the game, so the game stays paused.
        menu.Hide();
    }

    public void LoadLevelAndSave(string level)
    {
        StaticData.Save();
        LoadLevel(level);
    }

    public void LoadLevel(string level)
    {
        var name = level == CurrentLevel ? Context.Scenes.ActiveScene?.name : level;
        if (string.IsNullOrEmpty(name) || !Context.Scenes.Has(name))
        {
            Debug.LogError($"there is no scene '{level}' to load");
            return;
        }
        Context.Scenes.LoadSceneAsync(name, LoadSceneMode.Single);
    }

    private void FadeGameUI(float alpha, float seconds, Action? done)
    {
        bool hooked = false;
        foreach (var group in GameUI)
        {
            if (!group.Alive()) continue;
            group.DOKill();
            var t = DOTween.To(() => group.alpha, a => group.alpha = a, alpha, seconds).SetUpdate(true).SetTarget(group);
            if (!hooked && done is not null) { t.OnComplete(done); hooked = true; }
        }
        if (!hooked) done?.Invoke();
        // While faded out the display takes no clicks; the window above it does.
        foreach (var group in GameUI)
            if (group.Alive()) group.blocksRaycasts = alpha > 0f;
    }
}
