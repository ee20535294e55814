/*
 * Answers ray, sphere and box queries against a grid of terrain heights. SetHeights stores the
 * samples and their lowest and highest values, and UpdateShape derives the world bounds and the
 * matrices that map between world and local space. CastShape takes the ray into local space, walks
 * the grid cells under it with GridRay and tests two triangles per cell. The overlap tests compare
 * the lowest part of the shape with the surface under its centre, then with the samples beneath
 * it. CastShape reads the matrices as they stand, so they must be up to date before it runs, while
 * SampleHeight calls EnsureShape itself.
 */
using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Terrain: heights[z * width + x] sampled every cellSize from origin in the object's own space, split
/// into triangles the way the terrain mesh is. A shape that reaches below the surface touches it.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    private float[] _heights = [0f, 0f, 0f, 0f];
    private int _width = 2, _depth = 2;
    private float _cellSize = 1f;
    private Vector3 _origin;
    /// <summary>
    /// Taken over the samples in SetHeights and nowhere else. LocalBox relies on them, so heights
    /// edited in place can rise out of the box that rays are clipped to until SetHeights runs
    /// again.
    /// </summary>
    private float _minHeight, _maxHeight;
    private Matrix4x4 _toWorld = Matrix4x4.Identity, _toLocal = Matrix4x4.Identity, _normalToWorld = Matrix4x4.Identity;

    public IReadOnlyList<float> heights => _heights;
    public int width => _width;
    public int depth => _depth;
    public float cellSize => _cellSize;
    public Vector3 origin => _origin;

    /// <summary>Sets the grid; the array is kept, not copied, so call again after editing it.</summary>
    public void SetHeights(float[] heights, int width, int depth, float cellSize, Vector3 origin)
    {
        // The arguments are checked before any field is assigned, so a rejected call leaves the
        // previous grid whole.
        if (width < 2 || depth < 2) throw new ArgumentException("a height field needs at least 2 x 2 samples");
        if (heights.Length < width * depth) throw new ArgumentException($"{width} x {depth} samples need {width * depth} heights, got {heights.Length}");
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        _heights = heights;
        _width = width;
        _depth = depth;
        _cellSize = cellSize;
        _origin = origin;
        _minHeight = float.PositiveInfinity;
        _maxHeight = float.NegativeInfinity;
        // Only the first width * depth entries count; a longer array is accepted and its tail
        // ignored.
        for (int i = 0; i < width * depth; i++)
        {
            _minHeight = MathF.Min(_minHeight, heights[i]);
            _maxHeight = MathF.Max(_maxHeight, heights[i]);
        }
        ShapeChanged();
    }

    /// <summary>World height of the surface under a world point (for terrain that is not tilted); clamped at the edges.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        // Must come before _toLocal and _toWorld are read, as both may be out of date after a
        // move.
        EnsureShape();
        var lp = Vector3.Transform(new Vector3(worldX, 0f, worldZ), _toLocal);
        float h = LocalHeight(lp.X, lp.Z);
        return Vector3.Transform(new Vector3(lp.X, h, lp.Z), _toWorld).Y;
    }

    public float SampleHeight(Vector3 world) => SampleHeight(world.X, world.Z);

    private float H(int x, int z) => _heights[z * _width + x];
    private Vector3 P(int x, int z) => new(_origin.X + x * _cellSize, H(x, z), _origin.Z + z * _cellSize);

    private float LocalHeight(float lx, float lz)
    {
        float fx = Math.Clamp((lx - _origin.X) / _cellSize, 0f, _width - 1);
        float fz = Math.Clamp((lz - _origin.Z) / _cellSize, 0f, _depth - 1);
        // The cell index stops one short of the last sample so that i + 1 and j + 1 stay in range.
        // With a width of 3, fx = 2 gives i = 1 and u = 1, which reads sample 2 exactly.
        int i = Math.Min((int)fx, _width - 2), j = Math.Min((int)fz, _depth - 2);
        float u = fx - i, v = fz - j;
        // With corners ha = 0, hb = 1, hc = 3, hd = 2, the point u = 0.25, v = 0.75 lies in the
        // first triangle and gives 0.25 * 1 + 0.75 * 2 = 1.75. On the diagonal both formulas give
        // ha + u * (hc - ha), so the surface has no step there.
        float ha = H(i, j), hb = H(i + 1, j), hc = H(i + 1, j + 1), hd = H(i, j + 1);
        // the cell's diagonal runs from (i, j) to (i + 1, j + 1), as in the mesh
        return v > u ? ha + u * (hc - hd) + v * (hd - ha) : ha + u * (hb - ha) + v * (hc - hb);
    }

    private (Vector3 min, Vector3 max) LocalBox()
        => (new Vector3(_origin.X, _minHeight, _origin.Z),
            new Vector3(_origin.X + (_width - 1) * _cellSize, _maxHeight, _origin.Z + (_depth - 1) * _cellSize));

    private protected override Bounds UpdateShape()
    {
        _toWorld = transform.localToWorldMatrix;
        // A transform scaled to zero on some axis has no inverse; identity then keeps the matrices
        // finite.
        if (!Matrix4x4.Invert(_toWorld, out _toLocal)) _toLocal = Matrix4x4.Identity;
        // Normals need the transposed inverse to stay perpendicular under uneven scale. Scaling X
        // by 2 turns the normal (1, 1, 0) into (0.5, 1, 0), still square to the stretched slope
        // (2, -1, 0).
        _normalToWorld = Matrix4x4.Transpose(_toLocal);
        var (lo, hi) = LocalBox();
        var b = Bounds.FromMinMax(Vector3.Transform(lo, _toWorld), Vector3.Transform(lo, _toWorld));
        // Corner 0 seeded the bounds; the bits of i pick the other seven, so i = 5 is high X, low
        // Y, high Z.
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z), _toWorld));
        return b;
    }

    internal override bool CastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        // The map to local space is affine, so distances along the local ray are world distances.
        var lo = Vector3.Transform(o, _toLocal);
        var ld = Vector3.TransformNormal(d, _toLocal);
        var (bmin, bmax) = LocalBox();
        // A flat field has a box of no height; the padding gives it some thickness for the slab
        // test.
        var pad = new Vector3(1e-4f);
        if (!Geometry.RaySlab(lo, ld, bmin - pad, bmax + pad, out float t0, out float t1, out _)) return false;
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1) return false;

        float inv = 1f / _cellSize;
        // Origin and direction are both divided by the cell size, so t keeps its meaning and t0
        // and t1 still apply. There is one cell fewer than samples on each axis.
        var walk = new GridRay((lo.X - _origin.X) * inv, (lo.Z - _origin.Z) * inv, ld.X * inv, ld.Z * inv, t0, t1, _width - 1, _depth - 1);
        while (walk.MoveNext())
        {
            // The walk starts inside the grid and moves in a straight line, so once it leaves it
            // cannot come back.
            if (walk.X < 0 || walk.Z < 0 || walk.X > _width - 2 || walk.Z > _depth - 2) break;
            // skip cells the ray passes wholly above or below
            float y0 = lo.Y + ld.Y * walk.TEnter, y1 = lo.Y + ld.Y * walk.TExit;
            var (cellLow, cellHigh) = CellSpan(walk.X, walk.Z);
            if (MathF.Min(y0, y1) > cellHigh + 1e-4f || MathF.Max(y0, y1) < cellLow - 1e-4f) continue;
            // Cells come in ray order, so the first accepted hit is the nearest. A miss also
            // writes t, so callers may use it only when true is returned.
            if (HitCell(walk.X, walk.Z, lo, ld, out t, out var n) && t <= t1)
            {
                normal = Vector3.Normalize(Vector3.TransformNormal(n, _normalToWorld));
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A flat triangle never goes above or below its corners, so the four samples bound both
    /// triangles of the cell.
    /// </summary>
    private (float low, float high) CellSpan(int x, int z)
    {
        float a = H(x, z), b = H(x + 1, z), c = H(x + 1, z + 1), d = H(x, z + 1);
        return (MathF.Min(MathF.Min(a, b), MathF.Min(c, d)), MathF.Max(MathF.Max(a, b), MathF.Max(c, d)));
    }

    /// <summary>The two triangles of a cell, struck from above only: below the surface is solid.</summary>
    private bool HitCell(int x, int z, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var a = P(x, z); var b = P(x + 1, z); var c = P(x + 1, z + 1); var e = P(x, z + 1);
        t = float.PositiveInfinity;
        normal = Vector3.UnitY;
        var n1 = Vector3.Cross(e - a, c - a);   // both face up
        var n2 = Vector3.Cross(c - a, b - a);
        if (Vector3.Dot(d, n1) < 0f && Geometry.RayTriangle(o, d, a, e, c, out float t1)) { t = t1; normal = n1; }
        // The second triangle wins only when strictly nearer; on the shared diagonal the first
        // one's normal stays.
        if (Vector3.Dot(d, n2) < 0f && Geometry.RayTriangle(o, d, a, c, b, out float t2) && t2 < t) { t = t2; normal = n2; }
        return !float.IsPositiveInfinity(t);
    }

    internal override bool OverlapsSphere(Vector3 c, float r)
    {
        // This call also refreshes the matrices that Footprint and the loop below use, so it has
        // to stay first.
        if (SampleHeight(c.X, c.Z) >= c.Y - r) return true;
        float rr = r * r;
        var (x0, x1, z0, z1) = Footprint(c - new Vector3(r), c + new Vector3(r));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var v = Vector3.Transform(P(x, z), _toWorld);
                float dx = v.X - c.X, dz = v.Z - c.Z, d2 = dx * dx + dz * dz;
                // Compares the sample with the sphere's underside at that horizontal distance. For
                // a centre at height 5 and radius 5, a sample 3 away meets the underside at 5 - 4
                // = 1. Testing d2 first keeps the root real.
                if (d2 <= rr && c.Y - MathF.Sqrt(rr - d2) <= v.Y) return true;
            }
        return false;
    }

    internal override bool OverlapsBox(in OrientedBox box)
    {
        var wb = box.WorldBounds();
        // The box is judged by the bottom of its world bounds, whatever its rotation.
        float low = wb.min.Y;
        if (SampleHeight(box.Center.X, box.Center.Z) >= low) return true;
        var (x0, x1, z0, z1) = Footprint(wb.min, wb.max);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (Vector3.Transform(P(x, z), _toWorld).Y >= low) return true;
        return false;
    }

    /// <summary>The range of samples whose local XZ falls inside the given world box.</summary>
    private (int x0, int x1, int z0, int z1) Footprint(Vector3 worldMin, Vector3 worldMax)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? worldMax.X : worldMin.X, 0f, (i & 2) != 0 ? worldMax.Z : worldMin.Z);
            var l = Vector3.Transform(corner, _toLocal);
            lo = Vector3.Min(lo, l);
            hi = Vector3.Max(hi, l);
        }
        // Rounding inwards keeps just the samples inside. A span of 2.3 to 2.8 cells gives 3 to 2,
        // an empty range, and the callers' loops do not run.
        return (Math.Max(0, (int)MathF.Ceiling((lo.X - _origin.X) / _cellSize)),
                Math.Min(_width - 1, (int)MathF.Floor((hi.X - _origin.X) / _cellSize)),
                Math.Max(0, (int)MathF.Ceiling((lo.Z - _origin.Z) / _cellSize)),
                Math.Min(_depth - 1, (int)MathF.Floor((hi.Z - _origin.Z) / _cellSize)));
    }
}
