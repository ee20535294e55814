using Driftwood.Desktop.Rendering;

namespace Driftwood.EndToEnd;

/// <summary>The look in the real window: the edge smoothing and its switch, and motion that keeps to the game's clock.</summary>
public class LookTests
{
    [WindowFact]
    public void DRIFTWOOD_FXAA_1_smooths_the_edges_0_does_not_and_a_counted_run_on_a_software_rasteriser_goes_without()
    {
        var smooth = GameProcess.Play("Level1", frames: 40, env: new Dictionary<string, string?> { ["DRIFTWOOD_FXAA"] = "1" });
        var plain = GameProcess.Play("Level1", frames: 40, env: new Dictionary<string, string?> { ["DRIFTWOOD_FXAA"] = "0" });
        var unasked = GameProcess.Play("Level1", frames: 40);
        Assert.True(smooth.ExitCode == 0, smooth.ToString());
        Assert.True(plain.ExitCode == 0, plain.ToString());

        Assert.True(smooth.Dump!.RootElement.GetProperty("edgeSmoothing").GetBoolean());
        Assert.False(plain.Dump!.RootElement.GetProperty("edgeSmoothing").GetBoolean());
        // the tests run on Mesa's software rasteriser, where a counted run must not pay half a frame again for it
        bool software = unasked.Log.Contains("software rasteriser");
        Assert.Equal(!software, unasked.Dump!.RootElement.GetProperty("edgeSmoothing").GetBoolean());
        // the same frame of the same run: only pixels along edges differ, each beside a contrast the pass looks for
        var a = Png.Load(smooth.Screenshot!);
        var b = Png.Load(plain.Screenshot!);
        var (changed, total, _) = Compare(a, b, 0, 0, int.MaxValue, int.MaxValue);
        Assert.True(changed > total / 500, $"{changed} of {total} pixels differ: the smoothing did nothing");
        Assert.True(changed < total / 5, $"{changed} of {total} pixels differ: more than edges changed");
        int offEdge = 0;
        for (int y = 1; y < b.Height - 1; y++)
            for (int x = 1; x < b.Width - 1; x++)
                if (Differ(a[x, y], b[x, y]) > 3 && Contrast(b, x, y) < 16) offEdge++;
        Assert.True(offEdge < changed / 50, $"{offEdge} of {changed} changed pixels are not beside an edge");
    }

    [WindowFact]
    public void Motion_follows_the_game_clock_so_a_frame_looks_the_same_in_every_run_and_the_water_moves_between_frames()
    {
        var first = GameProcess.Play("Level1", frames: 90);
        var again = GameProcess.Play("Level1", frames: 90);
        var later = GameProcess.Play("Level1", frames: 150);
        Assert.True(first.ExitCode == 0 && again.ExitCode == 0 && later.ExitCode == 0, first.ToString());

        var a = Png.Load(first.Screenshot!);
        Assert.Equal(0, Compare(a, Png.Load(again.Screenshot!), 0, 0, int.MaxValue, int.MaxValue).changed);
        // the sea at the bottom right of the landing: its ripples and foam have moved a second later
        var (changed, total, _) = Compare(a, Png.Load(later.Screenshot!), a.Width * 3 / 4, a.Height * 3 / 4, a.Width, a.Height);
        Assert.True(changed > total / 10, $"{changed} of {total} pixels of the sea changed in a second");
    }

