using System.Runtime.InteropServices;

namespace Driftwood.Desktop.Platform;

/// <summary>
/// Whether the window can be opened at all. The windowing library crashes (a segmentation fault) rather than
/// failing when there is no display, or when DISPLAY names an X server that is not there, so the game asks
/// first and says so plainly instead.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool>? xServerAnswers = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = env("DISPLAY");
        // a Wayland session may run without X at all
        if (!string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        if (string.IsNullOrEmpty(display)) return "the window could not be opened (is there a display?)";
        if (!(xServerAnswers ?? XServerAnswers)(display))
            return $"the window could not be opened: no X server answers at DISPLAY={display} (is there a display?)";
        return null;
    }

    private static bool XServerAnswers(string display)
    {
        try
        {
            // before any other use of Xlib: the mouse buttons are read on a thread of their own (X11ButtonEvents)
            XInitThreads();
            // A busy server (a test run starting many windows at once) may refuse a connection for a moment:
            // a few tries over a second tell that apart from a server that is not there.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                var handle = XOpenDisplay(display);
                if (handle != IntPtr.Zero)
                {
                    XCloseDisplay(handle);
                    return true;
                }
                Thread.Sleep(200);
            }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;   // no Xlib to ask with: let the windowing library try in its own way
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XInitThreads();
}
