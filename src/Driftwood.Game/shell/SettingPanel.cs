using Driftwood.Engine;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;

namespace Driftwood.Game.Shell;

/// <summary>
/// The menu's settings: the same pages as the island's settings window, in a shell panel. The preference store is
/// the same one, so what is chosen here holds on the islands, and the other way round.
/// </summary>
public sealed class SettingPanel : BasePanel
{
    public SettingsPages? pages;

    /// <summary>While the key page waits for a key, Esc gives up the wait rather than closing the panel.</summary>
    public override bool ClosesOnEscape => pages?.Capturing is null;

    public override void ShowPanel()
    {
        base.ShowPanel();
        pages?.Refresh();
    }

    public override void Close()
    {
        BKMusic.PlaySound(ButtonSound);
        pages?.CancelCapture();
        // The settings live in memory until the store writes them; the volumes are held apart until then too.
        StaticData.SaveSettings();
        Prefs.Current?.Save();
        UIManager.Instance.HidePanel<SettingPanel>();
    }

    public static GameObject Build(Transform? parent)
    {
        var (panel, window) = Frame<SettingPanel>(parent, "设置", "Settings", SettingsPages.Width, SettingsPages.Height);
        panel.pages = SettingsPages.Build(window, panel.Close);
        return panel.gameObject;
    }
}
