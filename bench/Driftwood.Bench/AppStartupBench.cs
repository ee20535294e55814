using System.Diagnostics;
using System.Globalization;
using Driftwood.Desktop.App;

namespace Driftwood.Bench;

/// <summary>
/// Start-up time of the real executable: launches `dotnet Driftwood.dll --frames 1` several times and reports the
/// median time from process start to the first drawn frame (stamped in the game's log) and to the process's end.
/// Needs a display (xvfb-run). Arguments: startup [runs=7] [scene=Level1].
/// </summary>
public static class AppStartupBench
{
    public static void Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 7;
        string scene = args.Length > 2 ? args[2] : "Level1";
        var dll = Path.Combine(AppContext.BaseDirectory, "Driftwood.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("Driftwood.dll is not next to the benchmark", dll);

        var firstFrame = new List<double>();
        var wall = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "driftwood-startup-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(dir);
            try
            {
                var (ms, total) = Launch(dll, dir, scene);
                // the first launch warms the disk cache and is not counted
                if (i == 0) continue;
                firstFrame.Add(ms);
                wall.Add(total);
                Console.WriteLine($"  run {i}: first frame {ms,7:0.0} ms, process {total,7:0.0} ms");
            }
            finally { Directory.Delete(dir, recursive: true); }
        }
        Console.WriteLine($"startup ({scene}, {runs} runs): first frame median {Median(firstFrame):0.0} ms " +
                          $"(min {firstFrame.Min():0.0}, max {firstFrame.Max():0.0}); whole process median {Median(wall):0.0} ms");
    }

    private static (double firstFrameMs, double wallMs) Launch(string dll, string dataDir, string scene)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--data-dir", dataDir, "--scene", scene, "--frames", "1" }) psi.ArgumentList.Add(a);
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
        return (double.Parse(text, CultureInfo.InvariantCulture), wall);
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
