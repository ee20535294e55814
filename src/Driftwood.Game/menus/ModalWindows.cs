using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Persistence;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

/// <summary>The game's modal windows on their own canvas, registered with the switchboard, and the settings button.</summary>
public static class ModalWindows
{
    public static SpecialUIController Build(RectTransform hud, params GameObject[] gameUi)
    {
        var windows = SpecialUIController.Build(gameUi.Prepend(hud.gameObject).ToArray());
        var canvas = ModalFrame.Canvas();
        var tables = RewardTables.Current;
        // Drawn in build order, so the level-up notice comes last and shows over the death screen's doubling;
        // it is registered first, so closing it leaves the window under it open.
        var lose = DeathScreen.Build(canvas, windows);
        var fortune = FortuneWindow.Build(canvas, windows, RewardTables.Of(tables?.wheel ?? Array.Empty<RewardTables.Entry>()));
        var bonus = DailyBonusWindow.Build(canvas, windows, RewardTables.Of(tables?.daily ?? Array.Empty<RewardTables.Entry>()));
        // The settings open over the pause menu: built (drawn) and registered after it, so they are in front.
        var pause = PauseMenu.Build(canvas, windows);
        var settings = SettingsWindow.Build(canvas, windows);
        var levelUp = LevelUpWindow.Build(canvas, windows);
        // The host hears of the windows it may show an advert beside.
        Host.AdShowOnE.Attach(levelUp.gameObject, "LevelUp");
        Host.AdShowOnE.Attach(fortune.gameObject, "Fortune");
        Host.AdShowOnE.Attach(lose.gameObject, "Lose");
        windows.Add(LevelUpWindow.Name, levelUp);
        windows.Add(DeathScreen.Name, lose);
        windows.Add(FortuneWindow.Name, fortune);
        windows.Add(DailyBonusWindow.Name, bonus);
        windows.Add(PauseMenu.Name, pause);
        windows.Add(SettingsWindow.Name, settings);
        windows.closed_by_escape.UnionWith([LevelUpWindow.Name, FortuneWindow.Name, DailyBonusWindow.Name, SettingsWindow.Name, PauseMenu.Name]);
        BuildSettingsButton(hud, windows);
        return windows;
    }

    /// <summary>A round gear at the top right of the display that opens the settings.</summary>
    private static void BuildSettingsButton(RectTransform hud, SpecialUIController windows)
    {
        var rt = Rect("SettingsButton", hud.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -16), new Vector2(44, 44));
        Image(rt, Circle(Color.White), PanelColor, raycast: true);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => windows.ShowVoid(SettingsWindow.Name));
        Label(Fill("Glyph", rt.transform), "⚙", 24, TextAnchor.MiddleCenter, TextColor, outline: false);
    }
}
