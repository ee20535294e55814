using System.Buffers.Binary;

namespace Driftwood.Desktop.Fonts;

/// <summary>
/// What a TrueType file offers, read from its tables: which characters it has (cmap formats 4 and 12) and its
/// ascent and descent (hhea) and its em (head), so glyphs from two fonts can share one baseline and one size.
/// </summary>
internal sealed class TrueType
{
    public string Path { get; }
    public byte[] Data { get; }
    public HashSet<int> Codepoints { get; } = new();
    public int Ascent { get; private set; }
    public int Descent { get; private set; }
    /// <summary>Font units per em (head); 0 when the file does not say.</summary>
    public int UnitsPerEm { get; private set; }

    private TrueType(string path, byte[] data)
    {
        Path = path;
        Data = data;
    }

    /// <summary>The font at <paramref name="path"/>, or null when it is missing or not a font we can read.</summary>
    public static TrueType? TryLoad(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var t = new TrueType(path, File.ReadAllBytes(path));
            return t.ReadTables() && t.Codepoints.Count > 0 ? t : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The baseline's distance from the top of a glyph box of <paramref name="pixelHeight"/>, as stb_truetype scales it.</summary>
    public float BaselineAt(float pixelHeight) => Ascent - Descent == 0 ? pixelHeight * 0.8f : pixelHeight * Ascent / (Ascent - Descent);

    /// <summary>
    /// The em of a glyph box <paramref name="pixelHeight"/> tall, in pixels. A glyph box is the font's ascent to
    /// descent, so two fonts at one "size" have ems of different sizes; the font set evens them out.
    /// </summary>
    public float EmAt(float pixelHeight) => Ascent - Descent == 0 || UnitsPerEm == 0 ? pixelHeight : pixelHeight * UnitsPerEm / (Ascent - Descent);

    private ReadOnlySpan<byte> D => Data;
    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(D[at..]);
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(D[at..]);
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(D[at..]);

    private bool ReadTables()
    {
        if (Data.Length < 12) return false;
        int tables = U16(4);
        int cmap = -1, hhea = -1, head = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = U32(rec);
            int offset = (int)U32(rec + 8);
            if (tag == 0x636D6170) cmap = offset;      // "cmap"
            else if (tag == 0x68686561) hhea = offset; // "hhea"
            else if (tag == 0x68656164) head = offset; // "head"
        }
        if (hhea >= 0) { Ascent = S16(hhea + 4); Descent = S16(hhea + 6); }
        if (head >= 0) UnitsPerEm = U16(head + 18);
        if (cmap < 0) return false;
        int subtables = U16(cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
            int at = cmap + (int)U32(cmap + 8 + 8 * i);
            bool unicode = platform == 0 || platform == 3 && encoding is 1 or 10;
            if (!unicode) continue;
            switch (U16(at))
            {
                case 4: ReadFormat4(at); break;
                case 12: ReadFormat12(at); break;
            }
        }
        return true;
    }

    private void ReadFormat4(int at)
    {
        int segments = U16(at + 6) / 2;
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
            int delta = S16(deltas + 2 * s), rangeAt = ranges + 2 * s, range = U16(rangeAt);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : GlyphFromRange(rangeAt, range, c - start, delta);
                if (glyph != 0) Codepoints.Add(c);
            }
        }
    }

    private int GlyphFromRange(int rangeAt, int range, int index, int delta)
    {
        int g = U16(rangeAt + range + 2 * index);
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    private void ReadFormat12(int at)
    {
        uint groups = U32(at + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)(12 * g);
            uint start = U32(rec), end = U32(rec + 4), glyph = U32(rec + 8);
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) Codepoints.Add((int)c);
        }
    }
}
