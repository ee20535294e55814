using System.Diagnostics;
using Raylib_cs;

namespace Driftwood.Desktop.App;

public sealed partial class DesktopApp
{
    /// <summary>The step of a counted run (--frames): game time does not depend on how fast the machine draws.</summary>
    public const float CountedFrameStep = 1f / 60f;
    /// <summary>A longer real frame (a stall, a dragged window) is taken as this much, so the game never leaps.</summary>
    public const float LongestFrameStep = 0.1f;

    private void RunFrames()
    {
        var clock = Stopwatch.StartNew();
        int frame = 0;
        while (true)
        {
            // the close button, the end of a counted run and a scripted quit all go the same way
            if (Raylib.WindowShouldClose() || frame >= _options.Frames || _quitSignalled) QuitGame();
            if (_ctx.App.QuitRequested) break;
            frame++;

            long start = Stopwatch.GetTimestamp();
            ToggleFullScreenOnKeys();
            if (_script is not null)
            {
                if (_script.Apply(frame, _ctx.Input)) QuitGame();
            }
            else _input.Read(_ctx.Input);
            _ctx.Input.screenSize = RenderSize();
            float dt = _options.Frames is null ? Math.Clamp(Raylib.GetFrameTime(), 0f, LongestFrameStep) : CountedFrameStep;

            Raylib.BeginDrawing();
            _ctx.Loop.Step(dt);
            if (_capture is not null && (_options.Frames is null || frame == _options.Frames || _ctx.App.QuitRequested)) _capture.Grab();
            Raylib.EndDrawing();
            _audio?.Update();

            _stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (frame == 1) StampFirstFrame();
            // A counted run keeps its dump on the game's clock, so a replayed run writes the same frames' dumps.
            _dump?.Tick(_options.Frames is null ? clock.Elapsed.TotalSeconds : frame * (double)CountedFrameStep);
        }
    }

    private void QuitGame()
    {
        if (_ctx.App.QuitRequested) return;
        try { GameStart.Quit(_ctx); }
        catch (Exception e) { _ctx.Log.Error($"quitting failed: {e.GetType().Name}: {e.Message}"); }
    }

    private static void ToggleFullScreenOnKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The line the start-up benchmark reads: time from the process's start to the first frame on screen.</summary>
    public const string FirstFrameLog = "first frame drawn after ";

    private void StampFirstFrame()
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _ctx.Log.Info($"{FirstFrameLog}{sinceStart.TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms");
    }
}
