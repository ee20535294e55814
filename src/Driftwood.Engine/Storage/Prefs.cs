namespace Driftwood.Engine;

/// <summary>
/// The key-value preference store: ints, floats and texts under string keys, kept in one JSON file.
/// A key holds one value of one kind; asking for another kind gives the default. Changes stay in memory
/// until <see cref="Save"/>. Used from the game's thread only.
/// </summary>
public sealed partial class Prefs
{
    private enum Kind : byte { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Log? _log;

    private static readonly ContextLocal<Prefs?> _current = new();

    /// <summary>The store that <see cref="PlayerPrefs"/> reaches: the running game's.</summary>
    public static Prefs? Current
    {
        get => _current.Value;
        set => _current.Value = value;
    }

    /// <summary>The file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Something changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Opens the store in <paramref name="filePath"/>, reading what is there (a missing file is an empty store).</summary>
    public Prefs(string? filePath, Log? log = null)
    {
        _log = log;
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        if (FilePath is not null) Load();
    }

    public static Prefs InMemory(Log? log = null) => new(null, log);

    public int GetInt(string key, int defaultValue = 0)
        => _entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));
    /// <summary>Stores a finite float; NaN and the infinities are refused (with a warning), since no file could hold them truly.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log?.Warning($"preference \"{key}\" was not set: {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite number");
            return;
        }
        Put(key, new Entry(Kind.Float, 0, value, null));
    }
    public void SetString(string key, string? value) => Put(key, new Entry(Kind.Text, 0, 0f, value ?? ""));

    public bool HasKey(string key) => _entries.ContainsKey(Check(key));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(Check(key))) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = true;
    }

    private void Put(string key, Entry e)
    {
        if (_entries.TryGetValue(Check(key), out var old) && old == e) return;
        _entries[key] = e;
        IsDirty = true;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));
}

/// <summary>Static front of <see cref="Prefs.Current"/>, for game code.</summary>
public static class PlayerPrefs
{
    private static Prefs Store => Prefs.Current
        ?? throw new InvalidOperationException("no preference store: set Prefs.Current at start-up");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
