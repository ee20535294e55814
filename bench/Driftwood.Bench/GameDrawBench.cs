using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Session;
using Driftwood.Game.World;

namespace Driftwood.Bench;

/// <summary>
/// Drawn frames of the real game: island 1 with the "Game" scene and its HUD, the player at the start point,
/// in a real window through the desktop renderer. Reports frame time, the split between the game step (logic and
/// drawing) and presenting, draws and triangles, and bytes allocated per drawn frame.
/// Arguments (all optional): frames=600 creatures=0 (creatures placed in view around the player) width=1280
/// height=720 shot=path.png (a screenshot of the last frame) scene=Level1 alloc=1 (sampled allocations by type)
/// overlay=1 (the F3 frame figures shown) trees=N (the island's trees topped up to N, scattered over its dry land)
/// zoom=0..1 (the camera's zoom, 0.5 by default; 1 is the widest view) walk=U (the player walks U units north over the
/// run, so chunks change their detail as a player sees them) shots=prefix every=N (a PNG every N frames, to look at).
/// textpictures=0 (outlined and bold texts drawn glyph by glyph every frame instead of kept as pictures).
/// Run it with LP_NUM_THREADS=1, 2, 4 and unset to see the software rasteriser's thread counts side by side.
/// </summary>
public static class GameDrawBench
{
    public static void Run(string[] args)
    {
        var opt = args.Select(a => a.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        int Int(string k, int d) => opt.TryGetValue(k, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : d;
        int frames = Int("frames", 600), crowd = Int("creatures", 0), w = Int("width", 1280), h = Int("height", 720);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Driftwood game draw bench");
        var ctx = FrameBench.Boot(opt.GetValueOrDefault("scene") ?? "Level1");
        ctx.Input.screenSize = new Vector2(w, h);
        var renderer = new Renderer(ctx, ctx.Resources.AssetsRoot ?? throw new InvalidOperationException("no assets folder"));
        renderer.Load();
        long drawBytes = 0, drawTicks = 0;
        ctx.Loop.Draw = () =>
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            renderer.DrawFrame();
            drawTicks += Stopwatch.GetTimestamp() - t;
            long spent = GC.GetAllocatedBytesForCurrentThread() - b;
            drawBytes += spent;
            if (spent > 0 && Environment.GetEnvironmentVariable("DW_ALLOCS") == "1") Console.WriteLine($"  drawing allocated {spent} B");
        };
        if (crowd > 0) Crowd(ctx, crowd);
        if (Int("trees", 0) is > 0 and var trees) Forest(ctx, trees);
        if (opt.TryGetValue("zoom", out var zoom))
            foreach (var z in ctx.Scenes.FindObjectsOfType<Driftwood.Game.Cameras.CameraZoom>()) z.zoom_value = float.Parse(zoom, CultureInfo.InvariantCulture);
        renderer.Overlay.Visible = Int("overlay", 0) != 0;
        renderer.Look.TextPictures = Int("textpictures", 1) != 0;

        var player = MainController.Instance!.player;
        void KeepAlive()
        {
            player.hp.SetCurrentValue(DefaultValues.DefaultHP);
            player.hunger.SetCurrentValue(DefaultValues.DefaultHunger);
        }
        float walk = opt.TryGetValue("walk", out var walkUnits) ? float.Parse(walkUnits, CultureInfo.InvariantCulture) : 0f;
        var walkFrom = player.transform.position;
        string? shots = opt.GetValueOrDefault("shots");
        int every = Int("every", 30);

        // warm-up: icons render, meshes upload, chunks build, the JIT settles
        for (int f = 0; f < 120; f++) Frame(ctx, KeepAlive);

        using var sampler = Int("alloc", 0) != 0 ? new AllocationSampler() : null;
        sampler?.Start();
        var world = RenderWorld.For(ctx);
        long batcherTicks = 0;
        int walksBefore = world.Batcher.walks;
        var times = new double[frames];
        long chunks = 0, farChunks = 0, cardChunks = 0, pictureChunks = 0, pictures = 0, chunkCorners = 0, chunkMeshCorners = 0;
        long inStep = 0, inEnd = 0, bytes = 0, draws = 0, triangles = 0, objects = 0, instanced = 0, instancedCalls = 0;
        drawBytes = drawTicks = 0;
        double raster0 = WeatherBench.RasteriserMs();
        var total = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            KeepAlive();
            if (walk != 0f)
            {
                var at = walkFrom + new Vector3(0f, 0f, walk * f / frames);
                if (!(player.agent?.Warp(at) ?? false)) player.transform.position = at;
            }
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long s0 = Stopwatch.GetTimestamp();
            ctx.Loop.Step(1f / 60f);
            long s1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            if (shots is not null && f % every == 0)
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.GetFullPath($"{shots}-{f:0000}.png"));
                Raylib.UnloadImage(img);
            }
            if (allocated > 0 && Environment.GetEnvironmentVariable("DW_ALLOCS") == "1") Console.WriteLine($"frame {f}: {allocated} B");
            Raylib.EndDrawing();
            long t1 = Stopwatch.GetTimestamp();
            inStep += s1 - s0;
            inEnd += t1 - s1;
            times[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            // the batcher's own share: one more update of the frame just drawn, which finds nothing to rebuild
            long b0 = Stopwatch.GetTimestamp();
            world.Batcher.Update(world.meshRenderers, renderer.FrameNumber);
            batcherTicks += Stopwatch.GetTimestamp() - b0;
            renderer.Overlay.Record(times[f], (s1 - s0) * 1000.0 / Stopwatch.Frequency, allocated, renderer.DrawCalls, renderer.Triangles);
            draws += renderer.DrawCalls;
            triangles += renderer.Triangles;
            objects += renderer.ObjectsDrawn;
            instanced += renderer.InstancedObjects;
            instancedCalls += renderer.InstancedCalls;
            chunks += renderer.ChunksDrawn;
            farChunks += renderer.FarChunksDrawn;
            cardChunks += renderer.CardChunksDrawn;
            pictureChunks += renderer.PictureChunksDrawn;
            pictures += renderer.PicturesDrawn;
            chunkCorners += renderer.ChunkCornersDrawn;
            chunkMeshCorners += renderer.ChunkMeshCornersDrawn;
        }
        double seconds = total.Elapsed.TotalSeconds;
        double rasterMs = raster0 < 0 ? -1 : (WeatherBench.RasteriserMs() - raster0) / frames;
        sampler?.Stop();
        if (opt.TryGetValue("shot", out var shot))
        {
            Raylib.BeginDrawing();
            ctx.Loop.Step(1f / 60f);
            var img = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            Raylib.ExportImage(img, Path.GetFullPath(shot));
            Raylib.UnloadImage(img);
        }

