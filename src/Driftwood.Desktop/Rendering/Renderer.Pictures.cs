using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;
using EngineMesh = Driftwood.Engine.Mesh;

namespace Driftwood.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>
    /// Pixels on a side of one picture on the sheet: a tree takes pictures from about where a unit of it covers 40
    /// pixels, and its square (some six units across) then shows near enough one of these pixels to each of the screen's.
    /// </summary>
    internal const int PictureSquare = 160;

    private Texture2D _sheet;
    private CardPictures? _sheetOf;
    private int _sheetRows;
    private Vector3 _sheetSun;
    private bool _sheetWanted;
    private readonly Dictionary<EngineMesh, EngineMesh> _whiteLooks = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether the sheet on hand shows every row of <paramref name="pictures"/> in today's sunlight.</summary>
    private bool SheetReady(CardPictures pictures) => SheetShows(pictures, _light.ToSun);

    private bool SheetShows(CardPictures pictures, Vector3 toSun)
        => _sheet.Id != 0 && ReferenceEquals(_sheetOf, pictures) && _sheetRows == pictures.rowCount
           && Vector3.Dot(_sheetSun, toSun) >= 0.9998f;

    /// <summary>
    /// Whether a chunk drawn with cards draws its pictured members from the sheet: not where lamps reach it or
    /// canopies fade in it (the pictures hold neither), and only once the sheet shows them. A sheet that lacks them
    /// is painted before the next frame; until then the cards stand in.
    /// </summary>
    private bool Pictured(StaticChunk chunk, bool fading)
    {
        if (fading || _world.Batcher.pictures is not { } pictures || _shader!.LampsReach(chunk.bounds, SwayMargin)) return false;
        if (!chunk.hasPictures || !_shader.CanPicture) return false;
        if (SheetReady(pictures)) return true;
        _sheetWanted = true;
        return false;
    }

    // the sheet being made: painted a row a frame on a target, then read back, its smaller levels worked out away
    // from the frame, and uploaded; meanwhile the chunks it is for keep their cards or far stand-ins
    private RenderTexture2D _canvas;
    private Card[] _canvasRows = Array.Empty<Card>();
    private CardPictures? _canvasOf;
    private Vector3 _canvasSun;
    private int _canvasPainted;
    private Task<byte[]>? _levels;
    private int _levelsWidth, _levelsHeight;
    private long _paintStart;
    private bool _picturesFailed;

    /// <summary>
    /// Makes the sheet when the last frame wanted pictures it did not have, a step a frame so that none is held up
    /// long: every turn of one row's look a frame (its colours in the lower half, its light terms in the upper one,
    /// each in its square), then the reading back, then the upload of the smaller levels worked out meanwhile. The
    /// colours are drawn unlit; the terms are the look drawn white under an ambient of pure red and a sun of pure
    /// green, which the world's own program turns into the sky's and the sun's share of each pixel.
    /// </summary>
    private void PaintPictures()
    {
        if (_levels is null && _canvas.Id == 0 && !_sheetWanted) return;
        long step = System.Diagnostics.Stopwatch.GetTimestamp();
        PaintStep();
        _longestStep = Math.Max(_longestStep, System.Diagnostics.Stopwatch.GetElapsedTime(step).TotalMilliseconds);
    }

    private double _longestStep;

    private void PaintStep()
    {
        if (_levels is { } levels)
        {
            // taken up the frame after it was read back, finished or not, so a counted run shows the pictures
            // from the same frame every time (the levels take about as long as a frame; the wait is short)
            try { levels.Wait(); }
            catch (AggregateException e) { _ctx.Log.Warning($"the trees' pictures' smaller levels failed: {e.InnerException?.Message}"); _picturesFailed = true; }
            FinishSheet(levels);
            return;
        }
        if (_canvas.Id != 0)
        {
            if (!ReferenceEquals(_canvasOf, _world.Batcher.pictures)) { DropCanvas(); return; } // the views changed meanwhile
            if (_canvasPainted < _canvasRows.Length) PaintRow(_canvasPainted++);
            else ReadCanvas();
            return;
        }
        if (!_sheetWanted || _picturesFailed) return;
        _sheetWanted = false;
        if (_world.Batcher.pictures is not { } pictures || !_shader!.CanPicture) return;
        var rows = pictures.rows;
        var toSun = Lighting.From(_ctx.Render, FindSun()).ToSun;
        if (rows.Count == 0 || SheetShows(pictures, toSun)) return; // wanted only while the last one was being made
        _paintStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _longestStep = 0;
        _canvas = Raylib.LoadRenderTexture(CardPictures.Turns * PictureSquare, 2 * rows.Count * PictureSquare);
        if (_canvas.Id == 0) { _picturesFailed = true; _ctx.Log.Warning("no target to paint the trees' pictures on; far trees keep their cards"); return; }
        _canvasOf = pictures;
        _canvasRows = rows.ToArray();
        _canvasSun = toSun;
        _canvasPainted = 0;
        _draws.Flushed();
        Raylib.BeginTextureMode(_canvas);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        PaintRow(_canvasPainted++);
    }

    private void PaintRow(int row)
    {
        var look = _canvasRows[row].picture!;
        if (_meshes!.Get(look) is not { } colours || _meshes.Get(WhiteOf(look)) is not { } white) return;
        var frame = _canvasOf!.FrameAt(row);
        _draws.Flushed(); // a render target sends the batch on its way in and out
        Raylib.BeginTextureMode(_canvas);
        // one studio light for both halves (the colours are drawn unlit, and there is no fog or veil to take)
        _shader!.SetLighting(new Lighting(_canvasSun, Vector3.UnitY, Vector3.UnitX, Vector3.Zero, Vector4.Zero), Vector3.Zero, Vector2.One);
        _shader.SetPointLights(null, Vector3.Zero);
        _shader.SetMotion(0f, 0f, default); // a picture shows the thing at rest
        for (int turn = 0; turn < CardPictures.Turns; turn++)
        {
            PaintSquare(colours, frame, turn, row, lit: false);
            PaintSquare(white, frame, turn, _canvasRows.Length + row, lit: true);
        }
        _draws.Flushed();
        Raylib.EndTextureMode();
    }

    /// <summary>Reads the painted sheet back and works out its smaller levels on another thread.</summary>
    private unsafe void ReadCanvas()
    {
        var image = Raylib.LoadImageFromTexture(_canvas.Texture); // rows as the target has them: the squares' places hold
        int w = image.Width, h = image.Height;
        byte[]? rgba = null;
        if (image.Data != null && w > 0 && h > 0)
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            rgba = new ReadOnlySpan<byte>(image.Data, w * h * 4).ToArray();
        }
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        if (rgba is null) { _picturesFailed = true; _ctx.Log.Warning("the trees' pictures could not be read back; far trees keep their cards"); return; }
        _levelsWidth = w;
        _levelsHeight = h;
        _levels = Task.Run(() => MipChain.Build(rgba, w, h));
    }

    private void FinishSheet(Task<byte[]> levels)
    {
        _levels = null;
        if (!levels.IsCompletedSuccessfully || !ReferenceEquals(_canvasOf, _world.Batcher.pictures)) return;
        // one level at a time: the pictures look the same, and a software rasteriser samples half as much
        var sheet = SpriteTextures.WithLevels(levels.Result, _levelsWidth, _levelsHeight, TextureFilter.Bilinear);
        if (sheet.Id == 0) { _picturesFailed = true; _ctx.Log.Warning("the trees' pictures could not be uploaded; far trees keep their cards"); return; }
        if (_sheet.Id != 0) Raylib.UnloadTexture(_sheet);
        _sheet = sheet;
        _sheetOf = _canvasOf;
        _sheetRows = _canvasRows.Length;
        _sheetSun = _canvasSun;
        _shader!.SetPictureSheet(sheet, CardPictures.Turns, _canvasRows.Length);
        _ctx.Log.Info($"pictures of {_canvasRows.Length} kinds of tree made for crowded views over {System.Diagnostics.Stopwatch.GetElapsedTime(_paintStart).TotalMilliseconds:0} ms, the longest step of a frame {_longestStep:0} ms");
    }

    private void DropCanvas()
    {
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        _canvasOf = null;
    }

    /// <summary>One look at one turn, seen along the views' middle, filling square (<paramref name="turn"/>, <paramref name="row"/>).</summary>
    private void PaintSquare(MeshCache.Entry e, CardPictures.Frame frame, int turn, int row, bool lit)
    {
        var (forward, up, right, _) = _canvasOf!.middle;
        var centre = right * frame.right + up * frame.up;
        float depth = frame.half * 8f;
        var eye = centre - forward * depth;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, centre, up);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(2f * frame.half, 2f * frame.half, 0.01f, depth * 2f);
        Begin3D(view, projection);
        Rlgl.Viewport(turn * PictureSquare, row * PictureSquare, PictureSquare, PictureSquare);
        _shader!.SetDraw(Engine.Color.White, unlit: !lit);
        DrawParts(e.Parts, CardPictures.TurnMatrix(turn));
        End3D();
    }

    /// <summary>The look in white, its own corners and faces, for the light terms.</summary>
    private EngineMesh WhiteOf(EngineMesh look)
    {
        if (_whiteLooks.TryGetValue(look, out var white) && white.vertexCount == look.vertexCount) return white;
        var colours = new Engine.Color[look.vertexCount];
        Array.Fill(colours, Engine.Color.White);
        white = new EngineMesh { name = look.name + " white", vertices = look.vertices, normals = look.normals, colors = colours, triangles = look.triangles };
        _whiteLooks[look] = white;
        return white;
    }

    /// <summary>The squares of a chunk's pictured members, each cut to the view by its box when there are several.</summary>
    private void DrawPictureSquares(StaticChunk chunk, Frustum frustum)
    {
        var squares = chunk.pictureMeshes;
        var boxes = chunk.pictureMeshBounds;
        var program = _shader!.Picture;
        for (int i = 0; i < squares.Count; i++)
        {
            if (squares.Count > 1 && i < boxes.Count && !frustum.Intersects(boxes[i])) continue;
            if (_meshes!.Get(squares[i]) is not { } e) continue;
            foreach (var p in e.Parts)
            {
                Raylib.DrawMesh(p, program.Material, Matrix4x4.Identity);
                _draws.Mesh(p.TriangleCount);
                PicturesDrawn += p.TriangleCount / 2;
            }
        }
    }

    private void UnloadPictures()
    {
        DropCanvas();
        _levels = null;
        if (_sheet.Id != 0) Raylib.UnloadTexture(_sheet);
        _sheet = default;
        _sheetOf = null;
        _whiteLooks.Clear();
    }
}
