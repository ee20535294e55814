using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>
/// Real clicks from the X server (through XTest), not from an input script: a press and release 3 ms apart,
/// shorter than a frame, must still walk the player, and a key tap as short must still count.
/// </summary>
public class QuickClickTests
{
    [WindowFact]
    public void A_click_shorter_than_a_frame_walks_the_player()
    {
        // Without Xlib and its XTest extension there is nothing to click with; test.sh installs them.
        Assert.True(NativeLibrary.TryLoad("libX11.so.6", out _) && NativeLibrary.TryLoad("libXtst.so.6", out _),
            "libX11 and libXtst are needed to press buttons (apt install libxtst6)");
        // A screen of its own: the pointer XTest moves is the server's one pointer, and the other window tests
        // run side by side on the shared screen, their windows over this one.
        using var server = PrivateScreen.Start();
        Assert.True(server is not null, "Xvfb could not be started for a screen of this test's own");
        var x = XOpenDisplay(server!.Display);
        Assert.True(x != IntPtr.Zero, $"the test's own X server at {server.Display} does not answer");

        var dir = GameProcess.NewTempDir();
        var dump = Path.Combine(dir, "state.json");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = dir };
        psi.Environment["DISPLAY"] = server.Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var a in new[] { GameProcess.FindDll(), "--scene", "Level1", "--data-dir", dir, "--seed", "7", "--dump-state", dump }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            var start = WaitFor(dump, d => d.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object && d.GetProperty("frames").GetInt32() > 30);
            Assert.NotNull(start);
            // The window fills the 1280 x 720 screen, so screen and window pixels agree. Around the start the grass
            // is open; each click waits for the walk before it to end, so each must move the player on its own.
            var here = Position(start!.Value);
            foreach (var (px, py) in new[] { (560, 210), (720, 210), (640, 470) })
            {
                XTestFakeMotionEvent(x, -1, px, py, 0);
                XFlush(x);
                Thread.Sleep(50);
                XTestFakeButtonEvent(x, 1, true, 0);
                XFlush(x);
                Thread.Sleep(3);
                XTestFakeButtonEvent(x, 1, false, 0);
                XFlush(x);

                var before = here;
                var moved = WaitFor(dump, d => Distance(Position(d), before) > 0.5f, seconds: 10);
                Assert.True(moved is not null, $"the player did not move after a 3 ms click at ({px}, {py})");
                here = Stopped(dump);
            }

            // a 3 ms tap of Tab opens the backpack: its window's buttons join the dump
            int buttons = WaitFor(dump, _ => true)!.Value.GetProperty("buttons").GetArrayLength();
            var tab = XKeysymToKeycode(x, 0xff09);
            XTestFakeKeyEvent(x, tab, true, 0);
            XFlush(x);
            Thread.Sleep(3);
            XTestFakeKeyEvent(x, tab, false, 0);
            XFlush(x);
            Assert.True(WaitFor(dump, d => d.GetProperty("buttons").GetArrayLength() > buttons, seconds: 10) is not null, "a 3 ms tap of Tab did not open the backpack");
        }
        finally
        {
            XCloseDisplay(x);
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }

    /// <summary>An Xvfb server started for one test, on the display number it picks itself.</summary>
    private sealed class PrivateScreen : IDisposable
    {
        private readonly Process _xvfb;
        public string Display { get; }

        private PrivateScreen(Process xvfb, string display) { _xvfb = xvfb; Display = display; }

        public static PrivateScreen? Start()
        {
            Process xvfb;
            try
            {
                xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
                {
                    UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
                })!;
            }
            catch (System.ComponentModel.Win32Exception) { return null; }   // no Xvfb here
            xvfb.BeginErrorReadLine();
            // the server writes its display number once it takes connections
            var number = xvfb.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number)) { xvfb.Kill(); return null; }
            return new PrivateScreen(xvfb, ":" + number.Trim());
        }

        public void Dispose()
        {
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit();
            _xvfb.Dispose();
        }
    }

    /// <summary>Where the player stands once two dumps a second apart agree.</summary>
    private static float[] Stopped(string dump)
    {
        var last = new[] { float.NaN, 0f, 0f };
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(1100);
            var now = WaitFor(dump, _ => true, seconds: 5) is { } d ? Position(d) : last;
            if (Distance(now, last) < 0.05f) return now;
            last = now;
        }
        return last;
    }

    private static JsonElement? WaitFor(string dump, Func<JsonElement, bool> done, int seconds = 60)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            try
            {
                if (File.Exists(dump))
                {
                    var d = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
                    if (done(d)) return d;
                }
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { }
            Thread.Sleep(100);
        }
        return null;
    }

    private static float[] Position(JsonElement d)
        => d.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object
            ? p.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray()
            : [float.NaN, float.NaN, float.NaN];

    private static float Distance(float[] a, float[] b) => MathF.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[2] - b[2]) * (a[2] - b[2]));

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
