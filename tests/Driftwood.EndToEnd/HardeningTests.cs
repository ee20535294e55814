/*
 * Starts the real executable in awkward surroundings and judges it by exit code, messages and the
 * files left behind. The cases cover odd output paths, extreme or endless input scripts, a missing
 * display or sound device, a data folder already in use and a damaged start profile. Refused
 * arguments are expected to end with code 2, a start that fails on its surroundings with code 1,
 * and a run that copes with 0. Most tests prepare a fresh folder first and pass it to
 * GameProcess.Run, so that they can inspect it afterwards.
 */
using System.Runtime.InteropServices;
using Driftwood.Desktop.App;

namespace Driftwood.EndToEnd;

/// <summary>What the executable does with surroundings a probe found hostile: each ends in a plain message, not a crash or a loss.</summary>
public class HardeningTests
{
    [Theory]
    [InlineData("--screenshot", "device")]
    [InlineData("--dump-state", "device")]
    [InlineData("--screenshot", "pipe")]
    [InlineData("--dump-state", "folder")]
    public void An_output_path_that_is_not_a_regular_file_is_refused_and_left_as_it_was(string option, string kind)
    {
        var dir = GameProcess.NewTempDir();
        string path = kind switch
        {
            "device" => "/dev/null",
            "pipe" => Path.Combine(dir, "pipe"),
            _ => Directory.CreateDirectory(Path.Combine(dir, "folder")).FullName,
        };
        // 0x1A4 is octal 644, read and write for the owner and read for the rest; C# has no octal
        // literals. A result of 0 means the pipe was made.
        if (kind == "pipe") Assert.Equal(0, MakeFifo(path, 0x1A4));

        var run = GameProcess.Run([option, path, "--frames", "1"], dir);

        Assert.True(run.ExitCode == 2, run.ToString());
        // The message must name both the option and the path, so that the player knows which
        // argument to change.
        Assert.Contains($"{option}: {path} is", run.Stderr);
        // The device is shared by the whole machine, so only its length is looked at; for the
        // others, a leftover .tmp file would show that writing had begun before the refusal.
        if (kind == "device") Assert.Equal(0, new FileInfo("/dev/null").Length);
        else Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(dir), e => e.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a link to an existing file and a link whose target does not exist yet.
    /// </summary>
    [WindowFact]
    public void The_screenshot_and_the_dump_are_written_through_a_link_which_stays_a_link()
    {
        var dir = GameProcess.NewTempDir();
        var realShot = Path.Combine(dir, "real.png");
        var realDump = Path.Combine(dir, "real.json");
        File.WriteAllText(realShot, "old");
        File.CreateSymbolicLink(Path.Combine(dir, "shot.png"), realShot);
        File.CreateSymbolicLink(Path.Combine(dir, "state.json"), realDump);   // dangling until the game writes

        var run = GameProcess.Run(["--frames", "5", "--screenshot", Path.Combine(dir, "shot.png"), "--dump-state", Path.Combine(dir, "state.json")], dir);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Had the game renamed a finished file over the link, LinkTarget would be null here and
        // the real file would still say "old".
        Assert.Equal(realShot, new FileInfo(Path.Combine(dir, "shot.png")).LinkTarget);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(realShot)[..4]);
        Assert.Contains("\"frames\"", File.ReadAllText(realDump));
        Assert.Empty(Directory.EnumerateFiles(dir, "*.tmp"));
    }

    [WindowFact]
    public void Clicks_at_absurd_places_neither_hang_nor_crash_the_game()
    {
        var dir = GameProcess.NewTempDir();
        var script = Path.Combine(dir, "far.json");
        // The values stay just inside the range of a float, about 3.4e38, so they parse as finite
        // numbers yet lie far beyond what an int can hold.
        File.WriteAllText(script, """
            [{"frame": 5, "action": "click", "x": 2e38, "y": 300}, {"frame": 8, "action": "click", "x": -3e38, "y": 3e38},
             {"frame": 11, "action": "scroll", "amount": 1e30}, {"frame": 14, "action": "click", "x": 640, "y": -1e30}]
            """);
        var run = GameProcess.Run(["--input-script", script, "--frames", "30"], dir);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Exit code 0 alone could also come from an early end; the log line shows that all 30
        // frames were played.
        Assert.Contains("ends after 30 frames", run.Log);
    }

