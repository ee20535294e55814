/*
 * Reduces a capsule to a world-space segment and a radius, so its cast and overlap tests become
 * distance tests against that segment. UpdateShape computes both and must run after a change
 * before the tests are used.
 */
using System.Numerics;

namespace Driftwood.Engine;

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    /// <summary>
    /// Centres of the two caps, not the tips of the capsule.
    /// </summary>
    private Vector3 _a, _b;
    private float _worldRadius;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    /// <summary>
    /// Clamped because the value also indexes the scale vector in UpdateShape.
    /// </summary>
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    private protected override Bounds UpdateShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        var axis = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float along = s[_direction];
        // The larger of the two cross scales is used, so the capsule stays round under uneven
        // scale.
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        _worldRadius = MathF.Abs(_radius) * across;
        // Half the segment without the caps: height 2 and radius 0.5 at scale 1 give 0.5. A height
        // below twice the radius gives 0, which leaves a sphere.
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
