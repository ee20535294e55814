using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;
using Driftwood.Game.Session;
using Driftwood.Game.WorldTime;
using Color = Driftwood.Engine.Color;

namespace Driftwood.Bench;

/// <summary>
/// The cost of day, night and weather on island 1: headless frames with the clock running through a storm, then
/// the drawn frame at 1280x720 at noon in sunshine against the same view at night in a storm with eight point
/// lights and the display. Arguments (optional): frames=600 width=1280 height=720 lights=8 shot=prefix (two PNGs) night=Storm (the night's spell)
/// headless=0 (the drawn frames only).
/// </summary>
public static class WeatherBench
{
    public static void Run(string[] args)
    {
        var opt = args.Select(a => a.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        int Int(string k, int d) => opt.TryGetValue(k, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : d;
        int frames = Int("frames", 600), w = Int("width", 1280), h = Int("height", 720), lights = Int("lights", 8);

        if (Int("headless", 1) != 0) Headless(frames * 5);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Driftwood weather bench");
        var ctx = FrameBench.Boot();
        ctx.Input.screenSize = new Vector2(w, h);
        var renderer = new Renderer(ctx, Resources.FindAssetsFolder()!);
        renderer.Load();
        ctx.Loop.Draw = renderer.DrawFrame;
        var main = MainController.Instance!;
        for (int i = 0; i < 120; i++) Frame(ctx);

        SetHour(main, 12);
        Spell(main, WeatherStates.Sunny);
        double noon = Measure(ctx, frames, opt.GetValueOrDefault("shot") is { } s1 ? s1 + "-noon.png" : null, out double noonRaster);

        SetHour(main, 23);
        Spell(main, opt.GetValueOrDefault("night") is { } spell ? Enum.Parse<WeatherStates>(spell) : WeatherStates.Storm);
        PlaceLights(main, lights);
        double storm = Measure(ctx, frames, opt.GetValueOrDefault("shot") is { } s2 ? s2 + "-storm.png" : null, out double stormRaster);

        Console.WriteLine(FormattableString.Invariant($"weather: drawn frame at {w}x{h}: noon in sunshine {noon:0.00} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"weather: night in a storm with {lights} point lights: {storm:0.00} ms ({(storm / noon - 1) * 100:+0.0;-0.0} %)"));
        Console.WriteLine($"weather: {renderer.ParticlesDrawn} particles, {renderer.DrawCalls} draw calls in the last frame");
        if (noonRaster >= 0)
            Console.WriteLine(FormattableString.Invariant(
                $"weather: processor time of the software rasteriser's threads per frame (less blurred by load than the clock): noon {noonRaster:0.00} ms, night storm {stormRaster:0.00} ms (load {GameDrawBench.LoadAverage()})"));
        renderer.Unload();
        Raylib.CloseWindow();
    }

    private static void Headless(int frames)
    {
        var ctx = FrameBench.Boot();
        var main = MainController.Instance!;
        for (int i = 0; i < 300; i++) ctx.Loop.Step(FrameTimer.Dt);
        Spell(main, WeatherStates.Storm);
        var r = FrameTimer.Measure(ctx, frames, () => { });
        FrameTimer.Report("headless island 1, clock running, storm with rain and lightning", r);
    }

    private static void SetHour(MainController main, int hour)
    {
        var clock = main.time_controller!;
        clock.AddTime((hour - clock.GameTime.H + 24) % 24, -clock.GameTime.M);
    }

    /// <summary>Holds a spell for the whole measurement.</summary>
    private static void Spell(MainController main, WeatherStates state)
    {
        var weather = main.weather_controller!;
        foreach (var s in new[] { weather.sunnyScenario, weather.cloudyScenario, weather.foggyScenario, weather.lowRainScenario, weather.stormScenario, weather.sandstormScenario })
            s.IsStarted = false;
        weather.weatherState = state;
        weather.ScenarioOf(state)!.StartScenario(100_000f);
    }

    /// <summary>Torches and campfires round the player, as at a night camp.</summary>
    private static void PlaceLights(MainController main, int count)
    {
        var at = main.player.transform.position;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var go = new GameObject("BenchLight" + i);
            go.transform.position = at + new Vector3(MathF.Cos(a) * 6f, 1.2f, MathF.Sin(a) * 6f);
            var light = go.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = new Color(1f, 0.68f, 0.35f);
            light.intensity = 1.4f;
            light.range = 7f;
        }
    }

    private static void Frame(EngineContext ctx)
    {
        Raylib.BeginDrawing();
        ctx.Loop.Step(FrameTimer.Dt);
        Raylib.EndDrawing();
    }

    private static double Measure(EngineContext ctx, int frames, string? shot, out double rasterMs)
    {
        for (int i = 0; i < 60; i++) Frame(ctx);
        double raster0 = RasteriserMs();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Frame(ctx);
            if (i == frames / 2 && shot is not null)
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.GetFullPath(shot));
                Raylib.UnloadImage(img);
            }
        }
        double elapsed = sw.Elapsed.TotalMilliseconds;
        rasterMs = raster0 < 0 ? -1 : (RasteriserMs() - raster0) / frames;
        return elapsed / frames;
    }

    /// <summary>
    /// Processor time so far of Mesa's software rasteriser threads (named llvmpipe-N) in this process, from
    /// /proc; -1 where there is none to read (another driver, another system).
    /// </summary>
    internal static double RasteriserMs()
    {
        double ms = 0;
        bool found = false;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                try
                {
                    if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                    var stat = File.ReadAllText(Path.Combine(task, "stat"));
                    // the fields after the command's closing bracket: utime and stime are the 12th and 13th
                    var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    ms += (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) * 1000.0 / TicksPerSecond;
                    found = true;
                }
                catch (IOException) { } // the thread ended meanwhile
            }
        }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
        return found ? ms : -1;
    }

    private const double TicksPerSecond = 100; // USER_HZ on Linux
}
