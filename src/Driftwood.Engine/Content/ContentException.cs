namespace Driftwood.Engine;

/// <summary>A content file that cannot be read; the message names the file and what is wrong with it.</summary>
public sealed class ContentException : Exception
{
    public string Path { get; }
    public string Reason { get; }

    public ContentException(string path, string reason, Exception? inner = null)
        : base($"{path}: {reason}", inner)
    {
        Path = path;
        Reason = reason;
    }
}
