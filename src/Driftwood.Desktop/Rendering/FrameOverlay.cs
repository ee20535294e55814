using System.Numerics;
using Raylib_cs;
using Driftwood.Desktop.Fonts;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// The frame figures a player turns on with F3, drawn over everything in the top-right corner: frames per second
/// and frame time, the time the game step took, draw calls, triangles and bytes allocated, each averaged over the
/// last half second so the numbers can be read. The text is written into a buffer of its own, so showing it
/// allocates nothing either.
/// </summary>
public sealed class FrameOverlay
{
    private const int Window = 30;
    private const float TextPx = 15f, LineH = 19f, Pad = 8f, Width = 250f;

    private readonly double[] _frameMs = new double[Window], _stepMs = new double[Window];
    private readonly long[] _bytes = new long[Window], _draws = new long[Window], _triangles = new long[Window];
    private readonly char[] _line = new char[64];
    private int _count, _next;

    public bool Visible { get; set; }

    /// <summary>One finished frame: its whole time (presenting included), the game step's share and what it sent.</summary>
    public void Record(double frameMs, double stepMs, long bytes, int draws, int triangles)
    {
        _frameMs[_next] = frameMs; _stepMs[_next] = stepMs; _bytes[_next] = bytes;
        _draws[_next] = draws; _triangles[_next] = triangles;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
    }

    internal void Draw(FontSet fonts, DrawCounter counter, int screenWidth)
    {
        if (!Visible) return;
        double frame = Mean(_frameMs), step = Mean(_stepMs);
        float x = screenWidth - Width - Pad, y = Pad;
        Raylib.DrawRectangle((int)x, (int)y, (int)Width, (int)(LineH * 4 + Pad * 2), new Color(0, 0, 0, 170));
        counter.Quad(Raylib.GetShapesTexture().Id);
        x += Pad; y += Pad;

        var w = new Writer(_line);
        w.Number(frame > 0 ? 1000.0 / frame : 0, 0); w.Text(" FPS  "); w.Number(frame, 2); w.Text(" ms");
        Line(fonts, w, x, ref y);
        w = new Writer(_line);
        w.Text("game step "); w.Number(step, 2); w.Text(" ms");
        Line(fonts, w, x, ref y);
        w = new Writer(_line);
        w.Text("draws "); w.Number(Mean(_draws), 0); w.Text("  triangles "); w.Number(Mean(_triangles), 0);
        Line(fonts, w, x, ref y);
        w = new Writer(_line);
        w.Text("allocated "); w.Number(Mean(_bytes), 0); w.Text(" B/frame");
        Line(fonts, w, x, ref y);
    }

    private static void Line(FontSet fonts, Writer w, float x, ref float y)
    {
        fonts.DrawText(w.Written, new Vector2(x, y), TextPx, Engine.Color.White);
        y += LineH;
    }

    private double Mean(double[] xs)
    {
        double s = 0;
        for (int i = 0; i < _count; i++) s += xs[i];
        return _count == 0 ? 0 : s / _count;
    }

    private double Mean(long[] xs)
    {
        long s = 0;
        for (int i = 0; i < _count; i++) s += xs[i];
        return _count == 0 ? 0 : s / (double)_count;
    }

    /// <summary>Appends text and numbers to a fixed buffer; what does not fit is left off.</summary>
    private ref struct Writer(Span<char> buffer)
    {
        private readonly Span<char> _buffer = buffer;
        private int _length;

        public readonly ReadOnlySpan<char> Written => _buffer[.._length];

        public void Text(ReadOnlySpan<char> s)
        {
            int n = Math.Min(s.Length, _buffer.Length - _length);
            s[..n].CopyTo(_buffer[_length..]);
            _length += n;
        }

        public void Number(double v, int decimals)
        {
            var format = decimals == 0 ? "0" : decimals == 1 ? "0.0" : "0.00";
            if (v.TryFormat(_buffer[_length..], out int n, format, System.Globalization.CultureInfo.InvariantCulture)) _length += n;
        }
    }
}
