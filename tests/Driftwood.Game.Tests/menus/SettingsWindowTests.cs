/*
 * Checks the settings window from click to effect: language, full screen, edge smoothing and key
 * bindings. Open shows the window through the controller and hands it back, and the tests press
 * its buttons directly, while key strokes go through Tap and real frames. Choices land in static
 * settings and in the preferences, from which a reopened game reads them again. Some tests skip
 * the window and check how a stored value is read at start.
 */
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.Tests.Tutorial;
using Driftwood.Game.UI;

namespace Driftwood.Game.Tests.Menus;

public sealed class SettingsWindowTests
{
    private static void Tap(GameFixture game, KeyCode key)
    {
        game.Ctx.Input.SetKey(key, true);
        game.Frame();
        game.Ctx.Input.SetKey(key, false);
        game.Frame();
    }

    /// <summary>
    /// The 0.6 s give the window time to come up before it is checked and used. With keys set, the
    /// page of key bindings is brought to the front as well.
    /// </summary>
    private static SettingsWindow Open(GameFixture game, bool keys = false)
    {
        var windows = SpecialUIController.Instance!;
        windows.ShowVoid(SettingsWindow.Name);
        game.Step(0.6f);
        var settings = (SettingsWindow)SpecialUIController.dictionary[SettingsWindow.Name];
        Assert.True(settings.Shown);
        if (keys) settings.Pages.keys_tab!.onClick.Invoke();
        return settings;
    }

    private static bool Shown(string name) => SpecialUIController.Instance!.ShownNames.Contains(name);

    /// <summary>
    /// Reads the key shown on a button of the game's display, which shows whether a new binding has
    /// reached the hints outside the settings window.
    /// </summary>
    private static string BadgeOf(string button)
        => GameObject.Find(button)!.GetComponentInChildren<KeyHint>()!.label.text;

    [Fact]
    public void Every_choice_is_stored_and_applied_again_at_the_next_start()
    {
        using var first = GameFixture.Start();
        var settings = Open(first);
        settings.Pages.chinese_button!.onClick.Invoke();
        settings.Pages.full_screen!.isOn = true;
        settings.Pages.smoothing_buttons[(int)EdgeSmoothingChoice.Off].onClick.Invoke();
        settings.Pages.keys_tab!.onClick.Invoke();
        settings.Pages.key_buttons[GameAction.Backpack].onClick.Invoke();
        // The click starts the wait for a key; a frame passes before the stroke so that the wait
        // is already running when the key goes down.
        first.Frame();
        Tap(first, KeyCode.P);
        // The new key takes the first place and the other keys of the action stay behind it. The
        // badge on the display shows the first one, hence plain P further down.
        Assert.Equal("P / Tab / I", settings.Pages.key_labels[GameAction.Backpack].text);
        first.Ctx.App.Quit();

        // The game is closed and started again from the same store, so what follows has to come
        // from the saved preferences.
        using var again = first.Reopen();
        Assert.Equal(Language.Chinese, LanguageManager.mLanguage);
        Assert.True(SettingsWindow.FullScreen);
        Assert.Equal(EdgeSmoothingChoice.Off, SettingsPages.EdgeSmoothing);
        Assert.Equal(new[] { KeyCode.P, KeyCode.Tab, KeyCode.I }, KeyBindings.KeysOf(GameAction.Backpack));
        Assert.Equal("P", BadgeOf("BackpackButton"));
        Tap(again, KeyCode.P);
        Assert.True(again.Player.backpack.gameObject.activeSelf);
        Assert.Contains(again.Player.backpack.GetComponentsInChildren<Text>().Select(t => t.text), t => t == "背包");
        var reopened = Open(again).Pages;   // the stored choice is the one marked
        // The buttons stand in the order of the enum, Auto, On, Off, so the third one carries the
        // colour of the marked choice.
        Assert.Equal([false, false, true], reopened.smoothing_buttons.Select(b => b.GetComponent<Image>()!.color == HudKit.GoodButtonColor));
    }

