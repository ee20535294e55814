/*
 * Checks InputScript inside the test process, without a window or the real executable. The first
 * test parses a script, applies it frame by frame to the Input of a fresh EngineContext and
 * compares what a game would read on each frame with a written-out table. The second feeds Parse
 * faulty scripts and checks that the error names the source and the trouble.
 */
using System.Numerics;
using Driftwood.Desktop.App;
using Driftwood.Engine;

namespace Driftwood.EndToEnd;

/// <summary>
/// CreateCurrent sets the static EngineContext.Current, so a test running alongside could swap the
/// context under this one.
/// </summary>
[Collection(EngineContextCollection.Name)]
public class InputScriptTests
{
    [Fact]
    public void Plays_clicks_keys_and_moves_at_their_frames()
    {
        // The entry for frame 3 stands before those for 1 and 2 on purpose: the frame number
        // decides when an entry plays, not its place in the list.
        var script = InputScript.Parse("""
            [
              {"frame": 3, "action": "click", "x": 100, "y": 200},
              {"frame": 1, "action": "move", "x": 5, "y": 6},
              {"frame": 2, "action": "key", "key": "escape"},
              {"frame": 4, "action": "press", "button": 1},
              {"frame": 4, "action": "scroll", "amount": -2},
              {"frame": 6, "action": "quit"}
            ]
            """);
        var ctx = EngineContext.CreateCurrent();
        var input = ctx.Input;
        var seen = new List<string>();
        for (int f = 1; f <= 6; f++)
        {
            // Apply comes first, then the reading, then Step. With Step before the reading, the
            // down, up and wheel values of the frame would already be cleared.
            bool quit = script.Apply(f, input);
            seen.Add($"{f}:{input.mousePosition.X},{input.mousePosition.Y} down0={input.GetMouseButtonDown(0)} up0={input.GetMouseButtonUp(0)} " +
                     $"down1={input.GetMouseButtonDown(1)} esc={input.GetKey(KeyCode.Escape)} wheel={input.mouseScrollDelta} quit={quit}");
            ctx.Loop.Step(1 / 60f);   // ends the frame, clearing what went down or up
        }
        // A click spans two frames: down0 is true on 3 and up0 on 4, though the script has no
        // entry for the release. The key shows on frame 2 only, and frame 5, with no entries,
        // shows the wheel back at 0 while the pointer stays put.
        Assert.Equal(
        [
            "1:5,6 down0=False up0=False down1=False esc=False wheel=0 quit=False",
            "2:5,6 down0=False up0=False down1=False esc=True wheel=0 quit=False",
            "3:100,200 down0=True up0=False down1=False esc=False wheel=0 quit=False",
            "4:100,200 down0=False up0=True down1=True esc=False wheel=-2 quit=False",
            "5:100,200 down0=False up0=False down1=False esc=False wheel=0 quit=False",
            "6:100,200 down0=False up0=False down1=False esc=False wheel=0 quit=True",
        ], seen);
        // GetMouseButton tells that a button is held, GetMouseButtonDown only that it went down
        // this frame, so button 1 is still held here although down1 was true on frame 4 alone.
        Assert.True(input.GetMouseButton(1));   // pressed and never released
    }

    /// <summary>
    /// Entries are counted from 1, so a bad second entry after a good first is "entry 2". A frame
    /// given as the text "1" is refused, not converted.
    /// </summary>
    [Theory]
    [InlineData("{}", "must be a JSON list")]
    [InlineData("[1,", "not JSON")]
    [InlineData("""[{"action": "move", "x": 1, "y": 1}]""", "entry 1: needs \"frame\"")]
    [InlineData("""[{"frame": 0, "action": "quit"}]""", "counts from 1")]
    [InlineData("""[{"frame": 1, "action": "quit"}, {"frame": 2, "action": "jump"}]""", "entry 2: unknown action \"jump\"")]
    [InlineData("""[{"frame": 1, "action": "click", "x": 1}]""", "give both x and y")]
    [InlineData("""[{"frame": 1, "action": "press", "button": 3}]""", "\"button\" must be 0, 1 or 2")]
    [InlineData("""[{"frame": 1, "action": "key", "key": "Hyper"}]""", "unknown key \"Hyper\"")]
    [InlineData("""[{"frame": "1", "action": "quit"}]""", "\"frame\" must be a whole number")]
    public void Refuses_a_bad_script_naming_the_entry(string json, string message)
    {
        // The second argument is the name that errors begin with, so the player can tell which
        // script is at fault.
        var e = Assert.Throws<LaunchOptionsException>(() => InputScript.Parse(json, "s.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("s.json: ", e.Message);
    }
}
