namespace Driftwood.Engine;

/// <summary>Resource paths: relative, '/'-separated ("Items/ITEM3"), and never leaving the assets folder.</summary>
public static class ResourcePath
{
    /// <summary>The path with '\' turned into '/' and outer slashes trimmed; throws when it is rooted, climbs out with "..", or is empty.</summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) throw Bad(path, "is empty");
        if (path.Contains('\0')) throw Bad(path, "contains a NUL character");
        if (Path.IsPathRooted(path) || path[0] is '/' or '\\' || path.Length > 1 && path[1] == ':')
            throw Bad(path, "is rooted; resource paths are relative to the assets folder");
        var s = path.Replace('\\', '/').TrimEnd('/');
        foreach (var part in s.Split('/'))
        {
            if (part is "..") throw Bad(path, "leaves the assets folder");
            if (part is "" or ".") throw Bad(path, "has an empty or '.' part");
        }
        return s;
    }

    private static ArgumentException Bad(string path, string why) => new($"resource path \"{path}\" {why}", nameof(path));
}
