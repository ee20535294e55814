using System.Numerics;
using Xunit.Abstractions;

namespace Driftwood.EndToEnd;

/// <summary>
/// A first play session on island 1 with mouse and keys alone, each step aimed by the state the game dumps:
/// fell the nearest tree with bare hands, pick up what it drops, fetch driftwood from the beach, open the
/// backpack and the craft window, and craft a stick from the driftwood, which moves the experience bar.
/// </summary>
public class PlaySessionTests(ITestOutputHelper output)
{
    private const int LogId = 10, StickId = 12, CoconutId = 22, DriftwoodId = 60;
    public const string Screenshot = "/tmp/e2e-session.png";

    [WindowFact]
    public void Fells_a_tree_gathers_its_log_and_crafts_a_stick_by_hand()
    {
        var s = new PlaySession();
        // B and C first: the hand-craft list shows the stick, and nothing can be made from an empty backpack.
        s.Wait(5);
        s.Key("B");
        s.Wait(5);
        s.Key("C");
        var start = s.RunUntil("the backpack and the craft window at the start", st => st.Frame >= 30 && Card(st, "Stone Axe") is not null, within: 90);
        Assert.DoesNotContain(start.Buttons, b => b.Name.StartsWith("Card") && b.Interactable);   // nothing to craft from yet
        // The list runs past the window; the stick's card is the last one, down the list.
        s.Scroll(Card(start, "Stone Axe")!.Centre, -10);
        Assert.NotNull(Card(s.RunUntil("the stick's card down the list", st => Card(st, "Stick") is not null, within: 90), "Stick"));
        s.Key("C");   // the craft window closes; the tap on the tree closes the backpack
        s.Wait(30);

        // The tree nearest the player that is on the screen and clear of the HUD; the player has not moved yet.
        var tree = OnOpenScreen(start.Objects.Where(o => o.Id is >= 1 and <= 4)).MinBy(o => o.FlatDistance(start.PlayerPosition));
        Assert.True(tree is not null, $"no tree on the screen: {start}");
        s.Click(tree.Screen!.Value);
        var offered = s.RunUntil("the gather button beside the tree", st => st.Button("Option0") is not null, within: 400);
        Assert.DoesNotContain(offered.Buttons, b => b.Name == "Close");   // both windows closed again

        s.Click(offered.Button("Option0")!.Centre);
        Vector3? lastLog = null;
        var felled = s.RunUntil("the tree felled and its log come to rest", st =>
        {
            var log = DropsAt(st, tree.Position).FirstOrDefault(o => o.Id == LogId)?.Position;
            bool resting = log is not null && log == lastLog;
            lastLog = log;
            return st.ObjectAt(tree.Id, tree.Position) is null && resting;
        }, within: 1500);
        Assert.Contains(s.Timeline, st => st.ObjectAt(tree.Id, tree.Position) is { } t && t.Hp > 0 && t.Hp < tree.Hp);

        // A click on the log takes whatever drop is on top there; the first needs a walk, the rest are at hand,
        // their button as far from them as the first one's was.
        var drops = DropsAt(felled, tree.Position);
        s.Click(LogOnScreen(felled, tree.Position));
        var first = s.RunUntil("the pick-up button beside the drops", st => st.Button("Option0") is not null, within: 300);
        var take = first.Button("Option0")!.Centre;
        var offset = take - LogOnScreen(first, tree.Position);
        s.Click(take);
        var taken = s.RunUntil("a drop in the backpack", st => st.Backpack.Count == 1, within: 200);
        while (!taken.Backpack.Contains(LogId))
        {
            Assert.True(taken.Backpack.Count < drops.Count, $"all drops taken and no log among them: {taken}");
            int had = taken.Backpack.Count;
            var spot = LogOnScreen(taken, tree.Position);
            s.Click(spot);
            s.Wait(30);
            s.Click(spot + offset);
            taken = s.RunUntil("another drop in the backpack", st => st.Backpack.Count == had + 1, within: 200);
        }
        Assert.Equal(drops.Count - taken.Backpack.Count, DropsAt(taken, tree.Position).Count);
        Assert.All(taken.Backpack, id => Assert.Contains(drops, d => d.Id == id));

        // Driftwood from the beach, the one thing here a stick can be made from by hand.
        var driftwood = OnOpenScreen(taken.Objects.Where(o => o.Id == DriftwoodId)).MinBy(o => o.FlatDistance(taken.PlayerPosition));
        Assert.True(driftwood is not null, $"no driftwood on the screen: {taken}");
        s.Click(driftwood.Screen!.Value);
        var offer = s.RunUntil("the pick-up button beside the driftwood", st => st.Button("Option0") is not null, within: 400);
        s.Click(offer.Button("Option0")!.Centre);
        s.RunUntil("the driftwood in the backpack", st => st.Backpack.Contains(DriftwoodId), within: 900);
        s.Key("B");
        s.Wait(20);
        s.Key("C");
        // Craftable cards rise to the top, so the stick's card is looked up again now that it can be made.
        var ready = s.RunUntil("the stick's card ready to craft", st => Card(st, "Stick") is { Interactable: true }, within: 200);
        s.Click(VisibleCentre(Card(ready, "Stick")!));

        var end = s.Finish(120, Screenshot);
        // The stick's recipe pays 1 experience; any game hour played meanwhile pays its own.
        Assert.Equal(ready.Xp + 1 + 10 * (end.HoursThisRun - ready.HoursThisRun), end.Xp);
        Assert.Contains(StickId, end.Backpack);
        Assert.Contains(LogId, end.Backpack);
        Assert.DoesNotContain(DriftwoodId, end.Backpack);
        Assert.Null(end.ObjectAt(DriftwoodId, driftwood.Position));
        Assert.Contains(end.Slots, sl => sl.Container == "Backpack" && sl.ItemId == StickId);
        // A campfire needs two sticks and two stones; craftable cards stand at the top, so a craftable one would show.
        Assert.Contains(end.Buttons, b => b.Name.StartsWith("Card") && !b.Interactable);
        Assert.DoesNotContain(end.Buttons, b => b.Name.StartsWith("Card") && b.Text == "Campfire" && b.Interactable);

        var png = Png.Load(Screenshot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() >= 16, "the last picture is nearly blank");
        output.WriteLine($"{s.Runs} runs, {s.FramesPlayed} frames played, the session ends at frame {s.Frame}");
    }

