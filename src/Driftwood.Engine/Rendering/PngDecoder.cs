/*
 * Walks a PNG's chunks in order, gathers the compressed pixel data into one stream, inflates it
 * into a buffer of exactly the computed length, then restores and converts it row by row.
 * TryDecode is the way in: Decode reports failure as a text and success as null, and TryDecode
 * turns that into a bool and clears the outputs on failure. ReadHeader must accept the header
 * first, because all later sizes and sample layouts come from it. Passes, RowBytes and RawLength
 * fix the layout of the inflated bytes, and Decode's row loop must step through them identically.
 * The static tables are only read after they are built.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Driftwood.Engine;

/// <summary>
/// Reads PNG files into RGBA pixels, for pictures that arrive as bytes from outside (a host's images, advert
/// pictures): every colour type and bit depth of the format, all five row filters, Adam7 interlacing, palettes and
/// their transparency. Bytes that are not a sound PNG give an error, never an exception. The picture's size is
/// checked before anything is inflated, and no more than the pixels it declares are ever inflated, so a small
/// file cannot unpack into gigabytes.
/// </summary>
public static class PngDecoder
{
    /// <summary>The largest picture read: 4096 x 4096 pixels (64 MB as RGBA).</summary>
    public const int DefaultMaxPixels = 4096 * 4096;
    /// <summary>
    /// Limits each side apart from the pixel count: 16384 x 1024 just meets the default limit,
    /// while 20000 x 1 is refused although it has few pixels.
    /// </summary>
    public const int MaxSide = 16384;

    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>
    /// Looks at the first eight bytes only, so true does not promise that the rest decodes. Shorter
    /// data gives false.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>
    /// Decodes <paramref name="data"/> into top-down RGBA rows. False with a short reason when the bytes are not a
    /// PNG this reads, are damaged, or declare more than <paramref name="maxPixels"/> pixels.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string error,
        int maxPixels = DefaultMaxPixels)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        try
        {
            error = Decode(data, maxPixels, out width, out height, out rgba) ?? "";
        }
        catch (Exception e) when (e is InvalidDataException or IOException or OverflowException)
        {
            // ZLibStream throws on a corrupt stream, whereas Decode's own checks return their
            // reason as text.
            error = "damaged compressed data";
        }
        if (error.Length == 0) return true;
        // Decode may already have set the size and filled some rows when a later row fails, so a
        // half-made picture is wiped here.
        width = height = 0;
        rgba = Array.Empty<byte>();
        return false;
    }

    /// <summary>A sprite of the whole picture in <paramref name="data"/>, or null (with the reason) when it is not a PNG this reads.</summary>
    public static Sprite? ToSprite(string name, ReadOnlySpan<byte> data, out string error, int maxPixels = DefaultMaxPixels)
        => TryDecode(data, out int w, out int h, out var px, out error, maxPixels) ? new Sprite(name) { rgba = px, width = w, height = h } : null;

    private static string? Decode(ReadOnlySpan<byte> data, int maxPixels, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (!IsPng(data)) return "not a PNG";

        int pos = Signature.Length;
        Header? header = null;
        byte[]? palette = null;   // RGBA per entry
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        // The first IDAT sets idatSeen, and the first other chunk after it sets idatDone. IDAT,
        // IDAT, IEND is accepted; IDAT, tEXt, IDAT is refused.
        bool ended = false, idatSeen = false, idatDone = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum of four each, with an
            // empty body. A file without IEND also ends up here.
            if (data.Length - pos < 12) return "the file ends inside a chunk";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // This must pass before the casts to int and the slices below, which rely on the
            // length fitting both an int and the remaining bytes.
            if (length > int.MaxValue || length > data.Length - pos - 12) return "a chunk runs past the end of the file";
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            // The checksum covers the type and the body but not the length field, hence the start
            // at pos + 4 and the extra four bytes.
            if (Crc32(data.Slice(pos + 4, 4 + (int)length)) != crc) return "a chunk's checksum is wrong";
            pos += 12 + (int)length;

            string name = System.Text.Encoding.ASCII.GetString(type);
            // From here on the header is known to be set for every other chunk, which the
            // header!.Value uses below rely on.
            if (header is null && name != "IHDR") return "the first chunk is not IHDR";
            if (idatSeen && name != "IDAT") idatDone = true;
            switch (name)
            {
                case "IHDR":
                    if (header is not null) return "a second IHDR";
                    if (ReadHeader(body, maxPixels, out var h) is { } bad) return bad;
                    header = h;
                    break;
                case "PLTE":
                    // Three bytes a colour, so 3 to 768 bytes. The palette must come once and
                    // before the pixels.
                    if (length % 3 != 0 || length == 0 || length / 3 > 256 || palette is not null || idatSeen) return "a bad palette";
                    palette = new byte[length / 3 * 4];
                    for (int i = 0; i < length / 3; i++)
                    {
                        palette[i * 4] = body[i * 3];
                        palette[i * 4 + 1] = body[i * 3 + 1];
                        palette[i * 4 + 2] = body[i * 3 + 2];
                        palette[i * 4 + 3] = 255;
                    }
                    break;
                case "tRNS":
                    if (idatSeen) return "transparency after the pixels";
                    // Kept raw until the loop ends, because its meaning depends on the colour
                    // type: alpha per palette entry, or one key colour.
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    if (idatDone) return "the pixel data is split by other chunks";
                    idatSeen = true;
                    // Checked before the write, so the gathered data never grows past the limit
                    // however many IDAT chunks follow.
                    if (compressed.Length + length > MaxCompressed(header!.Value)) return "far more compressed data than the picture needs";
                    // The bodies are joined because together they form one zlib stream, which may
                    // be cut at any byte.
                    compressed.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // An unknown chunk the format calls critical (upper-case first letter) cannot be skipped.
                    if (char.IsAsciiLetterUpper(name[0])) return $"an unknown critical chunk '{Printable(name)}'";
                    break;
            }
        }
        var hd = header!.Value;
        if (!idatSeen) return "no pixel data";
        if (hd.ColourType == 3)
        {
            if (palette is null) return "a palette picture without a palette";
            if (transparency is not null)
            {
                // Fewer entries than colours is fine: with 3 entries for 16 colours, the other 13
                // keep the alpha of 255 set when the palette was read.
                if (transparency.Length > palette.Length / 4) return "more transparency entries than colours";
                for (int i = 0; i < transparency.Length; i++) palette[i * 4 + 3] = transparency[i];
            }
        }
        else if (transparency is not null && transparency.Length != (hd.ColourType == 0 ? 2 : hd.ColourType == 2 ? 6 : -1))
            transparency = null; // a key colour of the wrong size is ignored, as viewers do

        long rawLength = RawLength(hd);
        var raw = new byte[rawLength];
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int got = 0;
            // One Read may return fewer bytes than asked for, so it repeats until the buffer is
            // full. Anything the stream holds beyond that is left unread.
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) return "the pixel data is shorter than the picture";
                got += n;
            }
        }

        width = hd.Width;
        height = hd.Height;
        rgba = new byte[(long)hd.Width * hd.Height * 4];
        // Runs on across all passes, since their rows lie one after another in the inflated data.
        int offset = 0;
        foreach (var pass in Passes(hd))
        {
            // An empty pass has no rows and no filter bytes in the data. RawLength skips the same
            // passes; if the two differed, the offset would drift.
            if (pass.Columns == 0 || pass.Rows == 0) continue;
            int stride = RowBytes(hd, pass.Columns);
            // Filters work on whole bytes, so this is the distance to the same byte of the pixel
            // on the left: 8 for 16-bit RGBA, but 1 for 1-bit grey, where the division gives 0.
            int bpp = Math.Max(1, hd.BitsPerPixel / 8);
            // Made anew for each pass, because the row above a pass's first row counts as all
            // zeros.
            var previous = new byte[stride];
            var row = new byte[stride];
            for (int y = 0; y < pass.Rows; y++)
            {
                byte filter = raw[offset];
                Array.Copy(raw, offset + 1, row, 0, stride);
                offset += stride + 1;
                if (Unfilter(filter, row, previous, bpp) is { } bad) return bad;
                // Must leave the row's bytes unchanged: after the swap below they are the prior
                // row that the next Unfilter reads.
                WritePixels(hd, row, pass, y, palette, transparency, rgba);
                (previous, row) = (row, previous);
            }
        }
        return null;
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColourType, bool Interlaced)
    {
        /// <summary>
        /// A palette picture has one channel, the index. The last case stands for type 6 alone, as
        /// ReadHeader lets no other type through.
        /// </summary>
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        public int BitsPerPixel => Channels * BitDepth;
    }

    /// <summary>
    /// A grid of pixels within the picture: column c and row r of the pass land at X0 + c * Dx, Y0
    /// + r * Dy.
    /// </summary>
    private readonly record struct Pass(int X0, int Y0, int Dx, int Dy, int Columns, int Rows);

    private static string? ReadHeader(ReadOnlySpan<byte> body, int maxPixels, out Header header)
    {
        header = default;
        if (body.Length != 13) return "a bad IHDR";
        uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        int depth = body[8], colour = body[9];
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide || (long)w * h > maxPixels) return $"a picture of {w}x{h} is too big or empty";
        // Only grey and palette pictures may have samples under 8 bits, which is why To8 handles
        // just 8 and 16.
        bool ok = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!ok) return $"colour type {colour} at {depth} bits is not a PNG kind";
        if (body[10] != 0 || body[11] != 0 || body[12] > 1) return "unknown compression, filter or interlace method";
        header = new Header((int)w, (int)h, depth, colour, body[12] == 1);
        return null;
    }

    /// <summary>
    /// Rounds up to whole bytes, as each row starts on a fresh byte: 10 columns at 1 bit give (10 +
    /// 7) / 8 = 2.
    /// </summary>
    private static int RowBytes(Header h, int columns) => (int)(((long)columns * h.BitsPerPixel + 7) / 8);

    /// <summary>
    /// Adds one filter byte to each row: a plain 10 x 4 picture at 1 bit needs 4 * (2 + 1) = 12
    /// bytes.
    /// </summary>
    private static long RawLength(Header h)
    {
        long n = 0;
        foreach (var p in Passes(h))
            if (p.Columns > 0 && p.Rows > 0) n += (long)p.Rows * (RowBytes(h, p.Columns) + 1);
        return n;
    }

    // Deflate packs at best about 1000:1; more compressed bytes than the raw pixels plus slack is no real file.
    private static long MaxCompressed(Header h) => RawLength(h) + RawLength(h) / 8 + 65536;

    /// <summary>
    /// Listed in the order the passes are stored in the file, so the order must stay. Each pixel
    /// belongs to exactly one pass.
    /// </summary>
    private static readonly (int x0, int y0, int dx, int dy)[] Adam7 =
        { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) };

    /// <summary>
    /// The divisions round up to count the grid points inside the picture. For the second pass (x0
    /// 4, dx 8), width 5 gives (5 - 4 + 7) / 8 = 1 column and width 4 gives 7 / 8 = 0, an empty
    /// pass that callers must skip.
    /// </summary>
    private static IEnumerable<Pass> Passes(Header h)
    {
        if (!h.Interlaced)
        {
            yield return new Pass(0, 0, 1, 1, h.Width, h.Height);
            yield break;
        }
        foreach (var (x0, y0, dx, dy) in Adam7)
            yield return new Pass(x0, y0, dx, dy, (h.Width - x0 + dx - 1) / dx, (h.Height - y0 + dy - 1) / dy);
    }

    /// <summary>
    /// Restores the row in place from left to right, so row[i - bpp] is already a restored byte
    /// when it is read. Sums wrap modulo 256, as the format defines: 250 + 10 gives 4.
    /// </summary>
    private static string? Unfilter(byte filter, byte[] row, byte[] prior, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp]; break;
            case 2: for (int i = 0; i < row.Length; i++) row[i] += prior[i]; break;
            case 3:
                // The two neighbours are added as ints before halving, so the carry survives: 200
                // and 100 average to 150.
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + prior[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                    // Picks the neighbour nearest to a + b - c, ties going to left, then above.
                    // With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b
                    // is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: return $"unknown row filter {filter}";
        }
        return null;
    }

    /// <summary>
    /// Spreads one restored row over its places in the full picture. The key is two bytes for grey
    /// and six for RGB; Decode has dropped any other size.
    /// </summary>
    private static void WritePixels(Header h, byte[] row, Pass pass, int passRow, byte[]? palette, byte[]? key, byte[] rgba)
    {
        int y = pass.Y0 + passRow * pass.Dy;
        int depth = h.BitDepth;
        int maxSample = (1 << depth) - 1;
        for (int c = 0; c < pass.Columns; c++)
        {
            int x = pass.X0 + c * pass.Dx;
            int o = (y * h.Width + x) * 4;
            byte r, g, b, a = 255;
            switch (h.ColourType)
            {
                case 0:
                {
                    int s = Sample(row, c, depth);
                    // Compared at full depth before the reduction to 8 bits, so 16-bit 0x1234 and
                    // 0x1235 stay distinct although both become 0x12.
                    if (key is not null && s == BinaryPrimitives.ReadUInt16BigEndian(key)) a = 0;
                    // Stretches small depths over the full range: at 2 bits the samples 0 to 3
                    // become 0, 85, 170 and 255.
                    r = g = b = depth == 16 ? (byte)(s >> 8) : (byte)(s * 255 / maxSample);
                    break;
                }
                case 3:
                {
                    // A palette sample is an index, so it is not stretched; times 4 gives its
                    // place in the RGBA palette.
                    int i = Sample(row, c, depth) * 4;
                    if (i + 3 < palette!.Length) { r = palette[i]; g = palette[i + 1]; b = palette[i + 2]; a = palette[i + 3]; }
                    else r = g = b = a = 0; // an index past the palette: nothing to draw there
                    break;
                }
                case 2:
                {
                    int sr = Sample(row, c * 3, depth), sg = Sample(row, c * 3 + 1, depth), sb = Sample(row, c * 3 + 2, depth);
                    if (key is not null && sr == BinaryPrimitives.ReadUInt16BigEndian(key)
                        && sg == BinaryPrimitives.ReadUInt16BigEndian(key.AsSpan(2)) && sb == BinaryPrimitives.ReadUInt16BigEndian(key.AsSpan(4))) a = 0;
                    r = To8(sr, depth); g = To8(sg, depth); b = To8(sb, depth);
                    break;
                }
                case 4:
                    r = g = b = To8(Sample(row, c * 2, depth), depth);
                    a = To8(Sample(row, c * 2 + 1, depth), depth);
                    break;
                default:
                    r = To8(Sample(row, c * 4, depth), depth);
                    g = To8(Sample(row, c * 4 + 1, depth), depth);
                    b = To8(Sample(row, c * 4 + 2, depth), depth);
                    a = To8(Sample(row, c * 4 + 3, depth), depth);
                    break;
            }
            rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b; rgba[o + 3] = a;
        }
    }

    /// <summary>The n-th sample of a row at the given bit depth (samples under 8 bits are packed from the high bit).</summary>
    private static int Sample(byte[] row, int n, int depth)
    {
        switch (depth)
        {
            case 8: return row[n];
            case 16: return (row[n * 2] << 8) | row[n * 2 + 1];
            default:
                // Depths of 1, 2 and 4 divide 8, so a sample never straddles two bytes. At depth
                // 2, sample 5 starts at bit 10: byte 1, shifted right by 8 - 2 - 2 = 4, masked
                // with 3.
                int bit = n * depth;
                return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// A 16-bit sample keeps its high byte, so 0x80FF becomes 0x80; an 8-bit one passes unchanged.
    /// </summary>
    private static byte To8(int sample, int depth) => depth == 16 ? (byte)(sample >> 8) : (byte)sample;

    /// <summary>
    /// The chunk name comes from the file and goes into an error text, so anything but ASCII
    /// letters and digits is shown as a question mark.
    /// </summary>
    private static string Printable(string s) => new(s.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '?').ToArray());

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through eight single-bit steps of the reflected CRC-32
            // polynomial, so that Crc32 can take a whole byte per lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// The standard CRC-32: the register starts as all ones and is inverted at the end, so empty
    /// input gives 0. The low byte, mixed with the next input byte, picks the table entry.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
