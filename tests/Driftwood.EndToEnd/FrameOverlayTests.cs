namespace Driftwood.EndToEnd;

/// <summary>F3 shows the frame figures over the game and hides them again; the dump carries the run's means.</summary>
public class FrameOverlayTests
{
    [WindowFact]
    public void F3_shows_the_frame_figures_and_a_second_press_hides_them()
    {
        var shown = PlayWithKeys([3]);
        var hidden = PlayWithKeys([3, 6]);

        Assert.True(shown.Dump!.RootElement.GetProperty("frameOverlay").GetBoolean());
        Assert.False(hidden.Dump!.RootElement.GetProperty("frameOverlay").GetBoolean());
        // the figures sit on a dark panel in the top-right corner; without it the island shows there
        double dark = Brightness(Png.Load(shown.Screenshot!)), plain = Brightness(Png.Load(hidden.Screenshot!));
        Assert.True(dark < plain * 0.7, $"top-right corner {dark:0} with the overlay, {plain:0} without");

        var d = shown.Dump!.RootElement;
        // an island, its HUD and the overlay's own text take tens of calls and thousands of triangles
        Assert.InRange(d.GetProperty("meanDrawCalls").GetDouble(), 10, 5000);
        Assert.InRange(d.GetProperty("meanTriangles").GetDouble(), 1000, 5_000_000);
        Assert.True(d.GetProperty("meanAllocatedBytes").GetDouble() > 0, "the first frames load the scene and must allocate");
    }

    private static GameRun PlayWithKeys(int[] frames)
    {
        var script = Path.Combine(GameProcess.NewTempDir(), "keys.json");
        File.WriteAllText(script, "[" + string.Join(",", frames.Select(f => $$"""{"frame": {{f}}, "action": "key", "key": "F3"}""")) + "]");
        var run = GameProcess.Play("Level1", frames: 20, ["--input-script", script]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    private static double Brightness(Png png)
    {
        double sum = 0;
        int n = 0;
        for (int y = 20; y < 90; y++)
        for (int x = png.Width - 240; x < png.Width - 20; x++, n++)
        {
            var p = png[x, y];
            sum += p.r + p.g + p.b;
        }
        return sum / n / 3;
    }
}
