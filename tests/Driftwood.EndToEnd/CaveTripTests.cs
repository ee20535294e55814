/*
 * Plays the game through its real window and judges it by the state it reports and the pixels it
 * draws. In the cave test each RunUntil waits for a condition and returns a state, which supplies
 * the place of the next click or a value to compare later, so the steps depend on their order. The
 * zoom test starts two processes on one folder and compares the zoom each dumps.
 */
using System.Numerics;

namespace Driftwood.EndToEnd;

/// <summary>
/// Island 1's cave in the real window: from the cave mouth's start point, click the mouth, choose its cave
/// button, see the loading screen, arrive in the cave, then climb its ladder back out to the cave mouth.
/// </summary>
public class CaveTripTests
{
    private const int CaveMouth = 39, CaveExit = 65;
    public const string LoadingShot = "/tmp/e2e-cave-loading.png", CaveShot = "/tmp/e2e-cave.png", OutShot = "/tmp/e2e-cave-out.png";

    [WindowFact]
    public void Down_the_cave_mouth_behind_the_loading_screen_and_back_up_the_ladder()
    {
        var s = new PlaySession("Level1", "--entrance", "1");
        // An object can be listed without a screen place, so the wait asks for one; the click
        // below needs it.
        var start = s.RunUntil("the cave mouth on the screen", st => st.HasPlayer && st.Objects.Any(o => o.Id == CaveMouth && o.Screen is not null), within: 120);
        var outside = start.PlayerPosition;
        s.Click(start.Objects.First(o => o.Id == CaveMouth).Screen!.Value);
        var offered = s.RunUntil("the cave button beside the mouth", st => st.Actions.Any(a => a.action == "GoToCave"), within: 400);
        s.Click(Centre(offered.Actions.First(a => a.action == "GoToCave").rect));

        // Stops after only 12 frames to catch the loading screen while it is still up.
        var loading = s.Finish(12, LoadingShot);
        Assert.True(loading.Loading, $"no loading screen 12 frames after choosing the cave: {loading}");
        var shot = Png.Load(LoadingShot);
        Assert.True(IsBackdrop(shot[20, 700]) && IsBackdrop(shot[1260, 20]), "the loading screen's backdrop does not cover the window");
        // One bar-coloured pixel between x 330 and 929 on row 360 is enough, so the check does not
        // depend on how full the bar is.
        Assert.True(Enumerable.Range(330, 600).Any(x => IsBar(shot[x, 360])), "the loading bar is not drawn");

        // The scene's name alone is not enough: the loading screen must be gone and the player
        // present before the state is used.
        var cave = s.RunUntil("arrived in the cave", st => st.ActiveScene == "Level1Underground" && !st.Loading && st.HasPlayer, within: 600);
        Assert.Equal(offered.Backpack, cave.Backpack);
        s.Finish(30, CaveShot);
        Assert.True(Png.Load(CaveShot).DistinctColours() >= 16, "the cave shows next to nothing");

        var exit = cave.Objects.First(o => o.Id == CaveExit);
        Assert.True(exit.Screen is not null, $"the ladder out is not on the screen: {cave}");
        s.Click(exit.Screen!.Value);
        var up = s.RunUntil("the ladder's button", st => st.Actions.Any(a => a.action == "GoToCave"), within: 400);
        s.Click(Centre(up.Actions.First(a => a.action == "GoToCave").rect));
        var back = s.RunUntil("back on the surface", st => st.ActiveScene == "Level1" && !st.Loading && st.HasPlayer, within: 600);
        // Back where the player went down: the surface's save holds where they stood beside the mouth.
        Assert.True(Vector3.Distance(offered.PlayerPosition, back.PlayerPosition) < 0.5f, $"out at {back.PlayerPosition}, not where the player went down {offered.PlayerPosition}");
        // The bound is looser than the one above because this start was recorded before the player
        // walked to the mouth.
        Assert.True(Vector3.Distance(outside, back.PlayerPosition) < 3f, $"out at {back.PlayerPosition}, not at the cave mouth {outside}");
        s.Finish(10, OutShot);
    }

    /// <summary>
    /// The rectangle is a corner in X, Y and a size in Z, W: (100, 50, 40, 20) gives (120, 60).
    /// </summary>
    private static Vector2 Centre(Vector4 r) => new(r.X + r.Z / 2, r.Y + r.W / 2);

    private static bool IsBackdrop((byte r, byte g, byte b, byte a) p) => p.r < 30 && p.g < 35 && p.b < 45;

    private static bool IsBar((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 140 && p.b < 120;
}

/// <summary>The view's zoom in the real window: the wheel changes it, the state dump shows it, the next run keeps it.</summary>
public class ZoomTests
{
    [WindowFact]
    public void Two_notches_back_zoom_out_and_the_next_run_starts_there()
    {
        var dir = GameProcess.NewTempDir();
        var script = Path.Combine(dir, "zoom.json");
        // The pointer is placed first, then the wheel turns one notch at frame 30 and one at 32,
        // well inside the 60 frames.
        File.WriteAllText(script, """[{"frame": 25, "action": "move", "x": 640, "y": 520}, {"frame": 30, "action": "scroll", "amount": -1}, {"frame": 32, "action": "scroll", "amount": -1}]""");
        var dump = Path.Combine(dir, "state.json");
        var first = GameProcess.Run(["--scene", "Level1", "--frames", "60", "--input-script", script, "--dump-state", dump], dir);
        Assert.True(first.ExitCode == 0, first.ToString());
        // Compared to two decimals, so 0.664 would pass.
        Assert.Equal(0.66f, Zoom(dump), 2);

        // The same folder but no input script, so the zoom has to come from what the first run
        // kept.
        var again = GameProcess.Run(["--scene", "Level1", "--frames", "20", "--dump-state", dump], dir);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal(0.66f, Zoom(dump), 2);
    }

    private static float Zoom(string dump)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.GetProperty("camera").GetProperty("zoom").GetSingle();
    }
}
