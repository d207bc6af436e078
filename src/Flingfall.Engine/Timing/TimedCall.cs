namespace Flingfall.Engine;

/// <summary>
/// A call a behaviour keeps and starts again and again, made once: it runs after seconds of game time, in the
/// routine slot and at the same moment as a routine that yields <see cref="WaitSeconds"/> and then makes the
/// call, and stops with its behaviour just as that routine would. Unlike such a routine, starting it at a
/// landing or a pickup makes no garbage (no iterator, no routine: the scheduler keeps the entries).
/// </summary>
public sealed class TimedCall
{
    readonly Behaviour owner;
    readonly Action call;
    Routine? entry;

    public TimedCall(Behaviour owner, Action call)
    {
        this.owner = owner;
        this.call = call;
    }

    /// <summary>Whether it is waiting to be made.</summary>
    public bool Pending => entry is { IsDone: false } e && e.timedCall == this;

    /// <summary>Makes the call <paramref name="seconds"/> of game time from now; a wait already running is dropped.</summary>
    public void Start(float seconds)
    {
        Stop();
        entry = owner.Engine.Routines.StartCall(this, owner, seconds);
    }

    public void Stop()
    {
        if (Pending) owner.Engine.Routines.Stop(entry!);
        entry = null;
    }

    internal void Run() => call();
}
