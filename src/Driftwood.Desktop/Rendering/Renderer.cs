using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;
using Driftwood.Desktop.Fonts;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Draws one running game into the window: the world through every enabled camera (lowest depth first), then
/// the UI canvases. The caller opens and closes the frame (BeginDrawing/EndDrawing); <see cref="DrawFrame"/>
/// clears the screen itself (to the fog colour under a sky gradient, or to the first camera's background when
/// the scene has no fog).
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private readonly EngineContext _ctx;
    private readonly RenderWorld _world;
    private WorldShader? _shader;
    private EdgeSmoothing? _smoothing;
    private ShoreTexture? _shore;
    private MeshCache? _meshes;
    private SpriteTextures? _sprites;
    private FontSet? _fonts;
    private int _frame;
    /// <summary>Frames drawn so far (the batcher counts its settling in them).</summary>
    internal int FrameNumber => _frame;
    private bool _loaded;

    public string AssetsRoot { get; }

    private readonly DrawCounter _draws = new();

    /// <summary>
    /// Draw calls of the last frame as the driver gets them: every mesh and chunk, and every run of raylib's batch
    /// (the sky, sprites, particles, lines, UI pieces and text).
    /// </summary>
    public int DrawCalls => _draws.Draws;
    /// <summary>Static chunks drawn in the last frame, and how many exist.</summary>
    public int ChunksDrawn { get; private set; }
    /// <summary>Chunks drawn with their members' far stand-ins last frame (those drawn from pictures not among them).</summary>
    public int FarChunksDrawn { get; private set; }
    /// <summary>Chunks drawn with their trees' cards last frame (counted among the far ones too).</summary>
    public int CardChunksDrawn { get; private set; }
    /// <summary>Chunks drawn from the sheet of pictures in the last frame, and the pictures (one square each) they drew.</summary>
    public int PictureChunksDrawn { get; private set; }
    public int PicturesDrawn { get; private set; }
    public int ChunkCount => _world.Batcher.chunks.Count;
    /// <summary>Corners of the chunk meshes drawn last frame as the card has them, and as the batcher made them (before welding).</summary>
    public int ChunkCornersDrawn { get; private set; }
    public int ChunkMeshCornersDrawn { get; private set; }
    /// <summary>Triangles sent in the last frame, the world's and the batch's.</summary>
    public int Triangles => _draws.Triangles;
    /// <summary>Objects drawn one by one in the last frame, and those culled away.</summary>
    public int ObjectsDrawn { get; private set; }
    public int ObjectsCulled { get; private set; }
    public int ParticlesDrawn { get; private set; }
    /// <summary>Static chunks rebuilt in the last frame (their scenery changed).</summary>
    public int ChunkRebuilds { get; private set; }
    /// <summary>Meshes on the graphics card, and sprite textures made so far.</summary>
    public int MeshesUploaded => _meshes?.Count ?? 0;
    public int TexturesLoaded => _sprites?.Count ?? 0;

    /// <summary>Shadows, motion and edge smoothing: each may be turned off.</summary>
    public LookOptions Look { get; } = new();
    /// <summary>Whether the last frame's world went through the edge smoothing.</summary>
    public bool EdgesSmoothed { get; private set; }

    /// <summary>The frame figures shown over everything on F3; the window's loop feeds them.</summary>
    public FrameOverlay Overlay { get; } = new();

    /// <summary>The fonts, for measuring text once loaded; null before <see cref="Load"/> or <see cref="PrepareBeforeWindow"/>.</summary>
    public FontSet? Fonts => _fonts;

    public Renderer(EngineContext ctx, string assetsRoot)
    {
        _ctx = ctx;
        _world = RenderWorld.For(ctx);
        AssetsRoot = Path.GetFullPath(assetsRoot);
    }

    private Task? _fontsPrepared;

    /// <summary>
    /// Starts, on another thread, the share of <see cref="Load"/> that needs no window: reading the fonts and
    /// rasterising their atlases, which would otherwise wait for the window to open. Load waits for it.
    /// </summary>
    public void PrepareBeforeWindow()
    {
        if (_loaded || _fontsPrepared is not null) return;
        var fonts = new FontSet(AssetsRoot, _ctx.Log);
        _fonts = fonts;
        _fontsPrepared = Task.Run(fonts.Prepare);
    }

    /// <summary>Loads the shader, fonts and built-in pictures. Call once the window exists.</summary>
    public void Load()
    {
        if (_loaded) return;
        _shader = new WorldShader();
        if (!_shader.IsReady) _ctx.Log.Warning("world shader failed to compile; the world is drawn with raylib's default shader");
        _meshes = new MeshCache();
        _smoothing = new EdgeSmoothing();
        if (!_smoothing.IsReady) _ctx.Log.Warning("the edge smoothing shader failed to compile; edges are drawn as they are");
        // Smoothing starts where the game starts it: on with a graphics card, off on a rasteriser on the processor,
        // unless DRIFTWOOD_FXAA says otherwise. The window's loop may change it later; a bench draws what players see.
        bool software = Platform.GraphicsDriver.IsSoftware(Platform.GraphicsDriver.Name());
        Look.EdgeSmoothing = LookOptions.Asked(Environment.GetEnvironmentVariable("DRIFTWOOD_FXAA")) ?? !software;
        // Text pictures pay where every pixel is shaded on the processor; on a graphics card the glyph copies cost
        // next to nothing, and reading a picture back would make the program wait for the card.
        Look.TextPictures = software;
        _flushCrowded = software && Platform.GraphicsDriver.RasteriserThreads(Environment.GetEnvironmentVariable("LP_NUM_THREADS"),
            Environment.ProcessorCount) >= FlushFromThreads;
        _shore = new ShoreTexture();
        _sprites = new SpriteTextures(AssetsRoot, _ctx.Log);
        if (_fontsPrepared is { } prepared) prepared.GetAwaiter().GetResult();
        else _fonts = new FontSet(AssetsRoot, _ctx.Log);
        _fontsPrepared = null;
        _fonts!.Load();
        _fonts.Counter = _draws;
        _ctx.Events.textMeasurer = _fonts;
        _loaded = true;
    }

    /// <summary>Draws the world and the UI of the current frame into the open frame.</summary>
    public void DrawFrame()
    {
        if (!_loaded) Load();
        _frame++;
        _draws.BeginFrame();
        InstancedObjects = InstancedCalls = 0;
        _batchesUsed = 0;
        ChunksDrawn = FarChunksDrawn = CardChunksDrawn = PictureChunksDrawn = PicturesDrawn = ChunkCornersDrawn = ChunkMeshCornersDrawn = ObjectsDrawn = ObjectsCulled = ParticlesDrawn = 0;
        _meshes!.BeginFrame(_frame);
        _fonts!.BeginFrame();
        RenderPendingIcons();

        KeepViewsTrue();
        _world.Batcher.Update(_world.meshRenderers, _frame);
        ChunkRebuilds = _world.Batcher.rebuildsLastUpdate;
        PaintPictures();

        bool cleared = false;
        EdgesSmoothed = Look.EdgeSmoothing && Camera.allCameras.Count > 0
                        && _smoothing!.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        foreach (var cam in Camera.allCameras)
        {
            // the first camera paints the sky; later ones draw over its picture
            if (!cleared) ClearSky(cam);
            DrawWorld(cam, withSky: !cleared);
            cleared = true;
        }
        if (EdgesSmoothed) _smoothing!.End();
        if (!cleared) Raylib.ClearBackground(ToRl(_ctx.Render.skyColor));

        DrawCanvases();
        Overlay.Draw(_fonts, _draws, Raylib.GetRenderWidth());
        // the caller's EndDrawing sends what is left in the batch
        _draws.Flushed();
    }

    /// <summary>Sends raylib's batch now (before a change of state it would otherwise carry past).</summary>
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        _draws.Flushed();
    }

    public void Unload()
    {
        if (!_loaded) return;
        if (ReferenceEquals(_ctx.Events.textMeasurer, _fonts)) _ctx.Events.textMeasurer = EstimatedTextMeasurer.Instance;
        _fonts?.Dispose();
        ReleaseLooks();
        _sprites?.Dispose();
        DisposeBatches();
        _meshes?.Dispose();
        _smoothing?.Dispose();
        _shore?.Dispose();
        UnloadPictures();
        _shader?.Dispose();
        _loaded = false;
    }

    public void Dispose() => Unload();

    internal static Raylib_cs.Color ToRl(Engine.Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    internal static Matrix4x4 ToRl(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
