using System.Runtime.InteropServices;
using Engine;

namespace Player;

/// <summary>
/// Ctrl-C and SIGTERM end the player as a quit does: the frame loop stops after its frame, the player says
/// "Player quit" and the log file is flushed. A second signal ends the process at once, as without this.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _signals;

    private QuitSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>Takes the two signals until disposed.</summary>
    public static QuitSignals Install() => new();

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }

    // On the runtime's signal thread: the frame loop reads the request at its next frame.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _signals) > 1) return;
        context.Cancel = true;
        App.Quit();
    }
}