    [Theory]
    [InlineData(null, EdgeSmoothingChoice.Auto)]
    [InlineData(1, EdgeSmoothingChoice.On)]
    [InlineData(2, EdgeSmoothingChoice.Off)]
    [InlineData(7, EdgeSmoothingChoice.Auto)]     // a value this build does not know leaves it to the game
    [InlineData(-1, EdgeSmoothingChoice.Auto)]
    public void The_stored_edge_smoothing_reads_as_a_choice(int? stored, EdgeSmoothingChoice expected)
    {
        EngineContext.CreateCurrent();
        Prefs.Current = Prefs.InMemory();
        // With null the key is left out of the store altogether, which is the case of a player who
        // never chose.
        if (stored is { } v) Prefs.Current.SetInt(SettingsPages.EdgeSmoothingKey, v);
        Assert.Equal(expected, SettingsPages.EdgeSmoothing);
    }

    [Theory]
    [InlineData("zh", null, Language.Chinese)]    // the stored choice beats the system's English
    [InlineData("zh", "en", Language.English)]    // the command line beats the stored choice
    [InlineData("en", "zh", Language.Chinese)]
    [InlineData("", null, Language.English)]      // nothing stored: the system's
    [InlineData("fr", null, Language.English)]    // a stored code this build does not know is not a choice
    public void The_language_at_start_is_the_asked_for_then_the_stored_then_the_systems(string stored, string? asked, Language expected)
    {
        EngineContext.CreateCurrent();
        Prefs.Current = Prefs.InMemory();
        Prefs.Current.SetString(LanguageManager.PrefsKey, stored);
        // The order of precedence is the asked-for language, then a known stored code, then the
        // system's. With "zh" stored and "en" asked for, the result is English.
        LanguageManager.ApplyAtStart(asked);
        Assert.Equal(expected, LanguageManager.mLanguage);
    }

