using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Platform;

/// <summary>Copies raylib's mouse, wheel, keys and touches into the engine's input state once a frame.</summary>
public sealed class RaylibInput
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<Touch> _frameTouches = new();

    public void Read(InputState input)
    {
        var mouse = MousePixels();
        input.SetMousePosition(mouse);
        input.mousePresent = Raylib.IsCursorOnScreen();
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
        foreach (var (code, key) in Keys) input.SetKey(code, Raylib.IsKeyDown(key));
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
}
