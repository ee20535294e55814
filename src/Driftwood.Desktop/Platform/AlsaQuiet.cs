using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Driftwood.Desktop.Platform;

/// <summary>
/// Gives ALSA an error handler that says nothing. ALSA writes every failed probe of a missing sound device
/// straight to stderr; the audio device reports the outcome, and the game tells the player once.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Silence()
    {
        // setting it again (a second window in one process) is harmless, so nothing remembers that it was set
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set;
            setHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { }
    }

    // The handler is variadic in C; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
