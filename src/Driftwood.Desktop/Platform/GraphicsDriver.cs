using System.Runtime.InteropServices;

namespace Driftwood.Desktop.Platform;

/// <summary>Which OpenGL driver draws the window: a graphics card, or a rasteriser on the processor.</summary>
internal static class GraphicsDriver
{
    private const int GlRenderer = 0x1F01;

    /// <summary>The driver's own name (e.g. "llvmpipe (LLVM 15.0.7, 256 bits)"), or "" when it cannot be asked. Call once the window exists.</summary>
    public static string Name()
    {
        try
        {
            IntPtr s = OperatingSystem.IsWindows() ? WindowsGetString(GlRenderer) : OperatingSystem.IsLinux() ? LinuxGetString(GlRenderer) : IntPtr.Zero;
            return s == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(s) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Whether the named driver draws on the processor (Mesa's llvmpipe and softpipe, SwiftShader, Windows' fallback).</summary>
    public static bool IsSoftware(string name)
    {
        var n = name.ToLowerInvariant();
        return n.Contains("llvmpipe") || n.Contains("softpipe") || n.Contains("swiftshader") || n.Contains("swrast") || n.Contains("gdi generic");
    }

    /// <summary>
    /// Sends the commands given so far on their way (glFlush) without waiting for them. A rasteriser on the processor
    /// only starts drawing what it was sent at a flush; nothing happens where GL cannot be reached.
    /// </summary>
    public static void Flush()
    {
        if (_noFlush) return;
        try
        {
            if (OperatingSystem.IsWindows()) WindowsFlush();
            else if (OperatingSystem.IsLinux()) LinuxFlush();
            else _noFlush = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noFlush = true;
        }
    }

    private static bool _noFlush;

    /// <summary>
    /// How many threads a rasteriser on the processor draws with: Mesa's llvmpipe takes one per processor unless
    /// LP_NUM_THREADS says otherwise (0 draws on the calling thread).
    /// </summary>
    public static int RasteriserThreads(string? asked, int processors)
        => int.TryParse(asked, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? Math.Max(n, 1) : Math.Max(processors, 1);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void LinuxFlush();

    [DllImport("opengl32.dll", EntryPoint = "glFlush")]
    private static extern void WindowsFlush();

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr LinuxGetString(int name);

    [DllImport("opengl32.dll", EntryPoint = "glGetString")]
    private static extern IntPtr WindowsGetString(int name);
}
