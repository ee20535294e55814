using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// A box that blocks walking while it is enabled on an active object (a closed door). The cells under it
/// are carved out of the grid; moving, resizing or toggling it carves again before the next path query.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    // Book-keeping of the navigation world: the cells this obstacle blocks now, and in which grid.
    internal readonly List<(int x, int z)> Carved = new();
    internal NavGrid? CarvedIn;
    internal int SeenVersion;
    internal bool Stale = true;

    public Vector3 center { get => _center; set { _center = value; Stale = true; } }
    public Vector3 size { get => _size; set { _size = value; Stale = true; } }

    public override void OnEnable() => NavWorld.Of(Context).Add(this);
    public override void OnDisable() => NavWorld.Of(Context).Remove(this);

    /// <summary>The footprint on the ground: centre and the two half axes of the turned rectangle.</summary>
    internal (Vector2 c, Vector2 u, Vector2 v) Footprint()
    {
        var t = transform;
        var half = _size * t.lossyScale * 0.5f;
        var c = t.TransformPoint(_center);
        var u = Vector3.Transform(Vector3.UnitX, t.rotation) * half.X;
        var v = Vector3.Transform(Vector3.UnitZ, t.rotation) * half.Z;
        return (new Vector2(c.X, c.Z), new Vector2(u.X, u.Z), new Vector2(v.X, v.Z));
    }
}
