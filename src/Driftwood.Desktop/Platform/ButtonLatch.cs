namespace Driftwood.Desktop.Platform;

/// <summary>
/// One button or key between two frames. The window reports only whether a button is down when asked, so a
/// press and release that both fall between two frames would leave no trace; the latch keeps the edges it
/// saw and hands them out one frame at a time: the tap is down this frame and up the next, as a slow one is.
/// </summary>
public sealed class ButtonLatch
{
    private bool _level, _reported, _pressed, _released;
    private bool? _pending;

    /// <summary>The button's state now, sampled as often as the backend can (after every poll of the window).</summary>
    public void Sample(bool down)
    {
        if (down && !_level) _pressed = true;
        if (!down && _level) _released = true;
        _level = down;
    }

    /// <summary>A press the backend knows of even though the button is up again (a queued key press).</summary>
    public void Pressed() => _pressed = true;

    /// <summary>The held state to give the engine for the frame that starts now.</summary>
    public bool Next()
    {
        if (_pending is { } owed)
        {
            // what happened since stays for the frame after this one
            _pending = null;
            return _reported = owed;
        }
        if (!_reported && _pressed)
        {
            if (!_level) _pending = false;
            _reported = true;
        }
        else if (_reported && _released)
        {
            if (_level) _pending = true;
            _reported = false;
        }
        else _reported = _level;
        _pressed = _released = false;
        return _reported;
    }
}
