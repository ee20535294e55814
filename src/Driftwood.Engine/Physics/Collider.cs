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

/// <summary>A box given by its centre and size in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private OrientedBox _box;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    private protected override Bounds UpdateShape()
    {
        var t = transform;
        _box = new OrientedBox(t.TransformPoint(_center), t.rotation, _size * t.lossyScale * 0.5f);
        return _box.WorldBounds();
    }

    internal override bool CastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
        => Geometry.RayBox(o, d, _box, out t, out normal);

    internal override bool OverlapsSphere(Vector3 c, float r) => Vector3.DistanceSquared(_box.ClosestPoint(c), c) <= r * r;
    internal override bool OverlapsBox(in OrientedBox box) => Geometry.BoxesOverlap(_box, box);
}

/// <summary>A ball; a non-uniform scale stretches its radius by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private Vector3 _worldCenter;
    private float _worldRadius;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    private protected override Bounds UpdateShape()
    {
        _worldCenter = transform.TransformPoint(_center);
        _worldRadius = MathF.Abs(_radius) * Geometry.MaxAbs(transform.lossyScale);
        return new Bounds { center = _worldCenter, extents = new Vector3(_worldRadius) };
    }

    internal override bool CastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        if (!Geometry.RaySphere(o, d, _worldCenter, _worldRadius, out t)) return false;
        normal = Vector3.Normalize(o + d * t - _worldCenter);
        return true;
    }

    internal override bool OverlapsSphere(Vector3 c, float r)
    {
        float rr = r + _worldRadius;
        return Vector3.DistanceSquared(c, _worldCenter) <= rr * rr;
    }

    internal override bool OverlapsBox(in OrientedBox box)
        => Vector3.DistanceSquared(box.ClosestPoint(_worldCenter), _worldCenter) <= _worldRadius * _worldRadius;
}

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private Vector3 _a, _b;
    private float _worldRadius;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    private protected override Bounds UpdateShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        var axis = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float along = s[_direction];
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        _worldRadius = MathF.Abs(_radius) * across;
        float half = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - _worldRadius);
        var c = t.TransformPoint(_center);
        var dir = Vector3.Transform(axis, t.rotation);
        _a = c - dir * half;
        _b = c + dir * half;
        var b = Bounds.FromMinMax(Vector3.Min(_a, _b), Vector3.Max(_a, _b));
        b.extents += new Vector3(_worldRadius);
        return b;
    }

    internal override bool CastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
        => Geometry.RayCapsule(o, d, _a, _b, _worldRadius, out t, out normal);

    internal override bool OverlapsSphere(Vector3 c, float r)
    {
        float rr = r + _worldRadius;
        return Vector3.DistanceSquared(c, Geometry.ClosestOnSegment(c, _a, _b)) <= rr * rr;
    }

    internal override bool OverlapsBox(in OrientedBox box)
        => Geometry.SegmentBoxDistanceSq(_a, _b, box) <= _worldRadius * _worldRadius;
}
