using Driftwood.Desktop.Rendering;
using Driftwood.Engine;
using Point = Driftwood.Desktop.Rendering.TextLook.Point;

namespace Driftwood.EndToEnd;

/// <summary>
/// When an outlined or bold text is copied from its picture, when the picture is made (again), and when the text
/// is drawn glyph by glyph because its look has just changed.
/// </summary>
public class TextLookTests
{
    private sealed record Look(string[] Lines, Point[] Places, float Size, bool Bold, Color Fill, Color Edge);

    private static readonly Look Steady = new(
        new[] { "Things to pick up: 4", "Tap the stones" },
        new[] { new Point(1, -1), new Point(1, 23), new Point(-1, 1), new Point(-1, 25), new Point(0, 0), new Point(0, 24) },
        19.5f, true, new Color(0.96f, 0.97f, 1f, 1f), new Color(0f, 0f, 0f, 0.55f));

    private static TextLook.Use Next(TextLook t, Look l, int frame) => t.Next(l.Lines, l.Places, l.Size, l.Bold, l.Fill, l.Edge, frame);

    private static Look Slid(int dy) => Steady with { Places = Steady.Places.Select((p, i) => i == 0 ? p with { Y = p.Y + dy } : p).ToArray() };

    [Fact]
    public void A_look_is_drawn_directly_until_it_holds_still_then_once_into_its_picture_then_copied()
    {
        var t = new TextLook();
        (int Frame, Look Look, TextLook.Use Expected)[] steps =
        {
            (1, Steady, TextLook.Use.Direct),   // first seen: it may be sliding in
            (3, Steady, TextLook.Use.Direct),
            (4, Steady, TextLook.Use.Redraw),   // held for three frames: its picture is made
            (5, Steady, TextLook.Use.Picture),
            (9, Steady, TextLook.Use.Picture),
            (10, Slid(1), TextLook.Use.Direct), // a change: the old picture is stale
            (12, Slid(2), TextLook.Use.Direct), // changes in a burst put the picture off
            (14, Slid(2), TextLook.Use.Direct),
            (15, Slid(2), TextLook.Use.Redraw),
            (16, Slid(2), TextLook.Use.Picture),
        };
        foreach (var (frame, look, expected) in steps)
        {
            var use = Next(t, look, frame);
            Assert.True(use == expected, $"frame {frame}: {use}, expected {expected}");
            if (use == TextLook.Use.Redraw) t.Drawn = true; // what the renderer does once the picture is made
            Assert.Equal(frame, t.Used);
        }
    }

    /// <summary>A look seen at frame 1 and pictured at the first frame it may be.</summary>
    private static TextLook Pictured()
    {
        var t = new TextLook();
        Next(t, Steady, 1);
        Assert.Equal(TextLook.Use.Redraw, Next(t, Steady, 1 + TextLook.Settle));
        t.Drawn = true;
        return t;
    }

    public static TheoryData<string> Changes => new() { "text", "line added", "place", "size", "bold", "fill", "edge" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_part_of_the_look_changed_makes_a_new_picture(string change)
    {
        var changed = change switch
        {
            "text" => Steady with { Lines = new[] { "Things to pick up: 3", "Tap the stones" } },
            "line added" => Steady with { Lines = new[] { "Things to pick up: 4", "Tap the stones", "" } },
            "place" => Steady with { Places = Steady.Places.Select((p, i) => i == 3 ? p with { X = p.X - 1 } : p).ToArray() },
            "size" => Steady with { Size = 20f },
            "bold" => Steady with { Bold = false },
            "fill" => Steady with { Fill = Steady.Fill.WithAlpha(0.9f) },
            "edge" => Steady with { Edge = new Color(0.2f, 0f, 0f, 0.55f) },
            _ => throw new ArgumentException(change),
        };
        var t = Pictured();
        Assert.Equal(TextLook.Use.Direct, Next(t, changed, 10));
        Assert.Equal(TextLook.Use.Redraw, Next(t, changed, 10 + TextLook.Settle));
    }

    [Fact]
    public void Lines_are_compared_by_their_characters_so_a_rebuilt_string_keeps_the_picture()
    {
        var t = Pictured();
        var same = Steady with { Lines = Steady.Lines.Select(l => new string(l.AsSpan())).ToArray() };
        Assert.Equal(TextLook.Use.Picture, Next(t, same, 10));
        // the look keeps its own copy of the places: the caller's scratch may be overwritten
        var scratch = (Point[])Steady.Places.Clone();
        Assert.Equal(TextLook.Use.Picture, Next(t, Steady with { Places = scratch }, 11));
        scratch[0] = new Point(9, 9);
        Assert.Equal(TextLook.Use.Picture, Next(t, Steady, 12));
    }

    [Fact]
    public void A_picture_read_back_gets_its_plain_colour_again_to_within_a_rounding_step()
    {
        // (colour, coverage) pairs as "over" leaves them in the picture: colour times coverage
        (byte C, byte A)[] pixels = { (240, 255), (240, 140), (13, 140), (255, 1), (0, 77), (128, 0) };
        var rgba = pixels.SelectMany(p => new[] { (byte)(p.C * p.A / 255), (byte)(p.C * p.A / 255), (byte)(p.C * p.A / 255), p.A }).ToArray();
        TextLook.Unpremultiply(rgba);
        for (int i = 0; i < pixels.Length; i++)
        {
            var (c, a) = pixels[i];
            Assert.Equal(a, rgba[i * 4 + 3]);
            if (a == 0) { Assert.Equal(0, rgba[i * 4]); continue; } // nothing there: left as it is
            // what the screen gets back (colour times coverage) is where the picture had it
            Assert.InRange(rgba[i * 4] * a / 255.0, c * a / 255 - 1, c * a / 255 + 1);
            Assert.Equal(rgba[i * 4], rgba[i * 4 + 2]);
        }
    }
}
