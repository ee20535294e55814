using System.Numerics;
using Driftwood.Engine;
using Raylib_cs;

namespace Driftwood.Desktop.App;

// The window comes back where the player left it, at the size they gave it. A first start takes a size that
// fits the screen it opens on (most of it, in the game's shape) rather than a fixed 1280x720. A counted run is a
// test or a measurement: it keeps the fixed size and stores nothing.
public sealed partial class DesktopApp
{
    private const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";
    private const int SmallestWidth = 800, SmallestHeight = 450;

    private void PlaceWindow()
    {
        if (_options.Frames is not null) return;
        Raylib.SetWindowMinSize(SmallestWidth, SmallestHeight);
        var prefs = Prefs.Current;
        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        if (prefs is not null && prefs.HasKey(WindowWidthKey) && prefs.HasKey(WindowHeightKey))
        {
            int w = Math.Clamp(prefs.GetInt(WindowWidthKey), SmallestWidth, Math.Max(SmallestWidth, screenW));
            int h = Math.Clamp(prefs.GetInt(WindowHeightKey), SmallestHeight, Math.Max(SmallestHeight, screenH));
            Raylib.SetWindowSize(w, h);
            if (prefs.HasKey(WindowXKey) && prefs.HasKey(WindowYKey))
            {
                // A window left on a screen that is gone comes back onto this one.
                int x = Math.Clamp(prefs.GetInt(WindowXKey), 0, Math.Max(0, screenW - 100));
                int y = Math.Clamp(prefs.GetInt(WindowYKey), 0, Math.Max(0, screenH - 100));
                Raylib.SetWindowPosition(x, y);
            }
        }
        else if (screenW > 0 && screenH > 0)
        {
            float scale = MathF.Min(screenW * 0.8f / Width, screenH * 0.8f / Height);
            int w = Math.Max(SmallestWidth, (int)(Width * scale)), h = Math.Max(SmallestHeight, (int)(Height * scale));
            if (w < screenW && h < screenH)
            {
                Raylib.SetWindowSize(w, h);
                Raylib.SetWindowPosition((screenW - w) / 2, (screenH - h) / 2);
            }
        }
        _ctx.Input.screenSize = RenderSize();
    }

    private void RememberWindowPlace()
    {
        if (_options.Frames is not null || Prefs.Current is not { } prefs) return;
        // Full screen is a mode, not a place: the windowed size and position are what come back.
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        Vector2 at = Raylib.GetWindowPosition();
        prefs.SetInt(WindowXKey, (int)at.X);
        prefs.SetInt(WindowYKey, (int)at.Y);
        prefs.SetInt(WindowWidthKey, Raylib.GetScreenWidth());
        prefs.SetInt(WindowHeightKey, Raylib.GetScreenHeight());
        prefs.Save();
    }
}
