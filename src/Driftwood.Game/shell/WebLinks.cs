using System.Diagnostics;
using Debug = Driftwood.Engine.Debug;
using Driftwood.Engine;

namespace Driftwood.Game.Shell;

/// <summary>
/// Opens a web address in the player's own browser. Only absolute http and https addresses are opened, and the
/// browser is started with the address as one argument, never through a shell, so an address cannot run anything.
/// </summary>
public static class WebLinks
{
    private static readonly ContextLocal<Action<Uri>?> openerLocal = new();

    /// <summary>What opens a checked address; the desktop sets the system browser, tests record what was asked.</summary>
    public static Action<Uri>? Opener { get => openerLocal.Value; set => openerLocal.Value = value; }

    /// <summary>The address as an absolute http(s) address, or null when it is anything else.</summary>
    public static Uri? Check(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048) return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(uri.Host) ? null : uri;
    }

    /// <summary>Opens <paramref name="address"/> when it is an http(s) address; anything else is logged and left.</summary>
    public static bool Open(string? address)
    {
        if (Check(address) is not { } uri)
        {
            Debug.LogWarning($"not a web address, not opened: '{address}'");
            return false;
        }
        if (Opener is not { } open)
        {
            Debug.Log($"no browser on this platform for {uri.AbsoluteUri}");
            return false;
        }
        try { open(uri); return true; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"the browser could not be started for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The platform's own opener, started directly with the address as its only argument.</summary>
    public static void SystemBrowser(Uri uri)
    {
        var info = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) { info.FileName = "rundll32"; info.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) info.FileName = "open";
        else info.FileName = "xdg-open";
        info.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(info);
    }
}
