using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Player;
using Driftwood.Game.Session;
using static Driftwood.Game.Scenes.HudKit;

namespace Driftwood.Game.Scenes;

// The head-up display: the player frame at the top left with the held item under it, the notice panel at the
// top centre, and the full-screen overlays (low-HP vignette and damage flash under the display, the night of
// sleep over everything).
public static partial class GameScene
{
    public static readonly Color HpColor = Color.FromHex("#ff6257");
    public static readonly Color FoodColor = Color.FromHex("#ffb13b");
    public static readonly Color XpColor = Color.FromHex("#4fb4ff");
    public static readonly Color DurabilityColor = Color.FromHex("#7ed957");

    public const int HudSortingOrder = 10;
    public const int OverlaySortingOrder = 5;
    public const int NightSortingOrder = 90;

    static partial void BuildHud(MainController main)
    {
        // The display language is known before any text of this scene is chosen.
        LanguageManager.Ensure();

        var hud = Canvas("HUD", HudSortingOrder);
        var frame = BuildPlayerFrame(hud, main.player);
        main.player_frame = frame;
        BuildHeldItem(hud, main);
        BuildNotices(hud);
        main.overlay = BuildOverlay(main);
        if (main.player.sounds is null) main.player.sounds = PlayerSounds.Build(main.player.gameObject);
    }

    private static PlayerFrame BuildPlayerFrame(RectTransform hud, PlayerScript player)
    {
        var panel = Rect("PlayerFrame", hud.transform, TopLeft, TopLeft, new Vector2(16, -16), new Vector2(372, 108));
        Image(panel, Rounded(Color.White, 22), PanelColor);
        var frame = panel.gameObject.AddComponent<PlayerFrame>();

        // Level badge: the number in a ring, the word under it.
        var badge = At("Level", panel.transform, 12, 12, 84, 84);
        Image(badge, Circle(Color.FromHex("#17263d")), Color.White);
        Image(Fill("Ring", badge.transform), Ring(XpColor), Color.White);
        frame.level_label = Label(At("Number", badge.transform, 0, 14, 84, 42), "1", 34, TextAnchor.MiddleCenter, TextColor, bold: true);
        Caption(At("Caption", badge.transform, 0, 54, 84, 16), "等级", "LEVEL", 13, TextAnchor.MiddleCenter);

        // The marks double as the buttons that refill a stat for a watched video.
        frame.hp_slider = Bar(panel, "HP", 14, "生命", "HP", HpColor, Color.FromHex("#ffe2d6"), player.MaximizeHP, out var hpMark);
        frame.food_slider = Bar(panel, "Food", 44, "饱食", "FOOD", FoodColor, Color.FromHex("#fff1cf"), player.MaximizeHunger, out var foodMark);
        frame.add_hp = hpMark;
        frame.add_food = foodMark;

        // Experience: a slim bar with its figures beside it.
        Caption(At("XpCaption", panel.transform, 104, 76, 44, 14), "经验", "XP", 13, TextAnchor.MiddleLeft);
        var xpTrack = At("XpBar", panel.transform, 150, 78, 140, 10);
        Image(xpTrack, Rounded(Color.White, 5), TrackColor);
        frame.xp_slider = Filled(Fill("Fill", xpTrack.transform), BarFill(XpColor), Color.White);
        frame.xp_slider.fillAmount = 0f;
        frame.xp_text = Label(At("XpText", panel.transform, 296, 74, 70, 18), "0 / 0", 13, TextAnchor.MiddleLeft, CaptionColor);
        return frame;
    }

    /// <summary>One stat row: caption, a two-layer bar with its figures on it, and the mark that pulses when low.</summary>
    private static NiceFillBar Bar(RectTransform panel, string name, float y, string chinese, string english,
        Color front, Color back, Action refill, out Transform mark)
    {
        Caption(At(name + "Caption", panel.transform, 104, y, 44, 22), chinese, english, 14, TextAnchor.MiddleLeft);
        var track = At(name + "Bar", panel.transform, 150, y, 180, 22);
        Image(track, Rounded(Color.White, 9), TrackColor);
        var bar = track.gameObject.AddComponent<NiceFillBar>();
        // The back layer lags behind a loss as a pale strip; the front layer carries the colour.
        bar.aux_fill = Filled(Fill("Back", track.transform, 2), BarFill(back), new Color(1, 1, 1, 0.85f));
        bar.main_fill = Filled(Fill("Front", track.transform, 2), BarFill(front), Color.White);
        bar.animation_speed = 1.5f;
        bar.SetValue(1f);
        bar.value_label = Label(Fill("Value", track.transform), "", 14, TextAnchor.MiddleCenter, TextColor, bold: true);

        var plus = At(name + "Mark", panel.transform, 338, y - 1, 24, 24);
        plus.pivot = new Vector2(0.5f, 0.5f);
        plus.anchoredPosition += new Vector2(12, -12);
        var button = plus.gameObject.AddComponent<Button>();
        button.targetGraphic = Image(plus, Circle(front), Color.White, raycast: true);
        button.onClick.AddListener(refill);
        Label(Fill("Plus", plus.transform), "+", 18, TextAnchor.MiddleCenter, Color.White, bold: true);
        mark = plus.transform;
        return bar;
    }

