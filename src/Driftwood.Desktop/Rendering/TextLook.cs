using Raylib_cs;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// How an outlined or bold text last looked: its lines, size, colours and the whole-pixel place of every copy of
/// every line (the outline's four and the text's own, each line after the other) from the first line's own copy.
/// Two looks alike draw the same pixels wherever the first line lands, so a text that keeps its look is drawn
/// once into a picture of its own and copied to the screen as one quad, where drawing it again costs ten glyph
/// quads a character (four outline copies and the text, each doubled for bold).
/// </summary>
internal sealed unsafe class TextLook
{
    public string[] Lines = Array.Empty<string>();
    public Point[] Places = Array.Empty<Point>();
    public float Size;
    public bool Bold;
    public Engine.Color Fill, Edge;

    public readonly record struct Point(int X, int Y);

    /// <summary>The frame the look last changed in (its first frame counts as a change).</summary>
    public int Changed;
    /// <summary>The last frame the text was drawn in.</summary>
    public int Used;
    /// <summary>Whether <see cref="Picture"/> shows this look.</summary>
    public bool Drawn;

    // the picture: where its top-left corner sits from the first line's own copy, and its size in pixels
    public Texture2D Picture;
    public int OriginX, OriginY, Width, Height;

    public enum Use
    {
        /// <summary>The picture shows the look: copy it.</summary>
        Picture,
        /// <summary>The look has held long enough and the picture does not show it yet: draw it, then copy it.</summary>
        Redraw,
        /// <summary>The look has just changed (a fade, a label sliding by fractions, a counter): draw the text itself.</summary>
        Direct,
    }

    public bool Matches(ReadOnlySpan<string> lines, ReadOnlySpan<Point> places, float size, bool bold, Engine.Color fill, Engine.Color edge)
    {
        if (size != Size || bold != Bold || fill != Fill || edge != Edge) return false;
        if (lines.Length != Lines.Length || !places.SequenceEqual(Places)) return false;
        for (int i = 0; i < lines.Length; i++)
            if (!string.Equals(lines[i], Lines[i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Frames a look must hold before it is drawn into a picture: sliding and counting texts change in bursts.</summary>
    public const int Settle = 3;

    /// <summary>
    /// What to do with the text in frame <paramref name="frame"/>, remembering its look. A look is drawn directly
    /// until it has held for <see cref="Settle"/> frames (a picture made every few frames would cost more than it
    /// saves), then once into its picture, then copied.
    /// </summary>
    public Use Next(ReadOnlySpan<string> lines, ReadOnlySpan<Point> places, float size, bool bold, Engine.Color fill, Engine.Color edge, int frame)
    {
        Used = frame;
        if (!Matches(lines, places, size, bold, fill, edge))
        {
            Changed = frame;
            Drawn = false;
            if (Lines.Length != lines.Length) Lines = new string[lines.Length];
            lines.CopyTo(Lines);
            if (Places.Length != places.Length) Places = new Point[places.Length];
            places.CopyTo(Places);
            (Size, Bold, Fill, Edge) = (size, bold, fill, edge);
        }
        if (Drawn) return Use.Picture;
        return frame - Changed >= Settle ? Use.Redraw : Use.Direct;
    }

    /// <summary>
    /// Takes the picture from the top-left <paramref name="width"/> by <paramref name="height"/> pixels of
    /// <paramref name="drawn"/>. It is read back into a texture of its own: sampling a render target's texture
    /// made the software rasteriser finish the whole frame so far at every copy, a frame's worth of waiting.
    /// </summary>
    public bool Take(RenderTexture2D drawn, int width, int height)
    {
        var image = Raylib.LoadImageFromTexture(drawn.Texture);
        try
        {
            if (image.Width <= 0) return false;
            Raylib.ImageFlipVertical(ref image); // a render texture is stored upside down
            // some room to grow, so a counter gaining a digit keeps its texture
            int w = Math.Min((width + 31) & ~31, image.Width), h = Math.Min((height + 7) & ~7, image.Height);
            Raylib.ImageCrop(ref image, new Rectangle(0, 0, w, h));
            Unpremultiply(new Span<byte>(image.Data, w * h * 4));
            if (Picture.Id != 0 && Picture.Width == w && Picture.Height == h) Raylib.UpdateTexture(Picture, image.Data);
            else
            {
                Release();
                Picture = Raylib.LoadTextureFromImage(image);
                if (Picture.Id == 0) return false;
                Raylib.SetTextureFilter(Picture, TextureFilter.Point);
                Raylib.SetTextureWrap(Picture, TextureWrap.Clamp);
            }
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Colour weighted by coverage back to plain colour, so the picture is copied with the screen's own blending
    /// (switching the blending for each copy sent raylib's batch each time). A pixel loses at most a rounding step.
    /// </summary>
    internal static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255) continue;
            for (int k = 0; k < 3; k++) rgba[i + k] = (byte)Math.Min(255, (rgba[i + k] * 255 + a / 2) / a);
        }
    }

    public void Release()
    {
        if (Picture.Id != 0) Raylib.UnloadTexture(Picture);
        Picture = default;
        Drawn = false;
    }
}
