/*
 * Turns the command-line arguments into an immutable set of options, or throws an exception whose
 * message Launcher prints before returning its bad-usage code. Parse walks the arguments once: it
 * splits off an inline value, checks the name against Known, refuses repeats, then copies the
 * record with the converted value. The small Parse helpers check form and range only; whether a
 * file, folder or scene exists is not looked at here. A new option needs a property, an entry in
 * Known, an arm in the switch and a line in Usage.
 */
using System.Globalization;

namespace Driftwood.Desktop.App;

/// <summary>A command line that cannot be run; the message says what is wrong, for stderr.</summary>
public sealed class LaunchOptionsException(string message) : Exception(message);

/// <summary>What the command line asked for. Null means "not given": the launcher picks the default.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// The one option that takes no value. Launcher looks at it after the whole line has been
    /// parsed, so "--help --bogus" is still refused as a bad command line.
    /// </summary>
    public bool Help { get; init; }
    public string? DataDir { get; init; }
    /// <summary>"en" or "zh".</summary>
    public string? Language { get; init; }
    /// <summary>
    /// Holds only ASCII letters, digits and underscores once parsed.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Any int is accepted, negative ones included.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// At least 1 when given.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DumpState { get; init; }
    public string? Assets { get; init; }
    public string? InputScript { get; init; }
    /// <summary>
    /// Zero or more when given; GameStart.Start leaves the stored entrance untouched when it is
    /// null.
    /// </summary>
    public int? Entrance { get; init; }
    /// <summary>The time of day an island is entered at, as hours and minutes.</summary>
    public (int hour, int minute)? StartTime { get; init; }

    /// <summary>
    /// Launcher prints this to stdout for --help. It is plain text, not built from Known, so the
    /// two have to be kept in step by hand.
    /// </summary>
    public const string Usage = """
        Usage: Driftwood [options]

          --help                 show this text and exit
          --data-dir DIR         folder of the saved game and the log
                                 (default: $DRIFTWOOD_DATA_DIR, else the user's data folder)
          --lang en|zh           display language (default: the system language)
          --scene NAME           start in this scene, e.g. Level1
          --entrance N           start at the scene's start point N (0 the landing,
                                 1 the cave mouth or the cave's ladder)
          --seed N               seed of the game's randomness
          --frames N             quit after N frames, as the close button does; each frame
                                 then advances the game by exactly 1/60 s
          --screenshot FILE      write the last frame drawn to FILE as PNG
          --dump-state FILE      keep FILE up to date with a JSON picture of the game
                                 (once a second and on quit)
          --start-time HH:MM     enter islands at this time of day (default 08:00)
          --input-script FILE    play input from a JSON list of {frame, action, ...};
                                 the real mouse and keyboard are then ignored
          --assets DIR           read the game's assets from DIR
        """;

    /// <summary>Reads the arguments; throws <see cref="LaunchOptionsException"/> on an unknown option or a bad value.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Names already met. --help is handled before this check, so it alone may be repeated.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". The test for
            // more than 2 demands a name after the dashes: "--=x" stays whole and is then refused
            // as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            if (name is "--help" or "-h")
            {
                if (inline is not null) throw new LaunchOptionsException($"{name} takes no value");
                o = o with { Help = true };
                continue;
            }
            // This must come before the value is taken, so that an unknown option is reported as
            // such and does not swallow the next argument. It also keeps the switch below from
            // reaching its default arm, as long as each name in Known has an arm.
            if (!Known.Contains(name))
                throw new LaunchOptionsException(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument \"{arg}\"");
            // Compares the name after splitting, so "--seed 1 --seed=2" counts as a repeat.
            if (!seen.Add(name)) throw new LaunchOptionsException($"{name} is given twice");

            string value;
            // An inline value wins; otherwise the next argument is consumed, whatever it starts
            // with. That is what lets "--seed -5" pass a negative number.
            if (inline is not null) value = inline;
            else if (i + 1 < args.Count) value = args[++i];
            else throw new LaunchOptionsException($"{name} needs a value");
            // Catches "--lang=" as well as an empty quoted argument.
            if (value.Length == 0) throw new LaunchOptionsException($"{name} needs a value");

            o = name switch
            {
                "--data-dir" => o with { DataDir = value },
                "--lang" => o with { Language = ParseLanguage(value) },
                "--scene" => o with { Scene = ParseScene(value) },
                "--seed" => o with { Seed = ParseInt(name, value, int.MinValue) },
                "--frames" => o with { Frames = ParseInt(name, value, 1) },
                "--screenshot" => o with { Screenshot = value },
                "--dump-state" => o with { DumpState = value },
                "--assets" => o with { Assets = value },
                "--input-script" => o with { InputScript = value },
                "--entrance" => o with { Entrance = ParseInt(name, value, 0) },
                "--start-time" => o with { StartTime = ParseTime(value) },
                _ => throw new InvalidOperationException(name),
            };
        }
        return o;
    }

    /// <summary>
    /// Options that take a value; --help and -h are left out because Parse deals with them earlier.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "--data-dir", "--lang", "--scene", "--seed", "--frames", "--screenshot", "--dump-state", "--assets", "--input-script", "--entrance", "--start-time",
    };

    /// <summary>
    /// Digits alone are allowed around a single colon, with no signs or spaces. "20:30" gives (20,
    /// 30) and "7:5" gives (7, 5), while "24:00" and "20:30:00" are refused.
    /// </summary>
    private static (int, int) ParseTime(string v)
    {
        var parts = v.Split(':');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m) && h is >= 0 and < 24 && m is >= 0 and < 60)
            return (h, m);
        throw new LaunchOptionsException($"--start-time takes a time of day such as 20:30, not \"{v}\"");
    }

    /// <summary>
    /// Case is ignored and the result is lower case, so "EN" is stored as "en".
    /// </summary>
    private static string ParseLanguage(string v) => v.ToLowerInvariant() switch
    {
        "en" => "en",
        "zh" => "zh",
        _ => throw new LaunchOptionsException($"--lang must be en or zh, not \"{v}\""),
    };

    // Scene names are identifiers ("Level1", "Level1Underground"), never paths.
    private static string ParseScene(string v)
        => v.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
            ? v
            : throw new LaunchOptionsException($"--scene takes a scene name such as Level1, not \"{v}\"");

    /// <summary>
    /// Culture does not affect the reading, and a number too large for an int fails like any other
    /// non-number. The sign is allowed so that "--frames -3" gets the message about the minimum.
    /// Passing int.MinValue as the minimum switches the range check off.
    /// </summary>
    private static int ParseInt(string name, string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new LaunchOptionsException($"{name} takes a whole number, not \"{v}\"");
        if (n < min) throw new LaunchOptionsException($"{name} must be at least {min}, not {n}");
        return n;
    }
}
