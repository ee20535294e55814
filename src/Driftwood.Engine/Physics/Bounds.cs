/*
 * Holds an axis-aligned box as centre and half size, and derives size, min and max from them on
 * each read. The constructor, the size setter and SetMinMax take absolute values, so corners given
 * in the wrong order still make a proper box; the extents setter and Expand store their result as
 * it is. Contains and Intersects count touching faces.
 */
using System.Numerics;

namespace Driftwood.Engine;

/// <summary>An axis-aligned box in world space, held as centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center { get; set; }
    public Vector3 extents { get; set; }

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = Vector3.Abs(value) * 0.5f; }
    /// <summary>
    /// Moves one corner and keeps the other: on X, a box from 0 to 4 given min 2 becomes centre 3,
    /// extent 1. A value beyond max swaps the two corners.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = Vector3.Abs(max - min) * 0.5f;
        center = (min + max) * 0.5f;
    }

    /// <summary>
    /// A default Bounds is a point at the world origin, so growing one from default keeps the
    /// origin inside; start from the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        SetMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));
    }

    /// <summary>
    /// The amount is added to the whole size, half on each side: size 2 expanded by 1 becomes 3.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// A point inside is its own closest point, which makes SqrDistance 0 there.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Distance along the ray to where it enters the box (0 when it starts inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        return Geometry.RaySlab(ray.origin, ray.direction, min, max, out distance, out _);
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
