using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Platform;

/// <summary>
/// Copies raylib's mouse, wheel, keys and touches into the engine's input state once a frame. raylib keeps only
/// whether a button or key is down at each poll, so a tap shorter than a frame could vanish: key presses are
/// taken from raylib's queue of presses, mouse buttons from the X server's own events where there is one
/// (<see cref="X11ButtonEvents"/>), else from polls made while a frame waits; each goes through a
/// <see cref="ButtonLatch"/> that gives the game a tap as a press one frame and a release the next.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly ButtonLatch[] _buttons = [new(), new(), new()];
    private readonly Dictionary<KeyboardKey, ButtonLatch> _keys = Keys.ToDictionary(k => k.key, _ => new ButtonLatch());
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<Touch> _frameTouches = new();
    private float _wheel;
    private X11ButtonEvents? _serverButtons;

    /// <summary>Reads the mouse buttons from the X server's own event stream when it has one (see <see cref="X11ButtonEvents"/>).</summary>
    public void ReadButtonsFromServer() => _serverButtons ??= X11ButtonEvents.TryStart();

    /// <summary>Whether every press and release is seen one by one, however short the click.</summary>
    public bool SeesEveryClick => _serverButtons is not null;

    /// <summary>
    /// Takes what the window's last poll saw: button and key levels, the queued key presses and the wheel. Call it
    /// once after every poll (raylib's own at the end of a frame, and any made while waiting for the next), since
    /// each poll forgets the previous one's presses and wheel.
    /// </summary>
    public void Sample()
    {
        if (_serverButtons is { } server)
        {
            bool over = Raylib.IsCursorOnScreen();
            while (server.TryTake(out int button, out bool down))
            {
                // the server's events come from the whole screen: a press counts only over the window, a release always
                if (down && !over) continue;
                _buttons[button].Sample(down);
            }
        }
        else
        {
            for (int i = 0; i < Buttons.Length; i++) _buttons[i].Sample(Raylib.IsMouseButtonDown(Buttons[i]));
        }
        foreach (var (_, key) in Keys) _keys[key].Sample(Raylib.IsKeyDown(key));
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (_keys.TryGetValue((KeyboardKey)k, out var latch)) latch.Pressed();
        _wheel += Raylib.GetMouseWheelMove();
    }

    public void Read(InputState input)
    {
        var mouse = MousePixels();
        input.SetMousePosition(mouse);
        input.mousePresent = Raylib.IsCursorOnScreen();
        for (int i = 0; i < _buttons.Length; i++) input.SetMouseButton(i, _buttons[i].Next());
        if (_wheel != 0) input.AddScroll(_wheel);
        _wheel = 0;
        foreach (var (code, key) in Keys) input.SetKey(code, _keys[key].Next());
        ReadTouches(input, mouse);
    }

    // With a high-DPI framebuffer the mouse comes in window units; the engine works in render pixels.
    private static Vector2 MousePixels()
    {
        var p = Raylib.GetMousePosition();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return p;
        return new Vector2(p.X * Raylib.GetRenderWidth() / sw, p.Y * Raylib.GetRenderHeight() / sh);
    }
    private void ReadTouches(InputState input, Vector2 mouse)
    {
        _frameTouches.Clear();
        var seen = new HashSet<int>();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var pos = Raylib.GetTouchPosition(i);
            // the desktop build reports the held mouse as touch 0 too; the mouse already speaks for itself
            if (count == 1 && Vector2.DistanceSquared(pos, Raylib.GetMousePosition()) < 0.25f) continue;
            int id = Raylib.GetTouchPointId(i);
            seen.Add(id);
            if (_touches.TryGetValue(id, out var was))
                _frameTouches.Add(new Touch(id, pos, pos - was, pos == was ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                _frameTouches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            _touches[id] = pos;
        }
        foreach (var (id, pos) in _touches.ToArray())
        {
            if (seen.Contains(id)) continue;
            _frameTouches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
            _touches.Remove(id);
        }
        input.SetTouches(_frameTouches);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down), (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        };
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    public void Dispose()
    {
        _serverButtons?.Dispose();
        _serverButtons = null;
    }
}
