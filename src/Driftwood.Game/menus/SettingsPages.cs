using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

/// <summary>
/// The settings, on two pages, as one block that any window can hold: the island's settings window and the menu's
/// settings panel show the same one. General: music and sound volumes (a slider and a mute toggle each), interface
/// size, language, edge smoothing, full screen, the softer lightning and the pause on focus loss. Keys: every action with its keys,
/// to rebind one by one or all back to the defaults. Every choice is kept in the preference store and read at start.
/// </summary>
public sealed partial class SettingsPages : Component, ILanguageListener
{
    /// <summary>The room the pages take in their window, the title's band at the top included.</summary>
    public const float Width = 560, Height = 540;

    /// <summary>Whether the game fills the screen; the desktop window follows it, and F11 there changes it.</summary>
    public const string FullScreenKey = "FullScreen";
    /// <summary>The edge smoothing the player chose; the desktop renderer follows it (unless DRIFTWOOD_FXAA says otherwise).</summary>
    public const string EdgeSmoothingKey = "EdgeSmoothing";

    public Toggle? reduce_flashing;
    public Toggle? full_screen;
    public Toggle? pause_on_focus_loss;
    public AudioSettingsItem? music_row;
    public AudioSettingsItem? sound_row;
    public Text? ui_scale_label;
    public Button? english_button;
    public Button? chinese_button;
    public Button[] smoothing_buttons = [];
    public Button? general_tab;
    public Button? keys_tab;
    public Button? done_button;
    public GameObject? general_page;
    public GameObject? keys_page;

    public static bool FullScreen
    {
        get => Prefs.Current?.GetInt(FullScreenKey, 0) == 1;
        set => Prefs.Current?.SetInt(FullScreenKey, value ? 1 : 0);
    }

    /// <summary>Stored as 0 (auto), 1 (on) or 2 (off); anything else reads as auto.</summary>
    public static EdgeSmoothingChoice EdgeSmoothing
    {
        get => (Prefs.Current?.GetInt(EdgeSmoothingKey, 0) ?? 0) switch
        {
            1 => EdgeSmoothingChoice.On,
            2 => EdgeSmoothingChoice.Off,
            _ => EdgeSmoothingChoice.Auto,
        };
        set => Prefs.Current?.SetInt(EdgeSmoothingKey, (int)value);
    }

    /// <summary>Whether the key page is the one in view.</summary>
    public bool KeysShown => keys_page?.activeSelf == true;

    /// <summary>Reads every setting afresh and turns to the general page, each time the window holding the pages opens.</summary>
    public void Refresh()
    {
        reduce_flashing?.SetIsOnWithoutNotify(WeatherPrefs.ReduceFlashing);
        full_screen?.SetIsOnWithoutNotify(FullScreen);
        pause_on_focus_loss?.SetIsOnWithoutNotify(PauseMenu.PauseOnFocusLoss);
        if (ui_scale_label is not null) ui_scale_label.text = Percent(UiScale);
        ShowPage(keys: false);
        RefreshLanguageButtons();
        RefreshSmoothingButtons();
        RefreshKeys();
    }

    public override void LateUpdate()
    {
        // F11 in the desktop window changes the setting while the window may be open.
        if (full_screen is not null && full_screen.isOn != FullScreen) full_screen.SetIsOnWithoutNotify(FullScreen);
        ReadCapturedKey();
    }

    public void LanguageChanged(Language language)
    {
        RefreshLanguageButtons();
        RefreshKeys();
    }

    /// <summary>Shows the general page or the key page; leaving the key page drops a rebinding under way.</summary>
    public void ShowPage(bool keys)
    {
        if (!keys) CancelCapture();
        general_page?.SetActive(!keys);
        keys_page?.SetActive(keys);
        Tint(general_tab, !keys);
        Tint(keys_tab, keys);
    }

