namespace Driftwood.Desktop.Rendering;

/// <summary>
/// The smaller levels of a picture worked out on the processor, each pixel the mean of the two by two it stands
/// for: each pair across first, then the two rows' means, every halving rounded up, which is how the software
/// rasteriser's filtering works them out. Levels halved from an even size come out as its own mip-mapping makes
/// them; an odd size (a side that is not a power of two, some levels down) drops its last row or column, where the
/// driver would sample between them. The driver draws each level from the last, which holds the frame until the
/// picture is finished and, the first time, compiles programs for it (a tenth of a second); the same levels made
/// here take well under a millisecond.
/// </summary>
public static class MipChain
{
    /// <summary>The mean of two values, a half rounded up.</summary>
    private static int Half(int a, int b) => (a + b + 1) >> 1;

    /// <summary>How many levels a picture of this size has, down to one pixel (the level itself included).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// Every level of an RGBA picture (four bytes a pixel, rows in order) one after the other, the picture itself
    /// first, as a texture upload takes them. An odd row or column left over at a level's edge goes into no pixel
    /// of the next, as halving the size leaves it out.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer bytes than the size says", nameof(rgba));
        long total = 0;
        for (int w = width, h = height, l = Levels(width, height); l > 0; l--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        var all = new byte[total];
        rgba[..(width * height * 4)].CopyTo(all);
        int from = 0, sw = width, sh = height;
        int to = width * height * 4;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // a level one pixel high or wide averages the pair on its one row or column
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = from + (y0 * sw + x0) * 4, b = from + (y0 * sw + x1) * 4;
                    int c = from + (y1 * sw + x0) * 4, d = from + (y1 * sw + x1) * 4;
                    int o = to + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        all[o + k] = (byte)Half(Half(all[a + k], all[b + k]), Half(all[c + k], all[d + k]));
                }
            }
            from = to;
            to += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return all;
    }
}
