namespace Driftwood.Engine;

/// <summary>Colliders of the running game and the queries over them.</summary>
public sealed partial class PhysicsWorld
{
    private readonly EngineContext _ctx;
    internal PhysicsWorld(EngineContext ctx) { _ctx = ctx; }

    private readonly List<Collider> _all = new();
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
        c.EnsureShape();
        Index(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Slot < 0) return;
        Unindex(c);
        int last = _all.Count - 1;
        var moved = _all[last];
        _all[c.Slot] = moved;
        moved.Slot = c.Slot;
        _all.RemoveAt(last);
        c.Slot = -1;
    }

    /// <summary>
    /// Re-indexes every collider whose transform or shape changed since it was indexed. One pass over
    /// the colliders per query; it reads a version number each and moves nothing that stood still.
    /// </summary>
    private void Sync()
    {
        for (int i = 0; i < _all.Count; i++)
        {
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
