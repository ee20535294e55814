using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.UI;

/// <summary>
/// The widget kit every room builds its views with: canvases, placed rectangles, images, bars, labels, the
/// panel of a window with its title and close button, pill buttons, scroll bodies and the game's colours
/// (canvas units, y up).
/// </summary>
public static class HudKit
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    // Top-left anchoring is what most of the display uses.
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopCenter = new(0.5f, 1);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static readonly Color PanelColor = new(0.06f, 0.09f, 0.13f, 0.9f);
    /// <summary>The empty part of a bar: a faint light groove that shows on the dark panel.</summary>
    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.16f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f);
    public static readonly Color CaptionColor = new(0.72f, 0.78f, 0.86f);
    public static readonly Color WindowColor = new(0.06f, 0.09f, 0.13f, 0.96f);
    public static readonly Color SlotColor = Color.FromHex("#1c2a40");
    public static readonly Color ButtonColor = Color.FromHex("#2f6fb3");
    public static readonly Color GoodButtonColor = Color.FromHex("#3f9a52");
    /// <summary>What is left of an item that wears, wherever the item is shown.</summary>
    public static readonly Color DurabilityColor = Color.FromHex("#7ed957");

    /// <summary>
    /// A screen canvas that scales with the window, designed at 1280x720. It follows the width, so the display
    /// keeps its 1280 units across at any shape of window and the top row never crowds together.
    /// </summary>
    public const string UiScaleKey = "UiScale";
    public const float SmallestUiScale = 0.75f, LargestUiScale = 2f;
    private static readonly ContextLocal<float> uiScaleLocal = new(() => 1f);

    /// <summary>
    /// How large the display and the windows are drawn (1 = designed size); every canvas follows at once. The
    /// player's choice is stored in the preference store and read at start-up.
    /// </summary>
    public static float UiScale
    {
        get => uiScaleLocal.Value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, SmallestUiScale, LargestUiScale) : 1f;
            uiScaleLocal.Value = v;
            Prefs.Current?.SetFloat(UiScaleKey, v);
            foreach (var canvas in EngineContext.Current.Scenes.FindObjectsOfType<GameCanvas>()) canvas.Apply();
            Driftwood.Engine.Canvas.ForceUpdateCanvases();
        }
    }

    /// <summary>The scale stored by the player, or 1.</summary>
    public static void LoadUiScale()
    {
        float stored = Prefs.Current?.GetFloat(UiScaleKey, 1f) ?? 1f;
        uiScaleLocal.Value = float.IsFinite(stored) ? Math.Clamp(stored, SmallestUiScale, LargestUiScale) : 1f;
    }

    /// <summary>The size of a canvas in its own units: 1280 across at scale 1, fewer when drawn larger.</summary>
    public static Vector2 CanvasSize(Vector2 screen)
        => screen.X > 0 ? new Vector2(ReferenceResolution.X / UiScale, screen.Y * (ReferenceResolution.X / UiScale) / screen.X) : ReferenceResolution;

    /// <param name="tallest">How many canvas units high its content is (a window strip, a modal window): drawn
    /// larger, the canvas grows only as far as that still fits the window's height.</param>
    public static RectTransform Canvas(string name, int sortingOrder, float tallest = 0f)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution / UiScale;
        scaler.matchWidthOrHeight = 0f;
        var own = go.AddComponent<GameCanvas>();
        own.tallest = tallest;
        own.Apply();
        return canvas.rectTransform;
    }

    /// <summary>A rectangle placed by one anchor point: its pivot sits at <paramref name="position"/> from the anchor.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle at a top-left offset inside its parent (x right, y down).</summary>
    public static RectTransform At(string name, Transform parent, float x, float y, float width, float height)
        => Rect(name, parent, TopLeft, TopLeft, new Vector2(x, -y), new Vector2(width, height));

    public static RectTransform Fill(string name, Transform parent, float inset = 0)
        => RectTransform.Create(name, parent).Stretch(inset);

    /// <summary>A decorative image: it never catches the pointer unless asked to.</summary>
    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A horizontally filled image, filling from the left.</summary>
    public static Image Filled(RectTransform rt, Sprite? sprite, Color color)
    {
        var image = Image(rt, sprite, color);
        image.type = Engine.Image.Type.Filled;
        image.fillMethod = Engine.Image.FillMethod.Horizontal;
        image.fillOrigin = (int)Engine.Image.OriginHorizontal.Left;
        return image;
    }

    /// <summary>A label with a soft dark outline, so it reads over the world and over bars.</summary>
    public static Text Label(RectTransform rt, string text, int size, TextAnchor alignment, Color color, bool bold = false, bool outline = true)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        label.bold = bold;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        if (outline)
        {
            var o = rt.gameObject.AddComponent<Outline>();
            o.effectColor = new Color(0f, 0f, 0f, 0.55f);
            o.effectDistance = new Vector2(1.2f, -1.2f);
        }
        return label;
    }

    /// <summary>A procedural picture coloured by its tint; "rounded" keeps round corners of <paramref name="corner"/> pixels at any size.</summary>
    public static Sprite Sprite(string kind, Color tint, int size = 64, float corner = 0)
    {
        var border = kind == "rounded" ? new Vector4(corner > 0 ? corner : size * 3 / 8f) : Vector4.Zero;
        return new Sprite($"{kind}:{tint}") { procedural = kind, width = size, height = size, tint = tint, border = border };
    }

    public static Sprite Rounded(Color tint, float corner = 0) => Sprite("rounded", tint, 64, corner);

    /// <summary>The fill of a bar: a wide rounded strip, since a filled image stretches its picture rather than slicing it.</summary>
    public static Sprite BarFill(Color tint) => new($"bar:{tint}") { procedural = "rounded", width = 256, height = 32, tint = tint };
    public static Sprite Circle(Color tint) => Sprite("circle", tint);
    public static Sprite Ring(Color tint) => Sprite("ring", tint);

    /// <summary>A small grey caption in the display language.</summary>
    public static void Caption(RectTransform rt, string chinese, string english, int size, TextAnchor alignment)
    {
        var label = Label(rt, english, size, alignment, CaptionColor, bold: true, outline: false);
        Localised(label, chinese, english);
    }

    /// <summary>Binds a label to its two texts, so it follows the display language.</summary>
    public static void Localised(Text label, string chinese, string english)
    {
        var words = label.gameObject.AddComponent<LanguageTextComponent>();
        words.mText = label;
        words.ChineseText = chinese;
        words.EnglishText = english;
        label.text = LanguageManager.Pick(chinese, english);
    }

    /// <summary>Binds a label to an English text of the localisation table and its Chinese row there.</summary>
    public static void Localised(Text label, string english)
        => Localised(label, Translator.In(Languages.Cn, english), english);

    /// <summary>
    /// A window's panel in <paramref name="parent"/>: <paramref name="width"/> by <paramref name="height"/>, a
    /// title and a close button. The window's own rectangle is its slot in the parent's layout.
    /// </summary>
    public static (RectTransform window, Text title) WindowFrame(Transform parent, string name, string chinese, string english,
        float width, float height, Action close)
    {
        var window = RectTransform.Create(name, parent);
        window.sizeDelta = new Vector2(width, height);
        Image(Fill("Panel", window.transform, 5), Rounded(Color.White, 18), WindowColor, raycast: true);
        var title = Label(At("Title", window.transform, 18, 12, 190, 30), english, 19, TextAnchor.MiddleLeft, TextColor, bold: true);
        if (chinese.Length > 0) Localised(title, chinese, english);

        var x = At("Close", window.transform, width - 44, 12, 28, 28);
        Image(x, Circle(Color.White), new Color(1, 1, 1, 0.12f), raycast: true);
        x.gameObject.AddComponent<Button>().onClick.AddListener(close);
        Label(Fill("X", x.transform), "×", 18, TextAnchor.MiddleCenter, TextColor, bold: true, outline: false);
        return (window, title);
    }

    /// <summary>A pill button with a caption.</summary>
    public static (Button button, Text label) PillButton(Transform parent, string name, float x, float y, float width, Color color, string caption)
    {
        var rt = At(name, parent, x, y, width, 36);
        Image(rt, Rounded(Color.White, 18), color, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        var label = Label(Fill("Label", rt.transform), caption, 16, TextAnchor.MiddleCenter, Color.White, bold: true);
        return (button, label);
    }

    /// <summary>A scroll view filling a window's body, with its scroll bar in the margin; its content grows downwards from the top.</summary>
    public static RectTransform ScrollBody(RectTransform window, float top, float bottom)
    {
        var view = RectTransform.Create("Scroll", window.transform);
        view.anchorMin = Vector2.Zero;
        view.anchorMax = Vector2.One;
        view.offsetMin = new Vector2(12, bottom);
        view.offsetMax = new Vector2(-12, -top);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.scrollSensitivity = 40f;
        // The empty parts of the view catch the wheel too.
        Image(Fill("Catcher", view.transform), null, Color.Clear, raycast: true);

        var content = RectTransform.Create("Content", view.transform);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0);
        scroll.content = content;
        ScrollBar.Build(window, scroll, top, bottom);
        return content;
    }
}

