using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// A shape that queries can find. It counts while it is enabled on an active object; the physics world
/// picks up moves lazily, by the transform's version, the next time something asks.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _shapeStale = true;
    private int _seenTransformVersion;
    private Bounds _bounds;

    // Book-keeping of the physics world.
    internal int Slot = -1;
    internal int Stamp;
    internal int ShapeRevision;
    internal int IndexedRevision = -1;
    internal CellRange Cells;
    internal bool InLargeList;

    /// <summary>Triggers are found by queries like other colliders unless a query asks to ignore them.</summary>
    public bool isTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds { get { EnsureShape(); return _bounds; } }

    public override void OnEnable() => Context.Physics.Add(this);
    public override void OnDisable() => Context.Physics.Remove(this);

    /// <summary>Casts against this collider alone, whatever its layer or state.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        EnsureShape();
        hit = default;
        if (!CastShape(ray.origin, ray.direction, maxDistance, out float t, out var n) || t > maxDistance) return false;
        hit = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = this };
        return true;
    }

    /// <summary>Subclasses call this when a field of the shape changes.</summary>
    protected void ShapeChanged()
    {
        _shapeStale = true;
        if (Slot >= 0) Context.Physics.Invalidate(this);
    }

    /// <summary>Brings the world shape up to date; true when it changed.</summary>
    internal bool EnsureShape()
    {
        int v = transform.Version;
        if (!_shapeStale && v == _seenTransformVersion) return false;
        _shapeStale = false;
        _seenTransformVersion = v;
        _bounds = UpdateShape();
        ShapeRevision++;
        return true;
    }

    /// <summary>Recomputes the shape in world space from the transform and returns its bounds.</summary>
    private protected abstract Bounds UpdateShape();

    /// <summary>Ray (unit direction) against the world shape; t is the distance to the entry point.</summary>
    internal abstract bool CastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal);
    internal abstract bool OverlapsSphere(Vector3 c, float r);
    internal abstract bool OverlapsBox(in OrientedBox box);
}
