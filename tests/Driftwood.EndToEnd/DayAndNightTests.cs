/*
 * Starts the real game through GameProcess and checks the hour of the day by two routes, the
 * pixels of the screenshot and the JSON state dump. The first test plays the same scene twice with
 * only the start time changed, so a difference in brightness can be put down to the clock. The
 * second starts on a data folder with no record of today's chests and expects the bonus window to
 * hold the game paused.
 */
using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>The clock in the real window: the same view at noon and late at night, and what the dump says of both.</summary>
public class DayAndNightTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Of the 48 cells, the first 8 are dropped and the other 40 weigh the same in the mean.
    /// </summary>
    private static double Brightness(Png png)
    {
        // The island below the display's top row, where the light of the hour shows.
        var cells = png.CellMeans(8, 6).Skip(8).ToArray();
        // The three weights sum to 1, so the result stays on the 0 to 255 scale of the channels
        // and can be held against the fixed floor of 12 below.
        return cells.Average(c => 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b);
    }

    [WindowFact]
    public void Night_is_darker_and_bluer_than_noon_and_the_dump_follows_the_clock()
    {
        var noon = GameProcess.Play("Level1", 150, ["--start-time", "12:00"]);
        var night = GameProcess.Play("Level1", 150, ["--start-time", "23:30"]);
        Assert.Equal(0, noon.ExitCode);
        Assert.Equal(0, night.ExitCode);
        var day = Png.Load(noon.Screenshot!);
        var dark = Png.Load(night.Screenshot!);
        double d = Brightness(day), n = Brightness(dark);
        output.WriteLine($"mean brightness of the island: noon {d:0.0}, 23:30 {n:0.0} (of 255)");
        // Relative to noon, so it holds whatever the island's own colours are: with noon at 120,
        // night must come out below 66.
        Assert.True(n < d * 0.55, $"night {n:0.0} is not clearly darker than noon {d:0.0}");
        Assert.True(n > 12, $"night {n:0.0} is too dark to read the island");
        var nightMean = dark.CellMeans(1, 1)[0];
        Assert.True(nightMean.b > nightMean.r, $"the night is not blue: {nightMean}");

        var clock = night.Dump!.RootElement.GetProperty("clock");
        Assert.Equal(23, clock.GetProperty("hour").GetInt32());
        // The clock runs on from 23:30 while the 150 frames play, so up to three minutes of drift
        // are allowed.
        Assert.InRange(clock.GetProperty("minute").GetInt32(), 30, 33);
        Assert.Equal(12, noon.Dump!.RootElement.GetProperty("clock").GetProperty("hour").GetInt32());
        var root = noon.Dump.RootElement;
        Assert.Equal("Sunny", root.GetProperty("weather").GetString());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.Equal(0, root.GetProperty("coins").GetInt32());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("modalWindows").ValueKind);
        Assert.Equal(0, root.GetProperty("modalWindows").GetArrayLength());
    }

    [WindowFact]
    public void A_fresh_game_opens_the_daily_chests_and_says_so_in_the_dump()
    {
        // Leaves out the prefs.json that marks today's chests as offered; with it the bonus window
        // would not be expected.
        var dir = GameProcess.NewTempDir(dailyBonus: true);
        var dump = Path.Combine(dir, "state.json");
        // Run, unlike Play, adds no dump option and reads nothing back, so the path is passed and
        // parsed here.
        var run = GameProcess.Run(["--scene", "Level1", "--frames", "90", "--dump-state", dump], dir);
        Assert.Equal(0, run.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(["bonus"], root.GetProperty("modalWindows").EnumerateArray().Select(e => e.GetString()).ToArray());
        Assert.Equal(0, root.GetProperty("timeScale").GetDouble());
        Assert.Contains(root.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "OpenFree");
    }
}
