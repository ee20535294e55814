using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Session;

namespace Driftwood.Game.Shell;

/// <summary>The menu's starter: normal speed, and the main panel wired to the scene's own buttons.</summary>
public sealed class StartScene : Component
{
    /// <summary>Wires the panel's buttons to the scene each time it is made afresh.</summary>
    public Action<MainPanel>? wire;

    public override void Start() => Show();

    public MainPanel Show()
    {
        Time.timeScale = 1f;
        var panel = UIManager.Instance.ShowPanel<MainPanel>();
        wire?.Invoke(panel);
        return panel;
    }
}

/// <summary>
/// The briefing scene between the expedition list and the island: the shell's other panels go, the briefing
/// shows the expedition, and then its island loads behind the loading screen.
/// </summary>
public sealed class LoadScene : Component
{
    public const string SceneName = "LoadScene";

    /// <summary>The island the briefing led to, for tests.</summary>
    public string? LoadingScene { get; private set; }

    /// <summary>Leaves for the briefing of <see cref="BrawnManager.tempLevelId"/>; an island being played is saved first.</summary>
    public static void Begin()
    {
        BrawnManager.Instance.tempModeId = Expeditions.ExpeditionMode;
        if (MainController.Instance is not null) StaticData.Save();
        EngineContext.Current.Scenes.LoadSceneAsync(SceneName);
    }

    public override void Start()
    {
        Time.timeScale = 1f;
        var ui = UIManager.Instance;
        ui.HidePanel<WinPanel>();
        ui.HidePanel<LostPanel>();
        ui.HidePanel<LevelPanel>();
        ui.HidePanel<MainPanel>();
        ui.HidePanel<GamePanel>();
        ui.ShowPanel<LoadPanel>().Proceed(Proceeded);
    }

    private void Proceeded()
    {
        if (!this.Alive()) return;
        var shell = BrawnManager.Instance;
        Debug.Log("关卡:" + shell.tempLevelId.ToString(CultureInfo.InvariantCulture));
        var expedition = Expeditions.Load(Context.Resources).Get(shell.tempLevelId);
        if (expedition is null)
        {
            Debug.LogWarning($"there is no expedition {shell.tempLevelId}; back to the menu");
            shell.tempModeId = 0;
            UIManager.Instance.HidePanel<LoadPanel>();
            Context.Scenes.LoadSceneAsync(ShellScenes.Menu);
            return;
        }
        StaticData.LevelID = expedition.island;
        StaticData.LevelTag = (StaticData.menu_data ?? StaticData.LoadMenuData()).GetLevelTag(expedition.island);
        StaticData.Entrance = 0;
        LoadingScene = SceneChange.AreaScene(expedition.island, StaticData.LevelTag);
        if (SceneChange.Load(LoadingScene) is null)
        {
            // An island this build does not ship: home again, with the energy given back.
            shell.AddBrawns(1);
            UIManager.Instance.ChangeBrawn();
            shell.tempModeId = 0;
            Context.Scenes.LoadSceneAsync(ShellScenes.Menu);
        }
        UIManager.Instance.HidePanel<LoadPanel>();
    }

    public static void Build() => new GameObject(SceneName).AddComponent<LoadScene>();
}

/// <summary>
/// The island's referee of expeditions, in the game scene: it shows the goal of the expedition under way, counts
/// towards it, and opens the win panel when it is reached, or the lose panel once a death has been dealt with.
/// Playing freely, the furthest expedition open is still counted when it belongs to this island, so finishing
/// the lesson wins the first expedition however the player came to island 1.
/// </summary>
public sealed class GameScene : Component
{
    public const float CheckSeconds = 0.5f;

    public int level;
    public Expedition? expedition;
    public bool chosen;
    private int kills, hours;
    private bool sawDeath, over;
    private float nextCheck;

    public bool Over => over;
    public int Progress => expedition is null ? 0 : Math.Min(expedition.amount, Count(expedition));

