using Driftwood.Engine;

namespace Driftwood.Desktop.App;

/// <summary>
/// Files the game writes at a path it was given (--screenshot, --dump-state). A link is written through, so
/// its target gets the new contents and the link stays; anything that is not a regular file (a device, a pipe,
/// a folder) is refused and left as it was. The new contents go to a fresh temporary file first and are renamed
/// over the old, so a reader never sees half a file.
/// </summary>
public static class OutputFile
{
    /// <summary>The full path the contents will land at; <see cref="IOException"/> when that is not a place for a file.</summary>
    public static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        if (new FileInfo(full).LinkTarget is not null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target)
            full = target.FullName;
        return FileKind.Of(full) switch
        {
            FileKindOf.Directory => throw new IOException($"{full} is a folder, not a file"),
            FileKindOf.Other => throw new IOException($"{full} is not a regular file (a device or a pipe), so it is left alone"),
            _ => full,
        };
    }

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Resolve(path);
        if (Path.GetDirectoryName(target) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        // a name of its own, made new: a planted file or link at a fixed ".tmp" name is never written through
        var tmp = $"{target}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var s = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) s.Write(bytes);
            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }
}
