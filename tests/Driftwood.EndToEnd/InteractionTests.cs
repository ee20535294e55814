using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>
/// Playing island 1 with the mouse alone: a palm tree is chopped until it falls, a stone is picked up and found
/// in the backpack. Runs are deterministic (fixed seed and frame time), so each run replays the one before and
/// goes a step further, reading where to click next from the previous run's state dump.
/// </summary>
public class InteractionTests
{
    /// <summary>A stone lying on the grass north-west of the start point, where the first frames show it.</summary>
    private const int StoneX = 411, StoneY = 261;
    /// <summary>The trunk of the palm tree north-east of the start point.</summary>
    private const int PalmX = 905, PalmY = 160;
    /// <summary>The card's bar at the top right (left of the settings gear): its left end, its right end and its middle row.</summary>
    private const int BarFromX = 1010, BarToX = 1180, BarY = 79;
    /// <summary>The middle of the card's state ring, across.</summary>
    private const int RingX = 944;
    /// <summary>From the centre of the backpack's close button to its first slot (1280x720, the window strip at the right).</summary>
    private const int SlotFromCloseX = -188, SlotFromCloseY = 51;

    [WindowFact]
    public void A_palm_tree_chopped_with_bare_hands_falls_and_its_card_goes()
    {
        var steps = new List<string> { Click(40, PalmX, PalmY) };
        var offered = Play(steps, frames: 200);
        var option = Buttons(offered).SingleOrDefault(b => b.name == "Option0");
        Assert.True(option is not null, $"no action button after clicking ({PalmX}, {PalmY}): the island or the camera has moved");
        var card = Png.Load(offered.Screenshot!);
        Assert.True(HasGreen(card, RingX, 18, 40), "the palm's card is not up");
        Assert.True(IsGold(card[BarToX, BarY]), "a standing palm's bar is not full");

        // "Gather": a stroke a second of 2 against the palm's 20 HP.
        steps.Add(Click(200, Centre(option.rect).x, Centre(option.rect).y));
        var chopping = Play(steps, frames: 450);
        Assert.DoesNotContain(Buttons(chopping), b => b.name == "Option0");
        var mid = Png.Load(chopping.Screenshot!);
        Assert.True(HasGreen(mid, RingX, 18, 40), "the card went while chopping");
        Assert.True(IsGold(mid[BarFromX, BarY]) && !IsGold(mid[BarToX, BarY]), "the card's bar has not fallen while chopping");

        // Ten strokes fell it: the routine finds it gone and takes the card down. Then B opens the backpack.
        steps.Add("""{"frame": 960, "action": "key", "key": "B"}""");
        var felled = Play(steps, frames: 1000);
        Assert.False(HasGreen(Png.Load(felled.Screenshot!), RingX, 18, 40), "the card is still up: the palm did not fall");
        Assert.Contains(Buttons(felled), b => b.name == "Close");
        Assert.DoesNotContain("Exception", felled.Log);
    }

    [WindowFact]
    public void Clicking_a_stone_offers_its_action_and_picking_it_up_puts_it_in_the_backpack()
    {
        var before = Png.Load(Play([], frames: 40).Screenshot!);
        Assert.True(IsStone(before[StoneX, StoneY]), $"no stone at ({StoneX}, {StoneY}): the island or the camera has moved");
        var steps = new List<string> { Click(40, StoneX, StoneY) };

        // The player walks over; the pick-up button pops up beside the stone, the stone's card at the top right.
        var offered = Play(steps, frames: 200);
        var option = Buttons(offered).Single(b => b.name == "Option0");
        var card = Png.Load(offered.Screenshot!);
        Assert.True(HasGreen(card, RingX, 18, 40), "the card's state ring is not drawn green at the top right");

        // Its button picks the stone up; B opens the backpack.
        steps.Add(Click(200, Centre(option.rect).x, Centre(option.rect).y));
        steps.Add("""{"frame": 320, "action": "key", "key": "B"}""");
        var picked = Play(steps, frames: 380);
        var names = Buttons(picked).Select(b => b.name).ToList();
        Assert.DoesNotContain("Option0", names);
        var close = Buttons(picked).Single(b => b.name == "Close");

        // The first slot holds it: selecting it offers to drop it.
        var (cx, cy) = Centre(close.rect);
        steps.Add(Click(400, cx + SlotFromCloseX, cy + SlotFromCloseY));
        var selected = Play(steps, frames: 440);
        Assert.Contains(Buttons(selected), b => b.name == "Action1" && b.text == "Drop");
        Assert.DoesNotContain("Exception", selected.Log);
        Assert.True(Png.Load(selected.Screenshot!).DistinctColours() >= 16);
    }

    private static GameRun Play(List<string> steps, int frames)
    {
        var dir = GameProcess.NewTempDir();
        var script = Path.Combine(dir, "input.json");
        File.WriteAllText(script, "[" + string.Join(",\n", steps) + "]");
        var run = GameProcess.Play("Level1", frames, ["--input-script", script]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(run.Dump);
        Assert.NotNull(run.Screenshot);
        return run;
    }

    private static string Click(int frame, float x, float y) => $$"""{"frame": {{frame}}, "action": "click", "x": {{x:0}}, "y": {{y:0}}}""";

    private sealed record ShownButton(string name, string? text, double[] rect);

    private static List<ShownButton> Buttons(GameRun run) => run.Dump!.RootElement.GetProperty("buttons").EnumerateArray()
        .Select(b => new ShownButton(
            b.GetProperty("name").GetString()!,
            b.GetProperty("text").ValueKind == JsonValueKind.String ? b.GetProperty("text").GetString() : null,
            b.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray()))
        .ToList();

    private static (float x, float y) Centre(double[] rect) => ((float)(rect[0] + rect[2] / 2), (float)(rect[1] + rect[3] / 2));

    private static bool IsGold((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 150 && p.b < 120;

    /// <summary>Stone grey: red, green and blue close together, neither dark nor white.</summary>
    private static bool IsStone((byte r, byte g, byte b, byte a) p)
        => Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) < 24 && p.g is > 100 and < 230;

    /// <summary>Whether the column at <paramref name="x"/> has a plain green pixel between two heights.</summary>
    private static bool HasGreen(Png png, int x, int fromY, int toY)
    {
        for (int y = fromY; y <= toY; y++)
        {
            var (r, g, b, _) = png[x, y];
            if (g > 180 && r < 90 && b < 90) return true;
        }
        return false;
    }
}