    public override void Awake()
    {
        var shell = BrawnManager.Instance;
        var list = Expeditions.Load(Context.Resources);
        chosen = shell.tempModeId == Expeditions.ExpeditionMode;
        level = chosen ? shell.tempLevelId : shell.Levels;
        expedition = list.Get(level);
        // Only the island's surface counts, and only the expedition that belongs to this island.
        if (expedition is null || expedition.island != StaticData.LevelID || StaticData.LevelTag.Length > 0 && expedition.goal == ExpeditionGoal.lesson)
        {
            if (chosen && expedition is not null && expedition.island != StaticData.LevelID) shell.tempModeId = 0;
            expedition = null;
            enabled = false;
            return;
        }
        if (chosen) UIManager.Instance.ShowPanel<GamePanel>();
    }

    public override void Start()
    {
        if (expedition is null) return;
        if (MainController.Instance is { } main)
        {
            main.player.OnKill += _ => kills++;
            if (main.time_controller is { } clock) clock.OnHourPlayed += () => hours++;
        }
        if (chosen) UIManager.Instance.ShowPanel<MsgPanel>().Show(expedition.Title);
        Refresh();
    }

    public override void Update()
    {
        if (over || expedition is null || Context.Time.unscaledTime < nextCheck) return;
        nextCheck = Context.Time.unscaledTime + CheckSeconds;
        Refresh();
        var windows = SpecialUIController.Instance;
        if (chosen && windows?.ShownNames.Contains(DeathScreen.Name) == true) sawDeath = true;
        // The shell's panels wait for the game's own windows (the death window, the daily bonus, a level-up).
        if (windows?.AnyShown == true) return;
        if (chosen && sawDeath) End<LostPanel>();
        else if (Count(expedition) >= expedition.amount) End<WinPanel>();
    }

    private void End<T>() where T : BasePanel
    {
        over = true;
        // The panels read which expedition this was: played freely, it is the furthest one open.
        BrawnManager.Instance.tempLevelId = level;
        UIManager.Instance.HidePanel<GamePanel>();
        UIManager.Instance.ShowPanel<T>();
    }

    private int Count(Expedition e) => e.goal switch
    {
        ExpeditionGoal.lesson => MainController.Instance?.tutor is { Started: true, Finished: true } ? 1 : 0,
        ExpeditionGoal.level => MainController.Instance?.player_frame?.lvl ?? 0,
        ExpeditionGoal.kills => kills,
        ExpeditionGoal.hours => hours,
        _ => 0,
    };

    private void Refresh()
    {
        if (!chosen || expedition is null || UIManager.Instance.Find<GamePanel>() is not { } panel) return;
        string done = Progress.ToString(CultureInfo.InvariantCulture) + " / " + expedition.amount.ToString(CultureInfo.InvariantCulture);
        panel.Show(Expeditions.Numbered(level) + ": " + expedition.Title, LanguageManager.Pick("进度 ", "Progress ") + done);
    }

    public override void OnDestroy()
    {
        if (chosen && !over) UIManager.Instance.HidePanel<GamePanel>();
    }

    public static GameScene Build() => new GameObject("Expedition").AddComponent<GameScene>();
}

/// <summary>The scene of the fair-play notice; read, it leads to the menu.</summary>
public sealed class FDScene : Component
{
    public const string SceneName = "FDScene";

    public override void Start()
    {
        var panel = UIManager.Instance.ShowPanel<FDPanel>();
        panel.next = () => { UIManager.Instance.HidePanel<FDPanel>(); Context.Scenes.LoadSceneAsync(ShellScenes.Menu); };
    }
}

/// <summary>The scene of the minors' play-time notice; read, it leads to the menu.</summary>
public sealed class FDYScene : Component
{
    public const string SceneName = "FDYScene";

    public override void Start()
    {
        var panel = UIManager.Instance.ShowPanel<FDYPanel>();
        panel.next = () => { UIManager.Instance.HidePanel<FDYPanel>(); Context.Scenes.LoadSceneAsync(ShellScenes.Menu); };
    }
}
