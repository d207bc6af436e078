using Flingfall.Engine.Tweening;

namespace Flingfall.Engine;

/// <summary>
/// Refers to one tween or delayed call and sets its options; every setter returns the handle for chaining.
/// Once the tween has ended the handle is inert: setters do nothing and <see cref="IsActive"/> is false.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenCore? core;
    readonly int version;

    internal TweenHandle(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    TweenCore? Live => core is not null && core.version == version && core.alive ? core : null;

    /// <summary>True until the tween completes or is cancelled.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Easing of each play; linear unless set.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts moving; its start value is read when the wait is over.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t) t.delay = seconds > 0 ? seconds : 0f;
        return this;
    }

    /// <summary>
    /// Number of plays (-1: endless; 0 and 1 play once). With <see cref="LoopType.PingPong"/> each way is one
    /// play, so 2 goes there and back once. The completion runs after the last play; endless loops never complete.
    /// </summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live is { } t)
        {
            t.loops = count < 0 ? -1 : Math.Max(count, 1);
            t.loopType = type;
        }
        return this;
    }

    /// <summary>Runs on unscaled time: at normal speed whatever the time scale (fades of paused menus).</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } t) t.unscaled = ignore;
        return this;
    }

    /// <summary>Runs once when the tween ends by itself or is cancelled with completion; never for a destroyed target.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } t) t.onComplete = action;
        return this;
    }

    /// <summary>
    /// Files the tween under <paramref name="target"/> for Cancel and IsTweening; a scene object or component
    /// also ties it to that object's life and scene.
    /// </summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } t) TweenSystem.Retarget(t, target);
        return this;
    }

    /// <summary>Ends this tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Cancel(bool complete = false)
    {
        if (Live is { } t) t.system.Cancel(t, complete);
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(core, other.core) && version == other.version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
