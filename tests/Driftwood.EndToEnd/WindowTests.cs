/*
 * Runs the game as its own process and judges each run by what it leaves behind: the exit code,
 * the screenshot, the JSON state dump and the log. Each test starts a run through GameProcess.Play
 * with a frame count and checks the exit code first, with the whole run as the message, so a crash
 * is reported as such and not as a missing picture or dump. The tests share no state, only the
 * Distance helper is theirs in common.
 */
using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>The game in a real window (under Xvfb): what it draws and what it reports.</summary>
public class WindowTests
{
    [WindowFact]
    public void The_first_island_draws_a_real_picture()
    {
        var run = GameProcess.Play("Level1", frames: 30);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(run.Screenshot);
        var png = Png.Load(run.Screenshot!);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // a blank or one-colour frame has a colour or two; shaded shapes, sky and text have many
        Assert.True(png.DistinctColours() >= 16, $"only {png.DistinctColours()} colours in the frame");
        var cells = png.CellMeans(4, 4);
        // The top-left cell is the yardstick and has distance 0 to itself, so at most 15 cells can
        // count. A cell 7 steps away in each channel is about 12.1 off and counts; one 6 steps
        // away is about 10.4 off and does not.
        int differing = cells.Count(c => Distance(c, cells[0]) > 12);
        Assert.True(differing >= 3, $"only {differing} of 16 regions differ from the top-left one");
    }

    [WindowFact]
    public void The_state_dump_tells_scenes_frames_and_timing()
    {
        var run = GameProcess.Play("Level1", frames: 12);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(run.Dump);
        var d = run.Dump!.RootElement;
        Assert.Equal(12, d.GetProperty("frames").GetInt32());
        Assert.True(d.GetProperty("meanFrameMs").GetDouble() > 0);
        Assert.Contains("Level1", d.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        Assert.True(d.GetProperty("quitRequested").GetBoolean());
        Assert.Equal(JsonValueKind.Array, d.GetProperty("buttons").ValueKind);
        // An empty button list passes too: only the shape of each entry is checked, a rect of four
        // numbers.
        foreach (var b in d.GetProperty("buttons").EnumerateArray())
            Assert.Equal(4, b.GetProperty("rect").GetArrayLength());
        // 12 frames of exactly 1/60 s
        Assert.Equal(0.2, d.GetProperty("realTime").GetDouble(), 3);
        Assert.Contains("first frame drawn after ", run.Log);
        Assert.DoesNotContain("fatal", run.Log);
    }

    [WindowFact]
    public void A_scripted_quit_ends_the_run_the_way_the_close_button_does()
    {
        var dir = GameProcess.NewTempDir();
        var script = Path.Combine(dir, "in.json");
        File.WriteAllText(script, """
            [
              {"frame": 2, "action": "move", "x": 640, "y": 360},
              {"frame": 3, "action": "click", "x": 640, "y": 360},
              {"frame": 5, "action": "key", "key": "Escape"},
              {"frame": 8, "action": "quit"}
            ]
            """);
        // The 500 frames are only an upper limit. The script's quit at frame 8 must end the run
        // first, and the dump's count of 8 shows that it did, and that the Escape at frame 5 did
        // not end it sooner.
        var run = GameProcess.Play("Level1", frames: 500, ["--input-script", script]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(8, run.Dump!.RootElement.GetProperty("frames").GetInt32());
        Assert.NotNull(run.Screenshot);   // the last frame drawn is the one of the quit
    }

    /// <summary>
    /// Straight-line distance between two mean colours, so a difference in any one channel is
    /// enough to set two regions apart.
    /// </summary>
    private static double Distance((double r, double g, double b) a, (double r, double g, double b) b)
        => Math.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}
