using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// A* over an <see cref="INavGrid"/> with 8 neighbours (no cutting past a blocked corner), then string
/// pulling so a path keeps only the corners it needs. Points are in grid units (Vector2.Y is grid z).
/// All working arrays are kept between queries; a query allocates nothing.
/// </summary>
public sealed partial class GridPathfinder
{
    private const float Diagonal = 1.41421356f;
    // Weighting the estimate keeps the search from flooding the ground in front of a lake. On the
    // benchmark island it makes paths 0.1 % longer on average (a few percent at worst) for a third
    // of the cells searched; the string pulling straightens what is left.
    private const float EstimateWeight = 1.2f;

    private readonly INavGrid _grid;
    private int _w, _h, _stride, _version;
    private bool _haveCopy;
    private float _minCost = 1f;

    // The grid copy, padded by one blocked cell on every side so neighbour steps need no bounds checks.
    // A blocked cell costs 0.
    private bool[] _open = [];
    private float[] _cost = [];
    private int[] _component = [];
    private int[] _queue = [];
    private readonly int[] _offsets = new int[8];
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly List<int> _cells = new();

    public GridPathfinder(INavGrid grid)
    {
        _grid = grid;
        Refresh();
    }

    public INavGrid Grid => _grid;

    /// <summary>Cells taken from the open list by the last search (for benchmarks).</summary>
    public int LastExpanded { get; private set; }

    private int Index(int x, int z) => (z + 1) * _stride + x + 1;

    /// <summary>Takes a fresh copy of the grid when it changed, and labels its connected areas.</summary>
    private void Refresh()
    {
        int v = _grid.Version;
        if (_haveCopy && v == _version && _grid.Width == _w && _grid.Height == _h) return;
        _haveCopy = true;
        _version = v;
        if (_grid.Width != _w || _grid.Height != _h || _open.Length == 0) Allocate(_grid.Width, _grid.Height);
        _minCost = float.PositiveInfinity;
        for (int z = 0; z < _h; z++)
            for (int x = 0; x < _w; x++)
            {
                int i = Index(x, z);
                _open[i] = _grid.IsWalkable(x, z);
                _cost[i] = _open[i] ? MathF.Max(0.01f, _grid.Cost(x, z)) : 0f;
                if (_open[i]) _minCost = MathF.Min(_minCost, _cost[i]);
            }
        if (float.IsPositiveInfinity(_minCost)) _minCost = 1f;
        LabelComponents();
    }

    private void Allocate(int w, int h)
    {
        _w = w; _h = h; _stride = w + 2;
        int n = (w + 2) * (h + 2);
        _open = new bool[n];
        _cost = new float[n];
        _component = new int[n];
        _nodes = new Node[n];
        _heap = new HeapItem[n];
        _queue = new int[n];
        _generation = 0;
        for (int k = 0; k < 8; k++) _offsets[k] = Dz[k] * _stride + Dx[k];
    }

    // Without corner cutting, two cells joined by a diagonal are also joined through a side cell,
    // so 4-neighbour areas are the areas a path can cross.
    private void LabelComponents()
    {
        Array.Clear(_component);
        var queue = _queue;
        int label = 0;
        for (int z = 0; z < _h; z++)
            for (int x = 0; x < _w; x++)
            {
                int s = Index(x, z);
                if (!_open[s] || _component[s] != 0) continue;
                label++;
                int head = 0, tail = 0;
                queue[tail++] = s;
                _component[s] = label;
                while (head < tail)
                {
                    int c = queue[head++];
                    for (int k = 0; k < 4; k++)
                    {
                        int n = c + _offsets[k];
                        if (_open[n] && _component[n] == 0) { _component[n] = label; queue[tail++] = n; }
                    }
                }
            }
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="goal"/> and writes its corners, start first.
    /// A start off the walkable area moves to the nearest walkable point; a goal that cannot be reached
    /// becomes the nearest point that can (a partial path).
    /// </summary>
    public NavPathStatus FindPath(Vector2 start, Vector2 goal, List<Vector2> corners)
    {
        corners.Clear();
        Refresh();
        int s = CellAt(start);
        if (s < 0 || !_open[s])
        {
            if (!NearestCell(start, 0, out s)) return NavPathStatus.Invalid;
            start = ClampInto(start, s);
        }
        var status = NavPathStatus.Complete;
        int g = CellAt(goal);
        if (g < 0 || !_open[g] || _component[g] != _component[s])
        {
            NearestCell(goal, _component[s], out g, prefer: start);
            goal = ClampInto(goal, g);
            status = NavPathStatus.Partial;
        }
        Search(s, g);
        Smooth(start, goal, corners);
        return status;
    }

    /// <summary>The nearest walkable point to <paramref name="p"/>, if any lies within <paramref name="maxDistance"/> grid units.</summary>
    public bool NearestWalkable(Vector2 p, float maxDistance, out Vector2 nearest)
    {
        Refresh();
        nearest = p;
        int own = CellAt(p);
        if (own >= 0 && _open[own]) return true;
        if (!NearestCell(p, 0, out int c, maxDistance)) return false;
        nearest = ClampInto(p, c);
        return Vector2.DistanceSquared(p, nearest) <= maxDistance * maxDistance;
    }

    public bool IsWalkable(Vector2 p)
    {
        Refresh();
        int c = CellAt(p);
        return c >= 0 && _open[c];
    }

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
        best = Scan(p, component, MathF.Min(maxDistance, float.MaxValue), out float nearest, null, 0f);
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
