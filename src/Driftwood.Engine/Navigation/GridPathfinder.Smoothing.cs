using System.Numerics;

namespace Driftwood.Engine;

// String pulling: of the cells where the A* path turns, keep only those the walk cannot see past.
public sealed partial class GridPathfinder
{
    private readonly List<Vector2> _turns = new();

    private void Smooth(Vector2 start, Vector2 goal, List<Vector2> corners)
    {
        corners.Add(start);
        _turns.Clear();
        for (int i = 1; i < _cells.Count - 1; i++)
            if (_cells[i] - _cells[i - 1] != _cells[i + 1] - _cells[i]) _turns.Add(Centre(_cells[i]));
        _turns.Add(goal);

        var anchor = start;
        // the start may sit off its cell's centre line; if that hides the first turn, go by the centre
        if (_cells.Count > 1 && !Visible(start, _turns[0]))
        {
            anchor = Centre(_cells[0]);
            corners.Add(anchor);
        }
        int last = _turns.Count - 1;
        int next = 0; // the anchor sees this turn: it is the next along a straight run of cells
        while (next < last)
        {
            int far = FarthestVisible(anchor, next, last);
            if (far == last) break;
            anchor = _turns[far];
            corners.Add(anchor);
            next = far + 1;
        }
        corners.Add(goal);
    }

    /// <summary>
    /// The farthest turn the anchor sees, knowing it sees <paramref name="seen"/>. Galloping then halving
    /// keeps the sight tests few on long zig-zag paths; every turn it returns was really tested.
    /// </summary>
    private int FarthestVisible(Vector2 anchor, int seen, int last)
    {
        if (Visible(anchor, _turns[last])) return last;
        int lo = seen, hi = last, step = 1;
        while (lo + step < hi)
        {
            if (!Visible(anchor, _turns[lo + step])) { hi = lo + step; break; }
            lo += step;
            step *= 2;
        }
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Visible(anchor, _turns[mid])) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>True when every cell the segment from a to b crosses is walkable.</summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        Refresh();
        return Visible(a, b);
    }

    private bool Visible(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var walk = new GridRay(a.X, a.Y, d.X, d.Y, 0f, 1f);
        while (walk.MoveNext())
        {
            if (walk.X < 0 || walk.Z < 0 || walk.X >= _w || walk.Z >= _h) return false;
            if (!_open[Index(walk.X, walk.Z)]) return false;
        }
        return true;
    }
}
