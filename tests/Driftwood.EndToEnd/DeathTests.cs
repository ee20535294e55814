using System.Numerics;
using Xunit.Abstractions;

namespace Driftwood.EndToEnd;

/// <summary>
/// Death in the real window: walk up the hill into the wolves' den and stay, fall to their bites, see the death
/// screen count up the run, and play on from it.
/// </summary>
public class DeathTests(ITestOutputHelper output)
{
    public const string Screenshot = "/tmp/e2e-death.png";

    [WindowFact]
    public void Falling_to_the_wolves_opens_the_death_screen_and_continue_stands_the_player_up()
    {
        var s = new PlaySession();
        s.Wait(38);
        // The den lies up the hill to the north-west of the landing beach: keep walking that way.
        for (int i = 0; i < 34; i++)
        {
            s.Click(new Vector2(470, 170));
            s.Wait(43);
        }
        var fallen = s.RunUntil("the death screen's way on", st => st.Button("ContinueAfterDeath") is not null, within: 2400);
        Assert.True(fallen.Dead);
        Assert.Equal(0f, fallen.Hp);
        Assert.Equal(["lose"], fallen.ModalWindows);
        Assert.Equal(0f, fallen.TimeScale);
        Assert.Contains(fallen.Creatures, c => c.Name == "Wolf" && c.FlatDistance(fallen.PlayerPosition) < 4f);
        Assert.NotNull(fallen.Button("DoubleXP"));

        s.Click(fallen.Button("ContinueAfterDeath")!.Centre);
        var up = s.RunUntil("the player up again", st => !st.Dead && st.ModalWindows.Count == 0, within: 300);
        Assert.Equal(1f, up.TimeScale);
        // Up with full health; the wolves are still there, so a bite or two may already have landed.
        Assert.InRange(up.Hp, 150f, 200f);
        var end = s.Finish(30, Screenshot);
        Assert.False(end.Dead);
        output.WriteLine($"{s.Runs} runs, {s.FramesPlayed} frames played; fell at frame {fallen.Frame}, up at {up.Frame}");
    }
}
