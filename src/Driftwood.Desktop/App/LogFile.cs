using System.Globalization;
using System.Text;
using Driftwood.Engine;

namespace Driftwood.Desktop.App;

/// <summary>
/// Writes every log line to driftwood.log in the data folder (a fresh file each run), and warnings and
/// errors to stderr as well. Lines are flushed as they come, so a crash leaves the log readable.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "driftwood.log";

    private readonly Log _log;
    private readonly StreamWriter? _file;
    private readonly TextWriter _stderr;

    public string Path { get; }

    public LogFile(Log log, string dataDir, TextWriter? stderr = null)
    {
        _log = log;
        _stderr = stderr ?? Console.Error;
        Path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            _file = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"Driftwood: cannot write the log {Path}: {e.Message}");
        }
        _log.LineWritten += OnLine;
    }

    private void OnLine(LogLine line)
    {
        var stamp = line.Time.ToString("0.000", CultureInfo.InvariantCulture);
        var level = line.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        _file?.WriteLine($"[{stamp}] {level}{line.Text}");
        if (line.Level != LogLevel.Normal) _stderr.WriteLine($"Driftwood {level}{line.Text}");
    }

    public void Dispose()
    {
        _log.LineWritten -= OnLine;
        _file?.Dispose();
    }
}
