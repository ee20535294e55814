using System.Diagnostics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;

namespace Driftwood.Bench;

/// <summary>
/// Each area the game ships: how long it takes to load with the game scene on top (cold: the first time in
/// the process; warm: again, with the content already read), and the headless frame with its creatures about.
/// Arguments: frames=1000.
/// </summary>
public static class AreaBench
{
    public static readonly string[] Areas = { "Level1", "Level1Underground", "Level2", "Level2Underground" };

    public static void Run(string[] args)
    {
        int frames = args.Skip(1).Select(a => a.Split('=', 2)).Where(p => p is ["frames", _]).Select(p => int.Parse(p[1])).FirstOrDefault(1000);
        foreach (var area in Areas)
        {
            var cold = Time(area, out _);
            var warm = Time(area, out var ctx);
            for (int i = 0; i < 300; i++) ctx.Loop.Step(FrameTimer.Dt);
            int creatures = ctx.Scenes.FindObjectsOfType<Enemy>().Count;
            var r = FrameTimer.Measure(ctx, frames, () => { });
            Console.WriteLine($"{area}: load cold {cold:0} ms, warm {warm:0} ms; {creatures} creatures, {ctx.Scenes.AllObjects().Count()} objects");
            FrameTimer.Report("headless frame", r);
        }
    }

    private static double Time(string area, out EngineContext ctx)
    {
        var sw = Stopwatch.StartNew();
        ctx = FrameBench.Boot(area);
        return sw.Elapsed.TotalMilliseconds;
    }
}
