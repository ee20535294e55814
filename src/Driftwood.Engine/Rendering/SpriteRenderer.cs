using System.Numerics;

namespace Driftwood.Engine;

public enum SpriteAlignment
{
    /// <summary>Always faces the camera, turned only by the object's roll about its z axis.</summary>
    Billboard,
    /// <summary>Lies in the object's own x-y plane, like a flat card.</summary>
    Transform,
    /// <summary>Lies flat on the ground; the object's rotation about its z axis spins it there (the walk marker).</summary>
    Ground,
}

/// <summary>A picture in the world: the destination marker, footprints, blob shadows, glows.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 size { get; set; } = Vector2.One;
    public SpriteAlignment alignment { get; set; } = SpriteAlignment.Billboard;
    /// <summary>Ignore the sun and fog (markers read the same at any time of day).</summary>
    public bool unlit { get; set; } = true;
    /// <summary>Raised towards the camera by this much, so a ground sprite does not flicker into the ground.</summary>
    public float depthOffset { get; set; } = 0.02f;

    /// <summary>The four corners in world space (bottom-left, bottom-right, top-right, top-left) seen from an eye.</summary>
    public void Corners(Vector3 eye, Vector3 eyeUp, Span<Vector3> corners)
    {
        var t = transform;
        var scale = t.lossyScale;
        var half = new Vector2(size.X * scale.X, size.Y * scale.Y) * 0.5f;
        var center = t.position;
        Vector3 right, up;
        switch (alignment)
        {
            case SpriteAlignment.Billboard:
            {
                var toEye = eye - center;
                var f = toEye.LengthSquared() > 1e-10f ? Vector3.Normalize(toEye) : -Vector3.UnitZ;
                // The eye looks along -f; its right (left-handed, as the camera) is up × forward.
                right = Vector3.Cross(f, eyeUp);
                right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
                up = Vector3.Cross(right, f);
                float roll = t.eulerAngles.Z * Mathf.Deg2Rad;
                (right, up) = (right * MathF.Cos(roll) + up * MathF.Sin(roll), up * MathF.Cos(roll) - right * MathF.Sin(roll));
                break;
            }
            case SpriteAlignment.Ground:
            {
                // The sprite's own frame laid down (its y turns to +z); its own rotation spins it first.
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * t.rotation;
                right = Vector3.Transform(Vector3.UnitX, q);
                up = Vector3.Transform(Vector3.UnitY, q);
                break;
            }
            default:
                right = t.right;
                up = t.up;
                break;
        }
        if (depthOffset != 0)
        {
            var toEye = eye - center;
            if (toEye.LengthSquared() > 1e-10f) center += Vector3.Normalize(toEye) * depthOffset;
        }
        corners[0] = center - right * half.X - up * half.Y;
        corners[1] = center + right * half.X - up * half.Y;
        corners[2] = center + right * half.X + up * half.Y;
        corners[3] = center - right * half.X + up * half.Y;
    }

    public Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            float r = MathF.Max(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
            return new Bounds(transform.position, new Vector3(r));
        }
    }

    public override void OnEnable() => RenderWorld.For(Context).Add(this);
    public override void OnDisable() => RenderWorld.For(Context).Remove(this);
}
