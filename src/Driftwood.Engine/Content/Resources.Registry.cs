namespace Driftwood.Engine;

public sealed partial class Resources
{
    // Ordered, so LoadAll hands things out in the order they were registered (ITEM1, ITEM2, ..., ITEM10).
    private readonly OrderedDictionary<string, object> _registry = new(StringComparer.Ordinal);

    public int Count => _registry.Count;

    /// <summary>Registers <paramref name="asset"/> under <paramref name="path"/>, replacing what was there.</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _registry[ResourcePath.Normalize(path)] = asset;
    }

    /// <summary>Registers a template under its path; its name is the last part of the path.</summary>
    public Template RegisterTemplate(string path, Func<Transform?, GameObject> build, object? data = null)
    {
        var normal = ResourcePath.Normalize(path);
        var template = new Template(normal[(normal.LastIndexOf('/') + 1)..], build, data);
        _registry[normal] = template;
        return template;
    }

    public bool Unregister(string path) => _registry.Remove(ResourcePath.Normalize(path));

    public bool Contains(string path) => _registry.ContainsKey(ResourcePath.Normalize(path));

    /// <summary>The thing registered under <paramref name="path"/>, or null when there is none or it is not a <typeparamref name="T"/>.</summary>
    public T? Load<T>(string path) where T : class
        => _registry.TryGetValue(ResourcePath.Normalize(path), out var o) ? o as T : null;

    public object? Load(string path) => _registry.GetValueOrDefault(ResourcePath.Normalize(path));

    /// <summary>Every <typeparamref name="T"/> registered under "<paramref name="folder"/>/" (sub-folders too; "" for all), in registration order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = Prefix(folder);
        var list = new List<T>();
        foreach (var (path, o) in _registry)
            if (o is T t && path.StartsWith(prefix, StringComparison.Ordinal)) list.Add(t);
        return list;
    }

    /// <summary>The paths registered under "<paramref name="folder"/>/", in registration order.</summary>
    public List<string> PathsUnder(string folder)
    {
        var prefix = Prefix(folder);
        return _registry.Keys.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    public void Clear() => _registry.Clear();

    // An empty folder means everything.
    private static string Prefix(string folder) => folder is "" or "/" ? "" : ResourcePath.Normalize(folder) + "/";
}
