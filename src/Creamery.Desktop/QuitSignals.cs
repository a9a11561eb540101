using System.Runtime.InteropServices;

namespace Creamery.Desktop;

/// <summary>
/// SIGTERM (logout, shutdown), SIGHUP (the terminal went away) and SIGINT (Ctrl+C) end the game like a clean quit:
/// the signal only raises a flag, and the frame loop on the main thread sees it, quits the world (which stores the
/// progress) and returns 0.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    public QuitSignals()
    {
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on Windows
        }
    }

    public bool Requested => _signal != 0;

    /// <summary>The name of the signal that asked to quit, for the log line.</summary>
    public string Name => (PosixSignal)_signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        PosixSignal.SIGINT => "SIGINT",
        _ => "none",
    };

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // the loop ends the process itself, after storing
        _signal = (int)context.Signal;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
