using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Player;
using Driftwood.Game.UI;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Interaction;

// What the interaction layer looks like: the round action buttons that pop up beside a tapped thing, pointing at
// it like map pins, and the card of the tapped thing at the top right.
public sealed partial class InteractionController
{
    public const int ActionButtonCount = 7;
    /// <summary>A button is a little narrower than the 80 units the row gives it; the rest is the gap.</summary>
    public const float ActionButtonSize = 76f;
    public const float ActionRowSpacing = 4f;
    /// <summary>The card's gap from the right edge: it stands left of the settings gear, not under it.</summary>
    public const float CardRight = 68f;

    public static readonly Color PinColor = Color.FromHex("#f6f1e4");
    public static readonly Color PinIconColor = Color.FromHex("#25303d");
    public static readonly Color CardBarColor = Color.FromHex("#ffc94a");

    /// <summary>The interaction canvas with its button row and card, looking through <paramref name="camera"/>.</summary>
    public static InteractionController Build(Driftwood.Engine.Camera camera)
    {
        ActionIcons.Register(camera.Context.Resources);
        var canvas = Canvas("Interaction", SortingOrders.Interaction);
        var controller = canvas.gameObject.AddComponent<InteractionController>();
        controller.player_camera = camera;
        controller.card = BuildCard(canvas);
        controller.buttons_parent = BuildButtonRow(canvas, out var buttons);
        controller.buttons = buttons;
        return controller;
    }

    /// <summary>The row is placed and sized by the controller each time it pops up.</summary>
    private static RectTransform BuildButtonRow(RectTransform canvas, out RotateInterractionButton[] buttons)
    {
        var row = Rect("ActionButtons", canvas.transform, Center, Center, Vector2.Zero, new Vector2(0, ActionButtonSize));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = ActionRowSpacing;
        layout.childAlignment = TextAnchor.MiddleCenter;
        row.transform.localScale = Vector3.Zero;

        buttons = new RotateInterractionButton[ActionButtonCount];
        for (int i = 0; i < buttons.Length; i++) buttons[i] = BuildActionButton(row, i);
        return row;
    }

    /// <summary>A round pin: a disc with the icon, and a point on its lower side that the button turns to the thing.</summary>
    private static RotateInterractionButton BuildActionButton(RectTransform row, int index)
    {
        var root = Rect($"Option{index}", row.transform, Center, Center, Vector2.Zero, new Vector2(ActionButtonSize, ActionButtonSize));

        var shadow = Rect("Shadow", root.transform, Center, Center, new Vector2(1.5f, -2.5f), new Vector2(66, 66));
        Image(shadow, Circle(Color.White), new Color(0f, 0f, 0f, 0.28f));
        // A thin rim around the disc; the point is laid over it, so pin and point read as one shape.
        var rim = Rect("Rim", root.transform, Center, Center, Vector2.Zero, new Vector2(66, 66));
        Image(rim, Circle(Color.White), new Color(0.15f, 0.2f, 0.27f, 0.55f));
        var tip = Rect("Point", root.transform, Center, Center, new Vector2(0, -25), new Vector2(26, 26));
        tip.transform.localEulerAngles = new Vector3(0, 0, 45);
        Image(tip, Rounded(Color.White, 5), PinColor);
        var disc = Rect("Disc", root.transform, Center, Center, Vector2.Zero, new Vector2(62, 62));
        var discImage = Image(disc, Circle(Color.White), PinColor, raycast: true);

        var icon = Image(Rect("Icon", root.transform, Center, Center, Vector2.Zero, new Vector2(40, 40)), null, PinIconColor);
        icon.preserveAspect = true;

        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = discImage;
        var pin = root.gameObject.AddComponent<RotateInterractionButton>();
        pin.icon = icon;
        pin.point = tip;
        pin.point_offset = tip.anchoredPosition;
        root.gameObject.SetActive(false);
        return pin;
    }

    /// <summary>The card at the top right: the thing's icon in a ring tinted by its state, its name and its bar.</summary>
    private static IOCard BuildCard(RectTransform canvas)
    {
        var panel = Rect("IOCard", canvas.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-CardRight, -16), new Vector2(316, 96));
        Image(panel, Rounded(Color.White, 22), PanelColor);
        var card = panel.gameObject.AddComponent<IOCard>();

        var badge = At("Badge", panel.transform, 10, 10, 76, 76);
        Image(badge, Circle(Color.FromHex("#17263d")), Color.White);
        card.back = Image(Fill("State", badge.transform), Ring(Color.White), IOCard.AliveColor);
        card.icon = Image(Fill("Icon", badge.transform, 12), null, Color.White);
        card.icon.preserveAspect = true;

        card.name = Label(At("Name", panel.transform, 98, 12, 206, 30), "", 20, TextAnchor.MiddleLeft, TextColor, bold: true);

        var track = At("Bar", panel.transform, 98, 52, 204, 22);
        Image(track, Rounded(Color.White, 9), TrackColor);
        var bar = track.gameObject.AddComponent<NiceFillBar>();
        bar.aux_fill = Filled(Fill("Back", track.transform, 2), Rounded(Color.FromHex("#fff1cf"), 8), new Color(1, 1, 1, 0.85f));
        bar.main_fill = Filled(Fill("Front", track.transform, 2), Rounded(CardBarColor, 8), Color.White);
        bar.animation_speed = 1.5f;
        bar.SetValue(0f);
        card.fill = bar;

        panel.gameObject.SetActive(false);
        return card;
    }
}
