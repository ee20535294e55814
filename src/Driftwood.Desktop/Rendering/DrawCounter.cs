using Raylib_cs;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Counts the draw calls and triangles a frame sends to the graphics driver. A mesh is one call. Sprites, UI
/// pieces, glyphs and particles go into raylib's batch, which becomes one call per run of pieces sharing a
/// texture and a primitive, sent when the batch is flushed (by us, by a 3D pass or scissor opening or closing,
/// when it fills, and at the end of the frame); this follows the same rules, so the two counts agree.
/// </summary>
internal sealed class DrawCounter
{
    // raylib's default batch on the desktop: 8192 quads of 4 vertices, at most 256 runs between flushes
    private const int BatchVertices = 8192 * 4, BatchRuns = 256;

    private int _runs, _vertices, _mode = -1;
    private uint _texture;

    public int Draws { get; private set; }
    public int Triangles { get; private set; }

    public void BeginFrame() => Draws = Triangles = 0;

    /// <summary>A mesh drawn at once, outside the batch.</summary>
    public void Mesh(int triangles)
    {
        Draws++;
        Triangles += triangles;
    }

    /// <summary>Vertices added to the batch with a texture and a primitive.</summary>
    public void Batched(uint texture, DrawMode mode, int vertices)
    {
        if (_vertices + vertices >= BatchVertices) Flushed();
        if (_runs == 0) _runs = 1;
        else if (texture != _texture || (int)mode != _mode)
        {
            if (_runs >= BatchRuns) { Flushed(); _runs = 1; }
            else _runs++;
        }
        _texture = texture;
        _mode = (int)mode;
        _vertices += vertices;
        Triangles += mode switch { DrawMode.Quads => vertices / 2, DrawMode.Triangles => vertices / 3, _ => 0 };
    }

    /// <summary>One quad of a texture, as DrawTexturePro and the glyphs make.</summary>
    public void Quad(uint texture) => Batched(texture, DrawMode.Quads, 4);

    /// <summary>The batch was sent: each run of it was one draw call.</summary>
    public void Flushed()
    {
        if (_vertices > 0) Draws += _runs;
        _runs = _vertices = 0;
        _mode = -1;
    }
}
