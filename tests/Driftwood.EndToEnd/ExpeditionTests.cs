using Xunit.Abstractions;

namespace Driftwood.EndToEnd;

/// <summary>
/// Setting off on the first expedition from the menu by input: the list, the briefing, and island 1 with the
/// expedition's goal card. Screenshots of each screen are kept.
/// </summary>
public class ExpeditionTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_first_expedition_is_chosen_briefed_and_played_on_island_one(string lang)
    {
        var s = new PlaySession("Menu", "--lang", lang);
        // Once its buttons have bounced in.
        var menu = s.RunUntil("the main panel", st => st.Button("ExpeditionButton") is not null && st.Frame > 90, within: 300);
        s.Click(menu.Button("ExpeditionButton")!.Centre);

        var list = s.RunUntil("the expedition list", st => st.Button("Level1") is not null && st.Frame > menu.Frame + 40, within: 120);
        Assert.True(list.Button("Level1")!.Interactable);
        Assert.False(list.Button("Level2")!.Interactable);
        s.Finish(30, $"/tmp/e2e-expeditions-{lang}.png");
        s.Click(list.Button("Level1")!.Centre);

        var briefing = s.RunUntil("the briefing", st => st.Scenes.Contains("LoadScene"), within: 120);
        Assert.Equal(9, briefing.Energy);
        s.Finish(40, $"/tmp/e2e-briefing-{lang}.png");

        var island = s.RunUntil("island 1 on the expedition", st => st.Scenes.Contains("Game") && st.Tutorial is { state: 0 }, within: 900);
        Assert.Equal(9, island.Energy);
        s.Finish(120, $"/tmp/e2e-expedition-island-{lang}.png");
        output.WriteLine($"{s.Runs} runs, {s.FramesPlayed} frames played");
    }
}
