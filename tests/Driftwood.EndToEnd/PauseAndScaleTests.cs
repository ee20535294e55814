using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>
/// Esc opens the pause menu, its Settings button the settings, and the interface size raised there with the mouse
/// makes the HUD larger on screen; the size is kept in the store for the next start.
/// </summary>
public class PauseAndScaleTests
{
    private const string Esc = """{"frame": 20, "action": "key", "key": "Escape"}""";

    [WindowFact]
    public void Esc_pauses_and_the_interface_size_chosen_in_the_settings_grows_the_hud_and_is_stored()
    {
        var before = GameProcess.Play("Level1", frames: 60);
        Assert.True(before.ExitCode == 0, before.ToString());
        var hpMark = Rect(before, "HPMark");
        int hpPixels = HpBarPixels(before.Screenshot!);
        Assert.True(hpPixels > 500, $"only {hpPixels} pixels of the HP bar's colour at 100 %");

        var paused = Script(40, Esc);
        Assert.True(Root(paused).GetProperty("paused").GetBoolean());
        Assert.Contains("pause", Root(paused).GetProperty("modalWindows").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains("Resume", Names(paused));

        var settings = Script(70, Esc, Click(40, Rect(paused, "Settings")));
        Assert.Contains("settings", Root(settings).GetProperty("modalWindows").EnumerateArray().Select(e => e.GetString()));
        Assert.True(Root(settings).GetProperty("paused").GetBoolean());
        var larger = Rect(settings, "Larger");

        // one step up (125 %: the window grows with it, so the button moves), then Esc closes the settings and Esc
        // again the pause menu
        var grown = Script(200, Esc, Click(40, Rect(paused, "Settings")), Click(70, larger),
            """{"frame": 120, "action": "key", "key": "Escape"}""", """{"frame": 160, "action": "key", "key": "Escape"}""");
        var d = Root(grown);
        Assert.Equal(1.25, d.GetProperty("uiScale").GetDouble(), 3);
        Assert.False(d.GetProperty("paused").GetBoolean());
        Assert.Empty(d.GetProperty("modalWindows").EnumerateArray());

        var hpMarkGrown = Rect(grown, "HPMark");
        Assert.Equal(hpMark.w * 1.25, hpMarkGrown.w, 1);
        Assert.Equal(hpMark.h * 1.25, hpMarkGrown.h, 1);
        int grownPixels = HpBarPixels(grown.Screenshot!);
        // an area grows with the square of the size, 1.56 times; the text on the bar takes a little of it
        Assert.True(grownPixels > hpPixels * 1.4, $"the HP bar's pixels went from {hpPixels} to {grownPixels} at 125 %");

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(grown.DataDir, "prefs.json")));
        Assert.Equal(1.25, prefs.RootElement.GetProperty("f:UiScale").GetDouble(), 3);
    }

    private static string Click(int frame, (double x, double y, double w, double h) r)
        => $$"""{"frame": {{frame}}, "action": "click", "x": {{(int)(r.x + r.w / 2)}}, "y": {{(int)(r.y + r.h / 2)}}}""";

    private static GameRun Script(int frames, params string[] entries)
    {
        var dir = GameProcess.NewTempDir();
        var script = Path.Combine(dir, "in.json");
        File.WriteAllText(script, "[" + string.Join(", ", entries) + "]");
        var shot = Path.Combine(dir, "shot.png");
        var dump = Path.Combine(dir, "state.json");
        var run = GameProcess.Run(["--scene", "Level1", "--frames", frames.ToString(), "--seed", "7", "--input-script", script,
            "--screenshot", shot, "--dump-state", dump], dir);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run with { Screenshot = shot, Dump = JsonDocument.Parse(File.ReadAllText(dump)) };
    }

    private static JsonElement Root(GameRun run) => run.Dump!.RootElement;

    private static IEnumerable<string?> Names(GameRun run)
        => Root(run).GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString());

    private static (double x, double y, double w, double h) Rect(GameRun run, string name)
    {
        var button = Root(run).GetProperty("buttons").EnumerateArray().FirstOrDefault(b => b.GetProperty("name").GetString() == name);
        Assert.True(button.ValueKind == JsonValueKind.Object, $"no button {name} in the dump: {string.Join(", ", Names(run))}");
        var r = button.GetProperty("rect");
        return (r[0].GetDouble(), r[1].GetDouble(), r[2].GetDouble(), r[3].GetDouble());
    }

    /// <summary>The pixels of the HP bar's red (#ff6257) in the top-left quarter, where the player's frame is.</summary>
    private static int HpBarPixels(string screenshot)
    {
        var png = Png.Load(screenshot);
        int count = 0;
        for (int y = 0; y < png.Height / 2; y++)
            for (int x = 0; x < png.Width / 2; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (Math.Abs(r - 0xff) <= 12 && Math.Abs(g - 0x62) <= 12 && Math.Abs(b - 0x57) <= 12) count++;
            }
        return count;
    }
}