    [Fact]
    public void An_endless_input_script_is_refused_by_its_size()
    {
        // /dev/zero never reaches an end, so the refusal has to come while reading; a reader
        // waiting for the end would run into the timeout of GameProcess.
        var run = GameProcess.Run(["--input-script", "/dev/zero", "--frames", "1"]);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("input script /dev/zero: longer than 4 MB", run.Stderr);
    }

    /// <summary>
    /// One case names no display at all, the other names one where no server is expected to answer.
    /// WAYLAND_DISPLAY is null in both, so that a Wayland session cannot step in.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":77")]
    public void Without_a_reachable_display_the_game_says_so_and_exits_without_crashing(string display)
    {
        var run = GameProcess.Run(["--frames", "1"], env: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("the window could not be opened", run.Stderr);
        Assert.Contains("is there a display?", run.Stderr);
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_leaves_the_first_ones_log_alone()
    {
        var dir = GameProcess.NewTempDir();
        File.WriteAllText(Path.Combine(dir, LogFile.FileName), "the first copy's log\n");
        File.WriteAllText(Path.Combine(dir, DesktopApp.StartProfileFile), "the first copy's methods");
        // the first copy, as far as the folder can tell
        using var held = new FileStream(Path.Combine(dir, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        // The lock file stays open, unshared, until the method returns, so it is held for the
        // whole of this run.
        var run = GameProcess.Run(["--frames", "1"], dir);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"the data folder {dir} is in use by another copy of Driftwood", run.Stderr);
        Assert.Equal("the first copy's log\n", File.ReadAllText(Path.Combine(dir, LogFile.FileName)));
        // A previous log here would mean the second copy had moved the first one's log aside
        // before it noticed the lock.
        Assert.False(File.Exists(Path.Combine(dir, LogFile.PreviousFileName)));
        Assert.Equal("the first copy's methods", File.ReadAllText(Path.Combine(dir, DesktopApp.StartProfileFile)));
    }

    [WindowFact]
    public void A_damaged_list_of_the_last_starts_methods_is_written_anew_and_the_game_starts_as_ever()
    {
        var dir = GameProcess.NewTempDir();
        var profile = Path.Combine(dir, DesktopApp.StartProfileFile);
        var junk = new byte[4096];
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(profile, junk);

        var run = GameProcess.Run(["--frames", "2"], dir);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(DesktopApp.FirstFrameLog, run.Log);
        Assert.NotEqual(junk, File.ReadAllBytes(profile));
        // Differing from the junk is not enough, since an emptied file would differ too.
        Assert.True(new FileInfo(profile).Length > 1000, "the start's methods were not written down");
    }

    [WindowFact]
    public void Without_a_sound_device_one_line_says_so_and_the_sound_library_stays_quiet()
    {
        var run = GameProcess.Run(["--frames", "2"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The sound checks apply only where the game reported no device; elsewhere the test passes
        // on the exit code alone.
        if (!run.Stderr.Contains("without sound")) return;   // this machine has a sound device after all
        Assert.DoesNotContain("ALSA lib", run.Stderr + run.Stdout);
        Assert.DoesNotContain("AUDIO: Failed", run.Stderr + run.Stdout);
        // Single fails on none as well as on two, so a repeated message is caught.
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("without sound"));
    }

    /// <summary>
    /// The C library's own call, as .NET has no method for making a named pipe; it returns 0 on
    /// success and -1 on failure.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
