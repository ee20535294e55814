using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Persistence;
using Driftwood.Game.UI;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

/// <summary>
/// The shared look of the modal windows: a full-screen backdrop that dims the game and takes every click, and a
/// centred panel with a title, scaling in from its middle.
/// </summary>
public static class ModalFrame
{
    public static readonly Color AccentColor = Color.FromHex("#f2c14e");
    public static readonly Color VideoButtonColor = Color.FromHex("#b3562f");

    /// <summary>The tallest window (the settings, 500 units) and a margin: drawn larger, the windows still fit the window's height.</summary>
    public const float Tallest = 540f;

    public static RectTransform Canvas() => HudKit.Canvas("ModalWindows", SortingOrders.Modal, tallest: Tallest);

    /// <summary>Adds <typeparamref name="T"/> on a hidden window of <paramref name="width"/> by <paramref name="height"/> with its title.</summary>
    public static (T menu, RectTransform body, Text title) Make<T>(RectTransform canvas, string name, float width, float height,
        string chinese, string english) where T : SpecialMenu, new()
    {
        var root = Fill(name, canvas.transform);
        var back = Image(root, null, new Color(0, 0, 0, 0), raycast: true);
        var body = Rect("Body", root.transform, Center, Center, Vector2.Zero, new Vector2(width, height));
        Image(Fill("Panel", body.transform), Rounded(Color.White, 22), WindowColor with { a = 0.96f }, raycast: true);
        var title = Label(At("Title", body.transform, 0, 18, width, 40), english, 28, TextAnchor.MiddleCenter, AccentColor, bold: true);
        Localised(title, chinese, english);
        root.gameObject.SetActive(false);
        var menu = root.gameObject.AddComponent<T>();
        menu.back = back;
        menu.window = body.transform;
        return (menu, body, title);
    }

    /// <summary>A pill button centred on <paramref name="centerX"/> at <paramref name="y"/> from the body's top.</summary>
    public static (Button button, Text label) Button(RectTransform body, string name, float centerX, float y, float width, Color color,
        string chinese, string english, Action click)
    {
        var (button, label) = PillButton(body.transform, name, centerX - width / 2, y, width, color, english);
        Localised(label, chinese, english);
        button.onClick.AddListener(click);
        return (button, label);
    }

    /// <summary>A check box with its caption at <paramref name="x"/>, <paramref name="y"/> in the body, reading and writing a setting.</summary>
    public static Toggle CheckRow(RectTransform body, string name, float x, float y, float width, string chinese, string english,
        bool on, Action<bool> changed)
    {
        var row = At(name, body.transform, x, y, width, 34);
        var box = At("Box", row.transform, 0, 3, 28, 28);
        Image(box, Rounded(Color.White, 6), new Color(1f, 1f, 1f, 0.22f), raycast: true);
        var check = Image(Fill("Check", box.transform, 6), Rounded(Color.White, 4), AccentColor);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(on);
        toggle.onValueChanged.AddListener(v => changed(v));
        var text = Label(At("Label", row.transform, 40, 0, width - 40, 34), english, 16, TextAnchor.MiddleLeft, TextColor);
        Localised(text, chinese, english);
        return toggle;
    }

    /// <summary>A popup over a window: its own shadow over the window and a small panel, hidden until shown.</summary>
    public static (PopupWindow popup, RectTransform body) Popup(Transform parent, string name, float width, float height)
    {
        var root = Fill(name, parent);
        var shadow = Image(root, null, new Color(0, 0, 0, 0), raycast: true);
        var body = Rect("Body", root.transform, Center, Center, Vector2.Zero, new Vector2(width, height));
        Image(Fill("Panel", body.transform), Rounded(Color.White, 18), SlotColor, raycast: true);
        root.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<PopupWindow>();
        popup.shadow = shadow;
        popup.window = body.transform;
        return (popup, body);
    }
}
