/*
 * Provides the oriented box and the stateless intersection tests behind the colliders and Bounds,
 * all on world-space input. RayBox turns the ray into the box's own space and hands it to RaySlab;
 * RayCapsule combines a cylinder test with RaySphere on both caps. Overlaps are decided by
 * separating axes for two boxes, and by closest distance for a segment and a box. The sphere and
 * capsule casts need a unit direction.
 */
using System.Numerics;

namespace Driftwood.Engine;

/// <summary>A box turned in space: the shape of a box collider and of box queries.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        // An all-zero quaternion, as in a default value, cannot be normalised and is taken as no
        // rotation. The unit length matters later, because ToLocal uses the conjugate as the
        // inverse.
        Rotation = rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
        Half = Vector3.Abs(half);
    }

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));
    public Vector3 ToWorld(Vector3 local) => Center + Vector3.Transform(local, Rotation);

    public Vector3 ClosestPoint(Vector3 world) => ToWorld(Vector3.Clamp(ToLocal(world), -Half, Half));

    public Bounds WorldBounds()
    {
        // Each world axis reaches as far as the box's turned half sizes project onto it.
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        // Each matrix row is a local axis in world space, so a column gathers what the three axes
        // add to one world axis. Half sizes (2, 1, 0.5) turned 90° about Y give extents (0.5, 1,
        // 2).
        var e = new Vector3(
            MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
            MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
            MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
        return new Bounds { center = Center, extents = e };
    }
}

