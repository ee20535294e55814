namespace Driftwood.Engine;

/// <summary>Reads the text of a content file, or says in a <see cref="ContentException"/> why it cannot.</summary>
public static class ContentFile
{
    /// <summary>The largest content file read; an island's height map, the biggest today, is well under 1 MB.</summary>
    public const long MaxBytes = 32L << 20;

    public static string ReadText(string path)
    {
        switch (FileKind.Of(path))
        {
            case FileKindOf.Missing: throw new ContentException(path, "is missing");
            case FileKindOf.Directory: throw new ContentException(path, "is a folder, not a file");
            case FileKindOf.Other: throw new ContentException(path, "is not a regular file (a device, a pipe or a socket)");
        }
        try
        {
            long size = new FileInfo(path).Length;
            if (size > MaxBytes) throw new ContentException(path, $"is {size >> 20} MB, more than a content file may be ({MaxBytes >> 20} MB)");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "cannot be read: " + e.Message, e);
        }
    }
}
