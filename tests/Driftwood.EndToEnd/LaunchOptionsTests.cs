/*
 * Checks how the command line and the environment become settings, without starting the game. One
 * class passes argument arrays to LaunchOptions.Parse and compares the whole result or the
 * exception's message. The other hands UserEnvironment a lookup function, so variables set on the
 * test machine do not stand in for the listed ones.
 */
using System.Globalization;
using Driftwood.Desktop.App;

namespace Driftwood.EndToEnd;

public class LaunchOptionsTests
{
    [Fact]
    public void Reads_every_option_in_both_spellings()
    {
        // The -5 after an equals sign shows that a negative seed is not taken for another option.
        var o = LaunchOptions.Parse(["--data-dir", "d", "--lang", "ZH", "--scene", "Level1", "--seed=-5", "--frames", "30",
            "--screenshot", "s.png", "--dump-state=x.json", "--assets", "a", "--input-script", "in.json"]);
        // This compares by value over the whole object, so a value landing in the wrong property
        // fails too. ZH comes back as zh.
        Assert.Equal(new LaunchOptions
        {
            DataDir = "d", Language = "zh", Scene = "Level1", Seed = -5, Frames = 30, Screenshot = "s.png",
            DumpState = "x.json", Assets = "a", InputScript = "in.json",
        }, o);
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse([]));
        Assert.True(LaunchOptions.Parse(["--scene", "A", "--help"]).Help);
    }

    /// <summary>
    /// The expected message comes first in each row; the remaining strings are the separate
    /// arguments. An empty value after the equals sign counts as missing.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unexpected argument", "Level1")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames=")]
    [InlineData("--frames takes a whole number", "--frames", "ten")]
    [InlineData("--frames must be at least 1", "--frames", "0")]
    [InlineData("--seed takes a whole number", "--seed", "1.5")]
    [InlineData("--lang must be en or zh", "--lang", "fr")]
    [InlineData("--scene takes a scene name", "--scene", "../etc/passwd")]
    [InlineData("--scene is given twice", "--scene", "A", "--scene", "B")]
    [InlineData("--help takes no value", "--help=yes")]
    public void Refuses_bad_command_lines_with_a_clear_message(string message, params string[] args)
    {
        // Throws accepts exactly this type, not a derived one.
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }
}

public class UserEnvironmentTests
{
    /// <summary>
    /// For a name not listed, FirstOrDefault gives a default pair whose v is null, so the variable
    /// reads as unset.
    /// </summary>
    private static Func<string, string?> Env(params (string k, string v)[] vars)
        => name => vars.FirstOrDefault(p => p.k == name).v;

    [Fact]
    public void The_data_folder_comes_from_the_option_then_the_variable_then_the_platform()
    {
        var root = Path.GetTempPath();
        // All three variables are set at once, so the next two checks prove precedence and not
        // mere presence.
        var env = Env(("DRIFTWOOD_DATA_DIR", Path.Combine(root, "moved")), ("XDG_DATA_HOME", Path.Combine(root, "xdg")), ("HOME", Path.Combine(root, "home")));
        Assert.Equal(Path.Combine(root, "opt"), UserEnvironment.DataDir(Path.Combine(root, "opt"), env));
        Assert.Equal(Path.Combine(root, "moved"), UserEnvironment.DataDir(null, env));
        // The XDG rules are checked on Linux only; elsewhere the test ends here and passes.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(Path.Combine(root, "xdg", "Driftwood"), UserEnvironment.DataDir(null, Env(("XDG_DATA_HOME", Path.Combine(root, "xdg")))));
        // a relative XDG_DATA_HOME is ignored
        Assert.Equal(Path.Combine(root, "home", ".local", "share", "Driftwood"),
            UserEnvironment.DataDir(null, Env(("XDG_DATA_HOME", "rel"), ("HOME", Path.Combine(root, "home")))));
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", null, "en-US", "zh-CN", "zh")]
    [InlineData(null, "zh_TW.UTF-8", "en-US", "zh-TW", "zh")]
    [InlineData("en_GB.UTF-8", "zh_CN.UTF-8", "zh-CN", "en-GB", "en")]   // LC_ALL is stronger than LANG
    [InlineData(null, "C", "zh-Hans", "zh-Hans", "zh")]                   // C names no language
    [InlineData(null, null, "de-DE", "de-DE", "en")]
    [InlineData(null, null, "", "", "en")]
    public void The_display_language_follows_the_system(string? lcAll, string? lang, string ui, string culture, string display)
    {
        var env = Env(("LC_ALL", lcAll!), ("LANG", lang!));
        // An empty ui stands for the invariant culture, whose name is empty; that leads to
        // English.
        var found = UserEnvironment.SystemCulture(env, string.IsNullOrEmpty(ui) ? CultureInfo.InvariantCulture : new CultureInfo(ui));
        Assert.Equal(culture, found);
        Assert.Equal(display, UserEnvironment.DisplayLanguage(found));
    }
}