    /// <summary>A small grey caption in the display language.</summary>
    private static void Caption(RectTransform rt, string chinese, string english, int size, TextAnchor alignment)
    {
        var label = Label(rt, english, size, alignment, CaptionColor, bold: true, outline: false);
        var words = rt.gameObject.AddComponent<LanguageTextComponent>();
        words.mText = label;
        words.ChineseText = chinese;
        words.EnglishText = english;
    }

    /// <summary>The held item under the frame: its icon in a round slot, its durability under it.</summary>
    private static void BuildHeldItem(RectTransform hud, MainController main)
    {
        var panel = Rect("HeldItem", hud.transform, TopLeft, TopLeft, new Vector2(16, -132), new Vector2(96, 100));
        Image(panel, Rounded(Color.White, 22), PanelColor);
        var slot = At("Slot", panel.transform, 16, 8, 64, 64);
        Image(slot, Circle(Color.FromHex("#23344f")), Color.White);
        Image(Fill("Rim", slot.transform), Ring(new Color(1, 1, 1, 0.18f)), Color.White);
        var icon = Image(Fill("Icon", slot.transform, 8), null, Color.White);
        icon.preserveAspect = true;

        var track = At("Durability", panel.transform, 16, 82, 64, 8);
        Image(track, Rounded(Color.White, 4), TrackColor);
        var fill = Filled(Fill("Fill", track.transform), BarFill(DurabilityColor), Color.White);
        track.gameObject.SetActive(false); // shown only for an item that wears

        main.player.equipable_icon = icon;
        main.player.eqiped_item_durability_fill = fill;
    }

    /// <summary>The notice panel at the top centre: icon, text and the experience it brought.</summary>
    private static void BuildNotices(RectTransform hud)
    {
        var panel = Rect("MessageQueue", hud.transform, TopCenter, TopCenter, new Vector2(0, -18), new Vector2(480, 60));
        Image(panel, Rounded(Color.White, 22), new Color(0.05f, 0.08f, 0.12f, 0.86f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;

        var queue = panel.gameObject.AddComponent<MessageQueue>();
        queue.group = group;
        queue.icon = Image(At("Icon", panel.transform, 10, 8, 44, 44), null, Color.White);
        queue.icon.preserveAspect = true;
        queue.icon.enabled = false;
        var text = Label(At("Text", panel.transform, 60, 0, 320, 60), "", 20, TextAnchor.MiddleCenter, TextColor, bold: true);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        queue.label = text;
        queue.xp_label = Label(At("Xp", panel.transform, 380, 0, 88, 60), "", 18, TextAnchor.MiddleRight, Color.FromHex("#8fe3ff"), bold: true);
    }

    private static OverlayController BuildOverlay(MainController main)
    {
        var overlayCanvas = Canvas("Overlay", OverlaySortingOrder);
        var controller = overlayCanvas.gameObject.AddComponent<OverlayController>();
        controller.main_camera = main.main_camera;

        var lowHp = Image(Fill("LowHp", overlayCanvas.transform), Sprite("vignette_red", Color.White, 256), new Color(1, 1, 1, 0));
        lowHp.gameObject.SetActive(false);
        controller.low_hp_overlay = lowHp;

        var flash = Image(Fill("DamageFlash", overlayCanvas.transform), Sprite("vignette_red", Color.White, 256), Color.White);
        flash.gameObject.SetActive(false);
        controller.damage_popup = flash;

        // The night of sleep covers the display too, and holds the pointer while it is dark.
        var night = Canvas("Night", NightSortingOrder);
        controller.overlay_image = Image(Fill("Dark", night.transform), null, new Color(0.03f, 0.05f, 0.12f, 0f), raycast: true);
        controller.overlay_image.enabled = false;
        controller.overlay_label = Label(Rect("Zzz", night.transform, Center, Center, Vector2.Zero, new Vector2(400, 80)),
            "Z z z", 44, TextAnchor.MiddleCenter, Color.FromHex("#b9cdfa"), bold: true, outline: false);
        controller.overlay_label.enabled = false;

        controller.anim = overlayCanvas.gameObject.AddComponent<Animator>();
        controller.anim.Controller = OverlayController.BuildAnimations();
        return controller;
    }
}
