using System.Numerics;

namespace Driftwood.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, filling the screen.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed at the object's world position and drawn facing the screen (labels over world objects).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Overlay canvases fill the screen in canvas units (the screen size divided by the
/// scale factor of a <see cref="CanvasScaler"/> on the same object). A world-space canvas keeps the size of its
/// rectangle; one canvas unit is the Transform's scale in world units, and it always faces the screen.
/// A canvas below another canvas is part of it, unless it sets <see cref="overrideSorting"/> to draw in its own order.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    internal readonly List<Graphic> Graphics = new();
    internal Vector2 Offset;   // the screen point of canvas (0, 0)
    internal float PixelsPerUnit = 1f;
    internal int Sequence;
    internal float Depth;      // world space: distance in front of the camera
    internal int VisiblePass = -1;

    public CanvasRenderMode renderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>Higher orders draw on top and take the pointer first. World-space canvases draw below overlays.</summary>
    public int sortingOrder { get; set; }
    /// <summary>For a canvas inside another: draw (and hit test) in its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting { get; set; }
    /// <summary>World space: the camera it is seen through; the main camera when none is set.</summary>
    public Camera? worldCamera { get; set; }
    /// <summary>World space: keep the same size on screen at any distance (at the scaler's factor, or 1 pixel per unit).</summary>
    public bool constantPixelSize { get; set; }

    /// <summary>Screen pixels per canvas unit, as of the last layout pass.</summary>
    public float scaleFactor => PixelsPerUnit;

    /// <summary>Whether it was laid out and shown in the last pass (a world canvas behind the camera is not).</summary>
    public bool isVisible => VisiblePass == Context.Events.LayoutPass && VisiblePass >= 0;

    /// <summary>Its graphics in drawing order (back to front), as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> graphics => Graphics;

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) root = c;
            return root;
        }
    }

    internal bool IsOverlayRoot => enabled && renderMode == CanvasRenderMode.ScreenSpaceOverlay && isRootCanvas;

    /// <summary>The scale an overlay canvas has on the current screen.</summary>
    internal float OverlayScale()
    {
        float s = GetComponent<CanvasScaler>() is { enabled: true } scaler ? scaler.ScaleFor(Context.Input.screenSize) : 1f;
        return s > 1e-4f ? s : 1e-4f;
    }

    /// <summary>An overlay canvas's own rectangle: the screen in canvas units, relative to its pivot.</summary>
    internal Rect OverlayRect()
    {
        var size = Context.Input.screenSize / OverlayScale();
        var p = rectTransform.pivot;
        return new Rect(-p.X * size.X, -p.Y * size.Y, size.X, size.Y);
    }

    public Vector2 CanvasToScreen(Vector2 c) => new(Offset.X + c.X * PixelsPerUnit, Offset.Y - c.Y * PixelsPerUnit);

    public Vector2 ScreenToCanvas(Vector2 s)
        => PixelsPerUnit == 0 ? Vector2.Zero : new((s.X - Offset.X) / PixelsPerUnit, (Offset.Y - s.Y) / PixelsPerUnit);

    internal Rect CanvasToScreen(Rect c)
        => new(Offset.X + c.x * PixelsPerUnit, Offset.Y - c.yMax * PixelsPerUnit, c.width * PixelsPerUnit, c.height * PixelsPerUnit);

    public override void Awake() => _ = rectTransform;
    public override void OnEnable() => Context.Events.AddCanvas(this);
    public override void OnDisable() => Context.Events.RemoveCanvas(this);

    /// <summary>Lays out every canvas now, so rectangles read straight after changes are current.</summary>
    public static void ForceUpdateCanvases() => EngineContext.Current.Events.UpdateLayout();
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Sets the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    /// <summary>The factor for <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;
    /// <summary>The screen size the UI was designed for.</summary>
    public Vector2 referenceResolution { get; set; } = new(800, 600);
    private float _match;
    /// <summary>0 scales with the width, 1 with the height, values between blend the two (in log space).</summary>
    public float matchWidthOrHeight { get => _match; set => _match = Mathf.Clamp01(value); }

    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor;
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        float w = MathF.Log2(screen.X / referenceResolution.X);
        float h = MathF.Log2(screen.Y / referenceResolution.Y);
        return MathF.Pow(2f, w + (h - w) * _match);
    }
}
