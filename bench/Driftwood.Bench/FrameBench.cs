using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Scenes;
using Driftwood.Game.Session;

namespace Driftwood.Bench;

/// <summary>
/// Headless cost of one frame of island 1 with the game scene on top: median and percentiles of Loop.Step
/// over many frames, plus bytes allocated per frame.
/// </summary>
public static class FrameBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 3000;
        var ctx = Boot();
        for (int i = 0; i < 300; i++) ctx.Loop.Step(1f / 60f); // warm-up, and creatures settle

        var r = FrameTimer.Measure(ctx, frames, () => { });
        Console.WriteLine($"frame (headless island 1): objects={ctx.Scenes.AllObjects().Count()} components={ctx.Components.Count}");
        FrameTimer.Report("standing at the start point", r);
        if (args.Contains("--by-type")) AllocationsByType(ctx);
    }

    /// <summary>Which kinds of component allocate: each kind is switched off in turn and the frames measured again.</summary>
    private static void AllocationsByType(EngineContext ctx)
    {
        long baseline = FrameTimer.Measure(ctx, 300, () => { }).Bytes;
        var byType = ctx.Scenes.FindObjectsOfType<Component>().Where(c => c.enabled).GroupBy(c => c.GetType());
        foreach (var group in byType)
        {
            var list = group.ToList();
            foreach (var c in list) c.enabled = false;
            long without = FrameTimer.Measure(ctx, 300, () => { }).Bytes;
            foreach (var c in list) c.enabled = true;
            if (baseline - without > 300 * 16)
                Console.WriteLine($"  {group.Key.Name} x{list.Count}: {(baseline - without) / 300.0:0} B/frame");
        }
    }

    /// <summary>Island 1 with the "Game" scene up, as a player would have it after start-up.</summary>
    public static EngineContext Boot(string scene = "Level1", string? dataDir = null)
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var dir = dataDir ?? Path.Combine(Path.GetTempPath(), "driftwood-bench", Guid.NewGuid().ToString("N"));
        GameBoot.Register(ctx, new BootOptions
        {
            DataDir = dir,
            AssetsRoot = Resources.FindAssetsFolder() ?? throw new InvalidOperationException("no assets folder"),
            Language = "en",
            Seed = 1,
            Host = new ScriptedHost(),
        });
        // As a player who already saw today's chests would have it: no daily bonus pausing the frames measured.
        Driftwood.Game.WorldTime.GameDate.LastSaveSource = (_, _) => Driftwood.Game.WorldTime.GameDate.Format(Driftwood.Game.WorldTime.GameDate.Today);
        GameBoot.Start(ctx, scene);
        if (!ctx.Loop.RunUntil(() => MainController.Instance is not null && ctx.Scenes.IsLoaded("Game"), 600))
            throw new InvalidOperationException("the game scene did not come up");
        return ctx;
    }
}
