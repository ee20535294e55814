using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>Keeps an object standing on the terrain after every frame's movement, for as long as <see cref="attach"/> is set.</summary>
public sealed class Generator : Component
{
    /// <summary>The layers of the terrain.</summary>
    public int ground = Layers.Bit(Layers.Ground);
    public bool attach = true;

    private const float CastHeight = 40f;

    public override void LateUpdate()
    {
        if (!attach) return;
        var p = transform.position;
        // From well above along the object's own down first; from the object straight up when that finds nothing
        // (the object has sunk below the ground).
        if (Physics.Raycast(p + Vector3.UnitY * CastHeight, -transform.up, out var hit, float.PositiveInfinity, ground)
            || Physics.Raycast(p, Vector3.UnitY, out hit, float.PositiveInfinity, ground))
            transform.position = new Vector3(p.X, hit.point.Y, p.Z);
    }
}

/// <summary>Snaps an object down onto the ground once, when asked.</summary>
public sealed class AttachToGround : Component
{
    public int target = 1;
    /// <summary>A development aid: draws the cast; it changes nothing in the game.</summary>
    public bool DrawLine;
    private Vector3 founded_min = new(float.MaxValue);

    /// <summary>
    /// Casts down from the object's lowest point (the lowest bottom of its meshes, no higher than its own height)
    /// and puts the object's origin on what it hits.
    /// </summary>
    public void Attach()
    {
        var p = transform.position;
        float lowest = p.Y;
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>())
            if (r.bounds.min.Y < lowest) lowest = r.bounds.min.Y;
        founded_min = new Vector3(p.X, lowest, p.Z);
        if (Physics.Raycast(founded_min, -Vector3.UnitY, out var hit, float.PositiveInfinity, target))
            transform.position = new Vector3(p.X, hit.point.Y, p.Z);
    }
}
