using System.Runtime.InteropServices;

namespace Driftwood.Desktop.Platform;

/// <summary>
/// The game reads keys and clicks, never typed text. The window's input method for text reads the locale's
/// table of composed characters as the window opens (for en_US.UTF-8 some 5,700 lines, read twice, some 38 ms
/// each), only to compose characters the game never asks for. Unless the player names a table of their own
/// (XCOMPOSEFILE), the input method is given an empty one; keys arrive as before, and the window opens 45-70 ms sooner.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    public const string Empty = "/dev/null";

    /// <summary>Before the window opens and before any thread of the game's own starts (the C environment is not safe to change beside readers).</summary>
    public static void LeaveOut()
    {
        if (!OperatingSystem.IsLinux()) return;
        // the runtime keeps its own copy of the environment; the X library reads the C one
        try { _ = SetEnv(Variable, Empty, overwrite: 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
