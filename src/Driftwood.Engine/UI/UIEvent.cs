namespace Driftwood.Engine;

/// <summary>
/// A list of listeners a control raises (a button's click). A listener may change the list while it runs
/// (a click that rebinds its own button): the change takes effect from the next raise.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int listenerCount => _listeners.Count;
    public void AddListener(Action a) { _listeners.Add(a); _snapshot = null; }
    public void RemoveListener(Action a) { if (_listeners.Remove(a)) _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }

    public void Invoke()
    {
        var s = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < s.Length; i++) s[i]();
    }
}

/// <summary>A list of listeners that take one value (a slider's new value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> a) { _listeners.Add(a); _snapshot = null; }
    public void RemoveListener(Action<T> a) { if (_listeners.Remove(a)) _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }

    public void Invoke(T value)
    {
        var s = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < s.Length; i++) s[i](value);
    }
}
