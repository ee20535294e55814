using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Driftwood.Engine;

namespace Driftwood.Game.Persistence;

/// <summary>
/// Turns a saved record (<see cref="LevelData"/>, <see cref="LevelDataV2"/>, <see cref="MenuData"/>, or any record
/// they hold) into the text kept in the preference store and back: the binary object-graph format, encoded
/// as Base64. Writing is our own; reading decodes the graph with the safe decoder and builds only the game's
/// record types, by hand. Every failure to read is an <see cref="UnreadableRecordException"/>.
/// </summary>
public static class PlayerPrefsSerializer
{
    /// <summary>
    /// The largest record read, in bytes. An island's records are a few hundred kilobytes at most; anything
    /// larger is not a save of this game and is refused before it is decoded.
    /// </summary>
    public const int MaxRecordBytes = 4 * 1024 * 1024;

    private static readonly int MaxRecordText = (MaxRecordBytes + 2) / 3 * 4;

    /// <summary>The record and everything it holds, in the binary object-graph format.</summary>
    /// <exception cref="ArgumentException">The object is not one of the saved record types.</exception>
    public static byte[] Serialize(object record) => RecordGraphWriter.Write(record);

    /// <summary>The record of type <typeparamref name="T"/> held in <paramref name="bytes"/>.</summary>
    /// <exception cref="UnreadableRecordException">The bytes are not such a record.</exception>
    public static T Deserialize<T>(ReadOnlySpan<byte> bytes) where T : class
    {
        CheckSize(bytes.Length);
        return Decode<T>(bytes.ToArray());
    }

    /// <summary>The text stored for a record: Base64 of <see cref="Serialize"/>.</summary>
    public static string ToText(object record) => Convert.ToBase64String(Serialize(record));

    /// <summary>The record of type <typeparamref name="T"/> held in a stored text.</summary>
    /// <exception cref="UnreadableRecordException">The text is not Base64, or not such a record.</exception>
    public static T FromText<T>(string text) where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxRecordText)
            throw new UnreadableRecordException($"a text of {text.Length} characters is more than a record can be");
        byte[] bytes = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out int length))
            throw new UnreadableRecordException("the text is not valid Base64");
        CheckSize(length);
        return Decode<T>(bytes.AsSpan(0, length).ToArray());
    }

    private static void CheckSize(int length)
    {
        if (length > MaxRecordBytes)
            throw new UnreadableRecordException($"{length} bytes is more than a record can be ({MaxRecordBytes})");
    }

    /// <summary>
    /// Stores <paramref name="record"/> under <paramref name="key"/> of the current preference store; true when it
    /// was stored. The store is written to disk by its own flush, not here.
    /// </summary>
    public static bool SavePrefData(string key, object record) => SavePrefData(CurrentStore, key, record);

    /// <inheritdoc cref="SavePrefData(string, object)"/>
    public static bool SavePrefData(Prefs store, string key, object record)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Serialised before the store is touched, so a record that cannot be written leaves the old value.
        string text = ToText(record);
        store.SetString(key, text);
        return true;
    }

    /// <summary>The record stored under <paramref name="key"/> of the current preference store, or null when the key is absent.</summary>
    /// <exception cref="UnreadableRecordException">The stored value is not a record of type <typeparamref name="T"/>; it names the key.</exception>
    public static T? LoadPrefData<T>(string key) where T : class => LoadPrefData<T>(CurrentStore, key);

    /// <inheritdoc cref="LoadPrefData{T}(string)"/>
    public static T? LoadPrefData<T>(Prefs store, string key) where T : class
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(key)) return null;
        try
        {
            return FromText<T>(store.GetString(key));
        }
        catch (UnreadableRecordException e)
        {
            throw e.WithKey(key);
        }
    }

    private static Prefs CurrentStore => Prefs.Current
        ?? throw new InvalidOperationException("no preference store: set Prefs.Current at start-up");

    private static T Decode<T>(byte[] bytes) where T : class
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            return new RecordGraphReader(bytes.Length).ReadRoot<T>(root);
        }
        // What the decoder raises for a malformed graph (its reader reports a bad string length as an I/O
        // error), and what its records raise when asked for a member of another kind or a reference that leads
        // nowhere. The stream is in memory, so none of these is a real I/O failure.
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException
                                      or DecoderFallbackException or KeyNotFoundException or InvalidOperationException
                                      or InvalidCastException or ArgumentException or OverflowException or FormatException
                                      or IOException)
        {
            throw new UnreadableRecordException(e.Message, e);
        }
    }
}
