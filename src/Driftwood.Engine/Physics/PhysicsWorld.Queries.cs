/*
 * Runs ray and overlap queries over the colliders held in the spatial grid and in the list of
 * large ones. Each query calls Sync first, then narrows the colliders by cell, then by layer and
 * trigger rules, and lets the collider's own shape test decide. Ray queries clip the ray to the
 * used part of the grid and walk it with GridRay, while overlaps get their colliders from
 * Candidates. The stamp keeps a collider that spans several cells from being tested twice. Results
 * gather in lists shared by all queries of the world, so the public methods copy them out or only
 * count them.
 */
using System.Numerics;

namespace Driftwood.Engine;

// Ray casts and overlaps. Rays walk the grid cells in order and stop once the nearest hit lies before the
// next cell; overlaps test the colliders of the cells under the query's box.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch lists, cleared and refilled by each query that uses them, which spares an allocation
    /// per call. Their contents hold only until the next such query, so neither list may be handed
    /// to a caller.
    /// </summary>
    private readonly List<Collider> _candidates = new();
    private readonly List<RaycastHit> _hits = new();
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        Sync();
        hitInfo = default;
        bool triggers = HitsTriggers(queryTriggers);
        // A new number per query makes all earlier marks stale at once, with no need to reset the
        // colliders.
        int stamp = ++_stamp;
        float best = maxDistance;
        bool found = false;
        // Large colliders are in no cell, so they are tested here. Going first also lowers best,
        // which can end the walk sooner.
        foreach (var c in _large) TryNearest(c, ray, layerMask, triggers, ref best, ref found, ref hitInfo);
        if (ClipToGrid(ray, maxDistance, out float t0, out float t1))
        {
            // In cell units x = 20 becomes 2.5, so the walk starts in cell 2. The direction is
            // scaled alike, so t stays a distance along the unscaled ray and compares directly
            // with best.
            float inv = 1f / GridCellSize;
            var walk = new GridRay(ray.origin.X * inv, ray.origin.Z * inv, ray.direction.X * inv, ray.direction.Z * inv, t0, t1);
            while (walk.MoveNext())
            {
                // A hit found in one cell may lie in a later one, as colliders span cells. With
                // best = 12, a cell entered at 8 must still be searched, since it may hold a hit
                // at 9; a cell entered at 16 cannot, so the walk ends.
                if (found && best < walk.TEnter) break;
                if (!_cells.TryGetValue(Key(walk.X, walk.Z), out var list)) continue;
                foreach (var c in list)
                {
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    TryNearest(c, ray, layerMask, triggers, ref best, ref found, ref hitInfo);
                }
            }
        }
        return found;
    }

    private static void TryNearest(Collider c, in Ray ray, int mask, bool triggers, ref float best, ref bool found, ref RaycastHit hit)
    {
        if (!Accepts(c, mask, triggers)) return;
        // Passing best as the limit lets the shape give up early. A hit at exactly best is
        // accepted, so one at maxDistance counts, and of two equal hits the later tested wins.
        if (!c.CastShape(ray.origin, ray.direction, best, out float t, out var n) || t > best) return;
        best = t;
        found = true;
        hit = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = c };
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(ray, maxDistance, layerMask, queryTriggers);
        return _hits.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits along the ray; returns how many.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        // All hits are collected and sorted before the cut, so a short array gets the nearest
        // ones.
        CollectHits(ray, maxDistance, layerMask, queryTriggers);
        int n = Math.Min(results.Length, _hits.Count);
        _hits.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>
    /// Has no early stop like Raycast's, since hits behind the nearest are wanted too. Each
    /// collider adds at most one hit.
    /// </summary>
    private void CollectHits(in Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        Sync();
        _hits.Clear();
        bool triggers = HitsTriggers(queryTriggers);
        int stamp = ++_stamp;
        foreach (var c in _large) TryCollect(c, ray, maxDistance, layerMask, triggers);
        if (ClipToGrid(ray, maxDistance, out float t0, out float t1))
        {
            float inv = 1f / GridCellSize;
            var walk = new GridRay(ray.origin.X * inv, ray.origin.Z * inv, ray.direction.X * inv, ray.direction.Z * inv, t0, t1);
            while (walk.MoveNext())
            {
                if (!_cells.TryGetValue(Key(walk.X, walk.Z), out var list)) continue;
                foreach (var c in list)
                {
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    TryCollect(c, ray, maxDistance, layerMask, triggers);
                }
            }
        }
        // Cells come in order but the hits inside them do not, and large colliders were added
        // first. The sort is not stable, so hits at equal distance may come in either order.
        _hits.Sort(ByDistance);
    }

    private void TryCollect(Collider c, in Ray ray, float maxDistance, int mask, bool triggers)
    {
        if (!Accepts(c, mask, triggers)) return;
        if (c.CastShape(ray.origin, ray.direction, maxDistance, out float t, out var n) && t <= maxDistance)
            _hits.Add(new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = c });
    }

    /// <summary>The part of the ray over cells that have ever held a collider.</summary>
    private bool ClipToGrid(in Ray ray, float maxDistance, out float t0, out float t1)
    {
        t0 = t1 = 0f;
        // The limits start crossed and stay so until a collider is put into a cell; until then
        // only the large list matters.
        if (_minX > _maxX) return false;
        var lo = new Vector3(_minX * GridCellSize, -1e30f, _minZ * GridCellSize);
        // The last cell index is inclusive, so its far edge is one cell on: cell 2 ends at 24. The
        // huge Y limits leave height out of it, as cells have none.
        var hi = new Vector3((_maxX + 1) * GridCellSize, 1e30f, (_maxZ + 1) * GridCellSize);
        if (!Geometry.RaySlab(ray.origin, ray.direction, lo, hi, out t0, out t1, out _)) return false;
        t1 = MathF.Min(t1, maxDistance);
        return t0 <= t1;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        // The copy is needed because the next query overwrites the shared list.
        var found = CollectSphere(position, radius, layerMask, queryTriggers);
        return found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => CopyOut(CollectSphere(position, radius, layerMask, queryTriggers), results);

    /// <summary>
    /// Tests all candidates and does not stop at the first match.
    /// </summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => CollectSphere(position, radius, layerMask, queryTriggers).Count > 0;

    /// <summary>Colliders touching a box; a default orientation means unrotated.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => CollectBox(new OrientedBox(center, orientation, halfExtents), layerMask, queryTriggers).ToArray();

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => CopyOut(CollectBox(new OrientedBox(center, orientation, halfExtents), layerMask, queryTriggers), results);

    /// <summary>
    /// Returns the shared list, valid until the next query. The tests run from layer and trigger
    /// rules through bounds to the exact shape. The bounds test matters because Candidates returns
    /// whole cells, or every collider for a huge box.
    /// </summary>
    private List<Collider> CollectSphere(Vector3 c, float r, int mask, QueryTriggerInteraction q)
    {
        Sync();
        bool triggers = HitsTriggers(q);
        _candidates.Clear();
        var box = new Bounds { center = c, extents = new Vector3(r) };
        Candidates(box.min, box.max, _candidates);
        int kept = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var x = _candidates[i];
            // Keeps matches in place: kept never passes i, so no unread entry is overwritten. If
            // only the second and fourth of four match, they move to 0 and 1 and the last two
            // places are cut.
            if (Accepts(x, mask, triggers) && x.bounds.Intersects(box) && x.OverlapsSphere(c, r)) _candidates[kept++] = x;
        }
        _candidates.RemoveRange(kept, _candidates.Count - kept);
        return _candidates;
    }

    private List<Collider> CollectBox(in OrientedBox box, int mask, QueryTriggerInteraction q)
    {
        Sync();
        bool triggers = HitsTriggers(q);
        _candidates.Clear();
        var wb = box.WorldBounds();
        // The upright world bounds pick the candidates; only OverlapsBox sees the rotated box.
        Candidates(wb.min, wb.max, _candidates);
        int kept = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var x = _candidates[i];
            if (Accepts(x, mask, triggers) && x.bounds.Intersects(wb) && x.OverlapsBox(box)) _candidates[kept++] = x;
        }
        _candidates.RemoveRange(kept, _candidates.Count - kept);
        return _candidates;
    }

    /// <summary>
    /// Copies as many as fit, in the order found; the returned count cannot tell the caller that
    /// some were left out.
    /// </summary>
    private static int CopyOut(List<Collider> found, Collider[] results)
    {
        int n = Math.Min(results.Length, found.Count);
        found.CopyTo(0, results, 0, n);
        return n;
    }
}
