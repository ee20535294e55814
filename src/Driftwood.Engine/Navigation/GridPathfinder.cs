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

    /// <summary>
    /// Brings the grid copy up to date when the grid changed (only the changed cells, when a NavGrid
    /// can tell which), and labels its connected areas again.
    /// </summary>
    private void Refresh()
    {
        int v = _grid.Version;
        bool sameSize = _grid.Width == _w && _grid.Height == _h;
        if (_haveCopy && v == _version && sameSize) return;
        if (_haveCopy && sameSize && _grid is NavGrid ng && ng.ChangesSince(_version, out var changed))
        {
            foreach (int cell in changed) CopyCell(cell % _w, cell / _w);
        }
        else
        {
            if (!sameSize || _open.Length == 0) Allocate(_grid.Width, _grid.Height);
            _minCost = float.PositiveInfinity;
            for (int z = 0; z < _h; z++)
                for (int x = 0; x < _w; x++) CopyCell(x, z);
            if (float.IsPositiveInfinity(_minCost)) _minCost = 1f;
        }
        _haveCopy = true;
        _version = v;
        LabelComponents();
    }

    private void CopyCell(int x, int z)
    {
        int i = Index(x, z);
        _open[i] = _grid.IsWalkable(x, z);
        _cost[i] = _open[i] ? MathF.Max(0.01f, _grid.Cost(x, z)) : 0f;
        if (_open[i]) _minCost = MathF.Min(_minCost, _cost[i]);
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
}
