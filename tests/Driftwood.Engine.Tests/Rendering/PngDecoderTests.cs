/*
 * Holds PngDecoder to exact pixels for sound files and to a reason, not an exception, for bad
 * ones. Fixture files are compared byte for byte with a .rgba file of the same name. Hand-made
 * files are put together by Header, Zlib, Chunk and Png with matching checksums, so a case can
 * break one rule and still reach the check meant for it. The mutation test damages the fixtures at
 * random and uses RepairChecksums for the same end.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Driftwood.Engine.Tests.Rendering;

/// <summary>
/// The PNG reader against files of every kind (written by png/make_fixtures.py, each row filter in turn, plain and
/// interlaced, the pixels checked with Pillow), and against bytes that are not sound PNGs.
/// </summary>
public class PngDecoderTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Rendering", "png");

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.png").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory, MemberData(nameof(Fixtures))]
    public void Every_colour_type_depth_filter_and_interlace_decodes_to_its_pixels(string name)
    {
        var png = File.ReadAllBytes(Path.Combine(Folder, name + ".png"));
        var expected = File.ReadAllBytes(Path.Combine(Folder, name + ".rgba"));
        Assert.True(PngDecoder.TryDecode(png, out int w, out int h, out var rgba, out var error), error);
        Assert.Equal((13, 11), (w, h));
        Assert.Equal(expected, rgba);
    }

    [Fact]
    public void A_sprite_holds_the_whole_picture()
    {
        var png = File.ReadAllBytes(Path.Combine(Folder, "rgba8_13x11.png"));
        var sprite = PngDecoder.ToSprite("advert", png, out _);
        Assert.NotNull(sprite);
        Assert.Equal((13, 11, 13 * 11 * 4), (sprite!.width, sprite.height, sprite.rgba!.Length));
        // Forty bytes hold the signature (8), the whole IHDR chunk (25) and 7 bytes of the next
        // chunk, so the size could be read but no pixels: no half-filled sprite may come back.
        Assert.Null(PngDecoder.ToSprite("advert", png.AsSpan(0, 40), out var why));
        Assert.NotEmpty(why);
    }

    /// <summary>
    /// Adds 12 bytes around the body: length, type and checksum. The length counts the body alone,
    /// while the checksum covers type and body but not the length.
    /// </summary>
    private static byte[] Chunk(string type, byte[] body)
    {
        var c = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(c, (uint)body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(c, 4);
        body.CopyTo(c, 8);
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8 + body.Length), PngDecoder.Crc32(c.AsSpan(4, 4 + body.Length)));
        return c;
    }

    /// <summary>
    /// Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines for
    /// each. Sizes are not checked, so a case can ask for impossible ones.
    /// </summary>
    private static byte[] Header(uint w, uint h, byte depth = 8, byte colour = 6, byte interlace = 0)
    {
        var b = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(b, w);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), h);
        b[8] = depth; b[9] = colour; b[12] = interlace;
        return Chunk("IHDR", b);
    }

    private static byte[] Zlib(byte[] raw)
    {
        using var ms = new MemoryStream();
        // This block must end before ToArray, since disposing the ZLibStream writes the last data
        // and the zlib trailer. It closes ms too, but ToArray still works on a closed
        // MemoryStream.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize)) z.Write(raw);
        return ms.ToArray();
    }

    private static byte[] Png(params byte[][] chunks)
        => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.Concat(chunks.SelectMany(c => c)).ToArray();

    private static readonly byte[] End = Chunk("IEND", Array.Empty<byte>());

    public static TheoryData<string, byte[]> Broken()
    {
        var good = File.ReadAllBytes(Path.Combine(Folder, "rgb8_13x11.png"));
        var badCrc = (byte[])good.Clone();
        // IHDR's length, type and 13-byte body fill bytes 8 to 28, so byte 30 lies in its
        // checksum: the header's data stays right and only the checksum disagrees.
        badCrc[30] ^= 0x40;
        // 2 x 2 RGBA needs 2 rows of 1 + 8 bytes
        var pixels = Zlib(new byte[18]);
        // Sizes are kept right where the fault is elsewhere: the palette case holds 2 rows of 1 +
        // 2 index bytes, and the filter case the full 18, its first row marked 5 where PNG defines
        // only 0 to 4.
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "a JPEG's start", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 } },
            { "text", "not an image at all"u8.ToArray() },
            { "signature only", Png() },
            { "cut short", good[..(good.Length / 2)] },
            { "checksum wrong", badCrc },
            { "no IHDR first", Png(Chunk("IDAT", pixels), End) },
            { "zero width", Png(Header(0, 2), Chunk("IDAT", pixels), End) },
            { "too many pixels", Png(Header(16384, 16384), Chunk("IDAT", pixels), End) },
            { "side over the limit", Png(Header(1 << 20, 1), Chunk("IDAT", pixels), End) },
            { "RGB at 4 bits", Png(Header(2, 2, depth: 4, colour: 2), Chunk("IDAT", pixels), End) },
            { "colour type 5", Png(Header(2, 2, colour: 5), Chunk("IDAT", pixels), End) },
            { "interlace method 2", Png(Header(2, 2, interlace: 2), Chunk("IDAT", pixels), End) },
            { "no pixel data", Png(Header(2, 2), End) },
            { "no IEND", Png(Header(2, 2), Chunk("IDAT", pixels)) },
            { "pixels too short", Png(Header(2, 2), Chunk("IDAT", Zlib(new byte[10])), End) },
            { "pixels not zlib", Png(Header(2, 2), Chunk("IDAT", new byte[] { 1, 2, 3, 4, 5, 6 }), End) },
            { "filter 5", Png(Header(2, 2), Chunk("IDAT", Zlib(new byte[] { 5, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })), End) },
            { "palette missing", Png(Header(2, 2, colour: 3), Chunk("IDAT", Zlib(new byte[6])), End) },
            { "unknown critical chunk", Png(Header(2, 2), Chunk("ABCD", new byte[1]), Chunk("IDAT", pixels), End) },
            { "pixel data split", Png(Header(2, 2), Chunk("IDAT", pixels[..4]), Chunk("tEXt", new byte[2]), Chunk("IDAT", pixels[4..]), End) },
            { "length past the end", Png(Header(2, 2)).Concat(new byte[] { 0x7F, 0xFF, 0xFF, 0xFF, (byte)'I', (byte)'D', (byte)'A', (byte)'T', 0, 0, 0, 0 }).ToArray() },
        };
    }

    [Theory, MemberData(nameof(Broken))]
    public void Bytes_that_are_not_a_sound_png_give_a_reason_and_no_pixels(string what, byte[] bytes)
    {
        Assert.False(PngDecoder.TryDecode(bytes, out int w, out _, out var rgba, out var error), what);
        Assert.NotEmpty(error);
        // Cases such as "filter 5" carry a good 2 x 2 header, so this also shows that a size
        // already read is not handed out when a later step fails.
        Assert.Equal(0, w);
        Assert.Empty(rgba);
    }

    [Fact]
    public void A_small_file_that_inflates_to_a_huge_stream_is_read_only_as_far_as_its_pixels()
    {
        // 256 MB of zeros in about 250 KB: a 4 x 4 picture takes its 68 bytes and reads no further.
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 256; i++) z.Write(zeros);
        }
        var bomb = Png(Header(4, 4), Chunk("IDAT", ms.ToArray()), End);
        // More compressed bytes than any real 4 x 4 picture could need are refused before inflating at all.
        Assert.False(PngDecoder.TryDecode(bomb, out _, out _, out _, out var error));
        Assert.Contains("compressed", error);

        // A picture that declares more pixels than allowed is refused from its header alone.
        var big = File.ReadAllBytes(Path.Combine(Folder, "rgba8_13x11.png"));
        // 13 x 11 is 143 pixels, over the 100 allowed here.
        Assert.False(PngDecoder.TryDecode(big, out _, out _, out _, out error, maxPixels: 100));
        Assert.Contains("too big", error);
    }

    [Fact]
    public void Ten_thousand_mutated_files_never_throw()
    {
        var seeds = Directory.GetFiles(Folder, "*.png").Select(File.ReadAllBytes).ToArray();
        // A fixed seed repeats the same mutations, so a failure can be run again.
        var rng = new Random(1234);
        int decoded = 0;
        for (int i = 0; i < 10_000; i++)
        {
            var b = (byte[])seeds[rng.Next(seeds.Length)].Clone();
            switch (rng.Next(4))
            {
                case 0: for (int k = rng.Next(1, 6); k > 0; k--) b[rng.Next(b.Length)] = (byte)rng.Next(256); break;
                case 1: b = b[..rng.Next(b.Length)]; break;
                case 2: b[rng.Next(8, b.Length)] ^= (byte)(1 << rng.Next(8)); break;
                default:
                    // A mutation past the checksums: change a chunk body and mend its checksum, so the reader's
                    // deeper checks (header, palette, inflating, filters) are the ones that meet it.
                    int at = rng.Next(16, b.Length - 12);
                    // The place runs from 16, the first byte of IHDR's body, to just before the
                    // last 12 bytes, the size of an empty closing chunk. It can also fall in a
                    // later chunk's length or type.
                    b[at] = (byte)rng.Next(256);
                    RepairChecksums(b);
                    break;
            }
            if (PngDecoder.TryDecode(b, out int w, out int h, out var px, out _)) { decoded++; Assert.Equal(w * h * 4, px.Length); }
        }
        // At least one file must decode and one be refused, or the mutations would be exercising
        // only one of the two outcomes.
        Assert.InRange(decoded, 1, 9_999);
    }

    /// <summary>
    /// Mends checksums in place, chunk by chunk: an IHDR at 8 with 13 body bytes has its checksum
    /// at 29, and the next chunk starts at 33.
    /// </summary>
    private static void RepairChecksums(byte[] b)
    {
        int pos = 8;
        while (pos + 12 <= b.Length)
        {
            uint len = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(pos));
            // The unsigned length is compared in 64 bits, so a huge mutated one cannot wrap round,
            // and the casts to int below stay in range. The next chunk cannot be found then, so
            // the rest is left as it is.
            if (len > b.Length - pos - 12) return;
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(pos + 8 + (int)len), PngDecoder.Crc32(b.AsSpan(pos + 4, 4 + (int)len)));
            pos += 12 + (int)len;
        }
    }
}
