using System.Runtime.InteropServices;

namespace Driftwood.Engine;

public enum FileKindOf { Missing, Regular, Directory, Other }

/// <summary>
/// What is at a path, following links: a regular file, a folder, nothing, or something else (a FIFO, a device,
/// a socket). .NET reports FIFOs and devices as ordinary files, and reading one blocks or never ends, so a file
/// the game reads or replaces is asked about first.
/// </summary>
public static class FileKind
{
    public static FileKindOf Of(string path)
    {
        if (Directory.Exists(path)) return FileKindOf.Directory;
        if (!File.Exists(path)) return FileKindOf.Missing;
        // A link that leads nowhere counts as missing: writing through it makes its target.
        if (new FileInfo(path).LinkTarget is not null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { Exists: false })
            return FileKindOf.Missing;
        if (!OperatingSystem.IsLinux()) return FileKindOf.Regular;
        try
        {
            var buf = new byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, buf) != 0) return FileKindOf.Regular;
            // struct statx keeps stx_mode, a 16-bit field, 28 bytes in on every architecture
            int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
            return mode switch { 0x8000 => FileKindOf.Regular, 0x4000 => FileKindOf.Directory, _ => FileKindOf.Other };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKindOf.Regular;
        }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
