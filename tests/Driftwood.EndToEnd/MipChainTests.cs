/*
 * Checks the chain of ever smaller pictures made from RGBA bytes: its number of levels, its layout
 * and its rounding. Build returns the levels in one array, largest first, so the tests cut each
 * out by byte offset.
 */
using Driftwood.Desktop.Rendering;
using Xunit;

namespace Driftwood.EndToEnd;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(192, 96, 8)]   // 192, 96, 48, 24, 12, 6, 3, 1 across
    [InlineData(5, 1, 3)]
    public void A_picture_has_levels_down_to_one_pixel(int width, int height, int levels)
        => Assert.Equal(levels, MipChain.Levels(width, height));

    /// <summary>
    /// Makes one opaque grey pixel, four bytes, from each value.
    /// </summary>
    private static byte[] Grey(params byte[] values) => values.SelectMany(v => new[] { v, v, v, (byte)255 }).ToArray();

    [Fact]
    public void Each_level_follows_the_last_with_the_pairs_rounded_as_the_filtering_rounds()
    {
        // 4 x 2: two 2 x 2 blocks, then their mean
        var all = MipChain.Build(Grey(0, 0, 10, 20, 0, 1, 30, 40), 4, 2);
        // That is 11 pixels or 44 bytes, with the levels starting at bytes 0, 32 and 40.
        Assert.Equal((4 * 2 + 2 * 1 + 1) * 4, all.Length);
        Assert.Equal(Grey(0, 0, 10, 20, 0, 1, 30, 40), all[..32]);
        // (0,0) -> 0 and (0,1) -> 1, then (0,1) -> 1: a mean of all four would round to 0
        // (10,20) -> 15 and (30,40) -> 35, then 25
        Assert.Equal(Grey(1, 25), all[32..40]);
        // The last level averages the one before: (1 + 25) / 2 = 13.
        Assert.Equal(Grey(13), all[40..44]);
    }

    [Fact]
    public void An_odd_column_left_at_an_edge_goes_into_no_pixel_and_a_single_row_pairs_along_itself()
    {
        // Width 3 halves to 1, so 100 and 200 give 150 and the 7 is dropped.
        var all = MipChain.Build(Grey(100, 200, 7), 3, 1);
        Assert.Equal(Grey(150), all[12..16]);
        Assert.Equal(16, all.Length);
    }

    [Fact]
    public void Alpha_is_averaged_like_the_colours()
    {
        // Alpha 255 and 0 average 127.5, which rounds up to 128.
        var all = MipChain.Build(new byte[] { 255, 0, 0, 255, 255, 0, 0, 0 }, 2, 1);
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, all[8..12]);
    }

    /// <summary>
    /// A 2 x 2 picture needs 16 bytes; 12 is one pixel short.
    /// </summary>
    [Fact]
    public void Too_few_bytes_for_the_size_is_refused()
        => Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[12], 2, 2));
}
