using System.Numerics;
using Flingfall.Engine;
using Flingfall.Engine.Tweening;

namespace Flingfall.Game;

public enum AnimationType { None = 0, Swing = 1, Linear = 2, RotateAround = 3 }

/// <summary>
/// Swings its object to and fro about its local z (a hammer, a pendulum), or slides it between where it
/// stands and a second point (a slider, rising spikes), and can spin one part of it without end (a saw).
/// All of it is endless tweens started once; nothing runs per frame here.
/// </summary>
/// <remarks>
/// The swing tweens the angle itself rather than the rotation, so a swing wider than 90° each way still
/// passes through the bottom instead of taking the short way round over the top.
/// </remarks>
public sealed class AnimatedObstacle : Behaviour, IContentRules
{
    public AnimationType animationType;
    public float animationTime = 3f;
    public GameObject?[] points = Array.Empty<GameObject?>();
    public float swingAngle = 60f;
    public GameObject? rotateSelfObject;
    public float selfRotationTime = 1f;
    public int selfRotationDirection = 1;
    public Vector3 selfRotationAxis = new(0, 0, 1);
    [NotDataField] public List<Vector3> movePoints = new();

    float startTime;
    Vector3 slideFrom;
    Quaternion spinFrom = Quaternion.Identity;
    bool sliding, swinging, spinning;

    protected override void Start()
    {
        startTime = Time.GameTime;
        if (rotateSelfObject is not null && selfRotationTime > 0)
        {
            spinFrom = rotateSelfObject.Transform.LocalRotation;
            spinning = true;
            Tween.RotateAround(rotateSelfObject, selfRotationAxis, selfRotationDirection * 360f, selfRotationTime).SetLoops(-1, LoopType.Restart);
        }
        movePoints.Clear();
        foreach (var p in points) if (p is not null) movePoints.Add(p.Transform.Position);

        switch (animationType)
        {
            case AnimationType.Linear when movePoints.Count >= 2:
                slideFrom = Transform.Position;
                sliding = true;
                Tween.Move(GameObject, movePoints[1], animationTime).SetLoops(-1, LoopType.PingPong);
                break;
            case AnimationType.Swing:
                swinging = true;
                SetSwing(swingAngle);
                Tween.Value(swingAngle, -swingAngle, animationTime, SetSwing).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.PingPong).SetTarget(this);
                break;
        }
    }

    void SetSwing(float degrees) => Transform.LocalRotation = SwingRotation(degrees);

    static Quaternion SwingRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    // ---- where it will be: the same curves the tweens run, looked ahead ----

    /// <summary>Eased progress of a ping-pong loop of <paramref name="legSeconds"/> each way, <paramref name="elapsed"/> in.</summary>
    static float PingPong(float elapsed, float legSeconds, Ease ease)
    {
        if (!(legSeconds > 0)) return 1f;
        double x = Math.Max(0, elapsed) / legSeconds;
        long leg = (long)Math.Floor(x);
        float t = (float)(x - leg);
        return Easing.Evaluate(ease, (leg & 1) == 1 ? 1 - t : t);
    }

    float Elapsed(float secondsAhead) => Time.GameTime - startTime + MathF.Max(0, secondsAhead);

    /// <summary>World position <paramref name="secondsAhead"/> from now (a slider moves, the rest stay).</summary>
    public Vector3 PredictPosition(float secondsAhead) =>
        sliding ? Vector3.Lerp(slideFrom, movePoints[1], PingPong(Elapsed(secondsAhead), animationTime, Ease.Linear)) : Transform.Position;

    /// <summary>Local rotation <paramref name="secondsAhead"/> from now (a swing turns, the rest stay).</summary>
    public Quaternion PredictLocalRotation(float secondsAhead) =>
        swinging ? SwingRotation(swingAngle + (-2 * swingAngle) * PingPong(Elapsed(secondsAhead), animationTime, Ease.InOutQuad)) : Transform.LocalRotation;

    /// <summary>Local rotation of the spinning part <paramref name="secondsAhead"/> from now.</summary>
    public Quaternion PredictSpinRotation(float secondsAhead)
    {
        if (!spinning || rotateSelfObject is null) return rotateSelfObject?.Transform.LocalRotation ?? Quaternion.Identity;
        double turns = Elapsed(secondsAhead) / selfRotationTime;
        float p = (float)(turns - Math.Floor(turns));
        var axis = selfRotationAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(selfRotationAxis) : Vector3.UnitZ;
        return spinFrom * Quaternion.CreateFromAxisAngle(axis, selfRotationDirection * 360f * p * MathUtil.Deg2Rad);
    }

    public void CheckContent(ContentFaults faults)
    {
        if (animationType is AnimationType.Linear or AnimationType.Swing && !(animationTime > 0))
            faults.Add(nameof(animationTime), $"must be above 0, is {animationTime}");
        if (animationType == AnimationType.Linear)
        {
            int valid = 0;
            foreach (var p in points) if (p is not null) valid++;
            if (valid < 2) faults.Add(nameof(points), $"a slide needs two points (it goes to the second), has {valid}");
        }
        if (rotateSelfObject is not null)
        {
            if (!(selfRotationTime > 0)) faults.Add(nameof(selfRotationTime), $"must be above 0, is {selfRotationTime}");
            if (selfRotationDirection is not (1 or -1)) faults.Add(nameof(selfRotationDirection), $"must be 1 or -1, is {selfRotationDirection}");
            if (selfRotationAxis.LengthSquared() < 1e-12f) faults.Add(nameof(selfRotationAxis), "must not be zero");
        }
        if (!Enum.IsDefined(animationType)) faults.Add(nameof(animationType), $"unknown animation {(int)animationType}");
    }
}
