/*
 * Runs the game and a save-loop program as child processes and judges them by what they leave
 * behind: the state dump, the log, prefs.json or the exit code. Runs of a known length go through
 * Counted, which plays a click script for a fixed number of frames; processes that must be ended
 * from outside go through Start, and the game's log or dump is polled with WaitFor before a signal
 * is sent. The data directory links a run to its restart: the same one brings the save back, a new
 * one starts fresh.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>
/// The saved game in the real executable: what a player did is there when they come back, whichever way the game
/// was ended, and a process killed at any instant leaves a store that loads whole.
/// </summary>
public class SaveTests
{
    private const int StoneX = 411, StoneY = 261;   // the stone north-west of island 1's start point

    [WindowFact]
    public void A_stone_picked_up_before_quitting_is_in_the_backpack_and_gone_from_the_beach_after_a_restart()
    {
        // Where the pick-up button pops up: read from a run that stops there.
        var probe = Counted(GameProcess.NewTempDir(), [Click(40, StoneX, StoneY)], 200);
        var option = probe.Dump!.RootElement.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "Option0");
        var r = option.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();

        // The probe had a directory of its own, so its run is not part of this save; the restart
        // below reuses this one.
        var dir = GameProcess.NewTempDir();
        // Frame 200 is the length of the probe run and the seed is the same, so the button is
        // where the probe found it. The remaining 160 frames leave time for the pick-up.
        var played = Counted(dir, [Click(40, StoneX, StoneY), Click(200, r[0] + r[2] / 2, r[1] + r[3] / 2)], 360);
        var before = Player(played);
        Assert.Contains(11, before.backpack);

        var again = Counted(dir, [], 20);
        var after = Player(again);
        // Sorting both sides compares the contents, duplicates included, without regard to slot
        // order.
        Assert.Equal(before.backpack.Order(), after.backpack.Order());
        Assert.True(Distance(before.position, after.position) < 0.05, $"the player stood at {string.Join(",", before.position)}, came back at {string.Join(",", after.position)}");
        // A stone put back on the beach by the restart would make the second count higher.
        Assert.Equal(Stones(played), Stones(again));
        Assert.DoesNotContain("cannot be read", again.Log);
    }

    [WindowFact]
    public void Ending_the_game_with_SIGTERM_or_SIGINT_saves_on_the_way_out()
    {
        // A shell that starts a command in the background without job control makes it ignore SIGINT, and the game
        // (a child of this test) inherits that: then only SIGTERM can be checked, and SIGINT must leave the game be.
        bool intIgnored = SignalIgnored(2);
        if (intIgnored)
        {
            var dir = GameProcess.NewTempDir();
            using var game = Start(GameProcess.FindDll(), ["--scene", "Level1", "--data-dir", dir, "--seed", "7"], dir);
            var log = Path.Combine(dir, "driftwood.log");
            Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("first frame drawn"), 60), "the game did not start");
            Process.Start("kill", ["-INT", game.Id.ToString()])!.WaitForExit();
            // False means the second ran out with the game still running, which is the wanted
            // result here.
            Assert.False(game.WaitForExit(1_000), "an ignored SIGINT ended the game");
            // Disposing a Process only releases its handle, so the surviving game has to be ended
            // explicitly.
            game.Kill();
        }
        foreach (var signal in intIgnored ? new[] { "TERM" } : new[] { "TERM", "INT" })
        {
            var dir = GameProcess.NewTempDir();
            var dump = Path.Combine(dir, "state.json");
            // No --frames is passed, so nothing but the signal asks this run to stop.
            using var game = Start(GameProcess.FindDll(), ["--scene", "Level1", "--data-dir", dir, "--seed", "7", "--dump-state", dump], dir);
            var log = Path.Combine(dir, "driftwood.log");
            // The island is up, the player on it, however slowly a busy machine brings them up.
            Assert.True(WaitFor(() => System.Text.RegularExpressions.Regex.IsMatch(ReadOrEmpty(dump), "\"player\":\\s*\\{"), 60), "the island did not come up");
            Thread.Sleep(500);
            Process.Start("kill", ["-" + signal, game.Id.ToString()])!.WaitForExit();
            Assert.True(game.WaitForExit(30_000), $"SIG{signal} did not end the game");
            // A .NET process ended by an unhandled SIGTERM reports 128 + 15 = 143, so zero shows
            // that the game went through its own shutdown.
            Assert.Equal(0, game.ExitCode);
            Assert.Contains($"SIG{signal} received", File.ReadAllText(log));
            var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement;
            Assert.True(prefs.TryGetProperty("s:Level1Data2", out _), $"SIG{signal}: no island record was saved");
        }
    }

    [WindowFact]
    public void The_window_opens_at_a_size_that_fits_the_screen_and_comes_back_at_the_size_it_was_left()
    {
        var dir = GameProcess.NewTempDir();
        // Starts the game on the shared dir, ends it with SIGTERM once it has drawn, and returns
        // the dumped screen size as [width, height]. The second call therefore sees the prefs.json
        // of the first run with the edit made in between.
        int[] RunUntilSigterm()
        {
            // The last run's log would say the game is up before this one is.
            File.Delete(Path.Combine(dir, "driftwood.log"));
            using var game = Start(GameProcess.FindDll(), ["--data-dir", dir, "--seed", "7", "--dump-state", Path.Combine(dir, "state.json")], dir);
            var log = Path.Combine(dir, "driftwood.log");
            Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("first frame drawn"), 60), "the game did not start");
            // Dumps are written at most once a second, so this wait leaves room for one after the
            // first frame.
            Thread.Sleep(1500);
            Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the game did not end");
            return JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "state.json"))).RootElement
                .GetProperty("screenSize").EnumerateArray().Select(v => (int)v.GetDouble()).ToArray();
        }

        // The test screen is 1280x720: a first start takes most of it in the game's shape.
        Assert.Equal([1024, 576], RunUntilSigterm());
        var prefsFile = Path.Combine(dir, "prefs.json");
        var prefs = JsonDocument.Parse(File.ReadAllText(prefsFile)).RootElement;
        Assert.Equal(1024, prefs.GetProperty("i:WindowWidth").GetInt32());

        // Left at another size, it comes back at that size.
        var text = File.ReadAllText(prefsFile).Replace("\"i:WindowWidth\": 1024", "\"i:WindowWidth\": 900").Replace("\"i:WindowHeight\": 576", "\"i:WindowHeight\": 600");
        // The replacements match the exact spacing of the stored text; if that changed, they would
        // do nothing and the next run would come back at 1024x576. 900x600 is 3:2 rather than
        // 16:9, so it can only come from the stored values.
        File.WriteAllText(prefsFile, text);
        Assert.Equal([900, 600], RunUntilSigterm());
    }

    [Fact]
    public void A_store_killed_at_any_instant_while_saving_always_loads_a_whole_old_or_new_save()
    {
        var loop = FindSaveLoop();
        var dir = GameProcess.NewTempDir();
        var random = new Random(11);
        // The highest save number read back so far. All rounds share one directory, so the number
        // may stay or grow but not fall.
        int last = 0;
        for (int round = 0; round < 25; round++)
        {
            using (var saver = Start(loop, [dir], dir))
            {
                // Waits 80 to 329 ms, process start-up included, so the kill can land before,
                // during or between saves. The fixed seed repeats the delays, not the exact
                // instant of the kill.
                Thread.Sleep(80 + random.Next(250));
                // Kill ends the process at once, with no chance to finish a write; waiting for the
                // exit keeps the saver and the checker off the store at the same time.
                saver.Kill();
                saver.WaitForExit();
            }
            var check = Start(loop, [dir, "check"], dir);
            check.WaitForExit();
            var said = check.StandardOutput.ReadToEnd().Trim();
            Assert.True(check.ExitCode == 0, $"round {round}: {said}");
            // "ok 42" gives 42. Other output with exit code zero leaves last as it is, and the
            // assert after the loop catches the case where no round reported a save.
            if (said.StartsWith("ok ", StringComparison.Ordinal))
            {
                int n = int.Parse(said[3..]);
                // Equal is allowed, because a saver killed before completing a new save leaves the
                // previous one.
                Assert.True(n >= last, $"round {round}: save {n} came back after save {last}");
                last = n;
            }
        }
        Assert.True(last > 0, "no save was ever completed");
    }

    /// <summary>
    /// Plays Level1 for a fixed number of frames and returns the run with its dump parsed. The
    /// script lives in a separate directory, and the fixed seed makes positions from one run usable
    /// in another.
    /// </summary>
    private static GameRun Counted(string dir, List<string> steps, int frames)
    {
        var script = Path.Combine(GameProcess.NewTempDir(), "input.json");
        // The steps are finished JSON objects; an empty list gives "[]", a script without input.
        File.WriteAllText(script, "[" + string.Join(",\n", steps) + "]");
        var dump = Path.Combine(dir, "state.json");
        var run = GameProcess.Run(["--scene", "Level1", "--frames", frames.ToString(), "--seed", "7", "--dump-state", dump, "--input-script", script], dir);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run with { Dump = JsonDocument.Parse(File.ReadAllText(dump)) };
    }

    /// <summary>
    /// Single braces are literal JSON and double braces insert values. The :0 format rounds to
    /// whole pixels, so 612.7 becomes 613, and keeps a culture's decimal comma out of the JSON.
    /// </summary>
    private static string Click(int frame, double x, double y) => $$"""{"frame": {{frame}}, "action": "click", "x": {{x:0}}, "y": {{y:0}}}""";

    private static (double[] position, List<int> backpack) Player(GameRun run)
    {
        var p = run.Dump!.RootElement.GetProperty("player");
        return (p.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()).ToArray(),
                p.GetProperty("backpack").EnumerateArray().Select(v => v.GetInt32()).ToList());
    }

    private static int Stones(GameRun run) => run.Dump!.RootElement.GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("id").GetInt32() == 11);

    private static double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    /// <summary>
    /// Launches the dll under dotnet and returns without waiting, so the caller has to end and
    /// dispose the process.
    /// </summary>
    private static Process Start(string dll, IEnumerable<string> args, string dir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child's environment starts as a copy of this one; a data directory set there must
        // not reach it.
        psi.Environment.Remove("DRIFTWOOD_DATA_DIR");
        return Process.Start(psi)!;
    }

    private static string ReadOrEmpty(string path)
    {
        // A read that collides with the game's write counts as nothing yet, and WaitFor asks
        // again.
        try { return File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return ""; }
    }

    private static bool WaitFor(Func<bool> condition, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        // One last look, in case the condition came true during the final sleep.
        return condition();
    }

    /// <summary>
    /// Climbs from the test binaries towards the root until a folder holds the built program.
    /// Release is tried first, so it wins over Debug when both exist.
    /// </summary>
    private static string FindSaveLoop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "tests", "Driftwood.SaveLoop", "bin");
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(bin, config, "net10.0", "Driftwood.SaveLoop.dll");
                if (File.Exists(dll)) return dll;
            }
        }
        throw new FileNotFoundException("Driftwood.SaveLoop.dll was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Whether this process ignores the signal (its bit in the kernel's SigIgn mask); children inherit it.</summary>
    private static bool SignalIgnored(int signal)
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
            // The mask is hexadecimal and signal n is bit n - 1: a mask of 6, binary 110, means
            // signals 2 and 3 are ignored. Where /proc does not exist the read throws an
            // IOException, and the answer is false.
            return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        }
        catch (IOException) { return false; }
    }
}
