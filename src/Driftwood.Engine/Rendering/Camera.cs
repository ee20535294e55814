using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// A perspective camera. Screen points are pixels from the top-left corner of the window
/// (the size comes from the input state, which the backend keeps up to date).
/// Its matrices are left-handed like the transforms: the eye looks down its own +Z, with its
/// <c>transform.right</c> to the right of the screen and <c>transform.up</c> to the top.
/// </summary>
public sealed class Camera : Component
{
    // Each game keeps its own lists, so games side by side (tests) never see each other's cameras.
    private static readonly ContextLocal<List<Camera>> _enabled = new(() => new List<Camera>());
    private static readonly ContextLocal<List<Camera>> _ordered = new(() => new List<Camera>());

    /// <summary>The camera taps are ray-cast through: the enabled camera tagged "MainCamera" with the highest depth.</summary>
    public static Camera? main
    {
        get
        {
            if (!EngineContext.HasCurrent) return null;
            Camera? best = null;
            foreach (var c in _enabled.Value)
                if (c.IsMain && (best is null || c.depth > best.depth)) best = c;
            return best;
        }
    }

    /// <summary>
    /// Every enabled camera of the current game, lowest depth first (the order they draw in). The list is reused:
    /// read it at once, don't keep it. Asked every frame by the renderer and by out-of-view checks, so it allocates nothing.
    /// </summary>
    public static List<Camera> allCameras
    {
        get
        {
            if (!EngineContext.HasCurrent) return NoCameras;
            var Ordered = _ordered.Value;
            Ordered.Clear();
            foreach (var c in _enabled.Value)
            {
                int i = Ordered.Count;
                while (i > 0 && Ordered[i - 1].depth > c.depth) i--;
                Ordered.Insert(i, c);
            }
            return Ordered;
        }
    }

    private static readonly List<Camera> NoCameras = new();

    public override void OnEnable() => _enabled.In(Context).Add(this);
    public override void OnDisable() => _enabled.In(Context).Remove(this);

    public float fieldOfView { get; set; } = 40f;
    /// <summary>A flat view without perspective (menus' 2D backdrops); it sees a box 2 x <see cref="orthographicSize"/> high.</summary>
    public bool orthographic { get; set; }
    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 300f;
    public Color backgroundColor { get; set; } = new(0.55f, 0.76f, 0.92f);
    public int cullingMask { get; set; } = ~0;
    public float depth { get; set; }
    public bool IsMain => gameObject.tag == "MainCamera";
    /// <summary>A camera shake or similar adds this to the view without moving the transform.</summary>
    public Vector3 viewOffset { get; set; }

    public Vector2 ScreenSize => Context.Input.screenSize;
    public int pixelWidth => (int)ScreenSize.X;
    public int pixelHeight => (int)ScreenSize.Y;
    public float aspect => ScreenSize.Y > 0 ? ScreenSize.X / ScreenSize.Y : 16f / 9f;

    public Vector3 EyePosition => transform.position + viewOffset;

    /// <summary>World to eye space: +X right, +Y up, +Z the distance ahead.</summary>
    public Matrix4x4 ViewMatrix
        => Matrix4x4.CreateLookAtLeftHanded(EyePosition, EyePosition + transform.forward, transform.up);

    /// <summary>Eye space to clip space, depth 0 at the near plane and 1 at the far one.</summary>
    public Matrix4x4 ProjectionMatrix
        => orthographic
            ? Matrix4x4.CreateOrthographicLeftHanded(2f * orthographicSize * aspect, 2f * orthographicSize, nearClipPlane, farClipPlane)
            : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Mathf.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>The view volume, for culling what cannot be seen.</summary>
    public Frustum frustum => Frustum.FromViewProjection(ViewMatrix * ProjectionMatrix);

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => layer is < 0 or > 31 || (cullingMask & (1 << layer)) != 0;

    /// <summary>The ray from the eye through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = 2f * screen.X / MathF.Max(1, ScreenSize.X) - 1f;
        float ny = 1f - 2f * screen.Y / MathF.Max(1, ScreenSize.Y);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }

    /// <summary>Pixel position of a world point; Z is the distance in front of the eye (negative: behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(-1, -1, view.Z);
        float x = (clip.X / clip.W + 1f) * 0.5f * ScreenSize.X;
        float y = (1f - clip.Y / clip.W) * 0.5f * ScreenSize.Y;
        return new Vector3(x, y, view.Z);
    }

    /// <summary>Whether a world point lands inside the screen in front of the camera.</summary>
    public bool IsOnScreen(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        return p.Z > nearClipPlane && p.X >= 0 && p.Y >= 0 && p.X <= ScreenSize.X && p.Y <= ScreenSize.Y;
    }
}
