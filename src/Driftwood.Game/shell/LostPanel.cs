using Driftwood.Engine;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>
/// An expedition lost to a death, shown once the player is back on their feet: try it again, go home, or (the
/// close button) play on the island freely.
/// </summary>
public sealed class LostPanel : BasePanel
{
    public const string LostSound = "Sounds/Lost";

    public GameObject? restartBtn, homeBtn;

    public override void ShowPanel()
    {
        base.ShowPanel();
        BKMusic.PlaySound(LostSound);
        Time.timeScale = 0f;
        Native(NativeAd.Lose);
    }

    public override void HidePanel(Action? callback)
    {
        base.HidePanel(callback);
        Native(NativeAd.InGame);
    }

    public override void Close() => WinPanel.PlayOn<LostPanel>(Context);

    public void OnRestart() => WinPanel.Restart();

    public void OnHome() => WinPanel.Home();

    public static GameObject Build(Transform? parent)
    {
        var (panel, window) = Frame<LostPanel>(parent, "探险失败", "Expedition failed", 480, 260);
        Body(window, 24, 64, 432, 90, "你倒下了，这次探险没有成功。要再试一次吗？", "You fell, and the expedition is lost. Try it again?", 19);
        panel.restartBtn = Button(window, "RestartButton", 40, 196, 190, GoodButtonColor, "再试一次", "Try again", panel.OnRestart).gameObject;
        panel.homeBtn = Button(window, "HomeButton", 250, 196, 190, SlotColor, "主菜单", "Main menu", panel.OnHome).gameObject;
        panel.buttons.AddRange(new[] { panel.restartBtn, panel.homeBtn });
        panel.OpenButtnAnime = true;
        return panel.gameObject;
    }
}
