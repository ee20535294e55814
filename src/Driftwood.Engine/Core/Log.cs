namespace Driftwood.Engine;

public enum LogLevel { Normal, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, double Time);

/// <summary>The game's log: normal, warning and error lines, kept in memory and handed to any sinks.</summary>
public sealed class Log
{
    private readonly List<LogLine> _lines = new();
    private readonly EngineContext _ctx;
    public event Action<LogLine>? LineWritten;

    internal Log(EngineContext ctx) { _ctx = ctx; }

    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>Keep at most this many lines in memory; sinks still see all of them.</summary>
    public int Capacity { get; set; } = 2000;

    /// <summary>Safe to call from a loading thread: lines are kept and handed on one at a time.</summary>
    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, _ctx.Time.unscaledTime);
        lock (_lines)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, _lines.Count / 2);
            _lines.Add(line);
            LineWritten?.Invoke(line);
        }
    }

    public void Info(string text) => Write(LogLevel.Normal, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_lines) return _lines.Any(l => (level is null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal));
    }
}

/// <summary>Static front of the current context's log, for game code.</summary>
public static class Debug
{
    public static void Log(string text) => EngineContext.Current.Log.Info(text);
    public static void LogWarning(string text) => EngineContext.Current.Log.Warning(text);
    public static void LogError(string text) => EngineContext.Current.Log.Error(text);
}
