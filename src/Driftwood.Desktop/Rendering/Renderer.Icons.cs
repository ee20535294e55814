using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>Icons rendered per frame at most, so opening a full chest does not stall one frame.</summary>
    private const int IconsPerFrame = 24;
    /// <summary>
    /// Milliseconds of a frame spent on icons past the first <see cref="IconsAtOnce"/>, after which the rest wait for
    /// the next frames (shown meanwhile as their faint tile): a menu of new icons fills in over a few frames instead
    /// of holding one (about 2 ms an icon on a software rasteriser), while the handful a panel opens with come at once.
    /// </summary>
    private const double IconMillisecondsPerFrame = 6;
    private const int IconsAtOnce = 8;

    // The icon studio: a warm key light from above left (see KeyOnTheLeft), soft fill, no fog.
    private static readonly Lighting IconLight = new(
        Vector3.Normalize(new Vector3(-0.35f, 1f, 0.55f)), new Vector3(0.78f, 0.72f, 0.62f),
        new Vector3(0.52f, 0.55f, 0.62f), Vector3.Zero, Vector4.Zero);

    /// <summary>
    /// Renders item icons asked for since the last frame, each once, from a three-quarter view of the item's own
    /// model. They are drawn at twice their size and mip-mapped, so their edges come out smooth.
    /// </summary>
    private void RenderPendingIcons()
    {
        if (_sprites!.PendingIcons.Count == 0) return;
        int done = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var s in _sprites.PendingIcons.ToArray())
        {
            if (done >= IconsAtOnce && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= IconMillisecondsPerFrame) break;
            if (done++ >= IconsPerFrame) break;
            var mesh = s.model!;
            var e = _meshes!.Get(mesh);
            if (e is null) { _sprites.DropPending(s); continue; }
            int w = Math.Clamp(s.width, 16, 512) * 2, h = Math.Clamp(s.height, 16, 512) * 2;
            var rt = Raylib.LoadRenderTexture(w, h);
            _draws.Flushed(); // a render target sends the batch on its way in and out
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            DrawIconModel(mesh, e, s.modelView, (float)w / h, s.tint);
            _draws.Flushed();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(rt.Texture);
            var icon = SpriteTextures.WithMipmaps(ref image); // its rows stay in the order the target had them
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(rt);
            if (icon.Id == 0) { _sprites.DropPending(s); continue; }
            _sprites.StoreIcon(s, icon);
        }
    }

    private void DrawIconModel(Engine.Mesh mesh, MeshCache.Entry e, Vector3 viewDir, float aspect, Engine.Color tint)
    {
        var (min, max) = mesh.LocalBounds();
        var center = (min + max) * 0.5f;
        var dir = viewDir.LengthSquared() > 1e-6f ? Vector3.Normalize(viewDir) : Vector3.Normalize(new Vector3(1, 0.9f, 1.2f));
        var up = MathF.Abs(dir.Y) > 0.98f ? Vector3.UnitZ : Vector3.UnitY;
        float radius = MathF.Max((max - min).Length() * 0.5f, 0.01f);
        var eye = center + dir * radius * 4f;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, center, up);

        // Fit the model's outline as seen from this side, not its bounding sphere, so it fills the tile.
        float halfW = 0, halfH = 0;
        foreach (var v in mesh.vertices)
        {
            var p = Vector3.Transform(v, view);
            halfW = MathF.Max(halfW, MathF.Abs(p.X));
            halfH = MathF.Max(halfH, MathF.Abs(p.Y));
        }
        float half = MathF.Max(halfH, halfW / aspect) * 1.08f;
        var proj = Matrix4x4.CreateOrthographicLeftHanded(2f * half * aspect, 2f * half, radius, radius * 8f);

        Begin3D(view, proj);
        _shader!.SetLighting(IconLight with { ToSun = KeyOnTheLeft(view) }, eye, Vector2.One);
        _shader.SetPointLights(null, eye);
        _shader.SetMotion(0f, 0f, default); // an icon shows the thing at rest
        _shader.SetDraw(tint, unlit: false);
        foreach (var p in e.Parts)
        {
            Raylib.DrawMesh(p, _shader.Material, Matrix4x4.Identity);
            _draws.Mesh(p.TriangleCount);
        }
        End3D();
    }

    /// <summary>
    /// The key light is fixed to the model, so some views would see it from the right; mirrored across the view's
    /// upright plane it always falls from the upper left, the side a picture is read from.
    /// </summary>
    private static Vector3 KeyOnTheLeft(Matrix4x4 view)
    {
        var right = Vector3.Normalize(new Vector3(view.M11, view.M21, view.M31));
        var key = IconLight.ToSun;
        return Vector3.Dot(key, right) > 0 ? key - 2f * Vector3.Dot(key, right) * right : key;
    }
}
