using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Layout;

/// <summary>A rectangle on an object, tested against points, other rectangles and segments. Touching is not overlapping.</summary>
public sealed class Border : Component
{
    public Vector2 size = Vector2.One;
    public Vector2 center;

    public Bounds bounds
    {
        get
        {
            var p = transform.position;
            return new Bounds(new Vector3(p.X + center.X, p.Y + center.Y, 0f), new Vector3(size.X, size.Y, 0f));
        }
    }

    /// <summary>Strictly inside the rectangle of <see cref="size"/> around <see cref="center"/> (the object's position is not added).</summary>
    public bool OverlapPoint(Vector2 point)
        => MathF.Abs(point.X - center.X) < size.X / 2f && MathF.Abs(point.Y - center.Y) < size.Y / 2f;

    public bool OverlapBorder(Border other)
    {
        var a = bounds;
        var b = other.bounds;
        return a.max.X > b.min.X && a.min.X < b.max.X && a.max.Y > b.min.Y && a.min.Y < b.max.Y;
    }

    /// <summary>An end inside, or the segment crossing one of the four edges.</summary>
    public bool OverlapLine(Vector2 a, Vector2 b)
    {
        if (OverlapPoint(a) || OverlapPoint(b)) return true;
        var r = bounds;
        var bl = new Vector2(r.min.X, r.min.Y);
        var tl = new Vector2(r.min.X, r.max.Y);
        var tr = new Vector2(r.max.X, r.max.Y);
        var br = new Vector2(r.max.X, r.min.Y);
        return LinesCross(a, b, bl, tl) || LinesCross(a, b, tl, tr) || LinesCross(a, b, tr, br) || LinesCross(a, b, br, bl);
    }

    /// <summary>Whether two segments cross inside both; meeting at an end, or lying on one line, is not crossing.</summary>
    public static bool LinesCross(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2)
    {
        if (MathF.Max(a1.X, a2.X) < MathF.Min(b1.X, b2.X) || MathF.Max(b1.X, b2.X) < MathF.Min(a1.X, a2.X)
            || MathF.Max(a1.Y, a2.Y) < MathF.Min(b1.Y, b2.Y) || MathF.Max(b1.Y, b2.Y) < MathF.Min(a1.Y, a2.Y))
            return false;
        float d = (a2.X - a1.X) * (b2.Y - b1.Y) - (a2.Y - a1.Y) * (b2.X - b1.X);
        if (d == 0f) return false;
        float t = ((a1.Y - b1.Y) * (b2.X - b1.X) - (a1.X - b1.X) * (b2.Y - b1.Y)) / d;
        float u = ((a2.X - a1.X) * (a1.Y - b1.Y) - (a2.Y - a1.Y) * (a1.X - b1.X)) / d;
        return t > 0f && t < 1f && u > 0f && u < 1f;
    }
}
