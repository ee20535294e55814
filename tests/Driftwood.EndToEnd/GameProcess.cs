using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>What one run of the real executable left behind.</summary>
public sealed record GameRun(int ExitCode, string Stdout, string Stderr, string DataDir, string? Screenshot, JsonDocument? Dump)
{
    public string Log => File.Exists(Path.Combine(DataDir, "driftwood.log")) ? File.ReadAllText(Path.Combine(DataDir, "driftwood.log")) : "";

    public override string ToString() => $"exit {ExitCode}\n--- stderr\n{Stderr}\n--- log\n{Log}";
}

/// <summary>Starts the built game (dotnet Driftwood.dll) in a fresh temporary data folder and waits for it.</summary>
public static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The built executable: $DRIFTWOOD_DLL, else next to the tests, else the Desktop project's build output.</summary>
    public static string FindDll()
    {
        if (Environment.GetEnvironmentVariable("DRIFTWOOD_DLL") is { Length: > 0 } given) return given;
        var here = AppContext.BaseDirectory;
        var candidates = new List<string> { Path.Combine(here, "Driftwood.dll") };
        // artifacts layout: bin/Driftwood.EndToEnd/<config>/ next to bin/Driftwood.Desktop/<config>/
        var config = Path.GetFileName(Path.TrimEndingDirectorySeparator(here));
        candidates.Add(Path.GetFullPath(Path.Combine(here, "..", "..", "Driftwood.Desktop", config, "Driftwood.dll")));
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            var desktop = Path.Combine(dir.FullName, "src", "Driftwood.Desktop", "bin");
            if (!Directory.Exists(desktop)) continue;
            candidates.Add(Path.Combine(desktop, "Release", "net10.0", "Driftwood.dll"));
            candidates.Add(Path.Combine(desktop, "Debug", "net10.0", "Driftwood.dll"));
            break;
        }
        // it must be runnable on its own, so its runtime config has to be beside it
        return candidates.FirstOrDefault(c => File.Exists(c) && File.Exists(Path.ChangeExtension(c, ".runtimeconfig.json")))
            ?? throw new FileNotFoundException("Driftwood.dll was not found; looked at:\n" + string.Join("\n", candidates));
    }

    /// <summary>
    /// A fresh data folder. Unless <paramref name="dailyBonus"/>, its store says today's chests were already offered
    /// on every island area, so a session is not paused behind the daily bonus it did not come to test.
    /// </summary>
    public static string NewTempDir(bool dailyBonus = false)
    {
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-e2e-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        if (!dailyBonus)
        {
            var today = DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                "{" + string.Join(", ", new[] { "Level1", "Level1Underground", "Level2", "Level2Underground" }
                    .Select(area => "\"s:" + area + "BonusDate\": \"" + today + "\"")) + "}");
        }
        return dir;
    }

    /// <summary>Runs with exactly these arguments (plus --data-dir in a fresh folder unless one is given).</summary>
    public static GameRun Run(IEnumerable<string> args, string? dataDir = null, IReadOnlyDictionary<string, string?>? env = null)
    {
        var list = args.ToList();
        dataDir ??= NewTempDir();
        if (!list.Contains("--data-dir")) list.InsertRange(0, ["--data-dir", dataDir]);

        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        psi.ArgumentList.Add(FindDll());
        foreach (var a in list) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DRIFTWOOD_DATA_DIR");
        foreach (var (name, value) in env ?? new Dictionary<string, string?>()) psi.Environment[name] = value;

        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Driftwood did not end within {Timeout.TotalSeconds} s; stderr so far:\n{stderr}");
        }
        p.WaitForExit();   // drains the output readers
        return new GameRun(p.ExitCode, stdout.ToString(), stderr.ToString(), dataDir, null, null);
    }

    /// <summary>A counted run into a scene that writes a screenshot and a state dump, both read back.</summary>
    public static GameRun Play(string scene, int frames, IEnumerable<string>? extra = null, IReadOnlyDictionary<string, string?>? env = null)
    {
        var dir = NewTempDir();
        var shot = Path.Combine(dir, "shot.png");
        var dump = Path.Combine(dir, "state.json");
        var args = new List<string> { "--scene", scene, "--frames", frames.ToString(), "--seed", "7", "--screenshot", shot, "--dump-state", dump };
        if (extra is not null) args.AddRange(extra);
        var run = Run(args, dir, env);
        var doc = File.Exists(dump) ? JsonDocument.Parse(File.ReadAllText(dump)) : null;
        return run with { Screenshot = File.Exists(shot) ? shot : null, Dump = doc };
    }
}

/// <summary>A test that needs a display (run under xvfb-run); skipped with a message where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no DISPLAY: window tests run under xvfb-run (see test.sh)";
    }
}
