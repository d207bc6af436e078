/*
 * Resumes C# iterators and one-shot timed calls at set points of the frame loop, all from a single
 * ordered list. Starting an iterator runs it at once to its first wait, while a timed call is only
 * queued. Advance turns each yielded value into a wait recorded on the Routine, and the three
 * Resume passes test those waits and advance what is ready. Stopping only sets a flag; finished
 * entries leave the list at the end of a pass, so stopping is possible while the list is being
 * walked.
 */
using System.Collections;

namespace Flingfall.Engine;

/// <summary>A running timed routine: a C# iterator resumed by the frame loop according to what it yields.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost iterator is on top and is the one being stepped; those below wait for it to
    /// finish. Empty for a timed call.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Behaviour? owner;
    internal Scene? scene;
    internal WaitKind kind;
    /// <summary>
    /// Measured on game time for Seconds and on unscaled time for Realtime; other kinds ignore it.
    /// </summary>
    internal float until;
    internal int readyFrame;
    /// <summary>
    /// Pass in which the entry last set its wait: one stamped 7 is skipped until pass 8.
    /// </summary>
    internal long stamp;
    internal Func<bool>? condition;
    internal bool conditionWhile;
    internal Routine? waitFor;
    internal TimedCall? timedCall;   // an entry of the scheduler's own that makes this call instead of running an iterator

    public bool IsDone { get; internal set; }
}

internal enum WaitKind : byte { NextFrame, Seconds, Realtime, Fixed, EndOfFrame, Condition, Routine }

/// <summary>Keeps the routines of one engine and resumes them in the frame loop's slots.</summary>
public sealed class RoutineScheduler
{
    readonly Engine engine;
    readonly List<Routine> routines = new();
    /// <summary>
    /// Only timed-call entries are reused. Iterator routines are not, since a waiter may still be
    /// reading their IsDone.
    /// </summary>
    readonly Stack<Routine> spareCalls = new();
    long pass;
    bool anyDone;
    // summed frame times drift by a few ulps; without this a 0.5 s wait can end a frame late
    const float TimeEpsilon = 1e-5f;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>
    /// Includes stopped entries until the next pass compacts the list.
    /// </summary>
    public int Count => routines.Count;

    /// <summary>Starts a routine with no owner; it stops when the scene that is active now is unloaded.</summary>
    public Routine Start(IEnumerator it) => Start(it, null);

    /// <summary>
    /// An inactive or destroyed owner yields a routine that is already done, so code waiting on it
    /// is not held forever.
    /// </summary>
    internal Routine Start(IEnumerator it, Behaviour? owner)
    {
        var r = new Routine { owner = owner, scene = owner is null ? engine.Scenes.ActiveScene : null };
        r.stack.Push(it);
        if (owner is not null && (!owner.GameObject.ActiveInHierarchy || owner.destroyed))
        {
            Log.Warn($"routine not started: '{owner.Name}' is inactive");
            r.IsDone = true;
            return r;
        }
        routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>An entry for <paramref name="call"/>, waiting as a routine's first <c>yield return new WaitSeconds(seconds)</c> would.</summary>
    internal Routine StartCall(TimedCall call, Behaviour owner, float seconds)
    {
        // The entry may be reused once its call is over, so a reference kept longer can come to
        // describe another call.
        var r = spareCalls.Count > 0 ? spareCalls.Pop() : new Routine();
        r.owner = owner;
        r.scene = null;
        r.IsDone = false;
        r.timedCall = call;
        if (!owner.GameObject.ActiveInHierarchy || owner.destroyed)
        {
            Log.Warn($"timed call not started: '{owner.Name}' is inactive");
            r.IsDone = true;
            r.timedCall = null;
            spareCalls.Push(r);
            return r;
        }
        routines.Add(r);
        var time = engine.Time;
        r.stamp = pass;
        r.readyFrame = time.NextFrame;
        r.kind = WaitKind.Seconds;
        r.until = time.GameTime + seconds;
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        anyDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines) if (r.owner == owner) Stop(r);
    }

