using Raylib_cs;

namespace Driftwood.Bench;

/// <summary>
/// Two screenshots side by side: how many pixels differ, by how much at most, and the box they lie in, so a
/// change to the renderer can show that it leaves a view as it was. Arguments: a.png b.png [diff.png] (the second
/// image with the pixels that differ painted magenta). Rounding alone moves a pixel by one or two.
/// </summary>
public static class ShotCompare
{
    public static unsafe void Run(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("usage: compare a.png b.png"); return; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(args[1]);
        var b = Raylib.LoadImage(args[2]);
        try
        {
            // a missing or unreadable file loads as an empty image: two of them must not pass as identical
            foreach (var (img, path) in new[] { (a, args[1]), (b, args[2]) })
                if (img.Width <= 0 || img.Height <= 0)
                {
                    Console.WriteLine($"cannot read {path}");
                    Environment.ExitCode = 1;
                    return;
                }
            if (a.Width != b.Width || a.Height != b.Height) { Console.WriteLine($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}"); return; }
            var ca = Raylib.LoadImageColors(a);
            var cb = Raylib.LoadImageColors(b);
            int differ = 0, most = 0, over2 = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var p = ca[y * a.Width + x];
                    var q = cb[y * a.Width + x];
                    int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Abs(p.B - q.B));
                    if (d == 0) continue;
                    differ++;
                    if (d > 2) over2++;
                    most = Math.Max(most, d);
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
            if (args.Length > 3)
            {
                var marked = Raylib.ImageCopy(b);
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        var p = ca[y * a.Width + x];
                        var q = cb[y * a.Width + x];
                        if (p.R != q.R || p.G != q.G || p.B != q.B) Raylib.ImageDrawPixel(ref marked, x, y, new Color(255, 0, 255, 255));
                    }
                Raylib.ExportImage(marked, args[3]);
                Raylib.UnloadImage(marked);
            }
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            Console.WriteLine(differ == 0
                ? $"identical ({a.Width * a.Height} pixels)"
                : $"{differ} of {a.Width * a.Height} pixels differ (by up to {most} of 255; {over2} by more than 2), within x {x0}..{x1}, y {y0}..{y1}");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
