using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Driftwood.Desktop.Platform;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;
using Driftwood.Game.Scenes;

namespace Driftwood.Desktop.App;

/// <summary>
/// One run of the game in a window: sets up the data folder, log, window, sound and renderer, starts the game,
/// runs frames until the game quits, and takes everything down again.
/// </summary>
public sealed partial class DesktopApp
{
    public const int Width = 1280, Height = 720;
    public const string Title = "Driftwood";

    private readonly LaunchOptions _options;
    private readonly TextWriter _stderr;
    private readonly FrameStats _stats = new();
    private EngineContext _ctx = null!;
    private string _assets = "";
    private Renderer? _renderer;
    private RaylibAudio? _audio;
    private ScreenCapture? _capture;
    private StateDump? _dump;
    private InputScript? _script;
    private readonly RaylibInput _input = new();

    public DesktopApp(LaunchOptions options, TextWriter stderr)
    {
        _options = options;
        _stderr = stderr;
    }

    public int Run()
    {
        StartupCollections.Hold();
        try { return RunHeld(); }
        finally { StartupCollections.Release(); }
    }

    private int RunHeld()
    {
        ComposeTable.LeaveOut();
        var env = UserEnvironment.Real;
        var dataDir = UserEnvironment.DataDir(_options.DataDir, env);
        try { _assets = Resources.FindAssetsFolder(_options.Assets) ?? ""; }
        catch (ContentException e) { throw new LaunchOptionsException($"--assets: {e.Message}"); }
        if (_assets == "") return Fail("the assets folder was not found next to the program or above it; give it with --assets");
        if (_options.InputScript is { } scriptFile) _script = InputScript.Load(scriptFile);
        CheckOutput("--screenshot", _options.Screenshot);
        CheckOutput("--dump-state", _options.DumpState);
        if (DisplayProbe.Problem(UserEnvironment.Real) is { } noDisplay) return Fail(noDisplay);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail($"cannot make the data folder {dataDir}: {e.Message}"); }
        // before the log: a second copy must not even set aside the first one's log
        DataFolderLock? taken;
        try { taken = DataFolderLock.TryTake(dataDir); }
        catch (UnauthorizedAccessException e) { return Fail($"cannot use the data folder {dataDir}: {e.Message}"); }
        using var folderLock = taken;
        if (folderLock is null)
            return Fail($"the data folder {dataDir} is in use by another copy of Driftwood; close that one first, or give this one another --data-dir");
        RecompileLastStart(dataDir);

        var culture = UserEnvironment.SystemCulture(env, CultureInfo.CurrentUICulture);
        var language = _options.Language ?? UserEnvironment.DisplayLanguage(culture);
        int seed = _options.Seed ?? Environment.TickCount;
        _ctx = EngineContext.CreateCurrent(seed);
        using var log = new LogFile(_ctx.Log, dataDir, _stderr);
        _ctx.App.persistentDataPath = dataDir;
        // an asked-for language stands in for the system's, for every part of the game that reads it
        _ctx.App.systemLanguage = UserEnvironment.DisplayLanguage(culture) == language ? culture : language == "zh" ? "zh-CN" : "en";
        _ctx.Log.Info($"Driftwood starting: data {dataDir}, assets {_assets}, language {language}, seed {seed}");

