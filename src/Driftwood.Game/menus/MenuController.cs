using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;
using Driftwood.Game.Shell;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Menus;

/// <summary>
/// The main menu: the start window, the island list with islands 1 and 2 open, and the way onto an island, which
/// costs one unit of the shell's energy and enters the island at the area the player last left it in.
/// </summary>
public sealed partial class MenuController : Component, ILanguageListener
{
    /// <summary>Islands the menu always opens, whatever was saved.</summary>
    public const int OpenIslands = 2;
    public const float FadeTime = 0.5f;

    public CanvasGroup? levels_window;
    /// <summary>The start: the shell's main panel, shown by the scene's starter.</summary>
    public StartScene? start_scene;
    /// <summary>The dragged sea behind the menu.</summary>
    public Layout.BackScript? backdrop;
    public LevelSelection[] level_buttons = Array.Empty<LevelSelection>();
    public Blocker? blocker;
    public string more_app_url = "";
    public string rate_us_url = "";
    public string no_ads = "";
    public Languages Language = Languages.MULTI;
    /// <summary>The player level each island asks for, island 1 first; an island past the list asks for its own number.</summary>
    public int[] required_levels = Array.Empty<int>();

    /// <summary>The scene the last island choice started loading, for tests and the state dump.</summary>
    public string? LoadingScene { get; private set; }

    public override void Awake()
    {
        StaticData.LoadMenuData();
        StaticData.HigestLevel = OpenIslands;
        if (!Translator.Loaded) Translator.Init(Language);
        if (!StaticData.loaded) StaticData.Init();
        Time.timeScale = 1f;
    }

    public override void Start()
    {
        // The buttons are the scene's, given after the menu object is made: they are named once they are all there.
        for (int i = 0; i < level_buttons.Length; i++)
        {
            level_buttons[i].SetValue(i + 1);
            level_buttons[i].Locked = StaticData.HigestLevel < i + 1;
        }
        if (!StaticData.IsGooglePlayActivated && GameServices.Current is { } service)
            service.SignIn(ok => StaticData.IsGooglePlayActivated = ok);
        try { ClientIdeSystem.Control(ClientIdeSystem.ReqOperate, 1); }
        catch (Exception) { /* no host: the menu works all the same */ }
    }

    /// <summary>An island button: a locked island tells the level it needs; an open one is entered.</summary>
    public void OnIslandButton(int level)
    {
        if (level < 1 || level > level_buttons.Length) return;
        if (level_buttons[level - 1].Locked) ShowBlocker(RequiredLevel(level));
        else OnPlay(level);
    }

    public void OnPlay(int level)
    {
        string tag = (StaticData.menu_data ?? StaticData.LoadMenuData()).GetLevelTag(level);
        string scene = "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + tag;
        if (!Context.Scenes.Has(scene))
        {
            // An island this build does not ship costs nothing and says so, rather than failing the load.
            Debug.LogWarning($"island scene {scene} is not in this build");
            ShellPanelKit.Alert("这座岛屿还没有开放", "This island is not open yet");
            return;
        }
        if (!BrawnManager.Instance.TrySpendBrawn())
        {
            UIManager.Instance.ShowPanel<BrawnPanel>();
            BKMusic.PlaySound(BrawnPanel.ButtonSound);
            return;
        }
        // Played freely: no expedition is under way, though the furthest one open still counts on its island.
        BrawnManager.Instance.tempModeId = 0;
        StaticData.LevelID = level;
        StaticData.LevelTag = tag;
        StaticData.Entrance = 0;
        LoadIsland(StaticData.GetLevelKey("", StaticData.LevelTag));
    }

    /// <summary>The one place the menu starts an island: behind the loading screen, which stays until the island is up.</summary>
    private void LoadIsland(string scene)
    {
        LoadingScene = scene;
        // The shell's canvas outlives the menu: its panels go with it.
        UIManager.Instance.HidePanel<MainPanel>();
        UIManager.Instance.HidePanel<LevelPanel>();
        SceneChange.Load(scene);
    }

    public int RequiredLevel(int island)
        => island >= 1 && island <= required_levels.Length ? required_levels[island - 1] : island;

    public void ShowBlocker(int lvl_req) => blocker?.Show(lvl_req);

    public void StartToLevels()
    {
        UIManager.Instance.HidePanel<MainPanel>();
        if (levels_window is { } levels)
        {
            levels.gameObject.SetActive(true);
            Tween.To(() => levels.alpha, a => levels.alpha = a, 1f, FadeTime).SetUpdate(true).SetTarget(this);
        }
    }

    public void ToStart()
    {
        start_scene?.Show();
        if (levels_window is { } levels)
            Tween.To(() => levels.alpha, a => levels.alpha = a, 0f, FadeTime).SetUpdate(true).SetTarget(this)
                .OnComplete(() => levels.gameObject.SetActive(false));
    }

    /// <summary>The island buttons are written in the display language, the list out of view too: a switch writes them again.</summary>
    public void LanguageChanged(Localisation.Language language)
    {
        foreach (var island in level_buttons) if (island.value > 0) island.SetValue(island.value);
    }

    public override void Update()
    {
        if (KeyBindings.Pressed(Context.Input, GameAction.CloseWindow)) OnEscape();
    }

    /// <summary>
    /// Esc closes what is in front, one thing a press: a shell panel over the menu, the level-needed popup, the
    /// privacy text, then the island list. The start itself stays: quitting is its own button.
    /// </summary>
    public void OnEscape()
    {
        if (UIManager.Instance.TopPanel() is { } top and not MainPanel)
        {
            if (top.ClosesOnEscape) top.Close();
            return;
        }
        if (blocker is { Shown: true })
        {
            blocker.Hide();
            return;
        }
        if (UIManager.Instance.Find<MainPanel>()?.policy is { View.activeSelf: true } policy)
        {
            policy.hide();
            return;
        }
        if (levels_window is { } levels && levels.gameObject.activeSelf) ToStart();
    }

    public void OnBackClick()
    {
        if (levels_window is { } levels && levels.gameObject.activeSelf) ToStart();
        else Context.App.Quit();
    }

    /// <summary>Erases every saved game and the shell's values.</summary>
    public void ClearPP()
    {
        StaticData.Clear();
        StaticData.level_data = null;
    }

    public void ShowAchievementsUI() => GameServices.Current?.ShowAchievements();

    public void RateUs() => WebLinks.Open(rate_us_url);

    public void MoreGames() => WebLinks.Open(more_app_url);

    public void NoADS() => WebLinks.Open(no_ads);

    public override void OnDestroy() => DOTween.Kill(this);
}
