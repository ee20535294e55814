/*
 * Checks the JPEG decoder from three sides: agreement with stored pixels, refusal with a reason,
 * and survival of damaged input. The fixtures are pairs in the output folder, a .jpg beside a
 * .rgba of raw expected channels, and a picture joins the pixel comparison by having the .rgba
 * half. The refusal tests patch, cut or hand-write bytes, and the last test throws thousands of
 * generated corruptions at the decoder. They share the fixture folder, which must be copied beside
 * the test assembly.
 */
using CsCheck;

namespace Driftwood.Engine.Tests.Rendering;

/// <summary>
/// The JPEG reader against pictures written by jpeg/make_fixtures.py (grey, each usual chroma subsampling, restart
/// markers), their pixels compared with Pillow's reading of the same files, and against bytes that are not sound JPEGs.
/// </summary>
public class JpegDecoderTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Rendering", "jpeg");

    public static TheoryData<string> Fixtures()
    {
        // Listing the .rgba files rather than the .jpg ones leaves out pictures with no expected
        // pixels, so a file meant to be refused can sit in the same folder. Sorting keeps the case
        // order independent of the file system.
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.rgba").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory, MemberData(nameof(Fixtures))]
    public void Each_kind_decodes_to_the_pixels_pillow_reads(string name)
    {
        var jpeg = File.ReadAllBytes(Path.Combine(Folder, name + ".jpg"));
        var expected = File.ReadAllBytes(Path.Combine(Folder, name + ".rgba"));
        Assert.True(JpegDecoder.TryDecode(jpeg, out int w, out int h, out var rgba, out var error), error);
        // Neither side is a multiple of 8 (37 = 4 * 8 + 5, 21 = 2 * 8 + 5), so the last blocks of
        // a row and column are cut off and a decoder that mishandles partial blocks fails here.
        Assert.Equal((37, 21), (w, h));
        Assert.Equal(expected.Length, rgba.Length);
        // The inverse transform's rounding differs between decoders by a step or two, a little more after the
        // colour conversion; a wrong block, table or upsampling is off by tens.
        int worst = 0;
        long sum = 0;
        for (int i = 0; i < rgba.Length; i++)
        {
            int d = Math.Abs(rgba[i] - expected[i]);
            worst = Math.Max(worst, d);
            sum += d;
        }
        // Two limits work together: the worst channel catches one bad spot, and the average
        // catches a slight drift everywhere. With 37 * 21 * 4 = 3108 channels, the differences
        // must add up to less than 3108.
        Assert.True(worst <= 6, $"{name}: a channel is {worst} away from Pillow's");
        Assert.True(sum / (double)rgba.Length < 1.0, $"{name}: {sum / (double)rgba.Length:0.00} away on average");
    }

    [Fact]
    public void Progressive_files_and_pictures_over_the_limit_are_refused_with_the_reason_before_any_pixels()
    {
        var progressive = File.ReadAllBytes(Path.Combine(Folder, "progressive.jpg"));
        Assert.False(JpegDecoder.TryDecode(progressive, out _, out _, out var rgba, out var error));
        Assert.Contains("progressive", error);
        Assert.Empty(rgba);

        // The frame header of a small file claiming 60000 x 60000: refused from the header, nothing allocated for it.
        var huge = File.ReadAllBytes(Path.Combine(Folder, "ycc420.jpg"));
        int sof = IndexOfMarker(huge, 0xC0);
        // From the marker's 0xFF, two bytes of marker, two of length and one of sample precision
        // come first, so height is at +5 and width at +7, high byte first. 0xEA60 is 60000.
        huge[sof + 5] = 0xEA; huge[sof + 6] = 0x60; huge[sof + 7] = 0xEA; huge[sof + 8] = 0x60;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(JpegDecoder.TryDecode(huge, out _, out _, out _, out error));
        // At four bytes a pixel the claimed size would need 14.4 GB, so staying under 1 MiB shows
        // that the size was checked before the buffer was made.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains("60000 x 60000", error);
        var ok = File.ReadAllBytes(Path.Combine(Folder, "ycc420.jpg"));
        // The same sound file is refused once the caller's limit is below its 777 pixels.
        Assert.False(JpegDecoder.TryDecode(ok, out _, out _, out _, out error, maxPixels: 100));
        Assert.Null(JpegDecoder.ToSprite("advert", ok.AsSpan(0, ok.Length / 2), out error));
        Assert.NotEmpty(error);
        Assert.Equal((37, 21), (JpegDecoder.ToSprite("advert", ok, out _)!.width, JpegDecoder.ToSprite("advert", ok, out _)!.height));
    }

    [Theory]
    [InlineData("nothing", new byte[0])]
    [InlineData("a PNG's start", new byte[] { 0x89, 0x50, 0x4E, 0x47 })]
    [InlineData("the start marker alone", new byte[] { 0xFF, 0xD8, 0xFF })]
    [InlineData("an end before any frame", new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 })]
    [InlineData("fill bytes to the end", new byte[] { 0xFF, 0xD8, 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData("a segment longer than the file", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0xFF, 0xFF, 0 })]
    [InlineData("a frame of 12-bit samples", new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0, 11, 12, 0, 1, 0, 1, 1, 1, 0x11, 0 })]
    [InlineData("a frame with no size", new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0, 11, 8, 0, 0, 0, 1, 1, 1, 0x11, 0 })]
    [InlineData("a scan before a frame", new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0, 8, 1, 1, 0, 0, 63, 0 })]
    public void Bytes_that_are_not_a_sound_jpeg_give_a_reason(string what, byte[] bytes)
    {
        // A refusal must also leave its outputs empty, with zero width and no pixels, so a caller
        // can't pick up half a result.
        Assert.False(JpegDecoder.TryDecode(bytes, out int w, out _, out var rgba, out var error), what);
        Assert.NotEmpty(error);
        Assert.Equal(0, w);
        Assert.Empty(rgba);
    }

    [Fact]
    public void Damaged_and_random_bytes_give_an_error_or_a_whole_picture_never_an_exception()
    {
        var seeds = Directory.GetFiles(Folder, "*.jpg").Select(File.ReadAllBytes).ToArray();
        int decoded = 0, refused = 0;
        // The damage is drawn from a Random seeded with the generated r, so a failing case
        // rebuilds the same bytes when it is replayed.
        var damaged = Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int[0, 3], Gen.Int, Gen.Byte.Array[1, 400]).Select((s, how, r, random) =>
        {
            // Work on a copy: the seeds are reused by later samples, and damage written into them
            // would pile up.
            var b = (byte[])seeds[s].Clone();
            var rng = new Random(r);
            switch (how)
            {
                case 0: for (int k = rng.Next(1, 6); k > 0; k--) b[rng.Next(b.Length)] = (byte)rng.Next(256); break;
                case 1: b = b[..rng.Next(b.Length)]; break;
                // Flips a single bit from the third byte on, which keeps the start marker whole so
                // that the damage reaches the parsing behind it.
                case 2: b[rng.Next(2, b.Length)] ^= (byte)(1 << rng.Next(8)); break;
                default: b = new byte[] { 0xFF, 0xD8, 0xFF }.Concat(random).ToArray(); break;
            }
            return b;
        });
        // An exception thrown inside the lambda fails the sample, which is how the "never an
        // exception" half is checked. One thread is needed because the two counters are plain
        // captured ints.
        damaged.Sample(b =>
        {
            if (JpegDecoder.TryDecode(b, out int w, out int h, out var px, out var error)) { decoded++; Assert.Equal(w * h * 4, px.Length); }
            else { refused++; Assert.NotEmpty(error); }
        }, iter: 10_000, threads: 1);
        // Guards the test itself: if all samples went one way, the other branch's checks would
        // never have run.
        Assert.True(decoded > 0 && refused > 0, $"{decoded} decoded, {refused} refused");
    }

    /// <summary>
    /// Compares raw byte pairs without walking the segments, and returns the position of the 0xFF,
    /// which the header offsets are counted from. A missing marker throws, so no bytes are patched
    /// at a wrong place.
    /// </summary>
    private static int IndexOfMarker(byte[] b, byte marker)
    {
        for (int i = 0; i + 1 < b.Length; i++) if (b[i] == 0xFF && b[i + 1] == marker) return i;
        throw new InvalidOperationException("no such marker");
    }
}
