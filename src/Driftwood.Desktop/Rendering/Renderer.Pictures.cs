using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>
    /// Pixels on a side of one picture on the sheet: a tree takes pictures from about where a unit of it covers 40
    /// pixels, and its square (some six units across) then shows near enough one of these pixels to each of the screen's.
    /// </summary>
    internal const int PictureSquare = 160;

    // the sheets on hand, one a pitch, and the rows each shows
    private readonly Texture2D[] _sheets = new Texture2D[CardPictures.Pitches];
    private readonly int[] _sheetRows = new int[CardPictures.Pitches];
    private CardPictures? _sheetsOf;
    private readonly bool[] _sheetWanted = new bool[CardPictures.Pitches];
    private int _sheetBound = -1;

    /// <summary>
    /// The chunk's pictures seen from the pitch it is seen from, when it draws its pictured members from that
    /// pitch's sheet: not where lamps reach it or canopies fade in it (the pictures hold neither), and only once the
    /// sheet shows them. A sheet that lacks some rows is painted anew over the next frames; until then the sheet on
    /// hand draws the rows it has, and far stand-ins or cards the rest.
    /// </summary>
    private PicturedChunk? Pictured(StaticChunk chunk, bool fading, bool withSky)
    {
        if (fading || _world.Batcher.pictures is not { } pictures || _shader!.LampsReach(chunk.bounds, SwayMargin)) return null;
        if (!_shader.CanPicture || _picturesFailed) return null;
        if (!ReferenceEquals(_sheetsOf, pictures)) ForgetSheets(pictures);
        var ray = chunk.bounds.center - _eye;
        int pitch = pictures.PitchOf(ray, withSky ? chunk.drawnPitch : -1);
        int side = pictures.SideOf(ray, withSky ? chunk.drawnSide : 0);
        if (chunk.Pictured(pitch, side) is not { } pictured) return null;
        if (withSky) { chunk.drawnPitch = pitch; chunk.drawnSide = side; }
        if (_sheetRows[pitch] < pictures.rowCount) _sheetWanted[pitch] = true;
        return _sheets[pitch].Id != 0 && pictured.lastRow < _sheetRows[pitch] ? pictured : null;
    }

    /// <summary>Drops the sheets of views no longer taken (a new heading or field of view).</summary>
    private void ForgetSheets(CardPictures? pictures)
    {
        for (int i = 0; i < _sheets.Length; i++)
        {
            if (_sheets[i].Id != 0) Raylib.UnloadTexture(_sheets[i]);
            _sheets[i] = default;
            _sheetRows[i] = 0;
            _sheetWanted[i] = false;
        }
        _sheetBound = -1;
        _sheetsOf = pictures;
    }

    // the sheet being made: its rows painted a frame each on a small target and read back into one picture, its
    // smaller levels worked out away from the frame, then uploaded; meanwhile the chunks it is for keep the sheet
    // they had, or their far stand-ins or cards
    private RenderTexture2D _canvas;
    private Card[] _canvasRows = Array.Empty<Card>();
    private CardPictures? _canvasOf;
    private int _canvasPitch = -1;
    private int _canvasPainted;
    private byte[]? _canvasPixels;
    private Task<byte[]>? _levels;
    private long _paintStart;
    private bool _picturesFailed;
    private double _longestStep;

    /// <summary>
    /// Makes a sheet a frame wanted and did not have, a step a frame so that none is held up long: a row a frame
    /// (every turn of its look: the colours, unlit, in the lower half, its normals in the upper one), read back at
    /// once; then the smaller levels, worked out on another thread and uploaded once they are done. The picture
    /// program lights the pictures with the frame's own sun, so the turning day needs no new sheet.
    /// </summary>
    private void PaintPictures()
    {
        if (_levels is null && _canvasOf is null && Array.IndexOf(_sheetWanted, true) < 0) return;
        long step = System.Diagnostics.Stopwatch.GetTimestamp();
        PaintStep();
        _longestStep = Math.Max(_longestStep, System.Diagnostics.Stopwatch.GetElapsedTime(step).TotalMilliseconds);
    }

    private void PaintStep()
    {
        if (_canvasOf is not null && !ReferenceEquals(_canvasOf, _world.Batcher.pictures)) { DropCanvas(); return; } // the views changed meanwhile
        if (_levels is { } levels)
        {
            if (levels.IsCompleted) FinishSheet(levels);
            return;
        }
        if (_canvasOf is not null) { PaintNextRow(); return; }
        int pitch = Array.IndexOf(_sheetWanted, true);
        if (pitch < 0 || _picturesFailed) return;
        _sheetWanted[pitch] = false;
        if (_world.Batcher.pictures is not { } pictures || !ReferenceEquals(pictures, _sheetsOf) || !_shader!.CanPicture) return;
        var rows = pictures.rows;
        if (rows.Count == 0 || _sheetRows[pitch] == rows.Count) return; // wanted only while it was being made
        _paintStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _longestStep = 0;
        if (_canvas.Id == 0) _canvas = Raylib.LoadRenderTexture(CardPictures.Turns * PictureSquare, 2 * PictureSquare);
        if (_canvas.Id == 0) { _picturesFailed = true; _ctx.Log.Warning("no target to paint the trees' pictures on; far trees keep their far looks"); return; }
        _canvasOf = pictures;
        _canvasPitch = pitch;
        _canvasRows = rows.ToArray();
        _canvasPainted = 0;
        _canvasPixels = new byte[CardPictures.Turns * PictureSquare * 2 * _canvasRows.Length * PictureSquare * 4];
        PaintNextRow();
    }

    /// <summary>Paints the next row of the sheet being made, and once it has them all sets its smaller levels going.</summary>
    private void PaintNextRow()
    {
        PaintRow(_canvasPainted++);
        if (_canvasPainted == _canvasRows.Length) StartLevels();
    }

    /// <summary>Paints row <paramref name="row"/> (its colours below, its normals above) and reads it into the sheet's picture.</summary>
    private unsafe void PaintRow(int row)
    {
        var look = _canvasRows[row].picture!;
        if (_meshes!.Get(look) is not { } e) return;
        var frame = _canvasOf!.FrameAt(row, _canvasPitch);
        var view = _canvasOf.ViewAt(_canvasPitch);
        _draws.Flushed(); // a render target sends the batch on its way in and out
        Raylib.BeginTextureMode(_canvas);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // the colours unlit, with no fog or veil to take
        _shader!.SetLighting(new Lighting(Vector3.UnitY, Vector3.Zero, Vector3.One, Vector3.Zero, Vector4.Zero), Vector3.Zero, Vector2.One);
        _shader.SetPointLights(null, Vector3.Zero);
        _shader.SetMotion(0f, 0f, default); // a picture shows the thing at rest
        _shader.SetDraw(Engine.Color.White, unlit: true);
        for (int turn = 0; turn < CardPictures.Turns; turn++)
        {
            PaintSquare(e, frame, view, turn, 0, _shader.Material);
            PaintSquare(e, frame, view, turn, 1, _shader.Normals.Material);
        }
        _draws.Flushed();
        Raylib.EndTextureMode();

        // the target's rows come back from the bottom up, as the sheet takes them: its colours go to the row's
        // place in the lower half, its normals to the same place in the upper one
        var image = Raylib.LoadImageFromTexture(_canvas.Texture);
        int width = CardPictures.Turns * PictureSquare, band = width * PictureSquare * 4;
        bool read = image.Data != null && image.Width == width && image.Height == 2 * PictureSquare;
        if (read && image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (read && image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, 2 * band);
            pixels[..band].CopyTo(_canvasPixels.AsSpan(row * band, band));
            pixels[band..].CopyTo(_canvasPixels.AsSpan((_canvasRows.Length + row) * band, band));
        }
        else
        {
            _picturesFailed = true;
            _ctx.Log.Warning("the trees' pictures could not be read back; far trees keep their far looks");
        }
        Raylib.UnloadImage(image);
    }

    private void StartLevels()
    {
        var pixels = _canvasPixels!;
        _canvasPixels = null;
        int w = CardPictures.Turns * PictureSquare, h = 2 * _canvasRows.Length * PictureSquare;
        _levels = _picturesFailed ? null : Task.Run(() => MipChain.Build(pixels, w, h));
        if (_levels is null) DropCanvas();
    }

    private void FinishSheet(Task<byte[]> levels)
    {
        _levels = null;
        int pitch = _canvasPitch, rows = _canvasRows.Length;
        var of = _canvasOf;
        DropCanvas();
        if (!levels.IsCompletedSuccessfully)
        {
            _ctx.Log.Warning($"the trees' pictures' smaller levels failed: {levels.Exception?.InnerException?.Message}");
            _picturesFailed = true;
            return;
        }
        if (!ReferenceEquals(of, _world.Batcher.pictures) || !ReferenceEquals(of, _sheetsOf)) return;
        // one level at a time: the pictures look the same, and a software rasteriser samples half as much
        var sheet = SpriteTextures.WithLevels(levels.Result, CardPictures.Turns * PictureSquare, 2 * rows * PictureSquare, TextureFilter.Bilinear);
        if (sheet.Id == 0) { _picturesFailed = true; _ctx.Log.Warning("the trees' pictures could not be uploaded; far trees keep their far looks"); return; }
        if (_sheets[pitch].Id != 0) Raylib.UnloadTexture(_sheets[pitch]);
        _sheets[pitch] = sheet;
        _sheetRows[pitch] = rows;
        if (_sheetBound == pitch) _sheetBound = -1;
        _ctx.Log.Info($"pictures of {rows} kinds of tree seen from {of!.ViewAt(pitch).pitch:0} degrees made for crowded views over {System.Diagnostics.Stopwatch.GetElapsedTime(_paintStart).TotalMilliseconds:0} ms, the longest step of a frame {_longestStep:0} ms");
    }

    private void DropCanvas()
    {
        _canvasOf = null;
        _canvasPitch = -1;
        _canvasPixels = null;
        _canvasRows = Array.Empty<Card>();
    }

    /// <summary>One look at one turn, seen along its pitch's view, filling square (<paramref name="turn"/>, <paramref name="row"/>) of the target.</summary>
    private void PaintSquare(MeshCache.Entry e, CardPictures.Frame frame, CardPictures.View seen, int turn, int row, Raylib_cs.Material material)
    {
        var (forward, up, right, _) = seen;
        var centre = right * frame.right + up * frame.up;
        float depth = frame.half * 8f;
        var eye = centre - forward * depth;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, centre, up);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(2f * frame.half, 2f * frame.half, 0.01f, depth * 2f);
        Begin3D(view, projection);
        Rlgl.Viewport(turn * PictureSquare, row * PictureSquare, PictureSquare, PictureSquare);
        var m = ToRl(CardPictures.TurnMatrix(turn));
        foreach (var p in e.Parts)
        {
            Raylib.DrawMesh(p, material, m);
            _draws.Mesh(p.TriangleCount);
        }
        End3D();
    }

    /// <summary>The squares of a chunk's pictured members, each cut to the view by its box when there are several.</summary>
    private void DrawPictureSquares(PicturedChunk chunk, Frustum frustum)
    {
        var squares = chunk.squares;
        var boxes = chunk.squareBounds;
        var program = _shader!.Picture;
        if (_sheetBound != chunk.pitch)
        {
            _shader.SetPictureSheet(_sheets[chunk.pitch], CardPictures.Turns, _sheetRows[chunk.pitch]);
            _sheetBound = chunk.pitch;
        }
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
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        ForgetSheets(null);
    }
}
