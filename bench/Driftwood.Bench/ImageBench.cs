using System.Diagnostics;
using Driftwood.Engine;

namespace Driftwood.Bench;

/// <summary>
/// The PNG reader on the pictures the desktop host sends and shows: the menu's backdrop (1280 x 720, as the
/// Base64 image reply it arrives in) and the advert pictures. Median of runs=50 decodes each, and the bytes
/// allocated by one.
/// </summary>
public static class ImageBench
{
    public static void Run(string[] args)
    {
        int runs = args.Skip(1).Select(a => a.Split('=', 2)).Where(p => p is ["runs", _]).Select(p => int.Parse(p[1])).FirstOrDefault(50);
        var root = Resources.FindAssetsFolder() ?? throw new InvalidOperationException("no assets folder");
        foreach (var file in new[] { "Adverts/MenuBackdrop.png", "Adverts/EmberReef.png", "Adverts/FirstNight.png", "Adverts/GiftIcon.png" })
        {
            var bytes = File.ReadAllBytes(Path.Combine(root, file));
            var times = new double[runs];
            int w = 0, h = 0;
            for (int i = 0; i < runs; i++)
            {
                var sw = Stopwatch.StartNew();
                if (!PngDecoder.TryDecode(bytes, out w, out h, out _, out var error)) throw new InvalidOperationException(error);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            PngDecoder.TryDecode(bytes, out _, out _, out _, out _);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Console.WriteLine($"{file}: {w}x{h}, {bytes.Length / 1024.0:0.0} KB: median {times[runs / 2]:0.00} ms, slowest {times[^1]:0.00} ms, {allocated / 1048576.0:0.0} MB allocated per decode");
        }
    }
}
