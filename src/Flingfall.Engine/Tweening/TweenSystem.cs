using System.Numerics;
using System.Runtime.ExceptionServices;
using Flingfall.Engine.Tweening;

namespace Flingfall.Engine;

/// <summary>
/// Runs an engine's tweens and delayed calls, once per frame in the after-update slot, in creation order.
/// </summary>
/// <remarks>
/// Timing: a tween created during frame N (in any hook, or in another tween's completion action) is first
/// advanced in frame N+1, by that frame's time; one created between frames (set-up code, tools) is first
/// advanced in the frame about to run, as timed routines are. So at a steady frame rate a chain of tweens
/// and delayed calls adds up exactly: a 1 s tween made in frame N ends in frame N+60 at 60 frames a second,
/// and what its completion starts begins counting from there.
/// A tween belongs to the scene of its target object (checked when a scene is left), or to the scene that
/// was active when it was made if it has none; leaving that scene drops it without completing it.
/// Tween objects are pooled and kept in one list: the pool grows to the most tweens alive at once (plus
/// those ending in one frame) and is then reused, so steady play allocates nothing per frame.
/// </remarks>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>Seconds of slack when comparing accumulated frame times with durations.</summary>
    internal const double Epsilon = 1e-6;

    readonly List<TweenCore> live = new(256);
    readonly Stack<TweenCore> pool = new();
    int aliveCount;
    int deadInList;
    int busy;               // depth of passes / cancels in progress: the list is only compacted at the top
    ExceptionDispatchInfo? pendingError;

    /// <summary>Tweens and delayed calls that have not ended yet.</summary>
    public int ActiveCount => aliveCount;

    // ---- creation ----

    internal TweenCore Create(TweenKind kind, float seconds, object? target, EngineObject? actedOn)
    {
        var t = pool.Count > 0 ? pool.Pop() : new TweenCore { system = this };
        t.kind = kind;
        t.duration = seconds > 0 && !float.IsNaN(seconds) ? seconds : 0f;
        t.firstFrame = Engine.Time.NextFrame;
        t.alive = true;
        t.actedOn = actedOn;
        t.creationScene = Engine.Scenes.ActiveScene;
        Retarget(t, target);
        live.Add(t);
        aliveCount++;
        return t;
    }

    internal TweenCore CreateTransform(TweenKind kind, Transform transform, float seconds)
    {
        var t = Create(kind, seconds, transform.GameObject, transform);
        t.transform = transform;
        return t;
    }

    internal static void Retarget(TweenCore t, object? target)
    {
        t.key = KeyOf(target);
        t.owner = t.key as GameObject;
        t.tiedTo = target as EngineObject;
        // a component dies with its object, so one check does for both
        if (t.actedOn is Component { IsAttached: true } c && (t.tiedTo == c || t.tiedTo == c.GameObject)) t.tiedTo = null;
    }

    /// <summary>A component stands for its scene object, so cancelling an object reaches the tweens of its parts too.</summary>
    static object? KeyOf(object? target) => target is Component { IsAttached: true } c ? c.GameObject : target;

    // ---- control ----

    /// <summary>True while a tween or delayed call of <paramref name="target"/> (or of its scene object) has not ended.</summary>
    public bool IsTweening(object? target)
    {
        var key = KeyOf(target);
        if (key is null) return false;
        for (int i = 0; i < live.Count; i++)
            if (live[i].alive && ReferenceEquals(live[i].key, key)) return true;
        return false;
    }

    /// <summary>Ends the tweens of one target; with <paramref name="complete"/> they first jump to their end and run their completion.</summary>
    public void Cancel(object? target, bool complete = false)
    {
        var key = KeyOf(target);
        if (key is null) return;
        busy++;
        try
        {
            // tweens a completion starts on the same target stay: they come after n
            int n = live.Count;
            for (int i = 0; i < n; i++)
            {
                var t = live[i];
                if (!t.alive || !ReferenceEquals(t.key, key)) continue;
                if (complete) CompleteNow(t); else Kill(t);
            }
        }
        finally { busy--; }
        ThrowPendingAtTop();
    }

    /// <summary>Ends every tween and delayed call, optionally completing each first.</summary>
    public void CancelAll(bool complete = false)
    {
        busy++;
        try
        {
            int n = live.Count;
            for (int i = 0; i < n; i++)
            {
                var t = live[i];
                if (!t.alive) continue;
                if (complete) CompleteNow(t); else Kill(t);
            }
        }
        finally { busy--; }
        ThrowPendingAtTop();
    }

    /// <summary>Drops everything without completing it, as a level does when it starts.</summary>
    public void Reset()
    {
        for (int i = 0; i < live.Count; i++) Kill(live[i]);
        if (busy == 0) Compact();
    }

    internal void Cancel(TweenCore t, bool complete)
    {
        if (!t.alive) return;
        busy++;
        try { if (complete) CompleteNow(t); else Kill(t); }
        finally { busy--; }
        ThrowPendingAtTop();
    }

    // ---- frame loop ----

    protected internal override void AfterUpdate()
    {
        var time = Engine.Time;
        int frame = time.FrameCount;
        float scaled = time.FrameDeltaTime, unscaled = time.UnscaledDeltaTime;
        busy++;
        try
        {
            int n = live.Count;
            for (int i = 0; i < n; i++)
            {
                var t = live[i];
                if (t.alive && t.firstFrame <= frame) Step(t, t.unscaled ? unscaled : scaled);
            }
        }
        finally
        {
            busy--;
            if (busy == 0 && deadInList > 0) Compact();
        }
        ThrowPendingAtTop();
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var t = live[i];
            if (t.alive && (t.Scene == scene || t.TargetGone)) Kill(t);
        }
    }

    public override void Dispose()
    {
        Reset();
        pool.Clear();
    }

    void Step(TweenCore t, float dt)
    {
        if (t.TargetGone) { Kill(t); return; }
        t.elapsed += dt;
        if (t.elapsed + Epsilon < t.delay) return;
        bool done;
        try
        {
            if (!t.started) t.Capture();
            done = t.Sample(t.elapsed - t.delay, out float p);
            t.Apply(p);
        }
        catch (Exception e) { Kill(t); Report(e); return; }
        if (done) Finish(t);
    }

    void CompleteNow(TweenCore t)
    {
        if (t.TargetGone) { Kill(t); return; }
        try
        {
            if (!t.started) t.Capture();
            t.Apply(t.FinalProgress());
        }
        catch (Exception e) { Kill(t); Report(e); return; }
        Finish(t);
    }

    /// <summary>Ends the tween, then runs its call and completion (which may start or cancel anything).</summary>
    void Finish(TweenCore t)
    {
        var call = t.call;
        var onComplete = t.onComplete;
        Kill(t);
        try
        {
            call?.Invoke();
            onComplete?.Invoke();
        }
        catch (Exception e) { Report(e); }
    }

    void Kill(TweenCore t)
    {
        if (!t.alive) return;
        t.alive = false;
        t.version++;
        aliveCount--;
        deadInList++;
    }

    /// <summary>Drops ended tweens from the list in place (keeping creation order) and pools them.</summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            var t = live[r];
            if (t.alive) { live[w++] = t; continue; }
            t.Reset();
            pool.Push(t);
        }
        live.RemoveRange(w, live.Count - w);
        deadInList = 0;
    }

    void Report(Exception e)
    {
        if (Engine.Options.RethrowHookErrors) pendingError ??= ExceptionDispatchInfo.Capture(e);
        else Engine.ReportError(e);
    }

    // errors surface (in tests) only once the list is consistent again
    void ThrowPendingAtTop()
    {
        if (busy > 0 || pendingError is null) return;
        var e = pendingError;
        pendingError = null;
        e.Throw();
    }

    // ---- typed builders used by the Tween facade ----

    internal TweenHandle To(Transform tr, TweenKind kind, Vector3 to, float seconds)
    {
        var t = CreateTransform(kind, tr, seconds);
        t.to = TweenCore.V4(to);
        return new TweenHandle(t);
    }

    internal TweenHandle To(Transform tr, TweenKind kind, Quaternion to, float seconds)
    {
        var t = CreateTransform(kind, tr, seconds);
        t.toRotation = Quaternion.Normalize(to);
        return new TweenHandle(t);
    }

    internal TweenHandle Spin(Transform tr, Vector3 axis, float degrees, float seconds, Space space)
    {
        var t = CreateTransform(space == Space.World ? TweenKind.SpinWorld : TweenKind.SpinLocal, tr, seconds);
        t.axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        t.degrees = degrees;
        return new TweenHandle(t);
    }

    internal TweenHandle Alpha(IAlphaTarget target, float to, float seconds)
    {
        var t = Create(TweenKind.Alpha, seconds, target, target as EngineObject);
        t.alphaTarget = target;
        t.to.X = to;
        return new TweenHandle(t);
    }

    internal TweenHandle Alpha(IColorTarget target, float to, float seconds)
    {
        var t = Create(TweenKind.ColorAlpha, seconds, target, target as EngineObject);
        t.colorTarget = target;
        t.to.X = to;
        return new TweenHandle(t);
    }

    internal TweenHandle Color(IColorTarget target, Color to, float seconds)
    {
        var t = Create(TweenKind.Color, seconds, target, target as EngineObject);
        t.colorTarget = target;
        t.to = to.ToVector4();
        return new TweenHandle(t);
    }

    internal TweenHandle Value(Func<float>? getter, float from, float to, float seconds, Action<float> setter)
    {
        var t = Create(TweenKind.Float, seconds, null, null);
        t.getFloat = getter; t.setFloat = setter;
        t.fromGiven = getter is null;
        t.from.X = from; t.to.X = to;
        return new TweenHandle(t);
    }

    internal TweenHandle Value(Func<Vector3>? getter, Vector3 from, Vector3 to, float seconds, Action<Vector3> setter)
    {
        var t = Create(TweenKind.Vector3, seconds, null, null);
        t.getVector = getter; t.setVector = setter;
        t.fromGiven = getter is null;
        t.from = TweenCore.V4(from); t.to = TweenCore.V4(to);
        return new TweenHandle(t);
    }

    internal TweenHandle Value(Func<Color>? getter, Color from, Color to, float seconds, Action<Color> setter)
    {
        var t = Create(TweenKind.ColorValue, seconds, null, null);
        t.getColor = getter; t.setColor = setter;
        t.fromGiven = getter is null;
        t.from = from.ToVector4(); t.to = to.ToVector4();
        return new TweenHandle(t);
    }

    internal TweenHandle DelayedCall(object? target, float seconds, Action action)
    {
        var t = Create(TweenKind.Call, seconds, target, null);
        t.call = action;
        return new TweenHandle(t);
    }
}
