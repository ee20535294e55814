using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Every way the cameras of a scene may look at its scenery: along one heading, pitched down below the horizon by
/// an angle between two bounds, through a vertical field of view, in a view at most so many times as wide as it
/// is high. A face that turns its back on every ray of every such view is never drawn (the back faces are culled),
/// so merged scenery may leave it out: the software renderer pays for every triangle it is sent, culled or not.
/// </summary>
public sealed class ViewCone
{
    /// <summary>
    /// How far past side-on a face must turn away to be left out (as a cosine): leaves sway and tilt their faces a
    /// little even in a storm, and the pitches are tried a step apart.
    /// </summary>
    public const float Margin = 0.15f;

    /// <summary>Degrees between the pitches tried from the lowest to the highest.</summary>
    private const float PitchStep = 0.5f;

    /// <summary>Slack, in degrees, of a camera's heading and pitch against the bounds (rounding in its rotation).</summary>
    private const float AngleSlack = 0.25f;

    private readonly (Vector3 forward, Vector3 up, Vector3 right)[] _views;
    private readonly float _halfHeight, _halfWidth;

    public float heading { get; }
    public float minPitch { get; }
    public float maxPitch { get; }
    public float fieldOfView { get; }
    public float widestAspect { get; }

    public ViewCone(float heading, float minPitch, float maxPitch, float fieldOfView, float widestAspect)
    {
        if (!(minPitch <= maxPitch)) throw new ArgumentException("the lowest pitch is above the highest");
        if (!(fieldOfView > 0f && fieldOfView < 180f)) throw new ArgumentOutOfRangeException(nameof(fieldOfView));
        if (!(widestAspect > 0f)) throw new ArgumentOutOfRangeException(nameof(widestAspect));
        this.heading = heading;
        this.minPitch = minPitch;
        this.maxPitch = maxPitch;
        this.fieldOfView = fieldOfView;
        this.widestAspect = widestAspect;
        _halfHeight = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        _halfWidth = _halfHeight * widestAspect;
        int steps = Math.Max(1, (int)MathF.Ceiling((maxPitch - minPitch) / PitchStep));
        _views = new (Vector3, Vector3, Vector3)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            var q = Mathf.Euler(minPitch + (maxPitch - minPitch) * i / steps, heading, 0f);
            _views[i] = (Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitX, q));
        }
    }

    /// <summary>
    /// Whether no view of the cone ever sees the front of a face with this normal. A ray from the eye runs along
    /// forward + a·up + b·right with |a| and |b| within the view's half height and half width; the face shows its
    /// front to it when its normal points back against the ray, so it never does when even the ray at the
    /// corner nearest the normal meets it from behind.
    /// </summary>
    public bool NeverSees(Vector3 normal)
    {
        float len = normal.Length();
        if (!(len > 1e-12f)) return false;
        var n = normal / len;
        foreach (var (f, u, r) in _views)
        {
            float away = Vector3.Dot(n, f) - _halfHeight * MathF.Abs(Vector3.Dot(n, u)) - _halfWidth * MathF.Abs(Vector3.Dot(n, r));
            if (away < Margin) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a perspective camera looking along <paramref name="forward"/> with <paramref name="right"/> level,
    /// this field of view and shape, sees only what the cone allows for.
    /// </summary>
    public bool Covers(Vector3 forward, Vector3 right, float fov, float aspect)
        => Aims(forward, right) && fov <= fieldOfView + 1e-3f && aspect <= widestAspect + 1e-4f;

    /// <summary>Whether a camera looking along <paramref name="forward"/> keeps to the cone's heading and pitches, without a roll.</summary>
    public bool Aims(Vector3 forward, Vector3 right)
    {
        if (forward.LengthSquared() < 1e-12f || right.LengthSquared() < 1e-12f) return false;
        var f = Vector3.Normalize(forward);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * Mathf.Rad2Deg;
        if (pitch < minPitch - AngleSlack || pitch > maxPitch + AngleSlack) return false;
        float turn = MathF.Abs(((Mathf.Yaw(f) - heading) % 360f + 540f) % 360f - 180f);
        return turn <= AngleSlack && MathF.Abs(Vector3.Normalize(right).Y) < 1e-3f;
    }

    /// <summary>
    /// Whether <paramref name="other"/> allows for the same views: the same bounds, and a heading apart by no more
    /// than rounding in a camera's rotation (so a camera that tells again what its scene was told builds nothing).
    /// </summary>
    public bool SameAs(ViewCone other)
    {
        float turn = MathF.Abs(((other.heading - heading) % 360f + 540f) % 360f - 180f);
        return turn <= 1e-3f && other.minPitch == minPitch && other.maxPitch == maxPitch
               && other.fieldOfView == fieldOfView && other.widestAspect == widestAspect;
    }

    /// <summary>The view halfway between the lowest and the highest pitch: the one cards are turned to face.</summary>
    public (Vector3 forward, Vector3 up, Vector3 right, float pitch) middle
    {
        get
        {
            float pitch = (minPitch + maxPitch) / 2f;
            var q = Mathf.Euler(pitch, heading, 0f);
            return (Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitX, q), pitch);
        }
    }

    /// <summary>The same cone for views up to <paramref name="aspect"/> times as wide as high.</summary>
    public ViewCone Widened(float aspect) => new(heading, minPitch, maxPitch, fieldOfView, MathF.Max(widestAspect, aspect));
}
