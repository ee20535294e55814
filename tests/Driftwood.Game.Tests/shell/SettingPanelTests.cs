/*
 * Runs the menu headless and checks the settings panel, the live language switch and what Esc
 * does. Each test starts with AtMenu, which boots a shell with consent already stored and waits
 * for the menu; most go on through OpenSettings, which clicks the gear. Clicks are made by
 * invoking the button callbacks and keys by Tap, and frames are stepped between an action and any
 * check that depends on an animation. Panels come from the UIManager singleton and several
 * settings from static members, so a check reads the run-wide state and not the fixture.
 */
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Shell;
using Driftwood.Game.UI;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Tests.Shell;

/// <summary>The menu's settings panel, the language switch over the shell's panels, and Esc in the menu.</summary>
public class SettingPanelTests
{
    /// <summary>
    /// The consent answer is written after registration, when Prefs.Current exists, and before the
    /// start, so the boot already finds it. The wait allows 300 frames, 5 seconds of game time, for
    /// both the main panel and the menu scene. A null dir makes the fixture create a temporary
    /// folder and delete it afterwards.
    /// </summary>
    private static ShellFixture AtMenu(string? dir = null)
    {
        var game = new ShellFixture(dir, g => Prefs.Current!.SetString(QPP.ConsentKey, QPP.Agreed));
        Assert.True(game.RunUntil(() => UIManager.Instance.Find<MainPanel>() is { Showing: true } && game.InScene(ShellScenes.Menu), 300));
        game.Step(0.5f);
        return game;
    }

    private static SettingPanel OpenSettings(ShellFixture game)
    {
        var main = UIManager.Instance.Find<MainPanel>()!;
        main.settingBtn!.GetComponent<Button>()!.onClick.Invoke();
        game.Step(0.5f);
        var panel = UIManager.Instance.Find<SettingPanel>();
        Assert.NotNull(panel);
        Assert.True(panel!.Showing);
        return panel;
    }

    /// <summary>
    /// The key is held for one whole frame and released for another, so the loop sees both the
    /// press and the release, and a second Tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(ShellFixture game, KeyCode key)
    {
        game.Ctx.Input.SetKey(key, true);
        game.Frame();
        game.Ctx.Input.SetKey(key, false);
        game.Frame();
    }

