/*
 * Draws an island into an RGB byte buffer and saves it as a PNG without an image library. Write
 * first colours each pixel from the terrain, then lays trees, objects, spawn rings and start
 * points over it, so later layers cover earlier ones. World and Pixel convert between pixels and
 * map positions and must stay each other's inverse, or the markers drift off the ground they
 * belong to. Png wraps the finished buffer in chunks, each closed by a checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.World;

namespace Driftwood.Tools.IslandGen;

/// <summary>
/// A top-down picture of an island for checking the generator's work: the ground in the game's palette, lit
/// from the sun's side, the sea laid over it, and a dot for every placed thing. North (+Z) is up and, as in
/// the game's view from the south, +X is to the left.
/// </summary>
public static class Preview
{
    private const int PixelsPerCell = 4;

    public static void Write(string path, IslandData data, IslandTerrain t)
    {
        int w = data.CellsX * PixelsPerCell, h = data.CellsZ * PixelsPerCell;
        var rgb = new byte[w * h * 3];
        var sea = data.SeaColor;
        var sun = Vector3.Normalize(data.Sun.Direction);

        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                // Sampled at the pixel's centre, straight from the terrain, so ground between grid
                // points is drawn too.
                var (x, z) = World(data, px, py);
                float height = t.SampleHeight(x, z);
                var n = t.Normal(x, z);
                var c = TerrainPalette.ColorAt(data.PaletteKind, x, z, height, n.Y, data.WaterLevel);
                // Brightness runs from 0.55 facing away from the light to 1.1 facing it; Set
                // clamps what goes over. The direction is negated because it points the way the
                // light travels.
                c *= 0.55f + 0.55f * MathF.Max(0f, Vector3.Dot(n, -sun));
                // Deeper water hides more of the ground: 5 units of depth add 0.2 to the sea
                // colour's own alpha.
                if (height < data.WaterLevel)
                    c = Color.Lerp(c, sea.WithAlpha(1f), sea.a + (data.WaterLevel - height) * 0.04f);
                Set(rgb, w, px, py, c);
            }

        // Id 3 is the palm, drawn in yellow to stand out from the dark green of the other trees.
        foreach (var o in data.Trees) Dot(rgb, w, h, data, o.X, o.Z, 3, o.Id == 3 ? new Color(0.95f, 0.75f, 0.2f) : new Color(0.1f, 0.3f, 0.1f));
        foreach (var o in data.Objects) Dot(rgb, w, h, data, o.X, o.Z, Size(o.Id), Marker(o.Id));
        foreach (var z in data.SpawnZones) Ring(rgb, w, h, data, z.X, z.Z, z.Radius, new(0.8f, 0.2f, 0.2f));
        foreach (var s in data.StartPoints) Dot(rgb, w, h, data, s.X, s.Z, 4, new(1f, 1f, 1f));

        File.WriteAllBytes(path, Png(w, h, rgb));
    }

    /// <summary>
    /// Both axes are mirrored: pixel (0, 0) lies at the largest X and the largest Z.
    /// </summary>
    private static (float x, float z) World(IslandData d, int px, int py)
    {
        float x = d.OriginX + d.SizeX - (px + 0.5f) / PixelsPerCell * d.CellSize;
        float z = d.OriginZ + d.SizeZ - (py + 0.5f) / PixelsPerCell * d.CellSize;
        return (x, z);
    }

    /// <summary>
    /// Truncation undoes the half-pixel offset in World. The result may lie outside the picture, so
    /// callers check it before drawing.
    /// </summary>
    private static (int px, int py) Pixel(IslandData d, float x, float z)
        => ((int)((d.OriginX + d.SizeX - x) / d.CellSize * PixelsPerCell), (int)((d.OriginZ + d.SizeZ - z) / d.CellSize * PixelsPerCell));

    /// <summary>
    /// A radius in pixels; 4 equals one terrain cell at the present PixelsPerCell.
    /// </summary>
    private static int Size(int id) => id switch { 39 or 40 or 38 or 34 or 65 => 4, 5 or 6 or 7 or 66 or 68 => 3, _ => 2 };

    /// <summary>
    /// An id with no case here comes out magenta.
    /// </summary>
    private static Color Marker(int id) => id switch
    {
        5 => new(0.45f, 0.45f, 0.45f),
        6 => new(0.75f, 0.45f, 0.3f),
        7 => new(0.1f, 0.1f, 0.1f),
        8 => new(0.8f, 0.1f, 0.5f),
        9 => new(0.75f, 0.9f, 0.4f),
        11 => new(0.6f, 0.6f, 0.65f),
        12 => new(0.5f, 0.33f, 0.15f),
        22 => new(0.4f, 0.25f, 0.1f),
        38 or 34 => new(1f, 0.55f, 0f),
        39 => new(0f, 0f, 0f),
        40 => new(0.6f, 0.2f, 1f),
        60 => new(0.65f, 0.55f, 0.4f),
        61 => new(0.3f, 0.55f, 0.3f),
        64 => new(0.55f, 0.35f, 0.25f),
        65 => new(1f, 1f, 0.7f),
        66 => new(0.45f, 0.85f, 1f),
        68 => new(1f, 0.8f, 0.2f),
        _ => new(1f, 0f, 1f),
    };

    /// <summary>
    /// Scans the square round the centre and keeps the pixels inside the circle, clipped at the
    /// picture's edge. A radius of 2 fills 13 of the 25 pixels.
    /// </summary>
    private static void Dot(byte[] rgb, int w, int h, IslandData d, float x, float z, int r, Color c)
    {
        var (cx, cy) = Pixel(d, x, z);
        for (int y = cy - r; y <= cy + r; y++)
            for (int px = cx - r; px <= cx + r; px++)
                if (px >= 0 && y >= 0 && px < w && y < h && (px - cx) * (px - cx) + (y - cy) * (y - cy) <= r * r) Set(rgb, w, px, y, c);
    }

    private static void Ring(byte[] rgb, int w, int h, IslandData d, float x, float z, float radius, Color c)
    {
        // One point per degree, so a ring of more than about 57 pixels in radius shows as dots
        // instead of a closed line.
        for (int i = 0; i < 360; i++)
        {
            float a = i * MathF.PI / 180f;
            var (px, py) = Pixel(d, x + MathF.Cos(a) * radius, z + MathF.Sin(a) * radius);
            if (px >= 0 && py >= 0 && px < w && py < h) Set(rgb, w, px, py, c);
        }
    }

    /// <summary>
    /// Does no bounds check: an x beyond the row would land in the next one, so callers clip first.
    /// </summary>
    private static void Set(byte[] rgb, int w, int x, int y, Color c)
    {
        int i = (y * w + x) * 3;
        // Clamping comes before the cast because lit colours can exceed 1: 1.1 gives 280.5, which
        // is stored as 255.
        rgb[i] = (byte)Math.Clamp(c.r * 255f, 0f, 255f);
        rgb[i + 1] = (byte)Math.Clamp(c.g * 255f, 0f, 255f);
        rgb[i + 2] = (byte)Math.Clamp(c.b * 255f, 0f, 255f);
    }

    /// <summary>An 8-bit RGB PNG: signature, header, one zlib-compressed data chunk, end.</summary>
    private static byte[] Png(int w, int h, byte[] rgb)
    {
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, since that writes its last bytes;
        // leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < h; y++)
            {
                // PNG expects a filter byte ahead of each row, so the data is h bytes longer than
                // the buffer.
                z.WriteByte(0); // no filter
                z.Write(rgb, y * w * 3, w * 3);
            }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers the type and the body but not the length. The running value passes
        // through both calls, starts as all ones and is inverted once at the end.
        BinaryPrimitives.WriteUInt32BigEndian(len, ~Crc(Crc(0xFFFFFFFFu, typeBytes), body));
        s.Write(len);
    }

    /// <summary>
    /// Precomputes the CRC-32 step for each byte value, so Crc needs one lookup per byte instead of
    /// eight shifts.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
