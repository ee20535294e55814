namespace Driftwood.Desktop.App;

/// <summary>
/// Holds driftwood.lock in the data folder for the whole run, so a second copy of the game on the same folder
/// stops before it touches the log, the settings or the save. The lock is the operating system's (an flock on
/// Linux, a share mode on Windows): it goes away with the process, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "driftwood.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null when another run holds it; <see cref="UnauthorizedAccessException"/> when the folder cannot be written at all.</summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // Only held, never written: a lock file that is a link to something else must not have that emptied.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