    /// <summary>
    /// Searches inactive objects too, so a button on a hidden page is found. The first match by
    /// object name wins, and no match throws.
    /// </summary>
    private static Button ButtonNamed(Component under, string name)
        => under.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.gameObject.name == name);

    /// <summary>
    /// The path is made of child names below the given component, separated by slashes; a name that
    /// does not exist fails the test with a null reference.
    /// </summary>
    private static string TextOf(Component under, string path)
        => under.transform.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_gear_opens_the_settings_and_what_is_chosen_there_holds_after_a_restart()
    {
        // This game creates the data folder and so deletes it. Declared first, it is disposed
        // last, after the reopened game that uses the same folder.
        using var first = AtMenu();
        var panel = OpenSettings(first);
        var pages = panel.pages!;
        Assert.False(pages.KeysShown);
        Assert.False(pages.full_screen!.isOn);

        pages.full_screen.isOn = true;
        pages.reduce_flashing!.isOn = true;
        pages.pause_on_focus_loss!.isOn = false;
        pages.music_row!.slider!.value = 0.2f;
        // One click on the row's button is expected to take the sound to 0, the value the
        // restarted game reads back below.
        pages.sound_row!.ButtonClicked();
        ButtonNamed(pages, "Larger").onClick.Invoke();
        Assert.Equal("125 %", pages.ui_scale_label!.text);
        pages.keys_tab!.onClick.Invoke();
        // The click starts waiting for a key and the next frame runs with none pressed, so the P
        // that Tap sends is the key that gets bound.
        pages.key_buttons[GameAction.Backpack].onClick.Invoke();
        first.Frame();
        Tap(first, KeyCode.P);
        pages.done_button!.onClick.Invoke();
        // The panel leaves only after its closing time has run, so Find returns null after this
        // second and not straight after the click.
        first.Step(1f);
        Assert.Null(UIManager.Instance.Find<SettingPanel>());

        // Read back from the folder, as the islands read them at start.
        using var again = first.Reopen(g => Prefs.Current!.SetString(QPP.ConsentKey, QPP.Agreed));
        Assert.True(again.RunUntil(() => again.InScene(ShellScenes.Menu), 300));
        Assert.True(SettingsPages.FullScreen);
        Assert.True(WeatherPrefs.ReduceFlashing);
        Assert.False(PauseMenu.PauseOnFocusLoss);
        Assert.Equal(0.2f, StaticData.Music, 3);
        Assert.Equal(0f, StaticData.Sound);
        Assert.Equal(1.25f, HudKit.UiScale);
        // Contains, because an action can hold several keys and only the new one matters here.
        Assert.Contains(KeyCode.P, KeyBindings.KeysOf(GameAction.Backpack));

        // And the panel opened again shows them.
        again.Step(0.5f);
        // The checks above read the stored values; these read the controls, which have to be set
        // from those values when the panel is built.
        var reopened = OpenSettings(again).pages!;
        Assert.True(reopened.full_screen!.isOn);
        Assert.True(reopened.reduce_flashing!.isOn);
        Assert.False(reopened.pause_on_focus_loss!.isOn);
        Assert.Equal("125 %", reopened.ui_scale_label!.text);
        Assert.Equal(0.2f, reopened.music_row!.slider!.value, 3);
    }

    [Fact]
    public void Switching_the_language_relabels_the_menu_and_the_shell_panels_on_screen_at_once()
    {
        using var game = AtMenu();
        var menu = game.Find<MenuController>();
        var main = UIManager.Instance.Find<MainPanel>()!;
        // Opened before the settings so that the switch has to reach a panel that is already
        // built, not one that would pick up the language on creation.
        UIManager.Instance.ShowPanel<LevelPanel>();
        var pages = OpenSettings(game).pages!;
        menu.ShowBlocker(4);
        var energy = game.Find<MainCrl>();
        Assert.StartsWith("Energy", energy.label!.text);
        Assert.Equal("Reach level 4 to open island", menu.blocker!.level_label!.text);

        pages.chinese_button!.onClick.Invoke();
        game.Frame();

        Assert.Equal(Language.Chinese, LanguageManager.mLanguage);
        Assert.Equal("zh", Prefs.Current!.GetString(LanguageManager.PrefsKey, ""));
        Assert.Equal("开始游戏", TextOf(main, "SafeArea/Column/PlayButton/Label"));
        Assert.StartsWith("体力", energy.label.text);
        Assert.StartsWith("金币", game.Find<CoinsLabel>().label!.text);
        var expeditions = UIManager.Instance.Find<LevelPanel>()!;
        // The button index starts at 0 and the caption at 1, so button 0 reads as expedition 1.
        Assert.Equal("探险 1", expeditions.levelButtons[0].GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Caption").text);
        Assert.Equal("设置", pages.GetComponentInParent<SettingPanel>()!.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Title").text);
        Assert.Equal("达到等级4解锁此岛屿", menu.blocker.level_label.text);
        var island = menu.level_buttons[1];
        Assert.Equal(island.Name_CN, island.name_label!.text);
        Assert.DoesNotContain("Island", island.text!.text);

        // Going back uses the same island, blocker and main panel references, which shows that the
        // labels are rewritten in place.
        pages.english_button!.onClick.Invoke();
        game.Frame();
        Assert.Equal("Play", TextOf(main, "SafeArea/Column/PlayButton/Label"));
        Assert.Equal("Island 2", island.text.text);
        Assert.Equal("Reach level 4 to open island", menu.blocker.level_label.text);
    }

    [Fact]
    public void A_popup_shown_before_the_switch_follows_it()
    {
        using var game = AtMenu();
        var tips = UIManager.Instance.ShowPanel<TipsPanel>();
        // Each Chinese text comes before its English one, title first and then body. The popup
        // keeps both languages, so it can change its text after it has been shown.
        tips.Set("暑期大礼包", "Summer gift pack", "两套新服装", "Two new outfits", null);
        Assert.Equal("Two new outfits", tips.body!.text);
        // No frame is stepped after the switch: the popup is relabelled within the call.
        LanguageManager.Switch(Language.Chinese);
        Assert.Equal("暑期大礼包", tips.title!.text);
        Assert.Equal("两套新服装", tips.body.text);
    }

    [Fact]
    public void Esc_closes_the_panel_in_front_one_at_a_time_and_never_quits()
    {
        using var game = AtMenu();
        var menu = game.Find<MenuController>();
        UIManager.Instance.ShowPanel<LevelPanel>();
        var settings = OpenSettings(game);

        // A key being chosen takes the first Esc; the panel stays.
        settings.pages!.keys_tab!.onClick.Invoke();
        settings.pages.key_buttons[GameAction.Map].onClick.Invoke();
        game.Frame();
        Tap(game, KeyCode.Escape);
        // The Esc ended the wait for a key without closing anything, so the next Esc is the first
        // one the panel itself receives.
        Assert.Null(settings.pages.Capturing);
        Assert.True(settings.Showing);

        Tap(game, KeyCode.Escape);
        game.Step(1f);
        Assert.Null(UIManager.Instance.Find<SettingPanel>());
        Assert.NotNull(UIManager.Instance.Find<LevelPanel>());

        Tap(game, KeyCode.Escape);
        game.Step(1f);
        Assert.Null(UIManager.Instance.Find<LevelPanel>());
        Assert.NotNull(UIManager.Instance.Find<MainPanel>());

        // The island list and its level-needed popup go back the same way.
        menu.StartToLevels();
        game.Step(1f);
        // Clicking this island brings up the level-needed blocker over the list. The Esc that
        // follows must take down the blocker alone, and the one after it the list.
        menu.OnIslandButton(3);
        Tap(game, KeyCode.Escape);
        game.Step(0.5f);
        Assert.False(menu.blocker!.Shown);
        Assert.True(menu.levels_window!.gameObject.activeSelf);
        Tap(game, KeyCode.Escape);
        game.Step(1f);
        Assert.False(menu.levels_window.gameObject.activeSelf);
        Assert.True(UIManager.Instance.Find<MainPanel>() is { Showing: true });

        // Nothing is left in front of the main panel now, so this Esc must neither hide it nor
        // request a quit.
        Tap(game, KeyCode.Escape);
        game.Step(0.5f);
        Assert.False(game.Ctx.App.QuitRequested);
        Assert.True(UIManager.Instance.Find<MainPanel>() is { Showing: true });
    }
}
