using System.Diagnostics;
using System.Globalization;
using Driftwood.Desktop.App;
using Driftwood.Engine;

namespace Driftwood.Bench;

/// <summary>
/// Start-up time of the real executable: launches `dotnet Driftwood.dll --frames 1` several times and reports the
/// median time from process start to the first drawn frame (stamped in the game's log) and to the process's end,
/// and when each phase of start-up ended (the window and renderer, the content read beside it, the first scene),
/// for a start in the data folder an earlier start left, as a player starts the game; beside it the first frame
/// of the very first start, in a new data folder.
/// Needs a display (xvfb-run). Arguments: startup [runs=7] [scene=Level1] [path/to/Driftwood.dll] (another build of
/// the game, e.g. a ReadyToRun publish: dotnet publish src/Driftwood.Desktop -c Release -r linux-x64 -o DIR).
/// frames=N anywhere among them runs N frames instead of one and also reports the longest frame after the first,
/// so that work put off until first needed shows if it hitches the first seconds of play.
/// </summary>
public static class AppStartupBench
{
    public static void Run(string[] args)
    {
        int frames = 1;
        if (args.FirstOrDefault(a => a.StartsWith("frames=", StringComparison.Ordinal)) is { } f)
        {
            frames = int.Parse(f[7..], CultureInfo.InvariantCulture);
            args = args.Where(a => a != f).ToArray();
        }
        int runs = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 7;
        string scene = args.Length > 2 ? args[2] : "Level1";
        var dll = args.Length > 3 ? Path.GetFullPath(args[3]) : Path.Combine(AppContext.BaseDirectory, "Driftwood.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("Driftwood.dll is not next to the benchmark", dll);

        // Two kinds of start, taken in turn: the first start of all, in a new data folder, and a later one, in the
        // folder the last start left (its save, its settings and the list of methods it had compiled).
        var firstFrame = new List<double>();
        var firstStart = new List<double>();
        var wall = new List<double>();
        var longest = new List<double>();
        var pauses = new List<double>();
        var phases = new Dictionary<string, List<double>>();
        var kept = NewDataDir();
        try
        {
            for (int i = 0; i <= runs; i++)
            {
                var dir = NewDataDir();
                try
                {
                    var (fresh, _, _, _, _) = Launch(dll, dir, scene, frames);
                    var (ms, total, ends, worst, paused) = Launch(dll, kept, scene, frames);
                    // the first round warms the disk cache, and leaves the kept folder as a start leaves it: not counted
                    if (i == 0) continue;
                    foreach (var (phase, at) in ends) (phases.TryGetValue(phase, out var l) ? l : phases[phase] = new List<double>()).Add(at);
                    firstStart.Add(fresh);
                    firstFrame.Add(ms);
                    wall.Add(total);
                    if (worst is { } w) longest.Add(w);
                    if (paused is { } gc) pauses.Add(gc);
                    Console.WriteLine($"  run {i}: first frame {ms,7:0.0} ms, process {total,7:0.0} ms; in a new folder {fresh,7:0.0} ms" +
                                      (worst is { } later ? $", longest later frame {later,6:0.0} ms" : ""));
                }
                finally { Directory.Delete(dir, recursive: true); }
            }
        }
        finally { Directory.Delete(kept, recursive: true); }
        foreach (var (phase, ats) in phases.OrderBy(p => Median(p.Value)))
            Console.WriteLine($"  {phase}: ends at {Median(ats):0} ms (median)");
        if (pauses.Count > 0) Console.WriteLine($"  the collector's pauses before the first frame: median {Median(pauses):0.0} ms");
        if (longest.Count > 0)
            Console.WriteLine($"  longest of frames 2..{frames}: median {Median(longest):0.0} ms (min {longest.Min():0.0}, max {longest.Max():0.0})");
        Console.WriteLine($"startup ({scene}, {runs} runs, {Path.GetFileName(Path.GetDirectoryName(dll))}, load {LoadAverage()}): first frame median {Median(firstFrame):0.0} ms " +
                          $"(min {firstFrame.Min():0.0}, max {firstFrame.Max():0.0}), the first start in a new data folder {Median(firstStart):0.0} ms " +
                          $"(min {firstStart.Min():0.0}, max {firstStart.Max():0.0}); whole process median {Median(wall):0.0} ms");
    }

    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-startup-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static (double firstFrameMs, double wallMs, List<(string, double)> phases, double? longest, double? pauses) Launch(string dll, string dataDir, string scene, int frames)
    {
        // a copy with its own runtime starts through its own launcher, as its player starts it
        var launcher = Path.ChangeExtension(dll, null);
        bool own = File.Exists(launcher) && File.ReadAllText(Path.ChangeExtension(dll, ".runtimeconfig.json")).Contains("\"includedFrameworks\"", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(own ? launcher : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var assets = Resources.FindAssetsFolder() ?? throw new InvalidOperationException("no assets folder");
        if (!own) psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--data-dir", dataDir, "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--assets", assets }) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double wall = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"Driftwood exited with {p.ExitCode}: {err.Result}");

        var log = File.ReadAllLines(Path.Combine(dataDir, LogFile.FileName));
        var line = log.FirstOrDefault(l => l.Contains(DesktopApp.FirstFrameLog))
            ?? throw new InvalidOperationException("the log has no first-frame line");
        var text = line[(line.IndexOf(DesktopApp.FirstFrameLog, StringComparison.Ordinal) + DesktopApp.FirstFrameLog.Length)..].Split(' ')[0];
        double? pauses = line.IndexOf(DesktopApp.CollectionPausesLog, StringComparison.Ordinal) is var cut and >= 0
            ? double.Parse(line[(cut + DesktopApp.CollectionPausesLog.Length)..].Split(' ')[0], CultureInfo.InvariantCulture) : null;
        // "start-up: window and renderer ready in 278 ms (at 359 ms)"
        var phases = new List<(string, double)>();
        foreach (var l in log.Where(l => l.Contains("start-up: ", StringComparison.Ordinal) && l.EndsWith(" ms)", StringComparison.Ordinal)))
        {
            var what = l[(l.IndexOf("start-up: ", StringComparison.Ordinal) + 10)..];
            what = what[..what.IndexOf(" in ", StringComparison.Ordinal)];
            var at = l[(l.LastIndexOf("(at ", StringComparison.Ordinal) + 4)..^4];
            phases.Add((what, double.Parse(at, CultureInfo.InvariantCulture)));
        }
        double? longest = null;
        if (log.LastOrDefault(l => l.Contains(DesktopApp.LongestFrameLog, StringComparison.Ordinal)) is { } end)
        {
            var ms = end[(end.IndexOf(DesktopApp.LongestFrameLog, StringComparison.Ordinal) + DesktopApp.LongestFrameLog.Length)..].Split(' ')[0];
            longest = double.Parse(ms, CultureInfo.InvariantCulture);
        }
        return (double.Parse(text, CultureInfo.InvariantCulture), wall, phases, longest, pauses);
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
