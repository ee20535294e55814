using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>The settings window driven by the mouse in the real window, and what the next start makes of them.</summary>
public class SettingsTests
{
    // At 100 % in a 1280x720 window: the gear at the top right, and in the settings window (560x500, centred)
    // the 中文 button of the language row.
    private const string Gear = """{"frame": 20, "action": "click", "x": 1242, "y": 38}""";
    private const string Chinese = """{"frame": 70, "action": "click", "x": 786, "y": 394}""";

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

    private static GameRun Run(string dir, string[] extra)
    {
        var dump = Path.Combine(dir, "state.json");
        File.Delete(dump);
        var run = GameProcess.Run(["--scene", "Level1", "--frames", "100", "--seed", "7", "--dump-state", dump, .. extra], dir,
            new Dictionary<string, string?> { ["LC_ALL"] = "en_GB.UTF-8" });
        Assert.True(run.ExitCode == 0, run.ToString());
        return run with { Dump = JsonDocument.Parse(File.ReadAllText(dump)) };
    }

    private static string? Language(GameRun run) => run.Dump!.RootElement.GetProperty("language").GetString();
}
