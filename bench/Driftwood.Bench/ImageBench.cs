using System.Diagnostics;
using Driftwood.Engine;

namespace Driftwood.Bench;

/// <summary>
/// The PNG and JPEG readers on the pictures the desktop host sends and shows: the menu's backdrop (1280 x 720, as the
/// Base64 image reply it arrives in, and the same picture as a 4:2:0 JPEG) and the advert pictures. Median of
/// runs=50 decodes each, and the bytes allocated by one.
/// </summary>
public static class ImageBench
{
    public static void Run(string[] args)
    {
        int runs = args.Skip(1).Select(a => a.Split('=', 2)).Where(p => p is ["runs", _]).Select(p => int.Parse(p[1])).FirstOrDefault(50);
        var root = Resources.FindAssetsFolder() ?? throw new InvalidOperationException("no assets folder");
        var files = new[] { "Adverts/MenuBackdrop.png", "Adverts/EmberReef.png", "Adverts/FirstNight.png", "Adverts/GiftIcon.png" }
            .Select(f => (f, Path.Combine(root, f)))
            .Append(("MenuBackdrop.jpg (quality 88, 4:2:0)", Path.Combine(AppContext.BaseDirectory, "pictures", "MenuBackdrop.jpg")));
        foreach (var (file, path) in files)
        {
            var bytes = File.ReadAllBytes(path);
            var times = new double[runs];
            int w = 0, h = 0;
            for (int i = 0; i < runs; i++)
            {
                var sw = Stopwatch.StartNew();
                if (!Decode(bytes, out w, out h, out var error)) throw new InvalidOperationException(error);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            Decode(bytes, out _, out _, out _);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Console.WriteLine($"{file}: {w}x{h}, {bytes.Length / 1024.0:0.0} KB: median {times[runs / 2]:0.00} ms, slowest {times[^1]:0.00} ms, {allocated / 1048576.0:0.0} MB allocated per decode");
        }
    }

    private static bool Decode(byte[] bytes, out int w, out int h, out string error) => JpegDecoder.IsJpeg(bytes)
        ? JpegDecoder.TryDecode(bytes, out w, out h, out _, out error)
        : PngDecoder.TryDecode(bytes, out w, out h, out _, out error);
}
