using System.Numerics;

namespace Driftwood.Engine;

// Between points and cells, and the search for the nearest walkable cell to a point.
public sealed partial class GridPathfinder
{
    private int CellAt(Vector2 p)
    {
        if (!(p.X >= 0 && p.Y >= 0 && p.X < _w && p.Y < _h)) return -1;
        return Index((int)p.X, (int)p.Y);
    }

    private (int x, int z) XZ(int i) => (i % _stride - 1, i / _stride - 1);

    private Vector2 Centre(int i)
    {
        var (x, z) = XZ(i);
        return new Vector2(x + 0.5f, z + 0.5f);
    }

    /// <summary>The point of cell i nearest to p, kept a hair inside so it maps back to the same cell.</summary>
    private Vector2 ClampInto(Vector2 p, int i)
    {
        const float inset = 1e-3f;
        var (x, z) = XZ(i);
        return new Vector2(Math.Clamp(p.X, x + inset, x + 1 - inset), Math.Clamp(p.Y, z + inset, z + 1 - inset));
    }

    /// <summary>
    /// Searches rings of cells outward for the walkable cell nearest to p (of the given area, 0 for any).
    /// With <paramref name="prefer"/>, near ties (within one unit of the nearest distance) lean towards that
    /// point, so a walker aims for a pond's near shore rather than its far one, yet still goes to the water.
    /// </summary>
    private bool NearestCell(Vector2 p, int component, out int best, float maxDistance = float.PositiveInfinity, Vector2? prefer = null)
    {
        best = Scan(p, component, maxDistance, out float nearest, null, 0f);
        if (best < 0 || prefer is null) return best >= 0;
        const float band = 1f;
        best = Scan(p, component, nearest + band, out _, prefer.Value, nearest + band);
        return best >= 0;
    }

    /// <summary>
    /// One ring search. Without a preference it returns the nearest cell within <paramref name="limit"/>;
    /// with one, among the cells within <paramref name="within"/> of p, the one with the least distance to p
    /// plus a tenth of its distance to the preferred point.
    /// A ring r cells out lies at least r − 1 units away, which tells when to stop.
    /// </summary>
    private int Scan(Vector2 p, int component, float limit, out float bestDistance, Vector2? prefer, float within)
    {
        int best = -1;
        bestDistance = float.PositiveInfinity;
        if (_w == 0 || _h == 0) return -1;
        var pc = new Vector2(Math.Clamp(p.X, 0f, _w - 1e-3f), Math.Clamp(p.Y, 0f, _h - 1e-3f));
        float outside2 = Vector2.DistanceSquared(p, pc);
        int cx = (int)pc.X, cz = (int)pc.Y;
        float best2 = float.PositiveInfinity, bestScore = float.PositiveInfinity;
        float within2 = within * within;
        int maxRing = Math.Max(_w, _h);
        for (int r = 0; r <= maxRing; r++)
        {
            float reach = MathF.Max(0, r - 1);
            float bound = prefer is null ? MathF.Min(best2, limit * limit) : within2;
            if (outside2 + reach * reach > bound) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= _h) continue;
                int step = z == cz - r || z == cz + r ? 1 : Math.Max(1, 2 * r);
                for (int x = cx - r; x <= cx + r; x += step)
                {
                    if (x < 0 || x >= _w) continue;
                    int i = Index(x, z);
                    if (!_open[i] || (component != 0 && _component[i] != component)) continue;
                    var q = new Vector2(Math.Clamp(p.X, x, x + 1), Math.Clamp(p.Y, z, z + 1));
                    float d2 = Vector2.DistanceSquared(p, q);
                    if (prefer is null)
                    {
                        if (d2 < best2) { best2 = d2; best = i; }
                    }
                    else if (d2 <= within2)
                    {
                        float score = MathF.Sqrt(d2) + 0.1f * Vector2.Distance(prefer.Value, ClampInto(p, i));
                        if (score < bestScore) { bestScore = score; best2 = d2; best = i; }
                    }
                }
            }
        }
        bestDistance = MathF.Sqrt(best2);
        return best;
    }
}
