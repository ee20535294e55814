/*
 * Plays the game in a chain of separate runs, where each run's state dump tells the next one where
 * to click. A plain run gives the centre of HPMark, a run that clicks it gives the centre of
 * CloseVideo, and the last run makes both clicks. Every script repeats the earlier clicks, since
 * each run starts the level again.
 */
using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>The desktop's rewarded video, asked for by the HUD's "+" beside the HP bar, played by input alone.</summary>
public class RewardedVideoTests
{
    private static GameRun PlayWithClicks(int frames, params (int frame, int x, int y)[] clicks)
    {
        var script = Path.Combine(GameProcess.NewTempDir(), "input.json");
        File.WriteAllText(script, JsonSerializer.Serialize(clicks.Select(c => new { frame = c.frame, action = "click", x = c.x, y = c.y })));
        return GameProcess.Play("Level1", frames, ["--input-script", script]);
    }

    private static IEnumerable<string?> Buttons(GameRun run)
        => run.Dump!.RootElement.GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString());

    private static (int x, int y) Centre(GameRun run, string button)
    {
        var r = run.Dump!.RootElement.GetProperty("buttons").EnumerateArray()
            .First(b => b.GetProperty("name").GetString() == button).GetProperty("rect");
        // The rect holds x, y, width and height from the top-left, so [100, 580, 120, 40] gives
        // (160, 600); the casts drop fractions.
        return ((int)(r[0].GetDouble() + r[2].GetDouble() / 2), (int)(r[1].GetDouble() + r[3].GetDouble() / 2));
    }

    [WindowFact]
    public void The_video_shows_with_a_close_button_and_closing_it_early_forfeits_the_reward()
    {
        var first = GameProcess.Play("Level1", 30);
        Assert.True(first.ExitCode == 0 && first.Dump is not null, first.ToString());
        var plus = Centre(first, "HPMark");

        var showing = PlayWithClicks(90, (30, plus.x, plus.y));
        Assert.True(showing.ExitCode == 0, showing.ToString());
        Assert.Contains("CloseVideo", Buttons(showing));

        var close = Centre(showing, "CloseVideo");
        // The showing run ended after 90 frames with the button up, so a click at frame 90 meets
        // the layout that was measured.
        var closed = PlayWithClicks(120, (30, plus.x, plus.y), (90, close.x, close.y));
        Assert.True(closed.ExitCode == 0, closed.ToString());
        Assert.DoesNotContain("CloseVideo", Buttons(closed));
        Assert.Contains("notice: Watch the full video to get rewarded!", closed.Log);
    }
}
