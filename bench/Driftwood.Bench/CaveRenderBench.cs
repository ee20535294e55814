/*
 * Boots the cave through FrameBench, rings the player with lamps, hangs Renderer.DrawFrame on the
 * loop's Draw hook and steps the loop between BeginDrawing and EndDrawing. The window opens before
 * the renderer loads and closes only after it unloads. One stopwatch spans all the counted frames,
 * so the result is an average with no median or tail.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;
using Color = Driftwood.Engine.Color;

namespace Driftwood.Bench;

/// <summary>
/// The drawn frame of island 1's cave, the real game on top, with 8 point lights round the player (torches,
/// lanterns) in the cave's own darkness, in a real window. Arguments: frames=600 width=1280 height=720 shot=path.png.
/// </summary>
public static class CaveRenderBench
{
    public static void Run(string[] args)
    {
        // Arguments without "=" are dropped, and a key given twice makes ToDictionary throw.
        var opt = args.Select(a => a.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        int Int(string k, int d) => opt.TryGetValue(k, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : d;
        int frames = Int("frames", 600), w = Int("width", 1280), h = Int("height", 720);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Driftwood cave render bench");
        var ctx = FrameBench.Boot("Level1Underground");
        ctx.Input.screenSize = new Vector2(w, h);
        var player = Driftwood.Game.Session.MainController.Instance!.player.transform;
        for (int i = 0; i < 8; i++)
        {
            // Lamps stand 45 degrees apart on a circle of radius 5: i = 2 is a quarter turn, about
            // (0, 1.5, 5) from the player.
            float a = i * MathF.Tau / 8f;
            var lamp = new GameObject("Bench light " + i);
            lamp.transform.position = player.position + new Vector3(MathF.Cos(a) * 5f, 1.5f, MathF.Sin(a) * 5f);
            var light = lamp.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = i % 2 == 0 ? Color.FromHex("#ffb347") : Color.FromHex("#7fe3ff");
            light.range = 7f;
            light.intensity = 1.2f;
        }

        var renderer = new Renderer(ctx, ctx.Resources.AssetsRoot!);
        renderer.Load();
        ctx.Loop.Draw = renderer.DrawFrame;
        int warmup = 60;
        var sw = new Stopwatch();
        for (int f = 0; f < frames + warmup; f++)
        {
            // Restarting here leaves the first 60 frames out: with frames=600, f = 60 to 659 are
            // timed.
            if (f == warmup) sw.Restart();
            Raylib.BeginDrawing();
            ctx.Loop.Step(1f / 60f);
            Raylib.EndDrawing();
            if (f == warmup + frames / 2 && opt.TryGetValue("shot", out var shot))
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.GetFullPath(shot));
                Raylib.UnloadImage(img);
            }
        }
        double seconds = sw.Elapsed.TotalSeconds;
        // Draw calls and triangles are read once, after the loop, so they describe the last frame,
        // unlike the averaged times.
        Console.WriteLine(FormattableString.Invariant(
            $"cave render: {frames} frames at {w}x{h} with 8 point lights: {frames / seconds:0.0} fps, {seconds * 1000 / frames:0.00} ms/frame; {renderer.DrawCalls} draw calls, {renderer.Triangles} triangles"));
        renderer.Unload();
        Raylib.CloseWindow();
    }
}
