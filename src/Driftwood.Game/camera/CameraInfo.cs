using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Cameras;

/// <summary>
/// Where the pointer is in the world, and how much of the world the camera shows, for whatever needs them (an
/// aiming marker, a building under the pointer, culling by hand). The camera looks down at an angle, so both are
/// answered on the ground: the pointer's point is where its ray meets the ground, and the visible rectangle is
/// the box round the four corners of the view laid on the ground's height.
/// </summary>
public sealed class CameraInfo : Component
{
    public Engine.Camera? cam;

    private static readonly ContextLocal<Func<Vector3>?> mouseLocal = new();
    private static readonly ContextLocal<Func<Bounds>?> boundsLocal = new();

    /// <summary>The pointer's world point on the ground the camera looks down at.</summary>
    public static Vector3 mousePosition => mouseLocal.Value?.Invoke() ?? Vector3.Zero;
    /// <summary>The box of ground the camera shows, flat (no height).</summary>
    public static Bounds bounds => boundsLocal.Value?.Invoke() ?? default;

    public override void Awake()
    {
        mouseLocal.Value = () => PointOnGround(Camera, Context.Input.mousePosition);
        boundsLocal.Value = () => VisibleGround(Camera);
    }

    public override void OnDestroy()
    {
        mouseLocal.Value = null;
        boundsLocal.Value = null;
    }

    private Engine.Camera Camera => cam.Alive() ? cam! : Engine.Camera.main ?? GetComponent<Engine.Camera>()!;

    /// <summary>Height of the ground the camera looks at: its zoom's target, else the island's water level.</summary>
    private float GroundHeight(Engine.Camera c) => c.GetComponent<CameraZoom>()?.target is { } t && t.Alive() ? t.position.Y : 0f;

    /// <summary>Where a screen point's ray meets the ground (the terrain when it is hit, else the ground's plane).</summary>
    public Vector3 PointOnGround(Engine.Camera c, Vector2 screen)
    {
        var ray = c.ScreenPointToRay(screen);
        if (Physics.Raycast(ray, out var hit, c.farClipPlane, Layers.Bit(Layers.Ground))) return hit.point;
        return OnPlane(ray, GroundHeight(c));
    }

    public Bounds VisibleGround(Engine.Camera c)
    {
        float y = GroundHeight(c);
        var size = c.ScreenSize;
        var corners = new[] { Vector2.Zero, new(size.X, 0), new(0, size.Y), size };
        var min = new Vector3(float.MaxValue, y, float.MaxValue);
        var max = new Vector3(float.MinValue, y, float.MinValue);
        foreach (var corner in corners)
        {
            var p = OnPlane(c.ScreenPointToRay(corner), y, c.farClipPlane);
            min = Vector3.Min(min, p with { Y = y });
            max = Vector3.Max(max, p with { Y = y });
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>A ray's point at height <paramref name="y"/>; a ray that never gets there stops at <paramref name="reach"/>.</summary>
    private static Vector3 OnPlane(Ray ray, float y, float reach = 300f)
    {
        float dy = ray.direction.Y;
        float t = MathF.Abs(dy) > 1e-5f ? (y - ray.origin.Y) / dy : -1f;
        if (t < 0f || t > reach) t = reach;
        return ray.origin + ray.direction * t;
    }
}
