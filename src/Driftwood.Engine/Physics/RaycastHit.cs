using System.Numerics;

namespace Driftwood.Engine;

/// <summary>Where a ray struck a collider.</summary>
public struct RaycastHit
{
    public Vector3 point { get; set; }
    public Vector3 normal { get; set; }
    public float distance { get; set; }
    public Collider? collider { get; set; }

    public readonly Transform? transform => collider?.transform;
    public readonly GameObject? gameObject => collider?.gameObject;

    public override readonly string ToString() => $"{collider} at {point} ({distance:0.###})";
}

/// <summary>Whether a query sees trigger colliders; UseGlobal follows <see cref="PhysicsWorld.queriesHitTriggers"/>.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
