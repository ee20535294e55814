using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;
using EngineMesh = Driftwood.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Driftwood.Desktop.Rendering;

public sealed partial class Renderer
{
    private Lighting _light;
    private Vector3 _eye, _eyeRight, _eyeUp;
    private int _screenH;
    private Light? _foundSun;
    private int _sunSearchFrame = -1000;

    private void DrawWorld(Camera cam, bool withSky)
    {
        var screen = cam.ScreenSize;
        _screenH = (int)screen.Y;
        _eye = cam.EyePosition;
        _cullFrom = cam.orthographic ? null : _eye;
        _eyeRight = cam.transform.right;
        _eyeUp = cam.transform.up;
        _light = Lighting.From(_ctx.Render, FindSun());
        var frustum = cam.frustum;
        _frustum = frustum;
        float reach = CullDistance(cam);
        float reach2 = reach * reach;

        if (withSky) DrawSky(cam);

        Begin3D(cam.ViewMatrix, cam.ProjectionMatrix);
        _shader!.SetLighting(_light, _eye, screen);
        float time = _ctx.Time.time;
        _shader.SetPointLights(_world, _eye, Look.Motion ? time : null);
        var fades = _ctx.Render.seeThrough.spheres;
        _shader.SetMotion(Look.Motion ? time : 0f, Look.Motion ? MathF.Max(_ctx.Render.wind, 0f) : 0f, fades);
        // Opaque things overwrite what is behind them; blending would only make the software rasteriser read it.
        Flush();
        Rlgl.DisableColorBlend();

        int sent = _draws.Triangles, pictures = PicturesDrawn;
        DrawChunks(cam, frustum, reach2, withSky);
        // A crowded view's scenery keeps this thread busy for many milliseconds, and a rasteriser on the processor
        // starts drawing only at a flush: sent now, it is drawn by the rasteriser's threads while the rest of the
        // frame is made ready, instead of all of it waiting for the swap. Each flush costs the rasteriser a new
        // start on every tile, so a light view, or a rasteriser of few threads (already the slower side), goes without.
        // (a picture is two triangles but as many pixels as a tree)
        if (_flushCrowded && (_draws.Triangles - sent >= FlushAfterTriangles || PicturesDrawn - pictures >= FlushAfterPictures))
            Platform.GraphicsDriver.Flush();
        _transparent.Clear();
        var dynamic = _world.Batcher.dynamicRenderers;
        for (int i = 0; i < dynamic.Count; i++) DrawAlone(dynamic[i], cam, frustum, reach2);
        // static things that cannot be merged (a wood's shadows) are culled a cell at a time first
        var groups = _world.Batcher.staticGroups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var members = group.members;
            if (!cam.SeesLayer(group.key.layer)) continue;
            var gb = group.bounds;
            if (gb.SqrDistance(_eye) > reach2 || !frustum.Intersects(gb)) { ObjectsCulled += members.Count; continue; }
            for (int i = 0; i < members.Count; i++) DrawAlone(members[i], cam, frustum, reach2);
        }
        DrawCopies();
        Rlgl.EnableColorBlend();
        QueueEffects(cam, frustum);
        DrawTransparent();