/// <summary>The drawing order of the game's screen canvases, lowest first: one table for every room.</summary>
public static class SortingOrders
{
    /// <summary>The weather's veil and the lightning's flash, under the whole display.</summary>
    public const int Weather = 3;
    /// <summary>The low-HP vignette and the damage flash, under everything else on the screen.</summary>
    public const int Overlay = 5;
    /// <summary>The action buttons beside a tapped thing and its card.</summary>
    public const int Interaction = 8;
    /// <summary>The player frame, the held item and the notices.</summary>
    public const int Hud = 10;
    /// <summary>The window strip and its toolbar.</summary>
    public const int Windows = 20;
    /// <summary>The tutorial's message, readable over the open windows it talks about.</summary>
    public const int Tutorial = 25;
    /// <summary>The island map, over the game's windows.</summary>
    public const int Map = 30;
    /// <summary>The shell's screens: consent, health advice, the menu and its panels.</summary>
    public const int Shell = 50;
    /// <summary>The modal windows (level-up, death, fortune wheel, daily bonus, settings), over the game's own display.</summary>
    public const int Modal = 60;
    /// <summary>The night of sleep, over everything the game draws.</summary>
    public const int Night = 90;
    /// <summary>The name of what the pointer is over, over the windows.</summary>
    public const int Tooltip = 85;
    /// <summary>The loading screen between areas, over everything the game draws.</summary>
    public const int Loading = 800;
    /// <summary>The host's native adverts, over the game and the loading screen they may be shown on.</summary>
    public const int Adverts = 850;
    /// <summary>The host's notices, over the game.</summary>
    public const int HostNotices = 900;
    /// <summary>The rewarded video, over everything.</summary>
    public const int RewardedVideo = 1000;
}

/// <summary>
/// A canvas the kit made: it follows the display's scale, and a canvas with tall content grows only as far as that
/// content still fits the window (checked each frame, since the window can change shape at any time).
/// </summary>
public sealed class GameCanvas : Component
{
    /// <summary>Canvas units of the tallest content, or 0 for content that fits at any size.</summary>
    public float tallest;
    private float _applied = -1f;
    private Vector2 _screen;

    public override void LateUpdate() => Apply();

    public void Apply()
    {
        var screen = Context.Input.screenSize;
        float scale = HudKit.UiScale;
        if (tallest > 0f && screen.X > 0f && screen.Y > 0f)
        {
            float unitsAtOne = screen.Y * HudKit.ReferenceResolution.X / screen.X;
            scale = MathF.Min(scale, MathF.Max(0.5f, unitsAtOne / tallest));
        }
        if (scale == _applied && screen == _screen) return;
        _applied = scale;
        _screen = screen;
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.referenceResolution = HudKit.ReferenceResolution / scale;
    }
}
