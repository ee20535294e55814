using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Driftwood.Engine;

// The file is one JSON object; each key carries its kind as a prefix: {"i:Coins": 5, "f:Music": 0.5, "s:MenuData": "..."}.
// Beside it lives one backup generation (prefs.json.bak): the file as it was before the last save, read when the
// file itself is missing or unreadable.
public sealed partial class Prefs
{
    private const string IntPrefix = "i:", FloatPrefix = "f:", TextPrefix = "s:";

    /// <summary>The store refuses files beyond this size rather than reading them into memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The backup generation of the file.</summary>
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    // A failing disk is said once, not at every save, until a save goes through again.
    private bool _saveFailing;

    /// <summary>
    /// Writes the store if it changed: a temporary file beside the real one, synced to disk, then swapped in with
    /// the old file kept as the backup, and the folder synced, so a crash at any instant leaves the old or the new
    /// state on disk, never nothing. False when it could not be written (said once in the log); the changes stay
    /// in memory for the next try.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || !IsDirty) return true;
        string temp = FilePath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                    Write(json);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
            {
                // The old file becomes the backup by a hard link first, so the name prefs.json is never missing:
                // the rename below replaces it in one step.
                KeepBackup();
            }
            File.Move(temp, FilePath, overwrite: true);
            SyncFolder(folder);
            IsDirty = false;
            if (_saveFailing) _log?.Info($"preferences are saved to {FilePath} again");
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing) _log?.Error($"preferences could not be saved to {FilePath}: {e.Message}; the game keeps them and tries again at the next save");
            _saveFailing = true;
            try { File.Delete(temp); } catch (Exception) { /* the temporary file is never read */ }
            return false;
        }
    }

    private void KeepBackup()
    {
        var backup = BackupPath!;
        var staging = backup + ".tmp";
        try
        {
            File.Delete(staging);
            if (!TryHardLink(FilePath!, staging)) File.Copy(FilePath!, staging, overwrite: true);
            File.Move(staging, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The backup is a second chance, not a condition of saving.
            _log?.Warning($"the preferences backup {backup} could not be written: {e.Message}");
        }
    }

    // The relaxed encoder keeps Base64's '+' and non-Latin text as they are instead of \uXXXX escapes; the file is never HTML.
    private void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        foreach (var key in _entries.Keys.Order(StringComparer.Ordinal))
        {
            var e = _entries[key];
            switch (e.Kind)
            {
                case Kind.Int: json.WriteNumber(IntPrefix + key, e.Int); break;
                case Kind.Float: json.WriteNumber(FloatPrefix + key, e.Float); break;
                default: json.WriteString(TextPrefix + key, e.Text); break;
            }
        }
        json.WriteEndObject();
    }

    // A leftover temporary file from a crash is never read: the real file was only replaced after it was complete.
    private void Load()
    {
        IsDirty = false;
        if (File.Exists(FilePath))
        {
            var problem = ReadFile(FilePath!, out var bad);
            if (problem is null)
            {
                if (bad.Count > 0) SetAside($"{bad.Count} entries could not be read ({string.Join(", ", bad)}); the others were kept", copy: true);
                return;
            }
            _entries.Clear();
            SetAside(problem, copy: false);
        }
        LoadBackup();
    }

    // The file is missing or unreadable: the previous generation is better than nothing.
    private void LoadBackup()
    {
        if (!File.Exists(BackupPath)) return;
        var problem = ReadFile(BackupPath!, out _);
        if (problem is null)
        {
            _log?.Warning($"preferences were read from the backup {BackupPath}");
            // Written back at the next save, so the file itself exists again.
            IsDirty = _entries.Count > 0;
            return;
        }
        _entries.Clear();
        _log?.Warning($"the preferences backup {BackupPath} could not be read either ({problem}); started with empty preferences");
    }

    /// <summary>Reads a file's entries; null when it was read, else why the whole file could not be. Entries that
    /// cannot be read are left out and named in <paramref name="bad"/>.</summary>
    private string? ReadFile(string path, out List<string> bad)
    {
        bad = new List<string>();
        try
        {
            if (Directory.Exists(path)) return "it is a folder";
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) return $"it is {info.Length} bytes, more than the {MaxFileBytes} a preferences file may be";
            var bytes = File.ReadAllBytes(path);
            // An editor may have added a byte-order mark; it is not part of the JSON.
            var span = bytes.AsMemory();
            if (span.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) span = span[3..];
            using var doc = JsonDocument.Parse(span, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"the top level is {doc.RootElement.ValueKind}, not an object";
            _entries.Clear();
            foreach (var p in doc.RootElement.EnumerateObject())
                if (!ReadEntry(p.Name, p.Value)) bad.Add($"\"{p.Name}\"");
            return null;
        }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return "not valid UTF-8 text: " + e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    private bool ReadEntry(string name, JsonElement v)
    {
        if (name.Length < 2) return false;
        var key = name[2..];
        if (name.StartsWith(IntPrefix, StringComparison.Ordinal) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
            _entries[key] = new Entry(Kind.Int, i, 0f, null);
        else if (name.StartsWith(FloatPrefix, StringComparison.Ordinal) && ReadFloat(v) is float f)
            _entries[key] = new Entry(Kind.Float, 0, f, null);
        else if (name.StartsWith(TextPrefix, StringComparison.Ordinal) && v.ValueKind == JsonValueKind.String && Text(v) is { } text)
            _entries[key] = new Entry(Kind.Text, 0, 0f, text);
        else
            return false;
        return true;
    }

    // A text that is not valid UTF-8 cannot be turned into a string: that entry is broken, not the file.
    private static string? Text(JsonElement v)
    {
        try { return v.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    // Only finite numbers are floats; "NaN" or 1e400 in the file is a broken entry.
    private static float? ReadFloat(JsonElement v)
        => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;

    /// <summary>
    /// Keeps an unreadable file (or, with <paramref name="copy"/>, a copy of a partly readable one) under a new name,
    /// so nothing is lost.
    /// </summary>
    private void SetAside(string reason, bool copy)
    {
        string aside = FilePath + ".broken-1";
        for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.broken-{n}";
        try
        {
            if (copy) File.Copy(FilePath!, aside);
            else File.Move(FilePath!, aside);
            _log?.Warning(copy
                ? $"preferences file {FilePath}: {reason}; a copy of the file as it was is kept as {aside}"
                : $"preferences file {FilePath} could not be read ({reason}); moved it to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"preferences file {FilePath} could not be read ({reason}) nor kept aside ({e.Message})");
        }
    }

    private static bool TryHardLink(string existing, string link)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return false;
        try { return Posix.link(existing, link) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // A rename is only durable once the folder that holds the name is on disk too.
    private static void SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        try
        {
            int fd = Posix.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);
    }
}