    internal void StopAllOf(GameObject go)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.owner is { } o && o.IsAttached && o.GameObject == go) Stop(r);
        }
    }

    /// <summary>
    /// Reaches only ownerless routines, because owned ones have a null scene.
    /// </summary>
    internal void StopSceneRoutines(Scene scene)
    {
        foreach (var r in routines) if (r.scene == scene) Stop(r);
    }

    internal void ResumeFrame() => Resume(WaitKind.NextFrame);
    internal void ResumeFixed() => Resume(WaitKind.Fixed);
    internal void ResumeEndOfFrame() => Resume(WaitKind.EndOfFrame);

    void Resume(WaitKind slot)
    {
        pass++;
        var time = engine.Time;
        // Entries started during this pass are appended beyond n and first tested in a later one.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.stamp >= pass) continue;
            // The frame slot serves every kind except Fixed and EndOfFrame, and calls a condition
            // only once readyFrame is reached. WaitUntil resumes on true and WaitWhile on false,
            // hence the comparison with conditionWhile. A waiter listed after the routine it
            // awaits can resume in the same pass that finishes it.
            bool ready = slot switch
            {
                WaitKind.Fixed => r.kind == WaitKind.Fixed,
                WaitKind.EndOfFrame => r.kind == WaitKind.EndOfFrame,
                _ => time.FrameCount >= r.readyFrame && r.kind switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.Seconds => time.GameTime >= r.until - TimeEpsilon,
                    WaitKind.Realtime => time.UnscaledTime >= r.until - TimeEpsilon,
                    WaitKind.Condition => r.condition!() != r.conditionWhile,
                    WaitKind.Routine => r.waitFor!.IsDone,
                    _ => false,
                },
            };
            if (ready) Advance(r);
        }
        if (anyDone)
        {
            anyDone = false;
            Compact();
        }
    }

    // drops finished routines in place, keeping the order; the entries of timed calls are kept for the next ones
    void Compact()
    {
        // w is the next slot to fill: for A, B (done), C, C moves to index 1 and the last slot is
        // cut.
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone) { routines[w++] = r; continue; }
            if (r.timedCall is null) continue;
            r.timedCall = null;
            r.owner = null;
            spareCalls.Push(r);
        }
        routines.RemoveRange(w, routines.Count - w);
    }

    void Advance(Routine r)
    {
        var time = engine.Time;
        if (r.timedCall is { } call)
        {
            // Marked done before running, so the call happens once even if it throws; the owner
            // stays set for the error report until compaction.
            Stop(r);
            try { call.Run(); }
            catch (Exception e) { engine.ReportHookError(r.owner!, "timed call", e); }
            return;
        }
        // Loops so that a nested iterator takes its first step at once, and its parent continues
        // at once when it ends, with no frame lost between them.
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                if (r.owner is not null) engine.ReportHookError(r.owner, "routine", e);
                else engine.ReportError(e);
                // An exception ends the whole routine, including the outer iterators on the stack.
                Stop(r);
                return;
            }
            if (r.IsDone) return;   // stopped itself
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                continue;
            }
            r.stamp = pass;
            r.readyFrame = time.NextFrame;
            switch (top.Current)
            {
                case null: r.kind = WaitKind.NextFrame; return;
                case WaitSeconds w: r.kind = WaitKind.Seconds; r.until = time.GameTime + w.Seconds; return;
                case WaitUnscaledSeconds w: r.kind = WaitKind.Realtime; r.until = time.UnscaledTime + w.Seconds; return;
                case WaitPhysicsStep: r.kind = WaitKind.Fixed; return;
                case WaitFrameEnd: r.kind = WaitKind.EndOfFrame; return;
                case WaitUntil w: r.kind = WaitKind.Condition; r.condition = w.Condition; r.conditionWhile = false; return;
                case WaitWhile w: r.kind = WaitKind.Condition; r.condition = w.Condition; r.conditionWhile = true; return;
                case Routine other: r.kind = WaitKind.Routine; r.waitFor = other; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: r.kind = WaitKind.NextFrame; return;
            }
        }
    }
}
