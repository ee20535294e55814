namespace Driftwood.Engine;

/// <summary>Colliders of the running game and the queries over them.</summary>
public sealed partial class PhysicsWorld
{
    private readonly EngineContext _ctx;
    internal PhysicsWorld(EngineContext ctx) { _ctx = ctx; }

    private readonly List<Collider> _all = new();
    // Beside each collider of _all: its transform, and the transform version the index last saw.
    private Transform[] _transforms = new Transform[64];
    private int[] _seenVersions = new int[64];
    private int _stamp;

    /// <summary>Whether queries that do not say otherwise find trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Colliders that queries can find now (enabled, on active objects).</summary>
    public int colliderCount => _all.Count;

    internal void Add(Collider c)
    {
        if (c.Slot >= 0) return;
        c.Slot = _all.Count;
        _all.Add(c);
        if (c.Slot == _transforms.Length)
        {
            Array.Resize(ref _transforms, c.Slot * 2);
            Array.Resize(ref _seenVersions, c.Slot * 2);
        }
        _transforms[c.Slot] = c.transform;
        _seenVersions[c.Slot] = c.transform.Version;
        c.EnsureShape();
        Index(c);
    }

    /// <summary>A collider's own shape changed: the next query looks at it again.</summary>
    internal void Invalidate(Collider c)
    {
        if (c.Slot >= 0) _seenVersions[c.Slot] = int.MinValue;
    }

    internal void Remove(Collider c)
    {
        if (c.Slot < 0) return;
        Unindex(c);
        int last = _all.Count - 1;
        var moved = _all[last];
        _all[c.Slot] = moved;
        _transforms[c.Slot] = _transforms[last];
        _seenVersions[c.Slot] = _seenVersions[last];
        moved.Slot = c.Slot;
        _all.RemoveAt(last);
        _transforms[last] = null!;
        c.Slot = -1;
    }

    /// <summary>
    /// Re-indexes every collider whose transform or shape changed since it was indexed. One pass per
    /// query over a compact array, reading a version number each; what stood still costs nothing more.
    /// </summary>
    private void Sync()
    {
        var transforms = _transforms;
        var seen = _seenVersions;
        for (int i = 0; i < _all.Count; i++)
        {
            if (transforms[i].Version == seen[i]) continue;
            seen[i] = transforms[i].Version;
            var c = _all[i];
            c.EnsureShape();
            if (c.ShapeRevision != c.IndexedRevision) Reindex(c);
        }
    }

    private bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static bool Accepts(Collider c, int layerMask, bool triggers)
        => (layerMask & (1 << (c.gameObject.layer & 31))) != 0 && (triggers || !c.isTrigger);
}
