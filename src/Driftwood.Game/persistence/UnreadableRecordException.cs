namespace Driftwood.Game.Persistence;

/// <summary>
/// A saved record that cannot be read: not Base64, not a well-formed object graph, or a graph that is not one
/// of the game's records. The only exception that reading a saved value lets out; <see cref="Reason"/> says what
/// was wrong, so the caller can keep the value aside and report it.
/// </summary>
public sealed class UnreadableRecordException : Exception
{
    /// <summary>What was wrong with the value.</summary>
    public string Reason { get; }

    /// <summary>The preference key the value was read from, when it came from the store.</summary>
    public string? Key { get; }

    public UnreadableRecordException(string reason, Exception? inner = null, string? key = null)
        : base(key is null ? $"unreadable record: {reason}" : $"unreadable record under \"{key}\": {reason}", inner)
    {
        Reason = reason;
        Key = key;
    }

    internal UnreadableRecordException WithKey(string key) => new(Reason, InnerException, key);
}