        try
        {
            // raylib's own lines go to stdout; only its warnings are worth seeing there
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            int sounds = SoundFiles.Register(_ctx, _assets);
            if (sounds > 0) _ctx.Log.Info($"{sounds} sound files found");

            // The content is read while the window opens: the two touch nothing in common, and together they
            // are most of the wait before the first picture.
            // Only an asked-for language is handed on: without one the player's stored choice comes before the system's.
            var boot = new BootOptions { DataDir = dataDir, AssetsRoot = _assets, Language = _options.Language, Seed = seed, StartTime = _options.StartTime };
            var content = Task.Run(() =>
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                GameStart.Register(_ctx, boot);
                _ctx.Log.Info($"start-up: content read in {watch.ElapsedMilliseconds} ms{SinceStart()}");
            });
            var phase = System.Diagnostics.Stopwatch.StartNew();
            // the fonts are read and rasterised beside them too; only their upload waits for the window
            _renderer = new Renderer(_ctx, _assets);
            _renderer.PrepareBeforeWindow();
            bool windowReady = OpenWindow();
            if (windowReady) _ctx.Log.Info($"start-up: window and renderer ready in {phase.ElapsedMilliseconds} ms{SinceStart()}");
            try
            {
                content.GetAwaiter().GetResult();
                if (!windowReady) return Fail("the window could not be opened (is there a display?)");
                PlaceWindow();
                if (_options.Scene is { } scene && !GameStart.HasScene(_ctx, scene))
                    throw new LaunchOptionsException($"--scene: there is no scene \"{scene}\"; the scenes are {string.Join(", ", _ctx.Scenes.Names)}");
                phase.Restart();
                GameStart.Start(_ctx, _options.Scene, _options.Entrance);
                _ctx.Log.Info($"start-up: first scene built in {phase.ElapsedMilliseconds} ms{SinceStart()}");
                ListenForQuitSignals();
                try { RunFrames(); }
                finally { StopListeningForQuitSignals(); }
                Finish();
            }
            finally { if (windowReady) CloseWindow(); }
            return Launcher.Ok;
        }
        catch (LaunchOptionsException) { throw; }
        catch (ContentException e)
        {
            // A broken content file is the shipper's fault, not the player's: name it and what is wrong, briefly.
            _ctx.Log.Error($"cannot start: {e.Message}");
            return Launcher.Failed;
        }
        catch (Exception e)
        {
            _ctx.Log.Error($"fatal: {e}");
            return Launcher.Failed;
        }
    }

    /// <summary>The list of methods the runtime compiled while the game last started, in the data folder.</summary>
    public const string StartProfileFile = "startup.jitprofile";

    /// <summary>
    /// Much of start-up is the runtime compiling code the precompiled assemblies cannot hold (the framework's
    /// generic code over the game's own types, the JSON readers above all) on the threads that need it. The
    /// runtime writes down which methods a start compiled, in the data folder (the folder's lock makes the list
    /// this copy's alone), and the next start compiles them again on a spare core ahead of their first call. A
    /// missing, stale or damaged list only leaves the work where it was; recording stops by itself once the
    /// compiling dies down after start.
    /// </summary>
    private static void RecompileLastStart(string dataDir)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
        System.Runtime.ProfileOptimization.StartProfile(StartProfileFile);
    }

    /// <summary>
    /// The post-process edge smoothing: asked for or refused with DRIFTWOOD_FXAA=1 or 0, or else by the player's
    /// choice in the settings (On, Off or Auto); multisampling, when asked for, does the job instead. On Auto it
    /// starts on with a graphics card (where it costs next to nothing) and off on a software rasteriser (where it
    /// costs half a frame again); play then turns it on or off by how the frames keep to 60 a second. A counted run
    /// keeps to its start, so it draws the same on any machine.
    /// </summary>
    private bool _smoothingAsked;
    /// <summary>Set by the environment or by multisampling: the settings' choice is not followed.</summary>
    private bool _smoothingFixed;
    /// <summary>Where Auto starts on this machine.</summary>
    private bool _smoothingAutoStart;

    private bool WantSmoothing(string? setting)
    {
        if (LookOptions.Asked(setting) is { } asked) { _smoothingAsked = _smoothingFixed = true; return asked; }
        string driver = GraphicsDriver.Name();
        bool software = GraphicsDriver.IsSoftware(driver);
        if (software) _ctx.Log.Info($"edge smoothing waits on a software rasteriser ({driver}) until frames show room for it; the settings or DRIFTWOOD_FXAA=1 turn it on");
        _smoothingAutoStart = !software;
        return _smoothingAutoStart;
    }

    private bool OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow;
        // Multisampling triples the frame time on a software renderer (8 ms -> 25 ms measured), so it is opt-in.
        bool msaa = Environment.GetEnvironmentVariable("DRIFTWOOD_MSAA") == "1";
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        // a counted run is a test or a measurement: it never waits for the display
        if (_options.Frames is null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        // an uncounted run paces itself (WaitForNextFrame), polling input while it waits
        Raylib.SetTargetFPS(0);
        _ctx.Input.screenSize = RenderSize();
        if (_script is null)
        {
            _input.ReadButtonsFromServer();
            _ctx.Log.Info(_input.SeesEveryClick ? "mouse buttons: the X server's own events" : "mouse buttons: polled between frames");
        }

        _audio = RaylibAudio.Open(_ctx.Log);
        _ctx.Audio.Backend = _audio;
        _renderer!.Load();
        _renderer.Look.EdgeSmoothing = !msaa && WantSmoothing(Environment.GetEnvironmentVariable("DRIFTWOOD_FXAA"));
        _smoothingAsked |= msaa;
        _smoothingFixed |= msaa;
        _ctx.Loop.Draw = _renderer.DrawFrame;
        if (_options.Screenshot is not null) _capture = new ScreenCapture();
        if (_options.DumpState is { } dumpFile) _dump = new StateDump(_ctx, dumpFile, _stats, [.. GameStart.StateSources(_ctx), new RendererStateSource(_renderer)]);
        return true;
    }

    /// <summary>After the last frame and the quit save: the final dump and the screenshot.</summary>
    private void Finish()
    {
        _dump?.Write();
        if (_capture is { HasImage: true } c && _options.Screenshot is { } shot)
        {
            try { c.Save(shot); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _ctx.Log.Error($"screenshot {shot} cannot be written: {e.Message}"); }
        }
        _ctx.Log.Info($"Driftwood ends after {_stats.Frames} frames, {_stats.MeanMilliseconds:0.00} ms a frame" +
                      (_stats.Frames > 1 ? FormattableString.Invariant($"{LongestFrameLog}{_stats.LongestAfterFirst:0.0} ms (frame {_stats.LongestFrame})") : ""));
    }

    private void CloseWindow()
    {
        RememberWindowPlace();
        _ctx.Loop.Draw = null;
        _capture?.Dispose();
        _input.Dispose();
        _renderer?.Unload();
        _ctx.Audio.Backend = null;
        _audio?.Dispose();
        Raylib.CloseWindow();
    }

    private static void CheckOutput(string option, string? path)
    {
        if (path is null) return;
        try { OutputFile.Resolve(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LaunchOptionsException($"{option}: {e.Message}"); }
    }

    private static Vector2 RenderSize() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private int Fail(string message)
    {
        _stderr.WriteLine($"Driftwood: {message}");
        return Launcher.Failed;
    }
}
