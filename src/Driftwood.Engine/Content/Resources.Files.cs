namespace Driftwood.Engine;

public sealed partial class Resources
{
    private string? _assetsRoot;
    private bool _searched;

    /// <summary>Extensions tried, in order, when a text is read from a file.</summary>
    public IReadOnlyList<string> TextExtensions { get; set; } = [".json", ".txt"];

    /// <summary>
    /// The assets folder files are read from. When none was set, the first read looks for one
    /// (<see cref="FindAssetsFolder"/>); null when there is none.
    /// </summary>
    public string? AssetsRoot
    {
        get
        {
            if (_assetsRoot is null && !_searched)
            {
                _searched = true;
                _assetsRoot = FindAssetsFolder();
            }
            return _assetsRoot;
        }
        set
        {
            _assetsRoot = value is null ? null : Path.GetFullPath(value);
            _searched = true;
        }
    }

    /// <summary>
    /// The text at <paramref name="path"/>: a string registered there, else the first file of
    /// assets/&lt;path&gt;&lt;extension&gt; for each of <see cref="TextExtensions"/> (then the path as it is).
    /// Null when there is neither; <see cref="ContentException"/> when the file exists but cannot be read.
    /// </summary>
    public string? LoadText(string path)
    {
        var normal = ResourcePath.Normalize(path);
        if (_registry.TryGetValue(normal, out var o) && o is string registered) return registered;
        var file = FindFile(normal);
        if (file is null) return null;
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>The JSON at <paramref name="path"/> read as a <typeparamref name="T"/>; default when missing, <see cref="ContentException"/> when it is bad.</summary>
    public T? LoadJson<T>(string path)
    {
        var normal = ResourcePath.Normalize(path);
        if (_registry.TryGetValue(normal, out var o) && o is string registered) return Json.Deserialize<T>(registered, normal);
        var text = LoadText(normal);
        return text is null ? default : Json.Deserialize<T>(text, FindFile(normal) ?? normal);
    }

    /// <summary>The full name of the file a text would be read from, or null.</summary>
    public string? FindFile(string path)
    {
        var root = AssetsRoot;
        if (root is null) return null;
        var normal = ResourcePath.Normalize(path);
        foreach (var ext in TextExtensions)
        {
            var f = InsideRoot(root, normal + ext);
            if (File.Exists(f)) return f;
        }
        var plain = InsideRoot(root, normal);
        return File.Exists(plain) ? plain : null;
    }

    private static string InsideRoot(string root, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"resource path \"{relative}\" leaves the assets folder", nameof(relative));
        return full;
    }

    /// <summary>
    /// The assets folder: <paramref name="explicitPath"/> when given (it must exist), else the first "assets"
    /// folder holding "Items", looking in the program's folder and each folder above it, then in the current
    /// folder and above.
    /// </summary>
    public static string? FindAssetsFolder(string? explicitPath = null, string? startDirectory = null)
    {
        if (explicitPath is not null)
        {
            var full = Path.GetFullPath(explicitPath);
            return Directory.Exists(full) ? full : throw new ContentException(full, "the assets folder does not exist");
        }
        var starts = startDirectory is not null
            ? [startDirectory]
            : new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() };
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Items"))) return candidate;
            }
        }
        return null;
    }
}
