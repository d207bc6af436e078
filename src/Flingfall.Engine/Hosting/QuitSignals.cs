using System.Runtime.InteropServices;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// SIGTERM and SIGINT end the game the way closing its window does: the frame loop stops after the frame
/// it is in and the settings are written on the way out. A second signal ends the process at once.
/// Registered before the engine starts, so a signal that comes while the game is still starting (its
/// settings already read) is held and answered as soon as the engine is there.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    readonly object gate = new();
    Engine? engine;
    bool asked;
    int received;

    public QuitSignals()
    {
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return;   // asked twice: let it end now
            context.Cancel = true;
            lock (gate)
            {
                if (engine is not null) engine.RequestQuit();
                else asked = true;
            }
        }
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];
    }

    /// <summary>The engine a signal ends (one that came before it is passed on now).</summary>
    public void Attach(Engine running)
    {
        lock (gate)
        {
            engine = running;
            if (asked) running.RequestQuit();
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
