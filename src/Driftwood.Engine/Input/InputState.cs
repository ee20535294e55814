using System.Numerics;

namespace Driftwood.Engine;

public enum KeyCode
{
    None, Escape, Enter, Space, Tab, Backspace, Delete, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, Minus, Equals, KeypadPlus, KeypadMinus,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// Input as plain state. The backend (or a test) sets what is held and where the pointer is; the engine works
/// out what went down or up this frame. Screen coordinates are pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new(), _down = new(), _up = new();
    private readonly bool[] _mouseHeld = new bool[3], _mouseDown = new bool[3], _mouseUp = new bool[3];
    private readonly List<Touch> _touches = new();

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    /// <summary>Wheel movement this frame; positive is away from the user.</summary>
    public float mouseScrollDelta { get; private set; }
    public Vector2 screenSize { get; set; } = new(1280, 720);
    public int screenWidth => (int)screenSize.X;
    public int screenHeight => (int)screenSize.Y;
    public IReadOnlyList<Touch> touches => _touches;
    public int touchCount => _touches.Count;
    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool mousePresent { get; set; } = true;

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool GetMouseButton(int b) => _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => _mouseDown[b];
    public bool GetMouseButtonUp(int b) => _mouseUp[b];

    // --- filled by the backend or a test ---

    public void SetMousePosition(Vector2 p)
    {
        mouseDelta += p - mousePosition;
        mousePosition = p;
    }

    public void SetMouseButton(int button, bool held)
    {
        if (held && !_mouseHeld[button]) _mouseDown[button] = true;
        if (!held && _mouseHeld[button]) _mouseUp[button] = true;
        _mouseHeld[button] = held;
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (held && _held.Add(key)) _down.Add(key);
        if (!held && _held.Remove(key)) _up.Add(key);
    }

    public void AddScroll(float amount) => mouseScrollDelta += amount;

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>A test helper: a full click at a point, pressed this frame.</summary>
    public void PressMouse(Vector2 at, int button = 0) { SetMousePosition(at); SetMouseButton(button, true); }
    public void ReleaseMouse(Vector2 at, int button = 0) { SetMousePosition(at); SetMouseButton(button, false); }

    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        mouseDelta = Vector2.Zero;
        mouseScrollDelta = 0;
    }
}
