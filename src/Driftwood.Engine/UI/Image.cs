using System.Numerics;

namespace Driftwood.Engine;

/// <summary>A sprite (or a plain colour when there is none), whole or partly filled like a bar or a clock.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>The shown share, 0..1; only used when <see cref="type"/> is Filled.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    /// <summary>Draw the sprite at its own aspect ratio, as large as fits, placed by the pivot.</summary>
    public bool preserveAspect { get; set; }

    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = sprite.size;
    }

    /// <summary>The screen rectangle the whole picture takes (smaller than the element with preserveAspect).</summary>
    public Rect GetDrawRect()
    {
        var r = screenRect;
        if (!preserveAspect || sprite is null || sprite.width <= 0 || sprite.height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = (float)sprite.width / sprite.height;
        var pivot = rectTransform.pivot;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return r with { x = r.x + (r.width - w) * pivot.X, width = w };
        }
        float h = r.width / aspect;
        // pivot y counts from the bottom; screen y from the top
        return r with { y = r.y + (r.height - h) * (1 - pivot.Y), height = h };
    }

    /// <summary>The part of <see cref="GetDrawRect"/> a horizontal or vertical fill shows (all of it otherwise).</summary>
    public Rect GetFilledRect()
    {
        var r = GetDrawRect();
        if (type != Type.Filled) return r;
        float f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                float w = r.width * f;
                return fillOrigin == (int)OriginHorizontal.Right ? r with { x = r.xMax - w, width = w } : r with { width = w };
            case FillMethod.Vertical:
                float h = r.height * f;
                return fillOrigin == (int)OriginVertical.Top ? r with { height = h } : r with { y = r.yMax - h, height = h };
            default:
                return r;
        }
    }

    /// <summary>
    /// For a radial fill: the centre, the start angle and the swept angle, in degrees clockwise on the screen
    /// from straight up (a clockwise fill sweeps a positive angle). False for other kinds of image.
    /// </summary>
    public bool GetRadialFill(out Vector2 center, out float startDegrees, out float sweepDegrees)
    {
        var r = GetDrawRect();
        center = r.center;
        startDegrees = 0;
        sweepDegrees = 0;
        if (type != Type.Filled || fillMethod != FillMethod.Radial360) return false;
        startDegrees = (Origin360)(fillOrigin & 3) switch
        {
            Origin360.Top => 0f,
            Origin360.Right => 90f,
            Origin360.Bottom => 180f,
            _ => 270f,
        };
        sweepDegrees = _fillAmount * 360f * (fillClockwise ? 1f : -1f);
        return true;
    }
}
