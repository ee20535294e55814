using System.Numerics;

namespace Driftwood.Engine;

// A* with a binary heap that supports lowering a key, over the padded grid copy.
public sealed partial class GridPathfinder
{
    /// <summary>Searches from cell s to cell g (same area, so g is always reached) and leaves the cells in _cells.</summary>
    private void Search(int s, int g)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            _generation = 1;
        }
        int gen = _generation;
        var (gx, gz) = XZ(g);
        _heapCount = 0;
        _seen[s] = gen;
        _g[s] = 0f;
        _parent[s] = -1;
        Push(s, Estimate(s, gx, gz));
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            expanded++;
            if (cur == g) break;
            float gc = _g[cur];
            for (int k = 0; k < 8; k++)
            {
                int n = cur + _offsets[k];
                if (!_open[n]) continue;
                // a diagonal step needs both side cells free, or it would cut a blocked corner
                if (k >= 4 && (!_open[cur + Dx[k]] || !_open[cur + Dz[k] * _stride])) continue;
                float ng = gc + (k >= 4 ? Diagonal : 1f) * _cost[n];
                if (_seen[n] != gen)
                {
                    _seen[n] = gen;
                    _g[n] = ng;
                    _parent[n] = cur;
                    Push(n, ng + Estimate(n, gx, gz));
                }
                else if (_heapIndex[n] >= 0 && ng < _g[n])
                {
                    _g[n] = ng;
                    _parent[n] = cur;
                    Lower(n, ng + Estimate(n, gx, gz));
                }
            }
        }
        LastExpanded = expanded;
        _cells.Clear();
        for (int c = g; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
    }

    private float Estimate(int i, int gx, int gz)
    {
        var (x, z) = XZ(i);
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (lo * Diagonal + (hi - lo)) * _minCost * TieBreak;
    }

    private void Push(int node, float key)
    {
        int i = _heapCount++;
        _heap[i] = node;
        _heapKey[i] = key;
        _heapIndex[node] = i;
        Up(i);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapIndex[top] = -1; // closed
        int last = --_heapCount;
        if (last > 0)
        {
            _heap[0] = _heap[last];
            _heapKey[0] = _heapKey[last];
            _heapIndex[_heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Lower(int node, float key)
    {
        int i = _heapIndex[node];
        _heapKey[i] = key;
        Up(i);
    }

    private void Up(int i)
    {
        int node = _heap[i];
        float key = _heapKey[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            _heapIndex[_heap[i]] = i;
            i = p;
        }
        _heap[i] = node;
        _heapKey[i] = key;
        _heapIndex[node] = i;
    }

    private void Down(int i)
    {
        int node = _heap[i];
        float key = _heapKey[i];
        int n = _heapCount;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            _heap[i] = _heap[c];
            _heapKey[i] = _heapKey[c];
            _heapIndex[_heap[i]] = i;
            i = c;
        }
        _heap[i] = node;
        _heapKey[i] = key;
        _heapIndex[node] = i;
    }
}
