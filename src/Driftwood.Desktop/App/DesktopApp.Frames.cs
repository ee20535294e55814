using System.Diagnostics;
using Raylib_cs;
using Driftwood.Engine;
using Driftwood.Game.Menus;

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
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            if (_script is not null)
            {
                if (_script.Apply(frame, _ctx.Input)) QuitGame();
            }
            else _input.Read(_ctx.Input);
            FollowFullScreen();
            FollowSmoothingChoice();
            _ctx.Input.screenSize = RenderSize();
            // A counted run is a test or a measurement: whatever window has the focus, it never pauses for it.
            if (_options.Frames is null) _ctx.App.isFocused = Raylib.IsWindowFocused();
            float dt = _options.Frames is null ? Math.Clamp(Raylib.GetFrameTime(), 0f, LongestFrameStep) : CountedFrameStep;

            // read before the step, which ends the frame's key presses
            if (_ctx.Input.GetKeyDown(KeyCode.F3) && _renderer is { } r) r.Overlay.Visible = !r.Overlay.Visible;
            Raylib.BeginDrawing();
            long stepStart = Stopwatch.GetTimestamp();
            _ctx.Loop.Step(dt);
            double stepMs = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
            if (_capture is not null && (_options.Frames is null || frame == _options.Frames || _ctx.App.QuitRequested)) _capture.Grab();
            Raylib.EndDrawing();
            if (_script is null) _input.Sample();
            _audio?.Update();

            double frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            int draws = _renderer?.DrawCalls ?? 0, triangles = _renderer?.Triangles ?? 0;
            _stats.Add(frameMs, draws, triangles, allocated);
            _renderer?.Overlay.Record(frameMs, stepMs, allocated, draws, triangles);
            KeepSmoothingInBudget(frameMs);
            if (frame == 1)
            {
                StampFirstFrame();
                StartupCollections.Release();
            }
            // A counted run keeps its dump on the game's clock, so a replayed run writes the same frames' dumps.
            _dump?.Tick(_options.Frames is null ? clock.Elapsed.TotalSeconds : frame * (double)CountedFrameStep);
            if (_options.Frames is null) WaitForNextFrame(start);
        }
    }

    private readonly Rendering.SmoothingBudget _smoothingBudget = new();

    /// <summary>
    /// Real play drops the edge smoothing for the session once frames drawn with it miss 60 a second, and tries it
    /// where it started off once frames leave room for it, unless the player decided; a counted run (a test, a
    /// screenshot, a measurement) draws the same picture on any machine.
    /// </summary>
    private void KeepSmoothingInBudget(double frameMs)
    {
        if (_options.Frames is not null || _smoothingAsked || _renderer is not { } r || Camera.allCameras.Count == 0) return;
        if (r.EdgesSmoothed)
        {
            if (!_smoothingBudget.TooSlow(frameMs)) return;
            r.Look.EdgeSmoothing = false;
            _ctx.Log.Info($"edge smoothing off for this session: frames took {_smoothingBudget.LastMedian:0.0} ms with it (a 60 fps frame is {1000.0 / FramesPerSecond:0.0} ms)");
        }
        else if (!r.Look.EdgeSmoothing && _smoothingBudget.RoomFor(frameMs))
        {
            r.Look.EdgeSmoothing = true;
            _ctx.Log.Info($"edge smoothing on: frames took {_smoothingBudget.LastMedian:0.0} ms without it");
        }
    }

    // The settings' edge smoothing choice last acted on; none before the first frame.
    private EdgeSmoothingChoice? _smoothingChoiceApplied;

    /// <summary>
    /// The renderer follows the edge smoothing chosen in the settings, the stored one from the first frame and a
    /// new one at once; On and Off hold against the frame budget, Auto goes back to this machine's start and lets
    /// the budget decide again. DRIFTWOOD_FXAA or multisampling, when set, win over the choice.
    /// </summary>
    private void FollowSmoothingChoice()
    {
        if (_smoothingFixed || _renderer is not { } r) return;
        var choice = SettingsPages.EdgeSmoothing;
        if (choice == _smoothingChoiceApplied) return;
        bool first = _smoothingChoiceApplied is null;
        _smoothingChoiceApplied = choice;
        _smoothingAsked = choice != EdgeSmoothingChoice.Auto;
        r.Look.EdgeSmoothing = choice switch
        {
            EdgeSmoothingChoice.On => true,
            EdgeSmoothingChoice.Off => false,
            _ => _smoothingAutoStart,
        };
        if (!first || _smoothingAsked) _ctx.Log.Info($"edge smoothing: {choice.ToString().ToLowerInvariant()} (the settings)");
    }

    /// <summary>The frames a second of an uncounted run.</summary>
    public const int FramesPerSecond = 60;

    private long _frameDue;

    /// <summary>
    /// Spends what is left of the frame polling the window about once a millisecond instead of sleeping through
    /// it, so a click whose press and release both fall in the wait is seen as two edges, not as nothing. Frames
    /// fall due on a fixed beat, so a wait that overshoots is taken back from the next one; a frame that ran long
    /// moves the beat rather than being caught up in a rush.
    /// </summary>
    private void WaitForNextFrame(long frameStart)
    {
        long period = Stopwatch.Frequency / FramesPerSecond;
        long margin = Stopwatch.Frequency * 12 / 10_000;   // 1.2 ms: a sleep overshoots by up to a tick
        _frameDue = _frameDue == 0 ? frameStart + period : _frameDue + period;
        long now = Stopwatch.GetTimestamp();
        if (_frameDue < now - period) _frameDue = now;
        while (Stopwatch.GetTimestamp() < _frameDue - margin)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            if (_script is null) _input.Sample();
        }
        while (Stopwatch.GetTimestamp() < _frameDue) Thread.SpinWait(64);
    }

    private void QuitGame()
    {
        if (_ctx.App.QuitRequested) return;
        try { GameStart.Quit(_ctx); }
        catch (Exception e) { _ctx.Log.Error($"quitting failed: {e.GetType().Name}: {e.Message}"); }
    }

    // What the window last made of the full-screen setting: a change of the setting is acted on once, so a
    // platform that refuses the mode is not asked again every frame.
    private bool _fullScreenApplied;

    /// <summary>
    /// The window follows the game's full-screen setting: the stored one at the first frame, the settings
    /// window's check box, and F11 or Alt+Enter, which change the setting itself so that it is remembered. The
    /// keys are read from the engine's input, which has the taps the window's own "pressed" test loses between polls.
    /// </summary>
    private void FollowFullScreen()
    {
        var input = _ctx.Input;
        bool alt = input.GetKey(Engine.KeyCode.LeftAlt) || input.GetKey(Engine.KeyCode.RightAlt);
        if (input.GetKeyDown(Engine.KeyCode.F11) || (alt && input.GetKeyDown(Engine.KeyCode.Enter)))
            SettingsWindow.FullScreen = !IsFullScreen();
        bool wanted = SettingsWindow.FullScreen;
        if (wanted == _fullScreenApplied) return;
        _fullScreenApplied = wanted;
        // Borderless, the mode keeps the windowed size and place and gives them back on the way out.
        if (wanted != IsFullScreen()) Raylib.ToggleBorderlessWindowed();
        _ctx.Log.Info(wanted ? "full screen" : "windowed");
    }

    private static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The line the start-up benchmark reads: time from the process's start to the first frame on screen.</summary>
    public const string FirstFrameLog = "first frame drawn after ";
    /// <summary>Where the first frame's line gives the collector's pauses before it, for the start-up benchmark.</summary>
    public const string CollectionPausesLog = ", pausing ";
    /// <summary>Where the last line gives the longest frame after the first, for the start-up benchmark.</summary>
    public const string LongestFrameLog = ", the longest after the first ";

    private void StampFirstFrame()
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _ctx.Log.Info(FormattableString.Invariant(
            $"{FirstFrameLog}{sinceStart.TotalMilliseconds:0.0} ms (collections before it: {GC.CollectionCount(0)}{CollectionPausesLog}{GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms)"));
    }

    /// <summary>" (at N ms)": how long after the process started a phase of start-up ended, for the start-up benchmark.</summary>
    private static string SinceStart()
        => FormattableString.Invariant($" (at {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms)");
}
