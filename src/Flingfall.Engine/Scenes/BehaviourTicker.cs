namespace Flingfall.Engine;

internal enum TickState : byte { None, Listed, Leaving }

/// <summary>
/// The enabled behaviours that have per-frame hooks, in the order they were enabled, plus those waiting
/// for Start. Leaving entries are compacted between frames so iteration never allocates or shifts.
/// </summary>
internal sealed class BehaviourTicker
{
    readonly Engine engine;
    readonly List<Behaviour> ticking = new();
    readonly List<Behaviour> pendingStart = new();
    bool needsCompaction;

    public BehaviourTicker(Engine engine) => this.engine = engine;

    public int Count => ticking.Count;

    public void Register(Behaviour b)
    {
        if (!b.started && !b.startQueued) { b.startQueued = true; pendingStart.Add(b); }
        if (!b.hooks.Any) return;
        switch (b.tickState)
        {
            case TickState.None: ticking.Add(b); b.tickState = TickState.Listed; break;
            case TickState.Leaving: b.tickState = TickState.Listed; break;
        }
    }

    public void Unregister(Behaviour b)
    {
        if (b.tickState == TickState.Listed) { b.tickState = TickState.Leaving; needsCompaction = true; }
    }

    /// <summary>Runs Start for every enabled behaviour that has not started yet (including ones enabled by other Starts).</summary>
    public void FlushStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.startQueued = false;
            if (b.started || b.destroyed) continue;
            if (b.hooksOn) b.CallStart();
            // disabled before its Start: it starts when enabled again (Register queues it then)
        }
        pendingStart.Clear();
    }

    public void RunUpdate()
    {
        int n = ticking.Count;
        for (int i = 0; i < n; i++)
        {
            var b = ticking[i];
            if (b.tickState == TickState.Listed && b.started && b.hooks.Update && b.hooksOn)
                engine.Guard(b, "Update", static x => x.CallUpdate());
        }
    }

    public void RunFixedUpdate()
    {
        int n = ticking.Count;
        for (int i = 0; i < n; i++)
        {
            var b = ticking[i];
            if (b.tickState == TickState.Listed && b.started && b.hooks.FixedUpdate && b.hooksOn)
                engine.Guard(b, "FixedUpdate", static x => x.CallFixedUpdate());
        }
    }

    public void RunLateUpdate()
    {
        int n = ticking.Count;
        for (int i = 0; i < n; i++)
        {
            var b = ticking[i];
            if (b.tickState == TickState.Listed && b.started && b.hooks.LateUpdate && b.hooksOn)
                engine.Guard(b, "LateUpdate", static x => x.CallLateUpdate());
        }
    }

    public void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        int w = 0;
        for (int r = 0; r < ticking.Count; r++)
        {
            var b = ticking[r];
            if (b.tickState == TickState.Listed) ticking[w++] = b;
            else b.tickState = TickState.None;
        }
        ticking.RemoveRange(w, ticking.Count - w);
    }
}
