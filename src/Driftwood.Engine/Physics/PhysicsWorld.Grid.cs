using System.Numerics;

namespace Driftwood.Engine;

/// <summary>Cells of the spatial grid that a collider's bounds cover, inclusive.</summary>
internal struct CellRange
{
    public int X0, Z0, X1, Z1;
    public readonly long Count => (long)(X1 - X0 + 1) * (Z1 - Z0 + 1);
    public readonly bool Same(in CellRange o) => X0 == o.X0 && Z0 == o.Z0 && X1 == o.X1 && Z1 == o.Z1;
}

// The spatial index: square cells on the XZ plane, kept in a hash so the world needs no fixed size.
// A collider covering many cells (the terrain, a sea plane) goes into a list that every query checks.
public sealed partial class PhysicsWorld
{
    /// <summary>Side of a grid cell in world units.</summary>
    public const float GridCellSize = 8f;
    private const long LargeCellCount = 64;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();
    // Cells that have ever held a collider; rays need not walk beyond them.
    private int _minX = int.MaxValue, _minZ = int.MaxValue, _maxX = int.MinValue, _maxZ = int.MinValue;

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / GridCellSize), -1e9f, 1e9f);

    private static bool RangeOf(in Bounds b, out CellRange r)
    {
        var lo = b.min; var hi = b.max;
        r = new CellRange { X0 = CellOf(lo.X), Z0 = CellOf(lo.Z), X1 = CellOf(hi.X), Z1 = CellOf(hi.Z) };
        bool finite = float.IsFinite(lo.X) && float.IsFinite(lo.Z) && float.IsFinite(hi.X) && float.IsFinite(hi.Z);
        return finite && r.Count <= LargeCellCount;
    }

    private void Index(Collider c)
    {
        c.IndexedRevision = c.ShapeRevision;
        if (!RangeOf(c.bounds, out var r))
        {
            c.InLargeList = true;
            _large.Add(c);
            return;
        }
        c.InLargeList = false;
        c.Cells = r;
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int x = r.X0; x <= r.X1; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) _cells[Key(x, z)] = list = new List<Collider>(4);
                list.Add(c);
            }
        _minX = Math.Min(_minX, r.X0); _minZ = Math.Min(_minZ, r.Z0);
        _maxX = Math.Max(_maxX, r.X1); _maxZ = Math.Max(_maxZ, r.Z1);
    }

    private void Unindex(Collider c)
    {
        if (c.InLargeList) { _large.Remove(c); c.InLargeList = false; return; }
        var r = c.Cells;
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int x = r.X0; x <= r.X1; x++)
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
    }

    private void Reindex(Collider c)
    {
        bool small = RangeOf(c.bounds, out var r);
        if (small && !c.InLargeList && r.Same(c.Cells)) { c.IndexedRevision = c.ShapeRevision; return; }
        Unindex(c);
        Index(c);
    }

    /// <summary>
    /// Marks, with the current stamp, each collider whose cell meets the box; candidates go to <paramref name="into"/>
    /// once each. A huge box just takes every collider.
    /// </summary>
    private void Candidates(Vector3 min, Vector3 max, List<Collider> into)
    {
        int stamp = ++_stamp;
        var r = new CellRange { X0 = CellOf(min.X), Z0 = CellOf(min.Z), X1 = CellOf(max.X), Z1 = CellOf(max.Z) };
        if (r.Count > _all.Count)
        {
            into.AddRange(_all);
            return;
        }
        foreach (var c in _large) { c.Stamp = stamp; into.Add(c); }
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int x = r.X0; x <= r.X1; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                foreach (var c in list)
                {
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    into.Add(c);
                }
            }
    }
}
