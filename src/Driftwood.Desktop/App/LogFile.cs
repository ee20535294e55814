using System.Globalization;
using System.Text;
using Driftwood.Engine;

namespace Driftwood.Desktop.App;

/// <summary>
/// Writes every log line to driftwood.log in the data folder, and warnings and errors to stderr as well. The
/// previous run's log is kept as driftwood.log.1, so the run that went wrong can still be read after a restart.
/// Lines are flushed as they come, so a crash leaves the log readable. The log never takes the game down: when
/// a write fails (a full disk, a folder taken away) the file is given up and stderr says so once.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "driftwood.log";
    public const string PreviousFileName = FileName + ".1";

    private readonly Log _log;
    private readonly TextWriter _stderr;
    private StreamWriter? _file;

    public string Path { get; }
    /// <summary>Whether lines still reach the file.</summary>
    public bool Writing => _file is not null;

    public LogFile(Log log, string dataDir, TextWriter? stderr = null, Func<Stream, Stream>? wrap = null)
    {
        _log = log;
        _stderr = stderr ?? Console.Error;
        Path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(Path)) File.Move(Path, System.IO.Path.Combine(dataDir, PreviousFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"Driftwood: the previous log {Path} cannot be kept: {e.Message}");
        }
        try
        {
            Stream stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
            if (wrap is not null) stream = wrap(stream);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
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
        if (_file is { } file)
        {
            try { file.WriteLine($"[{stamp}] {level}{line.Text}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                GiveUpFile(e);
            }
        }
        if (line.Level != LogLevel.Normal) Say($"Driftwood {level}{line.Text}");
    }

    private void GiveUpFile(Exception e)
    {
        var file = _file;
        _file = null;
        // the writer still holds the line it could not write; closing would try again and throw again
        try { file?.BaseStream.Dispose(); } catch (IOException) { }
        Say($"Driftwood: the log {Path} cannot be written any more ({e.Message}); the game goes on without it");
    }

    private void Say(string text)
    {
        try { _stderr.WriteLine(text); }
        catch (IOException) { }   // a closed terminal is no reason to stop playing
    }

    public void Dispose()
    {
        _log.LineWritten -= OnLine;
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }
}