        End3D();
    }

    /// <summary>
    /// The squared distance from the eye past which this view's shadows go as squares cut round (see
    /// <see cref="Engine.Mesh.isFlatDisc"/>): where a crowded view draws its trees from pictures, else never.
    /// </summary>
    private float _discsFrom2 = float.PositiveInfinity;

    /// <summary>Triangles of merged scenery after which the frame so far is sent at once (see <see cref="DrawWorld"/>).</summary>
    private const int FlushAfterTriangles = 40_000;
    /// <summary>Trees drawn from pictures after which the frame so far is sent at once, as <see cref="FlushAfterTriangles"/>.</summary>
    private const int FlushAfterPictures = 300;
    /// <summary>Rasteriser threads from which a crowded view is flushed early.</summary>
    private const int FlushFromThreads = 4;
    private bool _flushCrowded;

    /// <summary>The view of the camera being drawn, for what is culled late (the water's blocks).</summary>
    private Frustum _frustum;

    private void DrawAlone(MeshRenderer r, Camera cam, Frustum frustum, float reach2)
    {
        if (r.mesh is null || !cam.SeesLayer(r.gameObject.layer)) return;
        if (!Look.Shadows && IsShadow(r)) return;
        var b = r.bounds;
        if (b.SqrDistance(_eye) > reach2 || !frustum.Intersects(b)) { ObjectsCulled++; return; }
        ObjectsDrawn++;
        DrawOpaquePasses(r);
    }

    /// <summary>
    /// Opens a 3D pass through a left-handed view and a projection with depth 0..1, as <see cref="Camera"/> makes
    /// them. Raylib's own camera is only there for the pass's bookkeeping; its matrices are replaced.
    /// </summary>
    private void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        _draws.Flushed(); // a 3D pass sends the batch first
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRl(RenderMath.GlDepth(projection)));
        Rlgl.SetMatrixModelView(ToRl(view));
        HideFaces(inside: true, mirrored: false);
    }

    private void End3D()
    {
        _draws.Flushed();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack); // raylib's own 2D drawing expects its default
    }

    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Culls the inside or the outside of the faces. The view is left-handed, so a face seen from outside winds
    /// clockwise on the screen, which OpenGL calls its back; a mirrored placement turns it round once more.
    /// </summary>
    private static void HideFaces(bool inside, bool mirrored)
        => Rlgl.SetCullFace(inside != mirrored ? CullFront : CullBack);

    /// <summary>
    /// The merged scenery leaves out the faces its views never see: a wider window widens the views (in quarter
    /// steps, so dragging a window's edge builds the chunks again a few times at most), and a camera turned some
    /// other way, or looking through a wider lens, drops them, so every face is merged again.
    /// </summary>
    private void KeepViewsTrue()
    {
        var batcher = _world.Batcher;
        foreach (var cam in Camera.allCameras)
        {
            if (batcher.views is not { } views) return;
            var t = cam.transform;
            if (!views.Aims(t.forward, t.right) || !cam.orthographic && cam.fieldOfView > views.fieldOfView + 1e-3f)
            {
                _ctx.Log.Info($"camera {cam.gameObject.name} looks past the scenery's views; every face is drawn from now on");
                batcher.views = null;
                return;
            }
            if (!cam.orthographic && cam.aspect > views.widestAspect) batcher.views = views.Widened(MathF.Ceiling(cam.aspect * 4f) / 4f);
        }
    }

    private readonly List<(float, StaticChunk)> _visibleChunks = new();
    private static readonly Comparison<(float, StaticChunk)> NearFirst = (a, b) => a.Item1.CompareTo(b.Item1);
    private readonly List<(float distance, int triangles)> _budgetList = new();
    /// <summary>Where the triangle budget of the first camera's view starts the far stand-ins, eased from frame to frame.</summary>
    private float _budgetFrom = float.PositiveInfinity;

    /// <summary>The merged scenery, nearest chunks first so the depth test spares the rasteriser the hidden ones.</summary>
    private void DrawChunks(Camera cam, Frustum frustum, float reach2, bool withSky)
    {
        _visibleChunks.Clear();
        var chunks = _world.Batcher.chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            float d2 = chunk.bounds.SqrDistance(_eye);
            if (cam.SeesLayer(chunk.key.layer) && d2 <= reach2 && frustum.Intersects(chunk.bounds)) _visibleChunks.Add((d2, chunk));
        }
        _visibleChunks.Sort(NearFirst);
        var fades = _ctx.Render.seeThrough.spheres;
        if (withSky)
        {
            // a view crowded past the budget draws its furthest chunks far a little nearer than it otherwise would
            _budgetList.Clear();
            foreach (var (_, chunk) in _visibleChunks) _budgetList.Add((Vector3.Distance(chunk.bounds.center, _eye), chunk.triangleCount));
            _budgetFrom = FarDetail.EaseBudgetDistance(_budgetFrom, FarDetail.BudgetDistance(_budgetList, FarDetail.NearTriangleBudget), MathF.Sqrt(reach2));
        }
        float farFrom = FarDetail.SwitchDistance(cam.fieldOfView, cam.pixelHeight);
        float crowdedFrom = FarDetail.CrowdedSwitchDistance(cam.fieldOfView, cam.pixelHeight, _budgetFrom);
        float cardFrom = FarDetail.CardSwitchDistance(cam.fieldOfView, cam.pixelHeight, _budgetFrom, FocusDistance(cam));
        float pictureFrom = FarDetail.PictureSwitchDistance(cam.fieldOfView, cam.pixelHeight, _budgetFrom);
        _discsFrom2 = pictureFrom * pictureFrom;
        foreach (var (d2, chunk) in _visibleChunks)
        {
            ChunksDrawn++;
            bool fading = fades.Length > 0 && _shader!.CanFade && HoldsFade(chunk.bounds, fades);
            WorldShader.Program? program = null, flat = null;
            bool? weld = null;
            // the lag of the switch follows the first camera (the one that paints the sky); any other decides afresh
            bool wasFar = withSky && chunk.drawnFar;
            bool far = FarDetail.IsFar(MathF.Sqrt(d2), farFrom, wasFar)
                       || FarDetail.IsFar(Vector3.Distance(chunk.bounds.center, _eye), crowdedFrom, wasFar);
            // pictures and cards only in a crowded view: the pictures wherever a unit is small enough for them, and
            // where the sheet cannot stand in (lamps, fading canopies) cards only where the trees are small
            float centre = Vector3.Distance(chunk.bounds.center, _eye);
            bool wasCards = withSky && chunk.drawnCards;
            var pictured = FarDetail.IsFar(centre, pictureFrom, wasCards) ? Pictured(chunk, fading, withSky) : null;
            bool cards = pictured is not null || far && FarDetail.IsFar(centre, cardFrom, wasCards);
            if (withSky) { chunk.drawnFar = far; chunk.drawnCards = cards; }
            // (a chunk drawn from pictures never needs its far copy or its cards made)
            if (pictured is not null) PictureChunksDrawn++;
            else if (far && !ReferenceEquals(chunk.farMeshes, chunk.meshes)) FarChunksDrawn++;
            if (pictured is null && cards && !ReferenceEquals(chunk.cardMeshes, chunk.farMeshes)) CardChunksDrawn++;
            var meshes = pictured?.rest ?? (cards ? chunk.cardMeshes : far ? chunk.farMeshes : chunk.meshes);
            var boxes = pictured?.restBounds ?? (cards ? chunk.cardMeshBounds : far ? chunk.farMeshBounds : chunk.meshBounds);
            for (int i = 0; i < meshes.Count; i++)
            {
                // a chunk in several meshes (a dense wood, cut into cells) is culled mesh by mesh
                if (meshes.Count > 1 && i < boxes.Count && !frustum.Intersects(boxes[i])) continue;
                weld ??= _shader!.CanDrawStaticFlat && !_shader.LampsReach(chunk.bounds, SwayMargin);
                if (_meshes!.GetLit(meshes[i], _light.ToSun, weld.Value) is not { } e) continue;
                ChunkCornersDrawn += e.Corners;
                ChunkMeshCornersDrawn += meshes[i].vertexCount;
                for (int j = 0; j < e.Parts.Length; j++)
                {
                    var p = e.Parts[j];
                    var use = e.FlatParts[j]
                        ? flat ??= _shader!.StaticFor(chunk.bounds, fading, SwayMargin, flat: true)
                        : program ??= _shader!.StaticFor(chunk.bounds, fading, SwayMargin);
                    Raylib.DrawMesh(p, use.Material, Matrix4x4.Identity);
                    _draws.Mesh(p.TriangleCount);
                }
            }
            if (pictured is not null) DrawPictureSquares(pictured, frustum);
        }
    }

    /// <summary>How far the eye is from where the middle of the view meets the sea's level; the far plane when it looks level or up.</summary>
    private float FocusDistance(Camera cam)
    {
        var f = cam.transform.forward;
        return f.Y < -1e-3f && _eye.Y > 0f ? MathF.Min(_eye.Y / -f.Y, cam.farClipPlane) : cam.farClipPlane;
    }

    /// <summary>Farther than anything sways or flickers out of its chunk's box (a leaf tip moves a few tenths).</summary>
    private const float SwayMargin = 1f;

    /// <summary>Whether a chunk's box reaches into one of the spheres whose canopies fade.</summary>
    private static bool HoldsFade(Bounds b, ReadOnlySpan<Vector4> fades)
    {
        foreach (var f in fades)
        {
            var centre = new Vector3(f.X, f.Y, f.Z);
            float reach = f.W * 1.2f; // as far as the shader fades
            if (b.SqrDistance(centre) <= reach * reach) return true;
        }
        return false;
    }

    /// <summary>The soft patch under a thing (every shadow's material has that name).</summary>
    private static bool IsShadow(MeshRenderer r) => r.sharedMaterial is { name: "Shadow" };

    /// <summary>Past the far plane, or where the fog is complete, nothing can be seen.</summary>
    private float CullDistance(Camera cam)
    {
        var s = _ctx.Render;
        float far = cam.farClipPlane;
        if (!s.fog) return far;
        float fogged = s.fogMode switch
        {
            FogMode.Linear => s.fogEndDistance,
            FogMode.Exponential => s.fogDensity > 0 ? 5.6f / s.fogDensity : far,       // e^-5.6: under half a percent shows
            _ => s.fogDensity > 0 ? 2.37f / s.fogDensity : far,
        };
        return MathF.Min(far, MathF.Max(fogged, cam.nearClipPlane));
    }

    private void DrawOpaquePasses(MeshRenderer r)
    {
        var mesh = r.mesh!;
        var e = _meshes!.Get(mesh);
        if (e is null) return;
        var world = r.transform.localToWorldMatrix;
        bool mirrored = RenderMath.Mirrors(world);
        var body = r.sharedMaterial ?? Engine.Material.Default;
        Pass(body, isBase: true);
        foreach (var extra in r.extraMaterials) Pass(extra, isBase: false);

        void Pass(Engine.Material m, bool isBase)
        {
            if (m.outline)
            {
                DrawShell(mesh, e, world, m, mirrored);
                if (!isBase) return;
            }
            if (BodyTransparent(m)) { Enqueue(new Queued(Vector3.DistanceSquared(_eye, r.bounds.center), r, m)); return; }
            AddCopy(e, world, m, mirrored);
        }
    }

    /// <summary>A highlight material keeps the object's own colours: its "_Color" belongs to the outline.</summary>
    private static Engine.Color BodyTint(Engine.Material m)
        => m.outline ? Engine.Color.White.WithAlpha(m.mode == RenderMode.Transparent ? m.color.a : 1f) : m.color;

    private static bool BodyTransparent(Engine.Material m) => m.outline ? m.mode == RenderMode.Transparent : m.isTransparent;

    private void DrawBody(MeshCache.Entry e, Matrix4x4 world, Engine.Material m, bool mirrored)
    {
        _shader!.SetDraw(BodyTint(m), m.unlit);
        if (mirrored) HideFaces(inside: true, mirrored: true);
        DrawParts(e.Parts, world);
        if (mirrored) HideFaces(inside: true, mirrored: false);
    }

    /// <summary>The outline: the back faces of a slightly larger shell, in the outline colour, behind the body.</summary>
    private void DrawShell(EngineMesh mesh, MeshCache.Entry e, Matrix4x4 world, Engine.Material m, bool mirrored)
    {
        float pixels = Math.Clamp(m.outlineWidth * _screenH * 0.75f, 1f, 16f);
        _shader!.SetDraw(m.outlineColor with { a = 1f }, unlit: true, pixels);
        HideFaces(inside: false, mirrored);
        DrawParts(_meshes!.ShellOf(mesh, e), world);
        HideFaces(inside: true, mirrored: false);
        _shader.SetDraw(Engine.Color.White, unlit: false);
    }

    private void DrawParts(RlMesh[] parts, Matrix4x4 world) => DrawPartsRl(parts, ToRl(world));

    private void DrawPartsRl(RlMesh[] parts, Matrix4x4 m)
    {
        foreach (var p in parts)
        {
            Raylib.DrawMesh(p, _shader!.Material, m);
            _draws.Mesh(p.TriangleCount);
        }
    }

    /// <summary>
    /// The scene's sun, or (when the scene named none) the first directional light found. A found sun is kept while
    /// it shines; the scene is searched again (now and then, it walks every object) only once it is gone.
    /// </summary>
    private Light? FindSun()
    {
        if (_ctx.Render.sun is { } s && s.Alive()) return s;
        if (_foundSun.Alive() && _foundSun!.isActiveAndEnabled && _foundSun.type == LightType.Directional) return _foundSun;
        _foundSun = null;
        if (_frame - _sunSearchFrame >= 120)
        {
            _sunSearchFrame = _frame;
            foreach (var l in _ctx.Scenes.FindObjectsOfType<Light>())
                if (l.type == LightType.Directional && l.isActiveAndEnabled) { _foundSun = l; break; }
        }
        return _foundSun;
    }

    /// <summary>
    /// With fog the screen is cleared to the fog colour, so whatever the fog swallows melts into it; above the
    /// horizon the sky fades from the camera's colour at the top down to the fog. The weather's veil lies over both.
    /// </summary>
    private void ClearSky(Camera cam)
    {
        var veil = Lighting.VeilOf(_ctx.Render);
        if (!_ctx.Render.fog) { Raylib.ClearBackground(ToRl(Lighting.Veiled(cam.backgroundColor, veil))); return; }
        Raylib.ClearBackground(ToRl(Lighting.Veiled(_ctx.Render.fogColor with { a = 1f }, veil)));
    }

    private void DrawSky(Camera cam)
    {
        if (!_ctx.Render.fog) return;
        var flat = cam.transform.forward.Flat();
        if (flat.LengthSquared() < 1e-6f) return;
        var horizon = cam.WorldToScreenPoint(_eye + Vector3.Normalize(flat) * cam.farClipPlane);
        if (horizon.Z <= 0 || horizon.Y <= 0) return;
        int hy = (int)MathF.Min(horizon.Y, cam.pixelHeight);
        Raylib.DrawRectangleGradientV(0, 0, cam.pixelWidth, hy, ToRl(_light.Veiled(cam.backgroundColor)), ToRl(_light.Veiled(_ctx.Render.fogColor with { a = 1f })));
        _draws.Quad(Raylib.GetShapesTexture().Id);
    }
}
