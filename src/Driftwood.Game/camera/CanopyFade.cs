using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Cameras;

/// <summary>
/// Keeps the camera's target in sight under the trees: every frame it finds the canopies (the swaying parts of a
/// look) that stand between the camera and the target and hands them to the renderer, which fades their leaves
/// out. Only canopies that really hide the target fade; the trees around it stay as they are.
/// </summary>
public sealed class CanopyFade : Component
{
    public Transform? target;
    /// <summary>How tall the target is: the sight lines run to its middle and to its head.</summary>
    public float targetHeight = 1.7f;
    /// <summary>How far from the target a canopy may stand and still hide it (the camera looks down steeply).</summary>
    public float reach = 7f;

    private readonly Collider[] _near = new Collider[48];
    private readonly (float distance, Vector3 centre, float radius)[] _found = new (float, Vector3, float)[SeeThrough.Capacity];

    public override void LateUpdate()
    {
        var see = Context.Render.seeThrough;
        see.Clear();
        if (!target.Alive()) return;
        var eye = transform.position;
        var feet = target!.position;
        int hits = Physics.OverlapSphereNonAlloc(feet, reach, _near, ~(1 << Layers.Ground | 1 << Layers.Water | 1 << Layers.Player | 1 << Layers.UI));
        int found = 0;
        for (int i = 0; i < hits; i++)
        {
            var c = _near[i];
            _near[i] = null!;
            if (!c.Alive() || CanopyOf(c.gameObject) is not { } canopy) continue;
            if (!Covers(eye, feet, targetHeight, canopy.centre, canopy.radius)) continue;
            found = Keep(_found, found, (Vector3.DistanceSquared(canopy.centre, feet), canopy.centre, canopy.radius));
        }
        for (int i = 0; i < found; i++) see.Add(_found[i].centre, _found[i].radius);
    }

    /// <summary>Keeps the nearest canopies in <paramref name="kept"/> (sorted, nearest first); returns how many it holds.</summary>
    internal static int Keep((float distance, Vector3 centre, float radius)[] kept, int count, (float distance, Vector3 centre, float radius) canopy)
    {
        for (int i = 0; i < count; i++)
            if (Vector3.DistanceSquared(kept[i].centre, canopy.centre) < 1e-4f) return count; // one tree, two colliders
        int at = count < kept.Length ? count++ : kept.Length;
        if (at == kept.Length)
        {
            if (canopy.distance >= kept[^1].distance) return count;
            at = kept.Length - 1;
        }
        while (at > 0 && kept[at - 1].distance > canopy.distance) { kept[at] = kept[at - 1]; at--; }
        kept[at] = canopy;
        return count;
    }

    /// <summary>
    /// The sphere round the swaying part of an object's look (on it or on one of its children), in the world, or
    /// null for an object with no foliage.
    /// </summary>
    public static (Vector3 centre, float radius)? CanopyOf(GameObject go)
    {
        if (SphereOf(go.GetComponent<MeshRenderer>()) is { } own) return own;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (SphereOf(children[i].gameObject.GetComponent<MeshRenderer>()) is { } s) return s;
        return null;
    }

    private static (Vector3 centre, float radius)? SphereOf(MeshRenderer? r)
    {
        if (r is null || !r.enabled || !r.gameObject.activeInHierarchy || r.mesh?.SwayBounds() is not { } local) return null;
        var b = RenderMath.TransformBounds(local, r.transform.localToWorldMatrix);
        var e = b.extents;
        return (b.center, MathF.Max(e.X, MathF.Max(e.Y, e.Z)));
    }

    /// <summary>
    /// Whether a canopy (a sphere) hides a figure standing at <paramref name="feet"/> from the eye: the sight line to
    /// its middle or to its head passes through it.
    /// </summary>
    public static bool Covers(Vector3 eye, Vector3 feet, float height, Vector3 centre, float radius)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return false;
        var middle = feet + Vector3.UnitY * (height * 0.5f);
        var head = feet + Vector3.UnitY * height;
        return SegmentDistance(eye, middle, centre) < radius || SegmentDistance(eye, head, centre) < radius;
    }

    private static float SegmentDistance(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(a + ab * t, p);
    }
}
