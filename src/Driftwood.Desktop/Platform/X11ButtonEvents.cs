using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Driftwood.Desktop.Platform;

/// <summary>
/// The mouse buttons' presses and releases, one by one and in order, as the X server sees them. The window
/// library keeps only whether a button is down, so a click whose press and release reach it in one batch is
/// lost; the server's raw input events (XInput 2) are read here on a connection and a thread of their own.
/// Raw events are not tied to a window: whoever reads them takes only those made while the pointer is over
/// the game's window.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private readonly ConcurrentQueue<(int button, bool down)> _events = new();
    private readonly Thread _thread;
    private volatile bool _stop;
    private readonly IntPtr _display;

    private X11ButtonEvents(IntPtr display)
    {
        _display = display;
        _thread = new Thread(Run) { IsBackground = true, Name = "X11 button events" };
        _thread.Start();
    }

    /// <summary>A reader, or null where there is no X server with XInput 2 (Wayland, another system, an old server).</summary>
    public static X11ButtonEvents? TryStart()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return null;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) || !Select(d))
            {
                XCloseDisplay(d);
                return null;
            }
            return new X11ButtonEvents(d) { _opcode = opcode };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private int _opcode;

    /// <summary>The next button change since the last call: 0 left, 1 right, 2 middle.</summary>
    public bool TryTake(out int button, out bool down)
    {
        if (_events.TryDequeue(out var e)) { (button, down) = e; return true; }
        button = 0;
        down = false;
        return false;
    }

    private static bool Select(IntPtr d)
    {
        // 2.1 at least: an older client gets no raw events while another client (the window's own) holds the
        // pointer grab every press starts, so every release would be missing
        int major = 2, minor = 2;
        if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return false;
        var mask = stackalloc byte[3];
        mask[0] = mask[1] = mask[2] = 0;
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var m = new XIEventMask { deviceid = AllMasterDevices, mask_len = 3, mask = mask };
        if (XISelectEvents(d, XDefaultRootWindow(d), &m, 1) != 0) return false;
        XFlush(d);
        return true;
    }

    private void Run()
    {
        var ev = stackalloc byte[EventSize];
        while (!_stop)
        {
            while (!_stop && XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
                if (!XGetEventData(_display, cookie)) continue;
                try
                {
                    var raw = (XIRawEvent*)cookie->data;
                    // X numbers the buttons 1 left, 2 middle, 3 right; 4 and up are the wheel
                    int button = raw->detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (button >= 0) _events.Enqueue((button, cookie->evtype == RawButtonPress));
                }
                finally { XFreeEventData(_display, cookie); }
            }
            // one millisecond is finer than any click; a blocking read could not be stopped when the game ends
            Thread.Sleep(1);
        }
        XCloseDisplay(_display);
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(200);
    }

    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    private const int EventSize = 24 * 8;   // XEvent is a union padded to 24 longs

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
