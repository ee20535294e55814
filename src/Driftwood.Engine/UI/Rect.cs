using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// An axis-aligned rectangle: a corner (x, y) with the smallest coordinates and a size. In canvas units the
/// corner is the bottom-left (y grows upwards); in screen pixels it is the top-left (y grows downwards).
/// </summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public static readonly Rect Zero = default;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax)
        => new(MathF.Min(xMin, xMax), MathF.Min(yMin, yMax), MathF.Abs(xMax - xMin), MathF.Abs(yMax - yMin));

    public static Rect MinMax(Vector2 a, Vector2 b) => MinMax(a.X, a.Y, b.X, b.Y);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Half-open on the far edges, so a rectangle of zero size contains nothing.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Overlaps(Rect o) => o.x < xMax && o.xMax > x && o.y < yMax && o.yMax > y;

    /// <summary>The common part of two rectangles; zero-sized (at the nearer corner) when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override string ToString() => FormattableString.Invariant($"(x {x:0.##}, y {y:0.##}, w {width:0.##}, h {height:0.##})");
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public float left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>Where text or a block of children sits inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;
    /// <summary>Measured downwards: 0 for upper, 0.5 for middle, 1 for lower.</summary>
    public static float FromTop(this TextAnchor a) => (int)a / 3 * 0.5f;
}
