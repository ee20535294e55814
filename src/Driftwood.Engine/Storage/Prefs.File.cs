using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Driftwood.Engine;

// The file is one JSON object; each key carries its kind as a prefix: {"i:Coins": 5, "f:Music": 0.5, "s:MenuData": "..."}.
public sealed partial class Prefs
{
    private const string IntPrefix = "i:", FloatPrefix = "f:", TextPrefix = "s:";

    /// <summary>
    /// Writes the store if it changed: a temporary file beside the real one, synced to disk, then renamed over
    /// it, so a crash leaves either the old file or the new one, never half of one. False (and an error in the
    /// log) when it could not be written; the changes stay in memory for the next try.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || !IsDirty) return true;
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                    Write(json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"preferences could not be saved to {FilePath}: {e.Message}");
            return false;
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
                case Kind.Float when float.IsFinite(e.Float): json.WriteNumber(FloatPrefix + key, e.Float); break;
                case Kind.Float: json.WriteString(FloatPrefix + key, e.Float.ToString(CultureInfo.InvariantCulture)); break;
                default: json.WriteString(TextPrefix + key, e.Text); break;
            }
        }
        json.WriteEndObject();
    }

    // A leftover temporary file from a crash is never read: the real file was only replaced after it was complete.
    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath!));
            Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            SetAside(e is JsonException ? "not valid JSON: " + e.Message : e.Message);
        }
        IsDirty = false;
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"the top level is {root.ValueKind}, not an object");
        foreach (var p in root.EnumerateObject())
        {
            string name = p.Name;
            var v = p.Value;
            if (name.StartsWith(IntPrefix, StringComparison.Ordinal) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
                _entries[name[2..]] = new Entry(Kind.Int, i, 0f, null);
            else if (name.StartsWith(FloatPrefix, StringComparison.Ordinal) && ReadFloat(v) is float f)
                _entries[name[2..]] = new Entry(Kind.Float, 0, f, null);
            else if (name.StartsWith(TextPrefix, StringComparison.Ordinal) && v.ValueKind == JsonValueKind.String)
                _entries[name[2..]] = new Entry(Kind.Text, 0, 0f, v.GetString());
            else
                throw new InvalidDataException($"entry \"{name}\" is not an int (i:), float (f:) or text (s:) of the right kind");
        }
    }

    private static float? ReadFloat(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetSingle(out var f) => f,
        JsonValueKind.String when float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
        _ => null,
    };

    /// <summary>Keeps an unreadable file under a new name, so nothing is lost, and starts empty.</summary>
    private void SetAside(string reason)
    {
        string aside = FilePath + ".broken-1";
        for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.broken-{n}";
        try
        {
            File.Move(FilePath!, aside);
            _log?.Warning($"preferences file {FilePath} could not be read ({reason}); moved it to {aside} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"preferences file {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); started with empty preferences");
        }
    }
}
