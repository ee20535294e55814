using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// The six planes of a camera's view volume, normals pointing inwards. Built from a view-projection matrix in
/// System.Numerics order (row vectors, depth 0..1), as <see cref="Camera"/> makes them.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    private Frustum(Plane l, Plane r, Plane b, Plane t, Plane n, Plane f)
    {
        _left = l; _right = r; _bottom = b; _top = t; _near = n; _far = f;
    }

    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        // Gribb & Hartmann: each plane is a sum or difference of the matrix columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c3), P(c4 - c3));
    }

    public bool Contains(Vector3 p)
        => Side(_left, p) >= 0 && Side(_right, p) >= 0 && Side(_bottom, p) >= 0
           && Side(_top, p) >= 0 && Side(_near, p) >= 0 && Side(_far, p) >= 0;

    /// <summary>
    /// False only when the box lies wholly outside one plane. Boxes near a frustum corner may pass although
    /// they are outside; that costs a draw, never a missing object.
    /// </summary>
    public bool Intersects(Bounds b)
        => Keeps(_left, b) && Keeps(_right, b) && Keeps(_bottom, b) && Keeps(_top, b) && Keeps(_near, b) && Keeps(_far, b);

    private static float Side(Plane p, Vector3 v) => Vector3.Dot(p.Normal, v) + p.D;

    private static bool Keeps(Plane p, Bounds b)
    {
        var reach = Vector3.Dot(Vector3.Abs(p.Normal), b.extents);
        return Side(p, b.center) + reach >= 0;
    }
}

/// <summary>Matrix helpers shared by the renderers and the backend.</summary>
public static class RenderMath
{
    /// <summary>The axis-aligned box around a local box placed by <paramref name="m"/> (Arvo's method).</summary>
    public static Bounds TransformBounds((Vector3 min, Vector3 max) local, Matrix4x4 m)
    {
        var center = (local.min + local.max) * 0.5f;
        var ext = (local.max - local.min) * 0.5f;
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * ext.X + MathF.Abs(m.M21) * ext.Y + MathF.Abs(m.M31) * ext.Z,
            MathF.Abs(m.M12) * ext.X + MathF.Abs(m.M22) * ext.Y + MathF.Abs(m.M32) * ext.Z,
            MathF.Abs(m.M13) * ext.X + MathF.Abs(m.M23) * ext.Y + MathF.Abs(m.M33) * ext.Z);
        return new Bounds(c, e * 2f);
    }

    /// <summary>The matrix that carries normals: inverse transpose, so squashed shapes still shade right.</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.M41 = m.M42 = m.M43 = 0;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    /// <summary>
    /// The same projection with OpenGL's depth range (-1 at the near plane, 1 at the far one) in place of 0..1,
    /// so the backend draws through exactly the camera's matrices.
    /// </summary>
    public static Matrix4x4 GlDepth(Matrix4x4 projection)
        => projection * new Matrix4x4(
            1, 0, 0, 0,
            0, 1, 0, 0,
            0, 0, 2, 0,
            0, 0, -1, 1);

    /// <summary>A mirrored placement turns triangles inside out; their winding must be flipped.</summary>
    public static bool Mirrors(Matrix4x4 m) => m.GetDeterminant() < 0;
}
