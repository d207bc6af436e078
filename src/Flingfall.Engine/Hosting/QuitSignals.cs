using System.Runtime.InteropServices;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// SIGTERM and SIGINT end the game the way closing its window does: the frame loop stops after the frame
/// it is in and the settings are written on the way out. A second signal ends the process at once.
/// Listening can start before the engine exists (its settings are read as it is made): a signal that comes
/// meanwhile reaches the engine once it is attached.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    readonly object gate = new();
    Engine? engine;
    int received;

    public QuitSignals(Engine? engine = null)
    {
        this.engine = engine;
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return;   // asked twice: let it end now
            context.Cancel = true;
            lock (gate) this.engine?.RequestQuit();
        }
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];
    }

    /// <summary>The engine a signal ends (one received before this ends it at once).</summary>
    public void Attach(Engine target)
    {
        lock (gate)
        {
            engine = target;
            if (received > 0) target.RequestQuit();
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
