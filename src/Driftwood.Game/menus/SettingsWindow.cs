using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.Menus;

/// <summary>The island's settings window: the settings pages in a modal window, opened by the gear and the pause menu.</summary>
public sealed class SettingsWindow : SpecialMenu
{
    public const string Name = "settings";
    public const float Width = SettingsPages.Width, Height = SettingsPages.Height;

    public SettingsPages? pages;

    public SettingsPages Pages => pages ?? throw new InvalidOperationException("the settings window was built without its pages");

    public static bool FullScreen
    {
        get => SettingsPages.FullScreen;
        set => SettingsPages.FullScreen = value;
    }

    // Esc first gives up a key being chosen; the pages read it after the switchboard has asked.
    public override bool ClosesOnEscape => pages?.Capturing is null;

    protected override void OnShown() => pages?.Refresh();

    public static SettingsWindow Build(RectTransform canvas, SpecialUIController windows)
    {
        var (menu, body, _) = ModalFrame.Make<SettingsWindow>(canvas, "SettingsWindow", Width, Height, "设置", "Settings");
        menu.pages = SettingsPages.Build(body, () =>
        {
            // Saved with the island: the settings live in memory until the store writes them.
            StaticData.Save();
            windows.Resume(Name);
        });
        return menu;
    }
}