    [Fact]
    public void Switching_the_language_relocalises_what_is_already_on_the_screen()
    {
        using var game = TutorialKit.Start(TutorialKit.Steps((Game.Tutorial.TutorType.Pick, ItemIds.Stone, 3, "Pick up 3 stones")));
        game.SettlePanel();
        Assert.Equal("Pick up 3 stones", game.PanelText());
        var bag = game.Player.backpack;
        bag.Add(new IORef(ItemIds.StoneAxe));
        bag.Open();
        game.Frame();
        // Selecting the axe fills the two action buttons. Their captions depend on the selected
        // item, so they have to be rewritten on a language change and not just the fixed titles.
        bag.OnSlotClick(bag.slots.First(s => s.io is { } r && r.id == ItemIds.StoneAxe));
        Assert.Equal("Drop", bag.action_button1!.label!.text);

        var settings = Open(game);
        settings.Pages.chinese_button!.onClick.Invoke();
        game.Frame();

        Assert.Equal("中 Pick up 3 stones", game.PanelText());
        Assert.Equal("丢掉", bag.action_button1.label.text);
        Assert.Equal("装备", bag.action_button2!.label!.text);
        Assert.Contains(bag.GetComponentsInChildren<Text>().Select(t => t.text), t => t == "背包");
        Assert.Equal("设置", settings.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Title").text);
        // The caption is found by its parent, a row named after the action, since the rows share
        // the same child name.
        settings.Pages.keys_tab!.onClick.Invoke();   // a page out of view takes the language when it comes into view
        Assert.Equal("向上走", settings.GetComponentsInChildren<Text>()
            .First(t => t.transform.parent?.gameObject.name == nameof(GameAction.WalkForward) && t.gameObject.name == "Caption").text);
        Assert.True(ClientIdeSystem.Texts.Chinese);   // the host's own notices follow too
        Assert.Equal("zh", Prefs.Current!.GetString(LanguageManager.PrefsKey));

        // Going back to English shows that the original texts are recovered, not lost in the first
        // switch.
        settings.Pages.english_button!.onClick.Invoke();
        game.Frame();
        Assert.Equal("Pick up 3 stones", game.PanelText());
        Assert.Equal("Drop", bag.action_button1.label.text);
    }

    [Fact]
    public void A_key_another_action_has_is_named_and_the_player_swaps_or_cancels()
    {
        using var game = GameFixture.Start();
        var settings = Open(game, keys: true);

        settings.Pages.key_buttons[GameAction.Act].onClick.Invoke();
        game.Frame();
        Assert.Equal("Press a key…", settings.Pages.key_labels[GameAction.Act].text);
        // W already belongs to walking up, so the stroke is held as a conflict: the status names
        // the other action and the swap button appears, while both bindings stay as they were.
        Tap(game, KeyCode.W);
        Assert.Equal(GameAction.WalkForward, settings.Pages.ConflictWith);
        Assert.Contains("\"Walk up\"", settings.Pages.key_status!.text);
        Assert.True(settings.Pages.swap_button!.gameObject.activeSelf);
        Assert.Equal(new[] { KeyCode.Space }, KeyBindings.KeysOf(GameAction.Act));   // nothing taken yet

        // Esc drops the wait, not the window; a second Esc closes the window.
        Tap(game, KeyCode.Escape);
        Assert.Null(settings.Pages.Capturing);
        Assert.Equal("", settings.Pages.key_status.text);
        Assert.True(Shown(SettingsWindow.Name));
        Assert.Equal(new[] { KeyCode.Space }, KeyBindings.KeysOf(GameAction.Act));

        settings.Pages.key_buttons[GameAction.Act].onClick.Invoke();
        game.Frame();
        Tap(game, KeyCode.W);
        // The swap trades keys in place. Act had Space and gets W; walking up had W and ↑ and
        // keeps ↑, with Space where W was.
        settings.Pages.swap_button.onClick.Invoke();
        Assert.Equal("W", settings.Pages.key_labels[GameAction.Act].text);
        Assert.Equal("Space / ↑", settings.Pages.key_labels[GameAction.WalkForward].text);

        settings.Pages.key_buttons[GameAction.Craft].onClick.Invoke();
        game.Frame();
        // F11 cannot be bound to an action. The refusal leaves the wait running, so the K that
        // follows is taken without a second click on the button.
        Tap(game, KeyCode.F11);
        Assert.Contains("F11", settings.Pages.key_status.text);
        Assert.Equal(GameAction.Craft, settings.Pages.Capturing);          // still waiting for a key it can have
        Tap(game, KeyCode.K);
        Assert.Equal("K", BadgeOf("CraftButton"));
        settings.Pages.key_buttons[GameAction.Map].onClick.Invoke();
        game.Frame();
        Tap(game, KeyCode.N);
        // the map button is hidden until the player carries a map; its hint follows all the same
        var map = GameObject.FindObjectOfType<MapScript>()!.map_button;
        // The button is inactive here, so the search has to include inactive children or it would
        // find no hint.
        Assert.Equal("N", map.GetComponentInChildren<KeyHint>(includeInactive: true)!.label.text);

        settings.Pages.reset_button!.onClick.Invoke();
        Assert.Equal("C", BadgeOf("CraftButton"));
        Assert.Equal("Space", settings.Pages.key_labels[GameAction.Act].text);
        // The reset is stored at once: the saved text equals the encoding of the bindings now in
        // force, so the defaults also hold after a restart.
        Assert.Equal(KeyBindings.Encode(), Prefs.Current!.GetString(KeyBindings.PrefsKey));

        Tap(game, KeyCode.Escape);
        game.Step(1f);
        Assert.False(Shown(SettingsWindow.Name));
    }

    [Fact]
    public void A_rebound_close_key_closes_windows_and_Esc_still_does()
    {
        using var game = GameFixture.Start();
        // Rebinding adds Q for closing windows, yet Escape keeps working, so a player cannot lose
        // the way out of a window.
        KeyBindings.Rebind(GameAction.CloseWindow, KeyCode.Q);
        Open(game);
        Tap(game, KeyCode.Q);
        // A second of frames lets the window finish closing before it is looked up and opened
        // again.
        game.Step(1f);
        Assert.False(Shown(SettingsWindow.Name));
        Open(game);
        Tap(game, KeyCode.Escape);
        game.Step(1f);
        Assert.False(Shown(SettingsWindow.Name));
    }
}
