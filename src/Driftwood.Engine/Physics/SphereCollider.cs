/*
 * Caches a world-space centre and radius in UpdateShape, which the ray and overlap tests read; the
 * setters only call ShapeChanged, so the cache must be refreshed before a query.
 */
using System.Numerics;

namespace Driftwood.Engine;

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
        // Abs makes a negative radius count by its size: -0.5 acts as 0.5.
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
        // Compares squares to avoid a root: radii 1 and 2 overlap up to squared distance 9,
        // touching included.
        float rr = r + _worldRadius;
        return Vector3.DistanceSquared(c, _worldCenter) <= rr * rr;
    }

    /// <summary>
    /// The box point nearest the centre decides, and exact contact counts.
    /// </summary>
    internal override bool OverlapsBox(in OrientedBox box)
        => Vector3.DistanceSquared(box.ClosestPoint(_worldCenter), _worldCenter) <= _worldRadius * _worldRadius;
}
