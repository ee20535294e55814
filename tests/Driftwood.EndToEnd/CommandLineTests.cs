/*
 * Starts the game with various options and checks the exit code and output. Help ends with 0 and
 * leaves standard error empty, whereas a bad option or input script ends with 2 and an explanation
 * on standard error.
 */
namespace Driftwood.EndToEnd;

/// <summary>The executable's command line, run for real; none of these opens a window.</summary>
public class CommandLineTests
{
    [Fact]
    public void Help_prints_the_options_and_exits_without_a_window()
    {
        var run = GameProcess.Run(["--help"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Usage: Driftwood", run.Stdout);
        Assert.Contains("--dump-state FILE", run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    /// <summary>
    /// The first string is the expected part of the message and the rest form the command line, so
    /// the first case runs with --fly alone.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fly", "--fly")]
    [InlineData("--frames must be at least 1", "--frames", "-3")]
    [InlineData("--lang must be en or zh", "--lang", "xx")]
    [InlineData("--assets: ", "--assets", "/no/such/folder")]
    [InlineData("there is no scene \"NoSuchIsland\"; the scenes are FDScene, FDYScene, Game, Level1, Level1Underground, Level2, Level2Underground, LoadScene, Menu, PrivacyConsent", "--scene", "NoSuchIsland", "--frames", "1")]
    public void A_bad_command_line_is_refused_with_exit_code_2(string message, params string[] args)
    {
        var run = GameProcess.Run(args);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Stderr);
        // A refusal must also point the user to --help.
        Assert.Contains("--help", run.Stderr);
    }

    [Fact]
    public void A_bad_input_script_is_refused_before_any_window_opens()
    {
        var dir = GameProcess.NewTempDir();
        var script = Path.Combine(dir, "in.json");
        File.WriteAllText(script, """[{"frame": 1, "action": "teleport"}]""");
        var run = GameProcess.Run(["--input-script", script, "--frames", "1"], dir);
        Assert.True(run.ExitCode == 2, run.ToString());
        // Entries are counted from 1, so the script's only element is entry 1.
        Assert.Contains("entry 1: unknown action \"teleport\"", run.Stderr);
    }
}