    /// <summary>
    /// Fills <paramref name="body"/> (<see cref="Width"/> by <see cref="Height"/>, its title at the top) with the
    /// tabs, both pages and the Done button, which drops a rebinding under way and calls <paramref name="done"/>:
    /// the holder writes the store (the settings live in memory until then) and closes.
    /// </summary>
    public static SettingsPages Build(RectTransform body, Action done)
    {
        var root = Fill("SettingsPages", body.transform);
        var pages = root.gameObject.AddComponent<SettingsPages>();
        pages.general_tab = ModalFrame.Button(root, "GeneralTab", Width / 2 - 90, 66, 170, ButtonColor,
            Translator.In(Languages.Cn, "General"), "General", () => pages.ShowPage(keys: false)).button;
        pages.keys_tab = ModalFrame.Button(root, "KeysTab", Width / 2 + 90, 66, 170, ButtonColor,
            Translator.In(Languages.Cn, "Keys"), "Keys", () => pages.ShowPage(keys: true)).button;

        var general = Fill("General", root.transform);
        pages.general_page = general.gameObject;
        BuildGeneral(pages, general);

        var keys = Fill("Keys", root.transform);
        pages.keys_page = keys.gameObject;
        pages.BuildKeys(keys);

        pages.done_button = ModalFrame.Button(root, "CloseSettings", Width - 140, Height - 54, 160, GoodButtonColor, "完成", "Done", () =>
        {
            pages.CancelCapture();
            done();
        }).button;
        pages.ShowPage(keys: false);
        return pages;
    }

    private const float RowX = 80, RowWidth = 400;

    private static void BuildGeneral(SettingsPages menu, RectTransform page)
    {
        menu.music_row = Row(page, "MusicRow", 112, "音乐", "Music", "♪", AudioType.Music);
        menu.sound_row = Row(page, "SoundRow", 162, "音效", "Sound effects", "♫", AudioType.Sound);
        menu.ui_scale_label = UiScaleRow(page, 212);
        (menu.english_button, menu.chinese_button) = LanguageRow(page, 262);
        menu.smoothing_buttons = menu.SmoothingRow(page, 312);

        menu.full_screen = ModalFrame.CheckRow(page, "FullScreen", RowX, 366, RowWidth, Translator.In(Languages.Cn, "Full screen"),
            "Full screen", FullScreen, on => FullScreen = on);
        menu.reduce_flashing = ModalFrame.CheckRow(page, "ReduceFlashing", RowX, 404, RowWidth, "减少闪光（闪电时画面变暗）",
            "Reduce flashing (lightning dims instead)", WeatherPrefs.ReduceFlashing, on => WeatherPrefs.ReduceFlashing = on);
        menu.pause_on_focus_loss = ModalFrame.CheckRow(page, "PauseOnFocusLoss", RowX, 442, RowWidth, "窗口失去焦点时暂停",
            "Pause when the window loses focus", PauseMenu.PauseOnFocusLoss, on => PauseMenu.PauseOnFocusLoss = on);
    }

    /// <summary>Each language under its own name, so a player who cannot read the other one still finds theirs.</summary>
    private static (Button english, Button chinese) LanguageRow(RectTransform page, float y)
    {
        var row = At("LanguageRow", page.transform, RowX, y, RowWidth, 44);
        var caption = Label(At("Caption", row.transform, 0, 0, 170, 44), "Language", 17, TextAnchor.MiddleLeft, TextColor, bold: true);
        Localised(caption, "Language");
        var (english, _) = PillButton(row.transform, "English", 186, 4, 100, ButtonColor, "English");
        english.onClick.AddListener(() => LanguageManager.Switch(Language.English));
        var (chinese, _) = PillButton(row.transform, "Chinese", 296, 4, 100, ButtonColor, "中文");
        chinese.onClick.AddListener(() => LanguageManager.Switch(Language.Chinese));
        return (english, chinese);
    }

    private void RefreshLanguageButtons()
    {
        Tint(english_button, !LanguageManager.IsChinese);
        Tint(chinese_button, LanguageManager.IsChinese);
    }

