using System.Runtime.InteropServices;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// SIGTERM and SIGINT end the game the way closing its window does: the frame loop stops after the frame
/// it is in and the settings are written on the way out. A second signal ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    int received;

    public QuitSignals(Engine engine)
    {
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return;   // asked twice: let it end now
            context.Cancel = true;
            engine.RequestQuit();
        }
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