    public static TheoryData<string, double[], int> Runs => new()
    {
        // frames by run of 120 (each run at one speed), and after how many runs the smoothing goes (0: never)
        { "a machine that keeps 60 fps", [9, 12, 15, 16.5], 0 },
        { "a slow machine", [25, 25, 25], 2 },
        { "one slow run, then quick again", [25, 10, 25, 10], 0 },
        { "waiting for the screen's refresh", [16.7, 16.7, 16.7], 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Edge_smoothing_stays_on_only_where_frames_keep_to_60_a_second(string _, double[] runs, int offAfter)
    {
        var budget = new SmoothingBudget();
        int off = 0;
        for (int run = 0; run < runs.Length && off == 0; run++)
            for (int f = 0; f < SmoothingBudget.Run; f++)
                if (budget.TooSlow(runs[run]) && off == 0) off = run + 1;
        Assert.Equal(offAfter, off);
    }

    [Fact]
    public void Where_it_starts_off_two_quick_runs_turn_it_on_once_and_never_again()
    {
        var budget = new SmoothingBudget();
        int Runs(double ms, int runs) { int on = 0; for (int f = 0; f < SmoothingBudget.Run * runs; f++) if (budget.RoomFor(ms)) on++; return on; }
        Assert.Equal(0, Runs(12, 3));   // 12 ms leaves no room for a pass that can cost half a frame again
        Assert.Equal(0, Runs(6, 1));    // one quick run is not enough
        Assert.Equal(1, Runs(6, 1));
        Assert.Equal(0, Runs(4, 5));    // tried once: if it is dropped again, it stays off
    }

    [Fact]
    public void A_stall_or_a_broken_frame_time_does_not_end_the_smoothing()
    {
        var budget = new SmoothingBudget();
        for (int f = 0; f < SmoothingBudget.Run * 4; f++)
            Assert.False(budget.TooSlow(f % 60 == 0 ? 900 : f % 97 == 0 ? double.NaN : 11));
        Assert.Equal(11, budget.LastMedian);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("maybe", null)]
    [InlineData("1", true)]
    [InlineData(" On ", true)]
    [InlineData("0", false)]
    [InlineData(" OFF ", false)]
    [InlineData("false", false)]
    public void DRIFTWOOD_FXAA_asks_for_the_smoothing_or_refuses_it_and_anything_else_leaves_it_to_the_game(string? setting, bool? asked)
        => Assert.Equal(asked, LookOptions.Asked(setting));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_rasterisers_are_told_from_graphics_cards_by_the_driver_s_name(string name, bool software)
        => Assert.Equal(software, Driftwood.Desktop.Platform.GraphicsDriver.IsSoftware(name));

    [Theory]
    [InlineData(null, 15, 15)]
    [InlineData("1", 15, 1)]
    [InlineData("4", 2, 4)]
    [InlineData("0", 15, 1)]      // drawn on the calling thread: one
    [InlineData("many", 8, 8)]    // not a count: the processors decide
    [InlineData("-3", 8, 8)]
    [InlineData(null, 0, 1)]
    public void The_rasteriser_s_threads_follow_its_setting_else_the_processors(string? asked, int processors, int threads)
        => Assert.Equal(threads, Driftwood.Desktop.Platform.GraphicsDriver.RasteriserThreads(asked, processors));

    private static int Luma((byte r, byte g, byte b, byte a) p) => (299 * p.r + 587 * p.g + 114 * p.b) / 1000;

    /// <summary>The largest difference in brightness between a pixel and one of its eight neighbours.</summary>
    private static int Contrast(Png png, int x, int y)
    {
        int own = Luma(png[x, y]), most = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                most = Math.Max(most, Math.Abs(Luma(png[x + dx, y + dy]) - own));
        return most;
    }

    private static int Differ((byte r, byte g, byte b, byte a) p, (byte r, byte g, byte b, byte a) q)
        => Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b)));

    /// <summary>Pixels of a box that differ by more than a few levels, how many were compared, and the largest change.</summary>
    private static (int changed, int total, int worst) Compare(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0, total = 0, worst = 0;
        for (int y = y0; y < Math.Min(y1, a.Height); y++)
            for (int x = x0; x < Math.Min(x1, a.Width); x++, total++)
            {
                int d = Differ(a[x, y], b[x, y]);
                worst = Math.Max(worst, d);
                if (d > 3) changed++;
            }
        return (changed, total, worst);
    }
}
