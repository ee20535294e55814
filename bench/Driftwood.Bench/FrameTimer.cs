using System.Diagnostics;
using Driftwood.Engine;

namespace Driftwood.Bench;

/// <summary>Times headless frames one by one and reports median, tail and bytes allocated per frame.</summary>
public static class FrameTimer
{
    public const float Dt = 1f / 60f;

    public readonly record struct Result(double[] Times, long Bytes);

    /// <summary>Steps <paramref name="frames"/> frames; <paramref name="between"/> runs before each, outside the timing.</summary>
    public static Result Measure(EngineContext ctx, int frames, Action between)
    {
        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            between();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            ctx.Loop.Step(Dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        return new Result(times, bytes);
    }

    public static void Report(string phase, Result r)
    {
        int n = r.Times.Length;
        Console.WriteLine($"  {phase}: median {r.Times[n / 2]:0.000} ms  p90 {r.Times[n * 9 / 10]:0.000} ms  p99 {r.Times[n * 99 / 100]:0.000} ms"
                          + $"  max {r.Times[^1]:0.000} ms  allocated {r.Bytes / (double)n:0} B/frame");
    }
}
