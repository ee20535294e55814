/*
 * Keeps one navigation state per engine context and answers path, point and sight queries over its
 * grid. Adding an obstacle only marks it stale; Refresh, which CalculatePath and SamplePosition
 * run first, turns its footprint into blocked cells, while removing it frees them at once. Each
 * obstacle records the cells it raised in the grid's counters, so exactly those can be lowered
 * later. Sees and IsOnGrid do not refresh, so they answer from the carving as the last Refresh
 * left it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Driftwood.Engine;

/// <summary>The navigation state of one running game: its grid, the path finder over it, the obstacles.</summary>
internal sealed class NavWorld
{
    /// <summary>
    /// Keys are held weakly, so a state here does not keep its context alive and goes away with it.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineContext, NavWorld> Worlds = new();

    private readonly List<NavObstacle> _obstacles = new();
    /// <summary>
    /// Scratch list in grid units, shared by the path queries of this world; a second query
    /// overwrites the first one's corners, so they are copied into the NavPath at once.
    /// </summary>
    private readonly List<Vector2> _corners = new();

    public NavGrid? Grid { get; private set; }
    public GridPathfinder? Finder { get; private set; }

    public static NavWorld Of(EngineContext ctx) => Worlds.GetValue(ctx, static _ => new NavWorld());

    public void SetGrid(NavGrid? grid)
    {
        if (grid == Grid) return;
        Grid = grid;
        Finder = grid is null ? null : new GridPathfinder(grid);
        // CarvedIn still names the old grid here, so the next Refresh lowers the counters there
        // before it carves into the new one.
        foreach (var o in _obstacles) o.Stale = true;
    }

    public void Add(NavObstacle o)
    {
        if (_obstacles.Contains(o)) return;
        _obstacles.Add(o);
        o.Stale = true;
    }

    public void Remove(NavObstacle o)
    {
        if (!_obstacles.Remove(o)) return;
        Uncarve(o);
    }

    /// <summary>Carves again every obstacle that moved, changed or has not been carved into this grid.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            // The transform's version catches moves, turns and scaling, which do not set Stale.
            if (!o.Stale && o.CarvedIn == Grid && o.SeenVersion == o.transform.Version) continue;
            Uncarve(o);
            Carve(o);
        }
    }

    private static void Uncarve(NavObstacle o)
    {
        // The grid counts obstacles per cell: where two overlap the count goes from 2 to 1 and the
        // cell stays blocked.
        if (o.CarvedIn is { } g)
            foreach (var (x, z) in o.Carved) g.Block(x, z, -1);
        o.Carved.Clear();
        o.CarvedIn = null;
    }

    private void Carve(NavObstacle o)
    {
        // Marked as seen even without a grid, so the obstacle is skipped until SetGrid marks it
        // stale again.
        o.Stale = false;
        o.SeenVersion = o.transform.Version;
        if (Grid is not { } g) return;
        o.CarvedIn = g;
        var (c, u, v) = o.Footprint();
        float cs = g.cellSize;
        // grid units from here on: the cell squares are unit squares
        c = (c - new Vector2(g.origin.X, g.origin.Z)) / cs;
        u /= cs;
        v /= cs;
        // Half size of the upright box around the turned rectangle. With c = (3.5, 2.5), u = (1,
        // 0) and v = (0, 0.5) it is (1, 0.5), giving columns 2 to 4 and rows 2 to 3; the exact
        // test below then drops row 3, which is only touched.
        var reach = Vector2.Abs(u) + Vector2.Abs(v);
        int x0 = (int)MathF.Floor(c.X - reach.X), x1 = (int)MathF.Floor(c.X + reach.X);
        int z0 = (int)MathF.Floor(c.Y - reach.Y), z1 = (int)MathF.Floor(c.Y + reach.Y);
        for (int z = Math.Max(0, z0); z <= Math.Min(g.Height - 1, z1); z++)
            for (int x = Math.Max(0, x0); x <= Math.Min(g.Width - 1, x1); x++)
            {
                if (!SquareMeetsRect(new Vector2(x + 0.5f, z + 0.5f), c, u, v)) continue;
                g.Block(x, z, +1);
                o.Carved.Add((x, z));
            }
    }

    /// <summary>Separating-axis test of a unit square and a turned rectangle; touching edges do not count.</summary>
    private static bool SquareMeetsRect(Vector2 square, Vector2 c, Vector2 u, Vector2 v)
    {
        const float eps = 1e-4f;
        var d = c - square;
        if (MathF.Abs(d.X) >= 0.5f + MathF.Abs(u.X) + MathF.Abs(v.X) - eps) return false;
        if (MathF.Abs(d.Y) >= 0.5f + MathF.Abs(u.Y) + MathF.Abs(v.Y) - eps) return false;
        foreach (var axis in (ReadOnlySpan<Vector2>)[u, v])
        {
            float len = axis.Length();
            // A flat footprint has a half axis without direction; dividing by its length would
            // give NaN.
            if (len < 1e-6f) continue;
            var n = axis / len;
            float squareReach = 0.5f * (MathF.Abs(n.X) + MathF.Abs(n.Y));
            float rectReach = MathF.Abs(Vector2.Dot(u, n)) + MathF.Abs(Vector2.Dot(v, n));
            if (MathF.Abs(Vector2.Dot(d, n)) >= squareReach + rectReach - eps) return false;
        }
        return true;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        Refresh();
        path.ClearCorners();
        if (Grid is not { } g || Finder is null) return false;
        var status = Finder.FindPath(g.ToGrid(from), g.ToGrid(to), _corners);
        // The path was cleared above, so a failed query leaves it empty and Invalid rather than
        // holding an earlier walk.
        if (status == NavPathStatus.Invalid) return false;
        foreach (var c in _corners) path.Add(g.ToWorld(c));
        path.status = status;
        return true;
    }

    public bool SamplePosition(Vector3 p, out NavHit hit, float maxDistance)
    {
        Refresh();
        hit = default;
        if (Grid is not { } g || Finder is null) return false;
        if (!Finder.NearestWalkable(g.ToGrid(p), maxDistance / g.cellSize, out var near)) return false;
        var w = g.ToWorld(near);
        float d = Vector3.Distance(p, w);
        // The search measures over the ground plane only, while this distance includes height: a
        // point 3 above flat ground with maxDistance 2 finds a cell but is refused here.
        if (d > maxDistance) return false;
        hit = new NavHit { position = w, distance = d, hit = true };
        return true;
    }

    /// <summary>True when the straight walk from a to b stays on walkable cells; <paramref name="end"/> is b on the ground.</summary>
    public bool Sees(Vector3 a, Vector3 b, out Vector3 end)
    {
        end = b;
        if (Grid is not { } g || Finder is null) return false;
        var gb = g.ToGrid(b);
        if (!Finder.IsWalkable(gb) || !Finder.LineOfSight(g.ToGrid(a), gb)) return false;
        end = g.ToWorld(gb);
        return true;
    }

    public bool IsOnGrid(Vector3 p) => Grid is { } g && Finder is not null && Finder.IsWalkable(g.ToGrid(p));
}
