using System.Runtime.InteropServices;

namespace Driftwood.Desktop.App;

// Ctrl+C in the terminal, the system ending the session (SIGTERM at log-out) and a closed terminal (SIGHUP) all
// quit the way the close button does, with the quit save, instead of ending the process where it stands. The
// signal only raises a flag: the frame loop sees it and quits on the game's own thread, so a save that is
// running when a second signal comes finishes first.
public sealed partial class DesktopApp
{
    private volatile bool _quitSignalled;
    private readonly List<PosixSignalRegistration> _signals = new();

    private void ListenForQuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, c =>
                {
                    c.Cancel = true;
                    if (!_quitSignalled) _ctx.Log.Info($"{c.Signal} received: quitting");
                    _quitSignalled = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    private void StopListeningForQuitSignals()
    {
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
    }
}
