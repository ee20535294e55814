using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.UI;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Player;

// The player frame at the top left of the display: level badge, HP and food bars with their refill marks, the
// experience bar; and the held item under it.
public sealed partial class PlayerFrame
{
    public static readonly Color HpColor = Color.FromHex("#ff6257");
    public static readonly Color FoodColor = Color.FromHex("#ffb13b");
    public static readonly Color XpColor = Color.FromHex("#4fb4ff");

    /// <summary>Builds the frame of <paramref name="player"/> in the display <paramref name="hud"/>.</summary>
    public static PlayerFrame Build(RectTransform hud, PlayerScript player)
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

    /// <summary>The held item under the frame: its icon in a round slot, its durability under it.</summary>
    public static void BuildHeldItem(RectTransform hud, PlayerScript player)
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

        player.equipable_icon = icon;
        player.eqiped_item_durability_fill = fill;
    }
}
