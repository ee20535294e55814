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

    /// <summary>Sheets painted so far (a new one for new kinds, new views, or the sun turned).</summary>
    public int SheetsPainted { get; private set; }

    /// <summary>Whether the sheet on hand shows every row of <paramref name="pictures"/> in today's sunlight.</summary>
    private bool SheetReady(CardPictures pictures)
        => _sheet.Id != 0 && ReferenceEquals(_sheetOf, pictures) && _sheetRows == pictures.rowCount
           && Vector3.Dot(_sheetSun, _light.ToSun) >= 0.9998f;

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

    /// <summary>
    /// Paints the sheet when the last frame wanted pictures it did not have: every turn of every row's look, its
    /// colours in the lower half and its light terms in the upper one, each in its square. The colours are drawn
    /// unlit; the terms are the look drawn white under an ambient of pure red and a sun of pure green, which the
    /// world's own program turns into the sky's and the sun's share of each pixel.
    /// </summary>
    private void PaintPictures()
    {
        if (!_sheetWanted) return;
        _sheetWanted = false;
        if (_world.Batcher.pictures is not { } pictures || !_shader!.CanPicture) return;
        var rows = pictures.rows;
        if (rows.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var toSun = Lighting.From(_ctx.Render, FindSun()).ToSun;
        int side = PictureSquare, across = CardPictures.Turns;
        var rt = Raylib.LoadRenderTexture(across * side, 2 * rows.Count * side);
        if (rt.Id == 0) return;
        _draws.Flushed();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        var unlit = new Lighting(toSun, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector4.Zero);
        var terms = new Lighting(toSun, Vector3.UnitY, Vector3.UnitX, Vector3.Zero, Vector4.Zero);
        for (int row = 0; row < rows.Count; row++)
        {
            var look = rows[row].picture!;
            if (_meshes!.Get(look) is not { } colours || _meshes.Get(WhiteOf(look)) is not { } white) continue;
            var frame = pictures.FrameAt(row);
            for (int turn = 0; turn < across; turn++)
            {
                PaintSquare(colours, pictures.views, frame, turn, row, unlit, lit: false);
                PaintSquare(white, pictures.views, frame, turn, rows.Count + row, terms, lit: true);
            }
        }
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        var sheet = SpriteTextures.WithMipmaps(ref image); // rows as the target has them: the squares' places hold
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(rt);
        if (sheet.Id == 0) return;
        // one level at a time: the pictures look the same, and a software rasteriser samples half as much
        Raylib.SetTextureFilter(sheet, TextureFilter.Bilinear);
        if (_sheet.Id != 0) Raylib.UnloadTexture(_sheet);
        _sheet = sheet;
        _sheetOf = pictures;
        _sheetRows = rows.Count;
        _sheetSun = toSun;
        _shader.SetPictureSheet(sheet, across, rows.Count);
        SheetsPainted++;
        _ctx.Log.Info($"pictures of {rows.Count} kinds of tree painted for crowded views in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
    }

    /// <summary>One look at one turn, seen along the views' middle, filling square (<paramref name="turn"/>, <paramref name="row"/>).</summary>
    private void PaintSquare(MeshCache.Entry e, ViewCone views, CardPictures.Frame frame, int turn, int row, Lighting light, bool lit)
    {
        var (forward, up, right, _) = views.middle;
        var centre = right * frame.right + up * frame.up;
        float depth = frame.half * 8f;
        var eye = centre - forward * depth;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, centre, up);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(2f * frame.half, 2f * frame.half, 0.01f, depth * 2f);
        Begin3D(view, projection);
        Rlgl.Viewport(turn * PictureSquare, row * PictureSquare, PictureSquare, PictureSquare);
        _shader!.SetLighting(light, eye, Vector2.One);
        _shader.SetPointLights(null, eye);
        _shader.SetMotion(0f, 0f, default); // a picture shows the thing at rest
        _shader.SetDraw(Engine.Color.White, unlit: !lit);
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
        if (_sheet.Id != 0) Raylib.UnloadTexture(_sheet);
        _sheet = default;
        _sheetOf = null;
        _whiteLooks.Clear();
    }
}
