using Driftwood.Engine;
using Driftwood.Game.Persistence;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>
/// An expedition won: the next one opens when this was the furthest so far. On to the next, again, home to the
/// menu, or (the close button) stay and play on the island freely. The island waits while the panel is up.
/// </summary>
public sealed class WinPanel : BasePanel, Localisation.ILanguageListener
{
    public const string WinSound = "Sounds/Win";

    public GameObject? nextBtn, restartBtn, homeBtn;
    public Text? goal_label;

    public override void ShowPanel()
    {
        base.ShowPanel();
        BKMusic.PlaySound(WinSound);
        var shell = BrawnManager.Instance;
        if (shell.tempLevelId >= shell.Levels) shell.NextLevel();
        WriteGoal();
        Time.timeScale = 0f;
        Native(NativeAd.Win);
    }

    public void LanguageChanged(Localisation.Language language) => WriteGoal();

    private void WriteGoal()
    {
        var shell = BrawnManager.Instance;
        if (goal_label is not null && Expeditions.Load(Context.Resources).Get(shell.tempLevelId) is { } e)
            goal_label.text = Expeditions.Numbered(shell.tempLevelId) + ": " + e.Title;
    }

    public override void HidePanel(Action? callback)
    {
        base.HidePanel(callback);
        Native(NativeAd.InGame);
    }

    /// <summary>Stay on the island: the expedition is over, the island plays on.</summary>
    public override void Close() => PlayOn<WinPanel>(Context);

    /// <summary>Closes the panel that ended an expedition and lets the island play on freely.</summary>
    internal static void PlayOn<T>(EngineContext ctx) where T : BasePanel
    {
        BKMusic.PlaySound(ButtonSound);
        ctx.Time.timeScale = 1f;
        BrawnManager.Instance.tempModeId = 0;
        UIManager.Instance.HidePanel<T>();
    }

    public void OnNext()
    {
        BKMusic.PlaySound(ButtonSound);
        Time.timeScale = 1f;
        var shell = BrawnManager.Instance;
        if (!shell.TrySpendBrawn())
        {
            UIManager.Instance.ShowPanel<BrawnPanel>();
            return;
        }
        // Past the last expedition the list starts over.
        int count = Expeditions.Load(Context.Resources).Count;
        shell.tempLevelId = shell.tempLevelId + 1 > count ? 1 : shell.tempLevelId + 1;
        LoadScene.Begin();
        Native(NativeAd.InGame);
    }

    public void OnRestart() => Restart();

    public void OnHome() => Home();

    /// <summary>The same expedition again, for one more energy; out of energy, the energy panel.</summary>
    internal static void Restart()
    {
        BKMusic.PlaySound(ButtonSound);
        EngineContext.Current.Time.timeScale = 1f;
        if (!BrawnManager.Instance.TrySpendBrawn())
        {
            UIManager.Instance.ShowPanel<BrawnPanel>();
            return;
        }
        LoadScene.Begin();
        Native(NativeAd.InGame);
    }

    /// <summary>Back to the menu, with the island saved.</summary>
    internal static void Home()
    {
        BKMusic.PlaySound(ButtonSound);
        EngineContext.Current.Time.timeScale = 1f;
        BrawnManager.Instance.tempModeId = 0;
        UIManager.Instance.HidePanel<WinPanel>();
        UIManager.Instance.HidePanel<LostPanel>();
        UIManager.Instance.HidePanel<GamePanel>();
        SceneChange.LoadLevelAndSave(ShellScenes.Menu);
        Native(NativeAd.Home);
    }

    public static GameObject Build(Transform? parent)
    {
        var (panel, window) = Frame<WinPanel>(parent, "探险成功", "Expedition complete", 480, 300);
        var title = Label(At("Cheer", window.transform, 0, 56, 480, 50), "", 32, TextAnchor.MiddleCenter, Color.FromHex("#ffd166"), bold: true);
        Localised(title, "成功了!", "Well done!");
        panel.goal_label = Label(At("Goal", window.transform, 20, 112, 440, 60), "", 18, TextAnchor.MiddleCenter, TextColor);
        panel.goal_label.horizontalOverflow = HorizontalWrapMode.Wrap;
        panel.nextBtn = Button(window, "NextButton", 150, 190, 180, GoodButtonColor, "下一个探险", "Next expedition", panel.OnNext).gameObject;
        panel.restartBtn = Button(window, "RestartButton", 40, 240, 190, ButtonColor, "再来一次", "Again", panel.OnRestart).gameObject;
        panel.homeBtn = Button(window, "HomeButton", 250, 240, 190, SlotColor, "主菜单", "Main menu", panel.OnHome).gameObject;
        panel.buttons.AddRange(new[] { panel.nextBtn, panel.restartBtn, panel.homeBtn });
        panel.OpenButtnAnime = true;
        return panel.gameObject;
    }
}
