namespace Driftwood.Engine;

// A* (with a weighted estimate, so closed cells are never opened again) and a binary heap that
// supports lowering a key, over the padded grid copy. The per-cell search
// state sits in one array of small structs, so a neighbour costs one cache line rather than five.
public sealed partial class GridPathfinder
{
    private struct Node
    {
        public float G;
        public int Parent;
        public int Seen;      // the search generation that last touched this cell
        public int HeapIndex; // place in the open list; -1 once closed
    }

    private struct HeapItem
    {
        public int Node;
        public float Key;
    }

    private Node[] _nodes = [];
    private HeapItem[] _heap = [];
    private int _heapCount, _generation;
    private static readonly float[] StepLength = [1f, 1f, 1f, 1f, Diagonal, Diagonal, Diagonal, Diagonal];

    /// <summary>Searches from cell s to cell g (same area, so g is always reached) and leaves the cells in _cells.</summary>
    private void Search(int s, int g)
    {
        if (++_generation == int.MaxValue)
        {
            for (int i = 0; i < _nodes.Length; i++) _nodes[i].Seen = 0;
            _generation = 1;
        }
        int gen = _generation;
        var nodes = _nodes;
        var cost = _cost;
        var (gx, gz) = XZ(g);
        _heapCount = 0;
        ref var start = ref nodes[s];
        start = new Node { G = 0f, Parent = -1, Seen = gen };
        var (sx, sz) = XZ(s);
        Push(s, Estimate(sx, sz, gx, gz));
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            expanded++;
            if (cur == g) break;
            float gc = nodes[cur].G;
            var (cx, cz) = XZ(cur);
            for (int k = 0; k < 8; k++)
            {
                int n = cur + _offsets[k];
                float c = cost[n];
                if (c <= 0f) continue;
                // a diagonal step needs both side cells free, or it would cut a blocked corner
                if (k >= 4 && (cost[cur + Dx[k]] <= 0f || cost[cur + Dz[k] * _stride] <= 0f)) continue;
                float ng = gc + StepLength[k] * c;
                ref var nn = ref nodes[n];
                if (nn.Seen != gen)
                {
                    nn.Seen = gen;
                    nn.G = ng;
                    nn.Parent = cur;
                    Push(n, ng + Estimate(cx + Dx[k], cz + Dz[k], gx, gz));
                }
                else if (nn.HeapIndex >= 0 && ng < nn.G)
                {
                    nn.G = ng;
                    nn.Parent = cur;
                    Up(nn.HeapIndex, ng + Estimate(cx + Dx[k], cz + Dz[k], gx, gz));
                }
            }
        }
        LastExpanded = expanded;
        _cells.Clear();
        for (int c = g; c >= 0; c = nodes[c].Parent) _cells.Add(c);
        _cells.Reverse();
    }

    private float Estimate(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (lo * Diagonal + (hi - lo)) * _minCost * EstimateWeight;
    }

    private void Push(int node, float key) => Up(_heapCount++, key, node);

    private int Pop()
    {
        int top = _heap[0].Node;
        _nodes[top].HeapIndex = -1;
        int last = --_heapCount;
        if (last > 0) Down(_heap[last]);
        return top;
    }

    /// <summary>Moves the item at <paramref name="i"/> (or a new one there) up to where <paramref name="key"/> belongs.</summary>
    private void Up(int i, float key, int node = -1)
    {
        var heap = _heap;
        if (node < 0) node = heap[i].Node;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].Key <= key) break;
            heap[i] = heap[p];
            _nodes[heap[i].Node].HeapIndex = i;
            i = p;
        }
        heap[i] = new HeapItem { Node = node, Key = key };
        _nodes[node].HeapIndex = i;
    }

    /// <summary>Sinks <paramref name="item"/> from the root to its place.</summary>
    private void Down(HeapItem item)
    {
        var heap = _heap;
        int n = _heapCount, i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && heap[c + 1].Key < heap[c].Key) c++;
            if (heap[c].Key >= item.Key) break;
            heap[i] = heap[c];
            _nodes[heap[i].Node].HeapIndex = i;
            i = c;
        }
        heap[i] = item;
        _nodes[item.Node].HeapIndex = i;
    }
}
