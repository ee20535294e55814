using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>
/// Plays island 1 by mouse and keys, one decision at a time. The game is deterministic for a seed and a
/// counted frame rate, so every run replays the script so far from the start; while it runs the game rewrites
/// its state dump about once a second, and the run is stopped at the first dump that shows what the session
/// waits for. The next inputs go in right after that dump's frame, aimed by what it shows.
/// </summary>
public sealed class PlaySession
{
    public const string Scene = "Level1";
    public const int Seed = 7;

    private readonly List<string> _steps = [];
    private readonly string? _scene;
    private readonly string[] _extra;

    /// <summary>
    /// A session in <paramref name="scene"/> (none: the game starts as a player starts it, on the consent), with more
    /// command-line options (such as the entrance or the language) when given.
    /// </summary>
    public PlaySession(string? scene = Scene, params string[] extraArgs)
    {
        _scene = scene;
        _extra = extraArgs;
    }

    /// <summary>The frame the next input goes after.</summary>
    public int Frame { get; private set; }

    /// <summary>The state at <see cref="Frame"/> (or at the last dump seen before it, after blind waits).</summary>
    public Snapshot State { get; private set; } = null!;

    /// <summary>Every dump the last run wrote, oldest first.</summary>
    public IReadOnlyList<Snapshot> Timeline { get; private set; } = [];

    public int Runs { get; private set; }
    public int FramesPlayed { get; private set; }

    public void Click(Vector2 at) => Input("click", $"\"x\": {Num(at.X)}, \"y\": {Num(at.Y)}");

    public void Key(string key) => Input("key", $"\"key\": \"{key}\"");

    /// <summary>Turns the wheel with the pointer over <paramref name="at"/> (negative: down a list).</summary>
    public void Scroll(Vector2 at, float amount)
    {
        Input("move", $"\"x\": {Num(at.X)}, \"y\": {Num(at.Y)}");
        Input("scroll", $"\"amount\": {amount.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Lets frames pass with no input, for a step whose outcome the session does not need to see.</summary>
    public void Wait(int frames) => Frame += frames;

    /// <summary>
    /// Runs until a dump after <see cref="Frame"/> satisfies <paramref name="done"/>, at most <paramref name="within"/>
    /// frames further; that dump becomes the state and its frame the place of the next input.
    /// </summary>
    public Snapshot RunUntil(string what, Func<Snapshot, bool> done, int within)
    {
        int from = Frame;
        var seen = new List<Snapshot>();
        var found = Launch(from + within, null, s =>
        {
            seen.Add(s);
            return s.Frame > from && done(s);
        });
        Timeline = seen;
        if (found is null || !done(found))
            Assert.Fail($"{what}: not seen between frames {from} and {from + within}; last: {seen.LastOrDefault()}");
        Frame = found.Frame;
        State = found;
        return found;
    }

    /// <summary>Plays the script to <see cref="Frame"/> + <paramref name="frames"/> and keeps the last picture there.</summary>
    public Snapshot Finish(int frames, string screenshot)
    {
        Frame += frames;
        var dir = GameProcess.NewTempDir();
        var shot = Path.Combine(dir, "shot.png");
        State = Launch(Frame, shot, null) ?? throw new InvalidOperationException("the last run wrote no state dump");
        Assert.True(File.Exists(shot), "the last run took no screenshot");
        File.Copy(shot, screenshot, overwrite: true);
        return State;
    }

    private void Input(string action, string fields)
    {
        _steps.Add($$"""{"frame": {{Frame + 1}}, "action": "{{action}}", {{fields}}}""");
        Frame += 2;   // down on one frame, up on the next
    }

    private static string Num(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    /// <summary>One run of the real game to <paramref name="frames"/>; stops early when <paramref name="stop"/> says so.</summary>
    private Snapshot? Launch(int frames, string? screenshot, Func<Snapshot, bool>? stop)
    {
        var dir = GameProcess.NewTempDir();
        var script = Path.Combine(dir, "input.json");
        var dump = Path.Combine(dir, "state.json");
        File.WriteAllText(script, "[" + string.Join(",\n", _steps) + "]");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        string[] args = [.. _extra, .. (_scene is null ? [] : new[] { "--scene", _scene }), "--data-dir", dir, "--seed", Seed.ToString(),
            "--frames", frames.ToString(), "--dump-state", dump, "--input-script", script];
        psi.ArgumentList.Add(GameProcess.FindDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (screenshot is not null) { psi.ArgumentList.Add("--screenshot"); psi.ArgumentList.Add(screenshot); }
        psi.Environment.Remove("DRIFTWOOD_DATA_DIR");

        using var p = new Process { StartInfo = psi };
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Runs++;

        var started = Stopwatch.StartNew();
        int lastFrame = 0;
        Snapshot? last = null;
        try
        {
            while (!p.WaitForExit(50))
            {
                if (started.Elapsed > GameProcess.Timeout) throw new TimeoutException($"the game did not end within {GameProcess.Timeout.TotalSeconds} s");
                if (Read(dump, ref lastFrame) is not { } s) continue;
                last = s;
                if (stop?.Invoke(s) == true) { FramesPlayed += s.Frame; return s; }
            }
        }
        finally
        {
            if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
        }
        p.WaitForExit();   // drains the readers

        var log = Path.Combine(dir, "driftwood.log");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n--- stderr\n{stderr}\n--- log\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
        Assert.DoesNotContain("Exception", File.Exists(log) ? File.ReadAllText(log) : "");
        FramesPlayed += frames;
        if (Read(dump, ref lastFrame) is { } final)
        {
            last = final;
            stop?.Invoke(final);
        }
        return last;
    }

    /// <summary>The dump when it holds a later frame than the last one read; null while it is missing or unchanged.</summary>
    private static Snapshot? Read(string file, ref int lastFrame)
    {
        if (!File.Exists(file)) return null;
        try
        {
            // written to a temporary file and renamed over, so a read sees a whole file
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var s = new Snapshot(doc);
            if (s.Frame <= lastFrame) return null;
            lastFrame = s.Frame;
            return s;
        }
        catch (IOException) { return null; }
    }
}
