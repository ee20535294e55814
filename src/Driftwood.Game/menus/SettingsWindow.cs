using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Persistence;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

/// <summary>The settings: music and sound volumes (a slider and a mute toggle each) and the softer lightning.</summary>
public sealed class SettingsWindow : SpecialMenu
{
    public const string Name = "settings";

    public Toggle? reduce_flashing;
    public AudioSettingsItem? music_row;
    public AudioSettingsItem? sound_row;
    public Text? ui_scale_label;

    protected override void OnShown()
    {
        reduce_flashing?.SetIsOnWithoutNotify(WeatherPrefs.ReduceFlashing);
        if (ui_scale_label is not null) ui_scale_label.text = Percent(UiScale);
    }

    public static SettingsWindow Build(RectTransform canvas, SpecialUIController windows)
    {
        var (menu, body, _) = ModalFrame.Make<SettingsWindow>(canvas, "SettingsWindow", 480, 390, "设置", "Settings");
        menu.music_row = Row(body, "MusicRow", 80, "音乐", "Music", "♪", AudioType.Music);
        menu.sound_row = Row(body, "SoundRow", 140, "音效", "Sound effects", "♫", AudioType.Sound);

        menu.reduce_flashing = ModalFrame.CheckRow(body, "ReduceFlashing", 40, 202, 400, "减少闪光（闪电时画面变暗）",
            "Reduce flashing (lightning dims instead)", WeatherPrefs.ReduceFlashing, on => WeatherPrefs.ReduceFlashing = on);

        menu.ui_scale_label = UiScaleRow(body, 250);

        ModalFrame.Button(body, "CloseSettings", 240, 326, 160, GoodButtonColor, "完成", "Done", () =>
        {
            // The volumes live in memory until the store writes its settings; the quit and the minute's save do.
            StaticData.Save();
            windows.Resume(Name);
        });
        return menu;
    }

    public const float UiScaleStep = 0.25f;

    /// <summary>The display's size: − and + in quarter steps from 75 % to 200 %, the size in between.</summary>
    private static Text UiScaleRow(RectTransform body, float y)
    {
        var row = At("UiScaleRow", body.transform, 40, y, 400, 44);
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

    private static AudioSettingsItem Row(RectTransform body, string name, float y, string chinese, string english, string glyph, AudioType type)
    {
        var row = At(name, body.transform, 40, y, 400, 44);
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
