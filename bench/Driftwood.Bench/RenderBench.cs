/*
 * Opens a window, draws the bench scene for a set number of frames and prints loading time, frame
 * times and draw counts. Run sets up in a fixed order: window, engine context, scene, optional
 * HUD, then the renderer, which is hooked into the game loop as its draw callback. Each pass of
 * the loop moves the scene, steps the game, which also draws, and presents the result. Warm-up
 * frames run the same way but stay out of the figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;
using Color = Driftwood.Engine.Color;
using Mesh = Driftwood.Engine.Mesh;
using Transform = Driftwood.Engine.Transform;
using Material = Driftwood.Engine.Material;

namespace Driftwood.Bench;

/// <summary>
/// Frame cost of the world renderer: an island of terrain with about 2,000 static boxes and trees, a few moving
/// figures, an outlined object, a see-through ghost, rain, a marker and a line, drawn in a real window.
/// Arguments (all optional): frames=600 boxes=2000 width=1280 height=720 ui=1 rain=1 far=0 (a long view over
/// the island) msaa=0 chunk=8 (chunk size) log=0 (raylib's own log) shot=path.png (a screenshot half-way) assets=folder.
/// </summary>
public static class RenderBench
{
    public static void Run(string[] args)
    {
        // Words without an equals sign are dropped, and only the first one splits, so a path may
        // contain others. Giving the same key twice throws.
        var opt = args.Select(a => a.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        // Falls back to d only when the key is absent; a value that is not a whole number throws.
        int Int(string k, int d) => opt.TryGetValue(k, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : d;
        int frames = Int("frames", 600), boxes = Int("boxes", 2000), w = Int("width", 1280), h = Int("height", 720);
        string assets = opt.GetValueOrDefault("assets") ?? FindAssets();

        Raylib.SetTraceLogLevel(Int("log", 0) != 0 ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // raylib reads this flag when it creates the window, so it has to come before InitWindow.
        if (Int("msaa", 0) != 0) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(w, h, "Driftwood render bench");
        var ctx = EngineContext.CreateCurrent(7);
        ctx.Input.screenSize = new Vector2(w, h);
        // Touched only on request, so that a plain run measures the batcher's own setting; done
        // before the scene adds any objects.
        if (opt.ContainsKey("chunk")) RenderWorld.For(ctx).Batcher.chunkSize = Int("chunk", 8);
        var scene = BenchScene.Build(ctx, boxes, withRain: Int("rain", 1) != 0, farView: Int("far", 0) != 0);
        var hud = Int("ui", 1) != 0 ? BenchHud.Build(scene.Looks) : null;
        var renderer = new Renderer(ctx, assets);
        var loading = Stopwatch.StartNew();
        renderer.Load();
        Console.WriteLine(FormattableString.Invariant(
            $"render: loading took {loading.Elapsed.TotalMilliseconds:0} ms ({renderer.Fonts!.CodepointCount} characters in the font atlases)"));
        ctx.Loop.Draw = renderer.DrawFrame;

        // A quarter of the run, at most 60 frames: 600 gives 60, 100 gives 25.
        int warmup = Math.Min(60, frames / 4);
        var sw = new Stopwatch();
        long worst = 0, inStep = 0, inEnd = 0, draws = 0, triangles = 0;
        for (int f = 0; f < frames + warmup; f++)
        {
            // The stopwatch stands still during warm-up and starts with the first measured frame.
            if (f == warmup) sw.Restart();
            long start = sw.ElapsedTicks;
            scene.Animate(ctx, f);
            hud?.Animate(f);
            Raylib.BeginDrawing();
            long t0 = Stopwatch.GetTimestamp();
            // The fixed step keeps the game's progress per frame the same however long drawing
            // takes. It must stay between BeginDrawing and EndDrawing because it calls the
            // renderer.
            ctx.Loop.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            // Animate and BeginDrawing lie outside both spans, so the two averages add up to less
            // than the full frame time; worst does include them.
            if (f >= warmup) { inStep += t1 - t0; inEnd += Stopwatch.GetTimestamp() - t1; draws += renderer.DrawCalls; triangles += renderer.Triangles; }
            if (f >= warmup) worst = Math.Max(worst, sw.ElapsedTicks - start);
            // Half-way through the measured frames: f = 360 for 600 frames after 60 of warm-up.
            if (f == warmup + frames / 2 && opt.TryGetValue("shot", out var shot)) Screenshot(shot);
        }
        double seconds = sw.Elapsed.TotalSeconds;
        Console.WriteLine(FormattableString.Invariant(
            $"render: {frames} frames at {w}x{h}: {frames / seconds:0.0} fps, {seconds * 1000 / frames:0.00} ms/frame (worst {worst * 1000.0 / Stopwatch.Frequency:0.0} ms)"));
        Console.WriteLine(FormattableString.Invariant(
            $"render: per frame {inStep * 1000.0 / Stopwatch.Frequency / frames:0.00} ms in the game step and drawing, {inEnd * 1000.0 / Stopwatch.Frequency / frames:0.00} ms presenting"));
        Console.WriteLine(FormattableString.Invariant($"render: mean per frame {draws / (double)frames:0.0} draw calls, {triangles / (double)frames:0} triangles"));
        Console.WriteLine($"render: last frame {renderer.DrawCalls} draw calls, {renderer.ChunksDrawn}/{renderer.ChunkCount} chunks, " +
                          $"{renderer.ObjectsDrawn} objects drawn, {renderer.ObjectsCulled} culled, {renderer.Triangles} triangles, " +
                          $"{renderer.ParticlesDrawn} particles");
        // Must come before CloseWindow, which destroys the graphics context that the renderer's
        // resources belong to.
        renderer.Unload();
        Raylib.CloseWindow();
    }

    private static void Screenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, Path.GetFullPath(path));
        // The image is unmanaged memory that the garbage collector does not free.
        Raylib.UnloadImage(img);
    }

    /// <summary>
    /// Climbs from the program's folder towards the root and takes the first assets folder that has
    /// Fonts inside, so it works from a nested build folder. Failing that, it returns a path
    /// relative to the working directory.
    /// </summary>
    private static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "Fonts"))) return Path.Combine(d.FullName, "assets");
        return "assets";
    }
}
