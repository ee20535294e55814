using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Builds flat-shaded meshes from simple shapes, each with its own colour and placement.
/// Item and creature looks are a handful of such parts; the terrain is a height field.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();
    private readonly List<float> _m = new();

    public int VertexCount => _v.Count;

    /// <summary>Adds one triangle with its own face normal (flat shading suits the low-poly look).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>
    /// Two triangles (a, b, c) and (a, c, d). A flat quad shares its corners a and c between them, so a software
    /// renderer shades four corners instead of six; a bent one gets a normal per triangle as usual.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        if (n1.LengthSquared() <= 1e-12f || n2.LengthSquared() <= 1e-12f) { Triangle(a, b, c, color); Triangle(a, c, d, color); return; }
        n1 = Vector3.Normalize(n1);
        n2 = Vector3.Normalize(n2);
        // flat to within rounding: the second triangle's light differs by far less than one step of colour
        if (Vector3.Dot(n1, n2) < 1f - 1e-6f) { Triangle(a, b, c, color); Triangle(a, c, d, color); return; }
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        _n.Add(n1); _n.Add(n1); _n.Add(n1); _n.Add(n1);
        _c.Add(color); _c.Add(color); _c.Add(color); _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> around the origin, then placed by <paramref name="m"/>.</summary>
    public void Box(Vector3 size, Color color, Matrix4x4 m)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +Z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // -Z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // +X
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -X
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);     // +Y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -Y
    }

    /// <summary>A cylinder (or a cone, when <paramref name="topRadius"/> is 0) standing on the origin, height along +Y.</summary>
    public void Cylinder(float bottomRadius, float topRadius, float height, int segments, Color color, Matrix4x4 m)
    {
        segments = Math.Max(3, segments);
        Vector3 P(float r, int i, float y)
        {
            float a = MathF.Tau * i / segments;
            return Vector3.Transform(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), m);
        }
        var top = Vector3.Transform(new Vector3(0, height, 0), m);
        var bottom = Vector3.Transform(Vector3.Zero, m);
        for (int i = 0; i < segments; i++)
        {
            var b0 = P(bottomRadius, i, 0); var b1 = P(bottomRadius, i + 1, 0);
            if (topRadius > 0)
            {
                var t0 = P(topRadius, i, height); var t1 = P(topRadius, i + 1, height);
                Quad(b0, t0, t1, b1, color);
                Triangle(top, t1, t0, color);
            }
            else Triangle(b0, top, b1, color);
            Triangle(bottom, b0, b1, color);
        }
    }

    /// <summary>A low-poly sphere of <paramref name="radius"/> around the origin.</summary>
    public void Sphere(float radius, int rings, int segments, Color color, Matrix4x4 m)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        Vector3 P(int ring, int seg)
        {
            float phi = MathF.PI * ring / rings, theta = MathF.Tau * seg / segments;
            var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius;
            return Vector3.Transform(p, m);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s); var b = P(r, s + 1); var c = P(r + 1, s + 1); var d = P(r + 1, s);
                // a band between two rings is made of flat trapezoids; the caps of single triangles
                if (r > 0 && r < rings - 1) Quad(a, b, c, d, color);
                else if (r > 0) Triangle(a, b, c, color);
                else Triangle(a, c, d, color);
            }
    }

    /// <summary>
    /// A terrain patch: heights[z * width + x] sampled every <paramref name="cellSize"/> from <paramref name="origin"/>,
    /// coloured per triangle by <paramref name="colorAt"/> (given the triangle's centre and its normal).
    /// </summary>
    public void HeightField(float[] heights, int width, int depth, float cellSize, Vector3 origin,
        Func<Vector3, Vector3, Color> colorAt, int x0 = 0, int z0 = 0, int x1 = -1, int z1 = -1)
    {
        if (x1 < 0) x1 = width - 1;
        if (z1 < 0) z1 = depth - 1;
        Vector3 P(int x, int z) => origin + new Vector3(x * cellSize, heights[z * width + x], z * cellSize);
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
            {
                var a = P(x, z); var b = P(x + 1, z); var c = P(x + 1, z + 1); var d = P(x, z + 1);
                AddColored(a, d, c, colorAt);
                AddColored(a, c, b, colorAt);
            }
    }

    private void AddColored(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, Vector3, Color> colorAt)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        Triangle(a, b, c, colorAt((a + b + c) / 3f, n));
    }

    /// <summary>
    /// Marks the vertices from number <paramref name="from"/> on as moving (see <see cref="Mesh.motion"/>): by
    /// <paramref name="weight"/> times their height above <paramref name="rootY"/> (null: the lowest of them) as a
    /// share of the highest one's, so a part's top moves most and whatever stands at the root not at all.
    /// </summary>
    public void SetMotion(int from, float weight, float? rootY = 0f)
    {
        while (_m.Count < _v.Count) _m.Add(0f);
        float root = rootY ?? float.MaxValue;
        if (rootY is null) for (int i = from; i < _v.Count; i++) root = MathF.Min(root, _v[i].Y);
        SetMotion(from, weight, root, _v.Count);
    }

    private void SetMotion(int from, float weight, float rootY, int end)
    {
        float top = rootY;
        for (int i = from; i < end; i++) top = MathF.Max(top, _v[i].Y);
        float span = top - rootY;
        for (int i = from; i < end; i++)
            _m[i] = span > 1e-6f ? weight * Math.Clamp((_v[i].Y - rootY) / span, 0f, 1f) : weight;
    }

    /// <summary>Appends another mesh placed by <paramref name="m"/>, tinted by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 m, Color tint)
    {
        int baseIndex = _v.Count;
        var normalM = RenderMath.NormalMatrix(m);
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(mesh.vertices[i], m));
            var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], normalM) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _c.Add(mesh.colors.Length > i ? mesh.colors[i] * tint : tint);
        }
        if (mesh.motion.Length > 0)
        {
            while (_m.Count < baseIndex) _m.Add(0f);
            for (int i = 0; i < mesh.vertices.Length; i++) _m.Add(i < mesh.motion.Length ? mesh.motion[i] : 0f);
        }
        // A mirrored placement would turn the faces inside out.
        bool flip = RenderMath.Mirrors(m);
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            _t.Add(baseIndex + t[i]);
            _t.Add(baseIndex + t[flip ? i + 2 : i + 1]);
            _t.Add(baseIndex + t[flip ? i + 1 : i + 2]);
        }
    }

    public Mesh ToMesh(string name = "mesh") => new()
    {
        name = name,
        vertices = _v.ToArray(),
        normals = _n.ToArray(),
        colors = _c.ToArray(),
        triangles = _t.ToArray(),
        motion = Motion(),
    };

    private float[] Motion()
    {
        if (_m.Count == 0) return Array.Empty<float>();
        var m = new float[_v.Count];
        for (int i = 0; i < _m.Count && i < m.Length; i++) m[i] = _m[i];
        return m;
    }

    public void Clear() { _v.Clear(); _n.Clear(); _c.Clear(); _t.Clear(); _m.Clear(); }
}