    /// <summary>Auto leaves it to the game (on where frames keep to 60 a second), On and Off decide.</summary>
    private Button[] SmoothingRow(RectTransform page, float y)
    {
        var row = At("EdgeSmoothingRow", page.transform, RowX, y, RowWidth, 44);
        var caption = Label(At("Caption", row.transform, 0, 0, 170, 44), "Edge smoothing", 17, TextAnchor.MiddleLeft, TextColor, bold: true);
        Localised(caption, "Edge smoothing");
        var choices = new[] { (EdgeSmoothingChoice.Auto, "SmoothingAuto", "Auto"), (EdgeSmoothingChoice.On, "SmoothingOn", "On"), (EdgeSmoothingChoice.Off, "SmoothingOff", "Off") };
        var buttons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            var (choice, name, english) = choices[i];
            var (button, label) = PillButton(row.transform, name, 186 + i * 72, 4, 66, ButtonColor, english);
            Localised(label, english);
            button.onClick.AddListener(() =>
            {
                EdgeSmoothing = choice;
                RefreshSmoothingButtons();
            });
            buttons[i] = button;
        }
        return buttons;
    }

    private void RefreshSmoothingButtons()
    {
        for (int i = 0; i < smoothing_buttons.Length; i++) Tint(smoothing_buttons[i], (int)EdgeSmoothing == i);
    }

    private static readonly Color ChosenColor = GoodButtonColor;
    private static readonly Color OtherColor = ButtonColor with { a = 0.55f };

    /// <summary>The chosen one of a pair of buttons is green, the other a faded blue.</summary>
    private static void Tint(Button? button, bool chosen)
    {
        if (button?.GetComponent<Image>() is { } image) image.color = chosen ? ChosenColor : OtherColor;
    }

    public const float UiScaleStep = 0.25f;

    /// <summary>The display's size: − and + in quarter steps from 75 % to 200 %, the size in between.</summary>
    private static Text UiScaleRow(RectTransform page, float y)
    {
        var row = At("UiScaleRow", page.transform, RowX, y, RowWidth, 44);
        var caption = Label(At("Caption", row.transform, 0, 0, 170, 44), "Interface size", 17, TextAnchor.MiddleLeft, TextColor, bold: true);
        Localised(caption, "界面大小", "Interface size");
        var value = Label(At("Value", row.transform, 232, 0, 96, 44), Percent(UiScale), 17, TextAnchor.MiddleCenter, TextColor, bold: true);
        void Step(float by)
        {
            UiScale = MathF.Round((UiScale + by) / UiScaleStep) * UiScaleStep;
            value.text = Percent(UiScale);
        }
        var (minus, _) = PillButton(row.transform, "Smaller", 186, 4, 44, ButtonColor, "−");
        minus.onClick.AddListener(() => Step(-UiScaleStep));
        var (plus, _) = PillButton(row.transform, "Larger", 330, 4, 44, ButtonColor, "+");
        plus.onClick.AddListener(() => Step(UiScaleStep));
        return value;
    }

    private static string Percent(float scale) => $"{MathF.Round(scale * 100f):0} %";

    private static AudioSettingsItem Row(RectTransform page, string name, float y, string chinese, string english, string glyph, AudioType type)
    {
        var row = At(name, page.transform, RowX, y, RowWidth, 44);
        var caption = Label(At("Caption", row.transform, 0, 0, 130, 44), english, 17, TextAnchor.MiddleLeft, TextColor, bold: true);
        Localised(caption, chinese, english);

        var mute = At("Mute", row.transform, 134, 6, 32, 32);
        Image(mute, Circle(Color.White), Color.White, raycast: true);
        var muteButton = mute.gameObject.AddComponent<Button>();
        Label(Fill("Glyph", mute.transform), glyph, 18, TextAnchor.MiddleCenter, Color.FromHex("#1c2a40"), bold: true, outline: false);

        var track = At("Track", row.transform, 182, 15, 210, 14);
        Image(track, Rounded(Color.White, 7), TrackColor, raycast: true);
        var fill = Fill("Fill", track.transform);
        Image(fill, Rounded(Color.White, 7), ModalFrame.AccentColor);
        var handleArea = Fill("HandleArea", track.transform);
        var handle = Rect("Handle", handleArea.transform, Center, Center, Vector2.Zero, new Vector2(22, 22));
        Image(handle, Circle(Color.White), Color.White, raycast: true);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0f;
        slider.maxValue = 1f;

        var item = row.gameObject.AddComponent<AudioSettingsItem>();
        item.audioType = type;
        item.button = muteButton;
        item.slider = slider;
        return item;
    }
}

/// <summary>The player's choice of edge smoothing, in the order of its buttons and as stored.</summary>
public enum EdgeSmoothingChoice { Auto = 0, On = 1, Off = 2 }
