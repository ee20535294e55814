using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Scenes;

/// <summary>Small builders for the head-up display's panels, bars and labels (canvas units, y up).</summary>
internal static class HudKit
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    // Top-left anchoring is what most of the display uses.
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopCenter = new(0.5f, 1);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static readonly Color PanelColor = new(0.06f, 0.09f, 0.13f, 0.74f);
    /// <summary>The empty part of a bar: a faint light groove that shows on the dark panel.</summary>
    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.16f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f);
    public static readonly Color CaptionColor = new(0.72f, 0.78f, 0.86f);

    /// <summary>
    /// A screen canvas that scales with the window, designed at 1280x720. It follows the width, so the display
    /// keeps its 1280 units across at any shape of window and the top row never crowds together.
    /// </summary>
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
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
}
