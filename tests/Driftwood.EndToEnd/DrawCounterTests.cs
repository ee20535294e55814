using Raylib_cs;
using Driftwood.Desktop.Rendering;

namespace Driftwood.EndToEnd;

/// <summary>
/// The draw counter follows raylib's batch: a run of pieces sharing a texture and a primitive is one call when
/// the batch is sent. (Checked against the calls OpenGL really receives with bench/gl-count.)
/// </summary>
public class DrawCounterTests
{
    // each piece: texture id, 'q' quad / 't' triangle; '|' sends the batch
    [Theory]
    [InlineData("1q 1q 1q |", 1, 6)]              // one texture: one call however many quads
    [InlineData("1q 2q 1q |", 3, 6)]              // every change of texture starts a run
    [InlineData("1q 1t |", 2, 3)]                 // so does a change of primitive
    [InlineData("1q | 1q |", 2, 4)]               // a flush ends the run
    [InlineData("| | 1q", 0, 2)]                  // an empty batch sends nothing, an unsent one is not counted yet
    public void Runs_of_the_batch_are_the_calls(string pieces, int draws, int triangles)
    {
        var c = new DrawCounter();
        foreach (var p in pieces.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (p == "|") c.Flushed();
            else if (p[1] == 'q') c.Quad(uint.Parse(p[..1]));
            else c.Batched(uint.Parse(p[..1]), DrawMode.Triangles, 3);
        }
        Assert.Equal((draws, triangles), (c.Draws, c.Triangles));
    }

    [Fact]
    public void Meshes_count_at_once_and_a_full_batch_sends_itself()
    {
        var c = new DrawCounter();
        c.Mesh(500);
        // raylib sends its batch before the quad that would fill it: the 8192nd quad starts a fresh one
        for (int i = 0; i < 8192; i++) c.Quad(1);
        Assert.Equal(2, c.Draws);
        c.Flushed();
        Assert.Equal((3, 500 + 2 * 8192), (c.Draws, c.Triangles));
        c.BeginFrame();
        Assert.Equal((0, 0), (c.Draws, c.Triangles));
    }
}
