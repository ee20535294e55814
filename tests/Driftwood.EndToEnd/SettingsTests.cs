using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>The settings window driven by the mouse in the real window, and what the next start makes of them.</summary>
public class SettingsTests
{
    // At 100 % in a 1280x720 window: the gear at the top right, and in the settings window (560x540, centred)
    // the 中文 button of the language row.
    private const string Gear = """{"frame": 20, "action": "click", "x": 1242, "y": 38}""";
    private const string Chinese = """{"frame": 70, "action": "click", "x": 786, "y": 374}""";

    [WindowFact]
    public void The_language_chosen_in_the_settings_shows_at_once_and_comes_back_unless_the_command_line_says_otherwise()
    {
        var dir = GameProcess.NewTempDir();
        var script = Path.Combine(dir, "in.json");
        File.WriteAllText(script, $"[{Gear}, {Chinese}]");
        var switched = Run(dir, ["--input-script", script]);
        Assert.Equal("zh", Language(switched));
        Assert.Contains("settings", switched.Dump!.RootElement.GetProperty("modalWindows").EnumerateArray().Select(e => e.GetString()));

        Assert.Equal("zh", Language(Run(dir, [])));                  // the stored choice, over the system's English
        Assert.Equal("en", Language(Run(dir, ["--lang", "en"])));    // the command line over the stored choice
        Assert.Equal("zh", Language(Run(dir, [])));                  // and --lang is not stored
    }

    [WindowFact]
    public void Edge_smoothing_chosen_in_the_settings_applies_at_once_and_at_the_next_start_unless_the_environment_decides()
    {
        // Under Xvfb the rasteriser is software, where Auto starts without the smoothing.
        var dir = GameProcess.NewTempDir();
        var script = Path.Combine(dir, "in.json");
        File.WriteAllText(script, $"[{Gear}]");
        var open = Run(dir, ["--input-script", script]);
        Assert.False(Smoothed(open));
        var on = open.Dump!.RootElement.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "SmoothingOn")
            .GetProperty("rect");
        int x = on[0].GetInt32() + on[2].GetInt32() / 2, y = on[1].GetInt32() + on[3].GetInt32() / 2;

        File.WriteAllText(script, $$"""[{{Gear}}, {"frame": 60, "action": "click", "x": {{x}}, "y": {{y}}}]""");
        Assert.True(Smoothed(Run(dir, ["--input-script", script])));
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))))
            Assert.Equal(1, prefs.RootElement.GetProperty("i:EdgeSmoothing").GetInt32());

        Assert.True(Smoothed(Run(dir, [])));                                                     // the stored choice
        Assert.False(Smoothed(Run(dir, [], new Dictionary<string, string?> { ["DRIFTWOOD_FXAA"] = "0" })));   // the environment wins
    }

    private static bool Smoothed(GameRun run) => run.Dump!.RootElement.GetProperty("edgeSmoothing").GetBoolean();

    private static GameRun Run(string dir, string[] extra, Dictionary<string, string?>? env = null)
    {
        var dump = Path.Combine(dir, "state.json");
        File.Delete(dump);
        var run = GameProcess.Run(["--scene", "Level1", "--frames", "100", "--seed", "7", "--dump-state", dump, .. extra], dir,
            new Dictionary<string, string?>(env ?? []) { ["LC_ALL"] = "en_GB.UTF-8" });
        Assert.True(run.ExitCode == 0, run.ToString());
        return run with { Dump = JsonDocument.Parse(File.ReadAllText(dump)) };
    }

    private static string? Language(GameRun run) => run.Dump!.RootElement.GetProperty("language").GetString();
}
