using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// The rectangle of a UI element, kept next to its Transform. Canvas units have their origin at the bottom-left
/// of the parent and y grows upwards, so anchor (0, 0) is the parent's bottom-left corner and (1, 1) its top-right;
/// only the final <see cref="screenRect"/> is in screen pixels from the top-left with y growing downwards.
/// The Transform's local scale (x and y) scales the element and its children about the pivot; its rotation
/// is not used for layout or hit tests, only passed on for drawing (<see cref="screenRotation"/>).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from the anchors' reference point (the anchors' rectangle at the pivot's fraction).</summary>
    public Vector2 anchoredPosition { get; set; }
    /// <summary>The size beyond the anchors' rectangle: the size itself when both anchors are the same point.</summary>
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Bottom-left corner's offset from the lower anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Top-right corner's offset from the upper anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>
    /// The rectangle in the element's own units, relative to its pivot, worked out now from the anchors and the
    /// parent's rectangle (so it is right straight after a change, without waiting for the layout pass).
    /// </summary>
    public Rect rect
    {
        get
        {
            if (gameObject.GetComponent<Canvas>() is { } c && c.IsOverlayRoot) return c.OverlayRect();
            var p = parentRect;
            return LocalRect(p is null ? Rect.Zero : p.rect, out _);
        }
    }

    /// <summary>The element's rectangle within a parent rectangle, and where its pivot lands in the parent's units.</summary>
    internal Rect LocalRect(Rect parent, out Vector2 pivotInParent)
    {
        var aMin = parent.min + anchorMin * parent.size;
        var aMax = parent.min + anchorMax * parent.size;
        var size = aMax - aMin + sizeDelta;
        pivotInParent = aMin + (aMax - aMin) * pivot + anchoredPosition;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var p = parentRect;
        float parentSize = p is null ? 0 : p.rect.size[axis];
        var d = sizeDelta;
        d[axis] = size - parentSize * (anchorMax[axis] - anchorMin[axis]);
        sizeDelta = d;
    }

    /// <summary>Fills the parent, less an inset on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Makes a new UI object (with this component) under a parent.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
        => new GameObject(name, parent).AddComponent<RectTransform>();

    // --- state of the last layout pass ---

    /// <summary>The canvas this element was last laid out in, or none when it is not on a shown canvas.</summary>
    public Canvas? canvas
    {
        get => LaidOutPass == Context.Events.LayoutPass ? _canvas : null;
        internal set => _canvas = value;
    }
    private Canvas? _canvas;
    /// <summary>The rectangle in root-canvas units (origin bottom-left, y up), as of the last layout pass.</summary>
    public Rect canvasRect { get; internal set; }
    /// <summary>The rectangle in screen pixels (origin top-left, y down), as of the last layout pass.</summary>
    public Rect screenRect { get; internal set; }
    /// <summary>Screen pixels per unit of this element (the canvas scale times the scales above and on it).</summary>
    public Vector2 screenScale { get; internal set; }
    /// <summary>Where the pivot lies on the screen, in pixels.</summary>
    public Vector2 screenPivot { get; internal set; }
    /// <summary>Sum of the z rotations up to the canvas, degrees counter-clockwise on the screen; drawing only.</summary>
    public float screenRotation { get; internal set; }

    internal Vector2 CanvasOrigin;   // the pivot in root-canvas units
    internal Vector2 CanvasScale;    // root-canvas units per own unit
    internal float GroupAlpha = 1f;
    internal bool GroupBlocksRaycasts = true;
    internal bool GroupInteractable = true;
    internal Rect Clip;
    internal bool Clipped;
    internal int LaidOutPass;

    public bool ContainsScreenPoint(Vector2 screen) => canvas is not null && screenRect.Contains(screen);

    /// <summary>A screen point in this element's own units relative to its pivot; false when it is not laid out.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = Vector2.Zero;
        if (canvas is null || CanvasScale.X == 0 || CanvasScale.Y == 0) return false;
        local = (canvas.ScreenToCanvas(screen) - CanvasOrigin) / CanvasScale;
        return true;
    }

    /// <summary>A point in this element's own units (relative to its pivot) on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 local)
        => canvas is null ? Vector2.Zero : canvas.CanvasToScreen(CanvasOrigin + local * CanvasScale);
}

/// <summary>Conversions between the screen and UI rectangles, under their usual names.</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
        => rect.ScreenToLocal(screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => rect.ContainsScreenPoint(screenPoint);
}
