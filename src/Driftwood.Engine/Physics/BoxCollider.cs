/*
 * Turns a local centre and size into a world-space oriented box, which the cast and overlap tests
 * read. UpdateShape must have run since the last change before those tests are called; the setters
 * only report the change.
 */
using System.Numerics;

namespace Driftwood.Engine;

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

    /// <summary>
    /// Ignores maxDistance, so t may lie beyond it; Collider.Raycast compares t afterwards.
    /// </summary>
    internal override bool CastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
        => Geometry.RayBox(o, d, _box, out t, out normal);

    internal override bool OverlapsSphere(Vector3 c, float r) => Vector3.DistanceSquared(_box.ClosestPoint(c), c) <= r * r;
    internal override bool OverlapsBox(in OrientedBox box) => Geometry.BoxesOverlap(_box, box);
}
