/*
 * Decodes a PNG into RGBA bytes and offers measures of the picture. Load reads the file and hands
 * it to Decode, which walks the chunks, checks the header, joins the compressed data and inflates
 * it. Unfilter then undoes the row filters, using Paeth for one of them, and widens RGB to RGBA.
 * The indexer, DistinctColours and CellMeans work from the finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Driftwood.EndToEnd;

/// <summary>An RGBA picture read from a PNG file: enough of the format for raylib's 8-bit RGB and RGBA files.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Four bytes a pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; Rgba = rgba; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // Callers keep x below Width: x equal to Width would index the first pixel of the next
            // row.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static Png Load(string file) => Decode(File.ReadAllBytes(file));

    public static Png Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating; a
        // single piece need not inflate alone.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            // The CRC is stepped over, not checked. A 13-byte IHDR at 8 puts the next chunk at 33.
            pos += 12 + length;   // length, type, data, CRC
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                // Unfilter assumes one byte a channel and rows in plain order, so other depths,
                // interlacing, palettes and greyscale are refused here.
                if (depth != 8 || interlace != 0 || colour is not (2 or 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new Png(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    /// <summary>
    /// Each row holds a filter byte and then the stride: a 2-pixel RGB row has stride 6 and takes 7
    /// bytes, so row 1 starts at 7.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int w, int h, int bpp)
    {
        int stride = w * bpp;
        if (raw.Length < h * (stride + 1)) throw new InvalidDataException("PNG image data is short");
        var cur = new byte[stride];
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper-left bytes, already unfiltered; those outside the picture
                // count as 0, and prev starts all zero for the first row.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int x = raw[row + 1 + i];
                // The cast wraps modulo 256, as the filters need: 200 + 100 gives 44.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                });
            }
            for (int px = 0; px < w; px++)
            {
                int o = (y * w + px) * 4;
                rgba[o] = cur[px * bpp];
                rgba[o + 1] = cur[px * bpp + 1];
                rgba[o + 2] = cur[px * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[px * bpp + 3] : (byte)255;
            }
            (cur, prev) = (prev, cur);
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours the picture holds (alpha ignored).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return set.Count;
    }

    /// <summary>The mean colour of each cell of a cols × rows grid over the picture.</summary>
    public (double r, double g, double b)[] CellMeans(int cols, int rows)
    {
        var means = new (double, double, double)[cols * rows];
        for (int cy = 0; cy < rows; cy++)
        for (int cx = 0; cx < cols; cx++)
        {
            // Shared integer edges leave no gap or overlap: width 10 in 3 columns gives 0-3, 3-6,
            // 6-10.
            int x0 = cx * Width / cols, x1 = (cx + 1) * Width / cols, y0 = cy * Height / rows, y1 = (cy + 1) * Height / rows;
            double r = 0, g = 0, b = 0;
            for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = this[x, y];
                r += p.r; g += p.g; b += p.b;
            }
            // A grid finer than the picture has empty cells; dividing by 1 makes them black
            // instead of NaN.
            double n = Math.Max(1, (x1 - x0) * (y1 - y0));
            means[cy * cols + cx] = (r / n, g / n, b / n);
        }
        return means;
    }
}