        Array.Sort(times);
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } t ? t : "default";
        int alive = MainController.Instance!.enemy_controller.list_of_enemies.Count(e => !e.Dead && e.gameObject.activeInHierarchy);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game draw ({w}x{h}, rasteriser threads {threads}, {alive} creatures, load {LoadAverage()}): {frames / seconds:0.0} fps, " +
            $"{seconds * 1000 / frames:0.00} ms/frame (median {times[frames / 2]:0.00}, p99 {times[frames * 99 / 100]:0.00})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  per frame: {Ms(inStep) / frames:0.00} ms game step and drawing ({Ms(drawTicks) / frames:0.00} ms of it in Renderer.DrawFrame), {Ms(inEnd) / frames:0.00} ms presenting{(rasterMs < 0 ? "" : $" ({rasterMs:0.00} ms of rasteriser threads' processor time)")}; " +
            $"{draws / (double)frames:0.0} draws, {triangles / (double)frames:0} triangles, {objects / (double)frames:0.0} dynamic objects in view, " +
            $"{instanced / (double)frames:0.0} of their bodies drawn in {instancedCalls / (double)frames:0.0} instanced calls; " +
            $"{chunks / (double)frames:0.0} chunks, {farChunks / (double)frames:0.0} of them with far stand-ins, {cardChunks / (double)frames:0.0} with cards, {pictureChunks / (double)frames:0.0} with {pictures / (double)frames:0} trees from pictures; " +
            $"{chunkCorners / (double)frames:0} chunk corners shaded ({chunkMeshCorners / (double)frames:0} as batched)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  StaticBatcher.Update with nothing to rebuild: {Ms(batcherTicks) * 1000 / frames:0} µs over {world.meshRenderers.Count} renderers, {world.Batcher.walks - walksBefore} walks over them in {frames * 2} updates ({world.Batcher.dynamicRenderers.Count} drawn one by one, {world.Batcher.staticGroups.Sum(g => g.members.Count)} more in {world.Batcher.staticGroups.Count} cells culled cell by cell)"));
        Console.WriteLine(FormattableString.Invariant(
            $"  allocated {bytes / (double)frames:0.0} B per drawn frame, of which {drawBytes / (double)frames:0.0} B in Renderer.DrawFrame"));
        foreach (var line in ctx.Log.Lines.Where(l => l.Text.StartsWith("pictures of", StringComparison.Ordinal))) Console.WriteLine($"  {line.Text}");
        sampler?.Report(frames);
        renderer.Unload();
        Raylib.CloseWindow();
    }

    private static void Frame(EngineContext ctx, Action between)
    {
        between();
        Raylib.BeginDrawing();
        ctx.Loop.Step(1f / 60f);
        Raylib.EndDrawing();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Tops the island's creatures up through its zones and stands them on a grid in front of the player, awake,
    /// so they are all on screen for the run (they wander a little, as creatures do).
    /// </summary>
    private static void Crowd(EngineContext ctx, int count)
    {
        var spawner = MainController.Instance!.enemy_controller;
        var zones = spawner.spawn_zones;
        for (int i = 0; spawner.list_of_enemies.Count < count && i < count * 4; i++) zones[i % zones.Length].Spawn();
        var centre = MainController.Instance.player.transform.position;
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        int n = 0;
        foreach (var e in spawner.list_of_enemies.Take(count))
        {
            var at = centre + new Vector3((n % side - side / 2f) * 1.1f, 0, (n / side - side / 2f) * 0.9f);
            n++;
            e.agent?.Warp(at);
            if (e.GetComponentInChildren<NPCDestructor>(includeInactive: true) is { } watcher) watcher.block_invisible = false;
            e.Visible = true;
        }
    }

    /// <summary>
    /// Grows the island's forest to <paramref name="count"/> trees: copies of its own tree kinds, turned and sized at
    /// random, on dry ground that is not too steep and away from the start point (the view the bench looks at stays
    /// walkable). Static, like the island's own trees, so they join the merged scenery.
    /// </summary>
    private static void Forest(EngineContext ctx, int count)
    {
        var map = IslandMap.Find() ?? throw new InvalidOperationException("no island");
        var t = map.terrain;
        var parent = ctx.Scenes.FindObjectsOfType<TreeLoader>().First().transform;
        var kinds = map.data.Trees.Select(o => o.Id).Distinct().Order()
            .Select(id => ctx.Resources.Load<Template>(IslandBuilder.ItemTemplateFolder + id)).OfType<Template>().ToArray();
        var start = MainController.Instance!.player.transform.position;
        var rng = new Random(12);
        for (int placed = parent.childCount, tries = 0; placed < count && tries < count * 50; tries++)
        {
            float x = t.OriginX + (float)rng.NextDouble() * (t.MaxX - t.OriginX), z = t.OriginZ + (float)rng.NextDouble() * (t.MaxZ - t.OriginZ);
            if (!t.IsDry(x, z, 0.4f) || t.Slope(x, z) > 0.6f || Vector2.Distance(new(x, z), new(start.X, start.Z)) < 6f) continue;
            var tree = kinds[rng.Next(kinds.Length)].Instantiate(parent);
            tree.transform.position = t.PointOnGround(x, z);
            tree.transform.rotation = Mathf.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            tree.transform.localScale *= 0.85f + (float)rng.NextDouble() * 0.35f;
            placed++;
        }
    }

    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }
}
