/*
 * Plays a new player's first minutes through one PlaySession, in English and in Chinese. Each
 * stage waits with RunUntil for a state that proves the screen is there, keeps a screenshot
 * through Finish, and clicks a button at the centre that state reported. The stages depend on each
 * other in order, since each click opens the screen the next wait looks for. Only the English run
 * goes on to play the lesson.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Driftwood.EndToEnd;

/// <summary>
/// A player's first start on an empty data folder, by input alone: consent, the health advice, the menu, island 1,
/// and the tutorial's first step done by picking things up. Screenshots of each screen are kept.
/// </summary>
public class FirstStartTests(ITestOutputHelper output)
{
    /// <summary>
    /// Things without a screen position are dropped, and so are those near the window's edges,
    /// where a click could land on the HUD or miss. The bounds are exclusive: a thing at y 180 is
    /// out, one at 181 is in.
    /// </summary>
    private static IEnumerable<Thing> OnOpenScreen(IEnumerable<Thing> things)
        => things.Where(o => o.Screen is { } p && p.Y is > 180 and < 620 && p.X is > 20 and < 1260);

    /// <summary>
    /// The object ids the lesson's loop may click on; anything else on the island is passed over.
    /// </summary>
    private static readonly int[] Loose = { 11, 12, 13, 60, 22 };

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Consent_advice_menu_island_and_the_first_lesson_by_input(string lang)
    {
        var s = new PlaySession(null, "--lang", lang);
        var consent = s.RunUntil("the consent view", st => st.Button("AgreeButton") is not null, within: 120);
        Assert.Contains("PrivacyConsent", consent.Scenes);
        s.Finish(0, $"/tmp/e2e-consent-{lang}.png");
        s.Click(consent.Button("AgreeButton")!.Centre);

        s.Wait(20);
        s.Finish(0, $"/tmp/e2e-advice-{lang}.png");
        var menu = s.RunUntil("the main menu", st => st.Button("PlayButton") is not null, within: 300);
        Assert.Equal(10, menu.Energy);
        s.Finish(0, $"/tmp/e2e-menu-{lang}.png");
        s.Click(menu.Button("PlayButton")!.Centre);

        // The list counts as open only once the menu's own PlayButton has gone, so the click
        // cannot fall on the screen being left.
        var list = s.RunUntil("the island list", st => st.Button("Island1") is not null && st.Button("PlayButton") is null, within: 120);
        s.Finish(10, $"/tmp/e2e-islands-{lang}.png");
        s.Click(list.Button("Island1")!.Centre);

        var island = s.RunUntil("island 1 with its tutorial", st => st.Tutorial is { state: 0 } && st.Scenes.Contains("Game"), within: 900);
        // The menu showed 10, so setting off for the island has cost one.
        Assert.Equal(9, island.Energy);
        int count = island.Tutorial!.Value.count;
        Assert.Equal(4, count);
        s.Finish(0, $"/tmp/e2e-island-{lang}.png");
        // The lesson itself is played once: the Chinese run has shown its screens.
        if (lang != "en") return;

        var st = island;
        while (st.Tutorial is { state: 0 })
        {
            // Nearest first keeps the walk short. MinBy gives null when nothing qualifies, which
            // the next line turns into a readable failure.
            var thing = OnOpenScreen(st.Objects.Where(o => Loose.Contains(o.Id))).MinBy(o => o.FlatDistance(st.PlayerPosition));
            Assert.True(thing is not null, $"nothing to pick up on the screen: {st}");
            // Taken before the click, because the pass ends only when the backpack holds more
            // entries than this; st is then renewed, so the next target is chosen from the
            // player's new place.
            int had = st.Backpack.Count;
            s.Click(thing.Screen!.Value);
            var offer = s.RunUntil("the pick-up button", x => x.Button("Option0") is not null, within: 600);
            s.Click(offer.Button("Option0")!.Centre);
            st = s.RunUntil("one more thing picked up", x => x.Backpack.Count > had, within: 600);
        }
        // The loop also ends if the tutorial vanishes or jumps ahead, so the step it reached is
        // checked here.
        Assert.Equal(1, st.Tutorial!.Value.state);
        var end = s.Finish(200, $"/tmp/e2e-lesson2-{lang}.png");
        Assert.Equal(1, end.Tutorial!.Value.state);
        output.WriteLine($"{s.Runs} runs, {s.FramesPlayed} frames played");
    }
}