/// <summary>Intersection tests shared by the colliders. Rays that start inside a solid do not hit it.</summary>
internal static class Geometry
{
    /// <summary>Ray against an axis-aligned box; distance 0 when the origin is inside.</summary>
    public static bool RaySlab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tNear, out int axis)
        => RaySlab(o, d, min, max, out tNear, out _, out axis);

    /// <summary>Ray against an axis-aligned box: the span of distances inside it, from 0 at the earliest.</summary>
    public static bool RaySlab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tNear, out float tFar, out int axis)
    {
        tNear = 0f;
        tFar = float.PositiveInfinity;
        // Stays -1 while no entry plane lies ahead of the origin, as when the ray starts inside;
        // RayBox relies on this.
        axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = min[i], hi = max[i];
            // A ray parallel to this pair of planes is either between them all the way or misses;
            // dividing by di would be useless.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (lo - oi) * inv, t1 = (hi - oi) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            // The latest entry and the earliest exit bound the span. From x = -3 along +X to a box
            // from -1 to 1, t0 is 2 and t1 is 4, so tNear is 2 on axis 0.
            if (t0 > tNear) { tNear = t0; axis = i; }
            if (t1 < tFar) tFar = t1;
            // Also rejects a box behind the origin, whose exit is negative while tNear is at least
            // 0.
            if (tNear > tFar) return false;
        }
        return true;
    }

    public static bool RayBox(Vector3 o, Vector3 d, in OrientedBox box, out float t, out Vector3 normal)
    {
        normal = default;
        var lo = box.ToLocal(o);
        // Rotation keeps lengths, so the t found in local space holds in world space too.
        var ld = Vector3.Transform(d, Quaternion.Conjugate(box.Rotation));
        if (!RaySlab(lo, ld, -box.Half, box.Half, out t, out int axis) || axis < 0) return false;
        var n = Vector3.Zero;
        // The face that was entered looks against the ray.
        n[axis] = ld[axis] > 0 ? -1f : 1f;
        normal = Vector3.Transform(n, box.Rotation);
        return true;
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        float c0 = Vector3.Dot(m, m) - r * r;
        if (c0 <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, d);
        // Outside the sphere and heading away from its centre.
        if (b > 0f) return false;
        float disc = b * b - c0;
        if (disc < 0f) return false;
        // The nearer root, with d·d taken as 1. For a centre 5 ahead and radius 1, b is -5, c0 is
        // 24 and disc is 1, so t is 4.
        t = -b - MathF.Sqrt(disc);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r) return false;
        var axis = b - a;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            // the side: an infinite cylinder, kept where the hit lies between the caps
            var m = o - a;
            // Dropping the parts along the axis leaves a ray against a circle in the plane across
            // it. dp is no longer a unit vector, hence the division by qa below.
            var dp = d - Vector3.Dot(d, u) * u;
            var mp = m - Vector3.Dot(m, u) * u;
            float qa = Vector3.Dot(dp, dp), qb = Vector3.Dot(mp, dp), qc = Vector3.Dot(mp, mp) - r * r;
            float disc = qb * qb - qa * qc;
            // qa near 0 means the ray runs along the axis, where only the caps can be hit.
            if (qa > 1e-12f && disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / qa;
                float s = Vector3.Dot(m + tc * d, u);
                if (tc >= 0f && s >= 0f && s <= len) t = tc;
            }
        }
        // The nearest of side and caps wins. The half of a cap sphere inside the cylinder cannot
        // give a false hit, because a ray reaching it has already met the capsule's surface.
        if (RaySphere(o, d, a, r, out float ta) && ta < t) t = ta;
        if (RaySphere(o, d, b, r, out float tb) && tb < t) t = tb;
        if (float.IsPositiveInfinity(t)) return false;
        var p = o + d * t;
        normal = Vector3.Normalize(p - ClosestOnSegment(p, a, b));
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // Both ends practically coincide, so the division by l2 is avoided and the segment counts
        // as a point.
        if (l2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
    }

    /// <summary>
    /// Squared distance from a segment to a box. The distance along a line to a convex solid is convex,
    /// so a ternary search over the segment finds the closest point.
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in OrientedBox box)
    {
        float lo = 0f, hi = 1f;
        // Each step keeps two thirds of the span, so it ends after about 29 steps; 40 is only a
        // ceiling.
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (BoxDistSq(Vector3.Lerp(a, b, m1), box) <= BoxDistSq(Vector3.Lerp(a, b, m2), box)) hi = m2;
            else lo = m1;
        }
        return BoxDistSq(Vector3.Lerp(a, b, (lo + hi) * 0.5f), box);
    }

    private static float BoxDistSq(Vector3 p, in OrientedBox box) => Vector3.DistanceSquared(p, box.ClosestPoint(p));

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxesOverlap(in OrientedBox a, in OrientedBox b)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Axes(a.Rotation, ax);
        Axes(b.Rotation, bx);
        var t = b.Center - a.Center;
        // One axis with a gap proves the boxes apart. Three face axes from each box and nine edge
        // cross products make the 15 that can separate them.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], t, a, ax, b, bx)) return false;
            if (Separated(bx[i], t, a, ax, b, bx)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(ax[i], bx[j]);
                if (l.LengthSquared() < 1e-10f) continue; // parallel edges: the face axes decide
                if (Separated(l, t, a, ax, b, bx)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 l, Vector3 t, in OrientedBox a, ReadOnlySpan<Vector3> ax, in OrientedBox b, ReadOnlySpan<Vector3> bx)
    {
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(ax[0], l)) + a.Half.Y * MathF.Abs(Vector3.Dot(ax[1], l)) + a.Half.Z * MathF.Abs(Vector3.Dot(ax[2], l));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(bx[0], l)) + b.Half.Y * MathF.Abs(Vector3.Dot(bx[1], l)) + b.Half.Z * MathF.Abs(Vector3.Dot(bx[2], l));
        // The axis need not be of unit length, as both sides grow with it alike. Boxes that just
        // touch are not separated.
        return MathF.Abs(Vector3.Dot(t, l)) > ra + rb;
    }

    private static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    /// <summary>Ray against a triangle from either side (Möller–Trumbore).</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The ray is parallel to the triangle's plane, or the triangle has no area.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        // The small margin lets a ray through a shared edge hit despite rounding, instead of
        // slipping between two triangles.
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * inv;
        // A negative t means the plane is crossed behind the origin.
        return t >= 0f;
    }

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