    private static Vector2 LogOnScreen(Snapshot st, Vector3 at)
        => DropsAt(st, at).FirstOrDefault(o => o.Id == LogId)?.Screen ?? throw new Xunit.Sdk.XunitException($"no log on the screen where the tree stood: {st}");

    /// <summary>What lies about where a tree stood (the loose things of the island are further apart than that).</summary>
    private static List<Thing> DropsAt(Snapshot st, Vector3 at) => st.Objects.Where(o => o.Id is LogId or StickId or CoconutId && o.FlatDistance(at) < 3f).ToList();

    /// <summary>On the screen and away from the HUD panels at its top and bottom edges.</summary>
    private static IEnumerable<Thing> OnOpenScreen(IEnumerable<Thing> things) => things.Where(o => o.Screen is { } p && p.Y is > 130 and < 620 && p.X is > 20 and < 1260);

    private static ShownButton? Card(Snapshot st, string text) => st.Buttons.FirstOrDefault(b => b.Name.StartsWith("Card") && b.Text == text);

    /// <summary>The middle of the part of a button inside the 720-pixel-high window (the last card can run off its bottom).</summary>
    private static Vector2 VisibleCentre(ShownButton b) => new(b.Centre.X, (b.Rect.Y + MathF.Min(b.Rect.Y + b.Rect.W, 720)) / 2);
}
