using System.Numerics;
using Flingfall.Engine.Tweening;

namespace Flingfall.Engine;

/// <summary>
/// Starts tweens and delayed calls on the running engine. Each returns a <see cref="TweenHandle"/> for
/// options: <c>Tween.Scale(label, Vector3.One, 0.25f).SetEase(Ease.OutBack).OnComplete(...)</c>.
/// </summary>
/// <remarks>
/// Start values are read from the target when the tween starts moving (after its delay), not when it is
/// made. A tween of a scene object or of one of its components is filed under that scene object: cancelling
/// or asking about the object covers them all, and destroying it ends them quietly (no completion). They
/// keep running while the object is inactive.
/// </remarks>
public static class Tween
{
    static TweenSystem Sys => Engine.Require().GetSystem<TweenSystem>();

    // ---- transforms ----

    /// <summary>World position.</summary>
    public static TweenHandle Move(GameObject go, Vector3 to, float seconds) => Sys.To(go.Transform, TweenKind.Position, to, seconds);
    public static TweenHandle Move(Component c, Vector3 to, float seconds) => Sys.To(c.Transform, TweenKind.Position, to, seconds);

    /// <summary>Position relative to the parent.</summary>
    public static TweenHandle MoveLocal(GameObject go, Vector3 to, float seconds) => Sys.To(go.Transform, TweenKind.LocalPosition, to, seconds);
    public static TweenHandle MoveLocal(Component c, Vector3 to, float seconds) => Sys.To(c.Transform, TweenKind.LocalPosition, to, seconds);

    /// <summary>World rotation, by the shorter way to the target orientation.</summary>
    public static TweenHandle Rotate(GameObject go, Quaternion to, float seconds) => Sys.To(go.Transform, TweenKind.Rotation, to, seconds);
    public static TweenHandle Rotate(Component c, Quaternion to, float seconds) => Sys.To(c.Transform, TweenKind.Rotation, to, seconds);
    public static TweenHandle Rotate(GameObject go, Vector3 eulerDegrees, float seconds) => Rotate(go, MathUtil.Euler(eulerDegrees), seconds);
    public static TweenHandle Rotate(Component c, Vector3 eulerDegrees, float seconds) => Rotate(c, MathUtil.Euler(eulerDegrees), seconds);

    /// <summary>Rotation relative to the parent, by the shorter way.</summary>
    public static TweenHandle RotateLocal(GameObject go, Quaternion to, float seconds) => Sys.To(go.Transform, TweenKind.LocalRotation, to, seconds);
    public static TweenHandle RotateLocal(Component c, Quaternion to, float seconds) => Sys.To(c.Transform, TweenKind.LocalRotation, to, seconds);
    public static TweenHandle RotateLocal(GameObject go, Vector3 eulerDegrees, float seconds) => RotateLocal(go, MathUtil.Euler(eulerDegrees), seconds);
    public static TweenHandle RotateLocal(Component c, Vector3 eulerDegrees, float seconds) => RotateLocal(c, MathUtil.Euler(eulerDegrees), seconds);

    /// <summary>
    /// Turns by <paramref name="degrees"/> about <paramref name="axis"/> (the object's own axis, or the world's),
    /// any amount: 720 turns twice; with restart loops a 360 makes an endless steady spin.
    /// </summary>
    public static TweenHandle RotateAround(GameObject go, Vector3 axis, float degrees, float seconds, Space space = Space.Self) =>
        Sys.Spin(go.Transform, axis, degrees, seconds, space);
    public static TweenHandle RotateAround(Component c, Vector3 axis, float degrees, float seconds, Space space = Space.Self) =>
        Sys.Spin(c.Transform, axis, degrees, seconds, space);

    /// <summary>Local scale.</summary>
    public static TweenHandle Scale(GameObject go, Vector3 to, float seconds) => Sys.To(go.Transform, TweenKind.Scale, to, seconds);
    public static TweenHandle Scale(Component c, Vector3 to, float seconds) => Sys.To(c.Transform, TweenKind.Scale, to, seconds);
    public static TweenHandle Scale(GameObject go, float to, float seconds) => Scale(go, new Vector3(to), seconds);
    public static TweenHandle Scale(Component c, float to, float seconds) => Scale(c, new Vector3(to), seconds);

    // ---- alpha and colour ----

    /// <summary>Opacity of a group or image.</summary>
    public static TweenHandle Alpha(IAlphaTarget target, float to, float seconds) => Sys.Alpha(target, to, seconds);

    /// <summary>Only the alpha of a tint; red, green and blue are left as they are each frame.</summary>
    public static TweenHandle Alpha(IColorTarget target, float to, float seconds) => Sys.Alpha(target, to, seconds);

    /// <summary>The whole tint, alpha included.</summary>
    public static TweenHandle Color(IColorTarget target, global::Flingfall.Engine.Color to, float seconds) => Sys.Color(target, to, seconds);

    // ---- plain values ----

    public static TweenHandle Value(float from, float to, float seconds, Action<float> setter) => Sys.Value(null, from, to, seconds, setter);
    public static TweenHandle Value(Vector3 from, Vector3 to, float seconds, Action<Vector3> setter) => Sys.Value(null, from, to, seconds, setter);
    public static TweenHandle Value(global::Flingfall.Engine.Color from, global::Flingfall.Engine.Color to, float seconds, Action<global::Flingfall.Engine.Color> setter) =>
        Sys.Value(null, from, to, seconds, setter);

    /// <summary>From whatever <paramref name="getter"/> gives when the tween starts, to <paramref name="to"/>.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float seconds) => Sys.Value(getter, 0, to, seconds, setter);
    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds) => Sys.Value(getter, default, to, seconds, setter);
    public static TweenHandle To(Func<global::Flingfall.Engine.Color> getter, Action<global::Flingfall.Engine.Color> setter, global::Flingfall.Engine.Color to, float seconds) =>
        Sys.Value(getter, default, to, seconds, setter);

    // ---- delayed calls ----

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time (or unscaled, with SetIgnoreTimeScale).</summary>
    public static TweenHandle DelayedCall(float seconds, Action action) => Sys.DelayedCall(null, seconds, action);

    /// <summary>As <see cref="DelayedCall(float, Action)"/>, filed under <paramref name="target"/> and ending with it if it is a scene object or component.</summary>
    public static TweenHandle DelayedCall(object target, float seconds, Action action) => Sys.DelayedCall(target, seconds, action);

    // ---- control ----

    public static bool IsTweening(object? target) => Sys.IsTweening(target);

    /// <summary>Ends the tweens and delayed calls of one target; with <paramref name="complete"/> they jump to their end and complete.</summary>
    public static void Cancel(object? target, bool complete = false) => Sys.Cancel(target, complete);

    public static void CancelAll(bool complete = false) => Sys.CancelAll(complete);

    /// <summary>Drops every tween and delayed call without completing any.</summary>
    public static void Reset() => Sys.Reset();
}
