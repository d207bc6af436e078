using System.Numerics;

namespace Flingfall.Engine.Tweening;

internal enum TweenKind : byte
{
    Position, LocalPosition, Rotation, LocalRotation, SpinLocal, SpinWorld, Scale,
    Alpha, ColorAlpha, Color, Float, Vector3, ColorValue, Call,
}

/// <summary>
/// One tween or delayed call. Pooled by <see cref="TweenSystem"/>: <see cref="version"/> changes whenever it
/// ends, so handles to an ended tween go stale instead of steering the next tween that reuses the object.
/// </summary>
internal sealed class TweenCore
{
    internal TweenSystem system = null!;
    internal int version;
    internal bool alive;
    internal bool started;

    internal TweenKind kind;
    internal float duration;
    internal float delay;
    internal int loops = 1;             // -1: endless
    internal LoopType loopType;
    internal Ease ease;
    internal bool unscaled;
    internal int firstFrame;
    internal double elapsed;            // double, so endless loops keep their phase for hours

    // identity for Cancel/IsTweening (a scene object stands for itself and its components)
    internal object? key;
    // the scene object whose scene owns the tween; null: creationScene owns it
    internal GameObject? owner;
    internal Scene? creationScene;
    // the tween ends quietly once either of these is destroyed
    internal EngineObject? actedOn;
    internal EngineObject? tiedTo;

    internal Transform? transform;
    internal IAlphaTarget? alphaTarget;
    internal IColorTarget? colorTarget;
    internal Func<float>? getFloat;
    internal Action<float>? setFloat;
    internal Func<Vector3>? getVector;
    internal Action<Vector3>? setVector;
    internal Func<Color>? getColor;
    internal Action<Color>? setColor;

    internal Vector4 from, to;
    internal Quaternion fromRotation, toRotation;
    internal Vector3 axis;
    internal float degrees;
    internal bool fromGiven;

    internal Action? call;
    internal Action? onComplete;

    internal Scene? Scene => owner is not null ? owner.Scene : creationScene;

    internal bool TargetGone =>
        (actedOn is not null && actedOn.destroyed) || (tiedTo is not null && tiedTo.destroyed);

    internal void Reset()
    {
        alive = false; started = false; fromGiven = false;
        duration = 0; delay = 0; loops = 1; loopType = LoopType.Restart; ease = Ease.Linear; unscaled = false;
        elapsed = 0; firstFrame = 0;
        key = null; owner = null; creationScene = null; actedOn = null; tiedTo = null;
        transform = null; alphaTarget = null; colorTarget = null;
        getFloat = null; setFloat = null; getVector = null; setVector = null; getColor = null; setColor = null;
        from = to = default; fromRotation = toRotation = Quaternion.Identity; axis = default; degrees = 0;
        call = null; onComplete = null;
    }

    /// <summary>Reads the start value from the target (unless it was given), once, when the tween starts moving.</summary>
    internal void Capture()
    {
        started = true;
        if (fromGiven) return;
        switch (kind)
        {
            case TweenKind.Position: from = V4(transform!.Position); break;
            case TweenKind.LocalPosition: from = V4(transform!.LocalPosition); break;
            case TweenKind.Scale: from = V4(transform!.LocalScale); break;
            case TweenKind.Rotation:
            case TweenKind.SpinWorld: fromRotation = transform!.Rotation; break;
            case TweenKind.LocalRotation:
            case TweenKind.SpinLocal: fromRotation = transform!.LocalRotation; break;
            case TweenKind.Alpha: from.X = alphaTarget!.Alpha; break;
            case TweenKind.ColorAlpha: from.X = colorTarget!.Color.A; break;
            case TweenKind.Color: from = colorTarget!.Color.ToVector4(); break;
            case TweenKind.Float: from.X = getFloat!(); break;
            case TweenKind.Vector3: from = V4(getVector!()); break;
            case TweenKind.ColorValue: from = getColor!().ToVector4(); break;
        }
    }

    /// <summary>Progress (eased, with the loop's direction) after <paramref name="active"/> seconds of play; true when the last play is over.</summary>
    internal bool Sample(double active, out float progress)
    {
        const double eps = TweenSystem.Epsilon;
        double d = duration;
        long leg;
        double legT;
        bool done;
        if (loops > 0)
        {
            if (active >= d * loops - eps) { done = true; leg = loops - 1; legT = 1; }
            else { done = false; double x = active / d; leg = (long)x; legT = x - leg; }
        }
        else
        {
            done = false;
            if (d <= 0) { leg = 0; legT = 1; }
            else { double x = active / d; leg = (long)Math.Floor(x); legT = x - leg; }
        }
        bool backward = loopType == LoopType.PingPong && (leg & 1) == 1;
        progress = Easing.Evaluate(ease, (float)(backward ? 1 - legT : legT));
        return done;
    }

    /// <summary>Where the tween rests when it is completed early: its natural end, or the end value of an endless one.</summary>
    internal float FinalProgress()
    {
        if (loops < 0) return 1f;
        Sample(Math.Max(duration, 0) * loops, out float p);
        return p;
    }

    internal void Apply(float p)
    {
        switch (kind)
        {
            case TweenKind.Position: transform!.Position = V3(Lerp(from, to, p)); break;
            case TweenKind.LocalPosition: transform!.LocalPosition = V3(Lerp(from, to, p)); break;
            case TweenKind.Scale: transform!.LocalScale = V3(Lerp(from, to, p)); break;
            case TweenKind.Rotation: transform!.Rotation = Slerp(fromRotation, toRotation, p); break;
            case TweenKind.LocalRotation: transform!.LocalRotation = Slerp(fromRotation, toRotation, p); break;
            case TweenKind.SpinLocal: transform!.LocalRotation = fromRotation * Turn(p); break;
            case TweenKind.SpinWorld: transform!.Rotation = Turn(p) * fromRotation; break;
            case TweenKind.Alpha: alphaTarget!.Alpha = Lerp(from.X, to.X, p); break;
            case TweenKind.ColorAlpha:
                var c = colorTarget!.Color;
                c.A = Lerp(from.X, to.X, p);
                colorTarget.Color = c;
                break;
            case TweenKind.Color: colorTarget!.Color = ToColor(Lerp(from, to, p)); break;
            case TweenKind.Float: setFloat!(Lerp(from.X, to.X, p)); break;
            case TweenKind.Vector3: setVector!(V3(Lerp(from, to, p))); break;
            case TweenKind.ColorValue: setColor!(ToColor(Lerp(from, to, p))); break;
        }
    }

    Quaternion Turn(float p) => Quaternion.CreateFromAxisAngle(axis, degrees * p * MathUtil.Deg2Rad);

    // a*(1-p) + b*p lands exactly on a at 0 and on b at 1
    static float Lerp(float a, float b, float p) => a * (1f - p) + b * p;
    static Vector4 Lerp(Vector4 a, Vector4 b, float p) => a * (1f - p) + b * p;

    static Quaternion Slerp(Quaternion a, Quaternion b, float p) =>
        p == 0f ? a : p == 1f ? b : Quaternion.Slerp(a, b, p);

    internal static Vector4 V4(Vector3 v) => new(v, 0);
    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
