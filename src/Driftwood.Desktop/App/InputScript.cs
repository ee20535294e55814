using System.Numerics;
using System.Text.Json;
using Driftwood.Engine;

namespace Driftwood.Desktop.App;

public enum InputAction { Move, Press, Release, KeyDown, KeyUp, Scroll, Quit }

/// <summary>One scripted input change, applied at the start of frame <see cref="Frame"/> (the first frame is 1).</summary>
public readonly record struct InputStep(int Frame, InputAction Action, Vector2? Position = null, int Button = 0,
    KeyCode Key = KeyCode.None, float Amount = 0);

/// <summary>
/// Input played from a file, so a run can be driven by mouse and keys alone. The file is a JSON list of
/// entries {"frame": N, "action": A, ...}:
/// move {x, y}; press / release {x?, y?, button? 0..2}; click {x, y, button?} (press at N, release at N+1);
/// key {key} (down at N, up at N+1); keydown / keyup {key}; scroll {amount}; quit (as the close button).
/// Keys are named as <see cref="KeyCode"/> names ("Escape", "A", "F11"); positions are window pixels.
/// </summary>
public sealed class InputScript
{
    private readonly InputStep[] _steps;
    private int _next;

    public IReadOnlyList<InputStep> Steps => _steps;

    public InputScript(IEnumerable<InputStep> steps)
    {
        // stable order: by frame, then as written
        _steps = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Frame).ThenBy(p => p.i).Select(p => p.s).ToArray();
    }

    /// <summary>The last frame that has a step, 0 for an empty script.</summary>
    public int LastFrame => _steps.Length == 0 ? 0 : _steps[^1].Frame;

    /// <summary>A script of a long play session is tens of kilobytes; anything past this is not a script.</summary>
    public const int MaxBytes = 4 << 20;

    public static InputScript Load(string file)
    {
        string text;
        try
        {
            // Read through a cap rather than by the file's size: a device or a pipe has no size and may never end.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[MaxBytes + 1];
            int n = 0, got;
            while (n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > MaxBytes) throw new LaunchOptionsException($"input script {file}: longer than {MaxBytes >> 20} MB, which no script is");
            using var reader = new StreamReader(new MemoryStream(buffer, 0, n), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchOptionsException($"input script {file}: {e.Message}");
        }
        return Parse(text, file);
    }

    /// <summary>Reads a script; a bad one throws <see cref="LaunchOptionsException"/> naming the entry and the fault.</summary>
    public static InputScript Parse(string json, string source = "input script")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LaunchOptionsException($"{source}: not JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new LaunchOptionsException($"{source}: must be a JSON list of steps");
            var steps = new List<InputStep>();
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                index++;
                try { ReadEntry(e, steps); }
                catch (FormatException f) { throw new LaunchOptionsException($"{source}: entry {index}: {f.Message}"); }
            }
            return new InputScript(steps);
        }
    }

    private static void ReadEntry(JsonElement e, List<InputStep> steps)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("must be an object");
        int frame = Int(e, "frame") ?? throw new FormatException("needs \"frame\"");
        if (frame < 1) throw new FormatException("\"frame\" counts from 1");
        var action = Str(e, "action") ?? throw new FormatException("needs \"action\"");
        var at = Point(e);
        int button = Int(e, "button") ?? 0;
        if (button is < 0 or > 2) throw new FormatException("\"button\" must be 0, 1 or 2");

        switch (action.ToLowerInvariant())
        {
            case "move":
                steps.Add(new(frame, InputAction.Move, at ?? throw new FormatException("move needs x and y")));
                break;
            case "press":
                steps.Add(new(frame, InputAction.Press, at, button));
                break;
            case "release":
                steps.Add(new(frame, InputAction.Release, at, button));
                break;
            case "click":
                var p = at ?? throw new FormatException("click needs x and y");
                steps.Add(new(frame, InputAction.Press, p, button));
                steps.Add(new(frame + 1, InputAction.Release, p, button));
                break;
            case "key":
                var k = Key(e);
                steps.Add(new(frame, InputAction.KeyDown, Key: k));
                steps.Add(new(frame + 1, InputAction.KeyUp, Key: k));
                break;
            case "keydown":
                steps.Add(new(frame, InputAction.KeyDown, Key: Key(e)));
                break;
            case "keyup":
                steps.Add(new(frame, InputAction.KeyUp, Key: Key(e)));
                break;
            case "scroll":
                steps.Add(new(frame, InputAction.Scroll, Amount: Float(e, "amount") ?? throw new FormatException("scroll needs \"amount\"")));
                break;
            case "quit":
                steps.Add(new(frame, InputAction.Quit));
                break;
            default:
                throw new FormatException($"unknown action \"{action}\" (move, press, release, click, key, keydown, keyup, scroll, quit)");
        }
    }

    /// <summary>Applies the steps of <paramref name="frame"/>; true when one of them asks to quit.</summary>
    public bool Apply(int frame, InputState input)
    {
        bool quit = false;
        while (_next < _steps.Length && _steps[_next].Frame <= frame)
        {
            var s = _steps[_next++];
            if (s.Position is { } p) input.SetMousePosition(p);
            switch (s.Action)
            {
                case InputAction.Press: input.SetMouseButton(s.Button, true); break;
                case InputAction.Release: input.SetMouseButton(s.Button, false); break;
                case InputAction.KeyDown: input.SetKey(s.Key, true); break;
                case InputAction.KeyUp: input.SetKey(s.Key, false); break;
                case InputAction.Scroll: input.AddScroll(s.Amount); break;
                case InputAction.Quit: quit = true; break;
            }
        }
        return quit;
    }

    private static JsonElement? Prop(JsonElement e, string name)
    {
        foreach (var p in e.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p.Value;
        return null;
    }

    private static string? Str(JsonElement e, string name) => Prop(e, name) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

    private static int? Int(JsonElement e, string name)
    {
        if (Prop(e, name) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw new FormatException($"\"{name}\" must be a whole number");
        return n;
    }

    private static float? Float(JsonElement e, string name)
    {
        if (Prop(e, name) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" must be a number");
        var f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new FormatException($"\"{name}\" must be a finite number");
    }

    private static Vector2? Point(JsonElement e)
    {
        float? x = Float(e, "x"), y = Float(e, "y");
        if (x is null && y is null) return null;
        if (x is null || y is null) throw new FormatException("give both x and y");
        return new Vector2(x.Value, y.Value);
    }

    private static KeyCode Key(JsonElement e)
    {
        var name = Str(e, "key") ?? throw new FormatException("needs \"key\"");
        if (Enum.TryParse<KeyCode>(name, ignoreCase: true, out var k) && k != KeyCode.None && Enum.IsDefined(k)) return k;
        throw new FormatException($"unknown key \"{name}\"");
    }
}
