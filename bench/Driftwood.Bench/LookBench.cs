using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Session;

namespace Driftwood.Bench;

/// <summary>
/// What the look costs: island 1's drawn frame at the landing (the shore in view, two campfires beside the player)
/// with shadows, motion (swaying leaves, flickering fires, rippling water with foam; the canopy over the player fades
/// in every setting) and edge smoothing, against
/// the same frame without them, and each of the three on its own. The settings take turns in short rounds, so a
/// change in the machine's load falls on all of them alike.
/// Arguments (optional): frames=600 (per setting) rounds=4 width=1280 height=720 hour=8 oak=1 (an oak between the
/// camera and the player, whose crown fades) shot=prefix (a PNG with everything on and one with everything off).
/// Run it with LP_NUM_THREADS=1 and unset to see one rasteriser thread against the default.
/// </summary>
public static class LookBench
{
    private sealed record Setting(string Name, bool Shadows, bool Motion, bool Smoothing)
    {
        public double Ms;
        public long Bytes;
    }

    public static void Run(string[] args)
    {
        var opt = args.Select(a => a.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        int Int(string k, int d) => opt.TryGetValue(k, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : d;
        int frames = Int("frames", 600), rounds = Math.Max(1, Int("rounds", 4)), w = Int("width", 1280), h = Int("height", 720);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Driftwood look bench");
        var ctx = FrameBench.Boot();
        ctx.Input.screenSize = new Vector2(w, h);
        var renderer = new Renderer(ctx, ctx.Resources.AssetsRoot ?? throw new InvalidOperationException("no assets folder"));
        renderer.Load();
        ctx.Loop.Draw = renderer.DrawFrame;
        var main = MainController.Instance!;
        var clock = main.time_controller!;
        clock.AddTime((Int("hour", 8) - clock.GameTime.H + 24) % 24, -clock.GameTime.M);
        var at = main.player.transform.position;
        IOCollection.Build(ItemIds.Campfire, at + new Vector3(2.2f, 0f, 1.2f));
        IOCollection.Build(ItemIds.Campfire, at + new Vector3(-2.5f, 0f, 2.0f));
        // an oak between the camera and the player, whose crown fades out
        if (Int("oak", 1) != 0) IOCollection.Build(ItemIds.OakTree, at + new Vector3(0.3f, 0f, -2.6f));
        void KeepAlive()
        {
            main.player.hp.SetCurrentValue(DefaultValues.DefaultHP);
            main.player.hunger.SetCurrentValue(DefaultValues.DefaultHunger);
        }
        for (int i = 0; i < 120; i++) Frame(ctx, KeepAlive);

        var settings = new[]
        {
            new Setting("none", false, false, false),
            new Setting("shadows", true, false, false),
            new Setting("motion", false, true, false),
            new Setting("edge smoothing", false, false, true),
            new Setting("all", true, true, true),
        };
        int perRound = Math.Max(1, frames / rounds);
        string load0 = GameDrawBench.LoadAverage();
        for (int round = 0; round < rounds; round++)
            foreach (var s in settings)
            {
                Use(renderer, s);
                for (int i = 0; i < 20; i++) Frame(ctx, KeepAlive); // the first frames of a setting compile and upload
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < perRound; i++) Frame(ctx, KeepAlive);
                s.Ms += (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                s.Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

        if (opt.TryGetValue("shot", out var shot))
            foreach (var s in new[] { settings[0], settings[^1] })
            {
                Use(renderer, s);
                for (int i = 0; i < 3; i++) Frame(ctx, KeepAlive);
                Raylib.BeginDrawing();
                ctx.Loop.Step(FrameTimer.Dt);
                var img = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                Raylib.ExportImage(img, Path.GetFullPath($"{shot}-{(s.Motion ? "on" : "off")}.png"));
                Raylib.UnloadImage(img);
            }

        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } t ? t : "default";
        int n = perRound * rounds;
        double none = settings[0].Ms / n;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"look ({w}x{h}, rasteriser threads {threads}, {n} frames a setting in {rounds} rounds, load {load0} to {GameDrawBench.LoadAverage()}):"));
        foreach (var s in settings)
        {
            double ms = s.Ms / n;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {s.Name,-15} {ms,6:0.00} ms/frame {1000 / ms,6:0.0} fps  x{ms / none:0.00} of none  {s.Bytes / (double)n:0.0} B allocated a frame"));
        }
        renderer.Unload();
        Raylib.CloseWindow();
    }

    private static void Use(Renderer r, Setting s)
    {
        r.Look.Shadows = s.Shadows;
        r.Look.Motion = s.Motion;
        r.Look.EdgeSmoothing = s.Smoothing;
    }

    private static void Frame(EngineContext ctx, Action between)
    {
        between();
        Raylib.BeginDrawing();
        ctx.Loop.Step(FrameTimer.Dt);
        Raylib.EndDrawing();
    }
}
