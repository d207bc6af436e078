using System.Numerics;
using Flingfall.Engine.PhysicsCore;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine;

/// <summary>
/// A ball joint for ragdoll limbs: twist about <c>axis</c> between the low and high twist limits, and
/// swing of the axis inside an elliptical cone: up to swing 1 turning about <c>swingAxis</c>, up to
/// swing 2 turning about the axis perpendicular to both.
/// </summary>
public sealed class CharacterJoint : Joint
{
    [DataField] Vector3 swingAxis = Vector3.UnitY;
    [DataField] SoftJointLimit lowTwistLimit = new(-20f);
    [DataField] SoftJointLimit highTwistLimit = new(70f);
    [DataField] SoftJointLimit swing1Limit = new(40f);
    [DataField] SoftJointLimit swing2Limit = new(40f);

    BallSocket? socket;
    EllipticalConeLimit? cone;
    TwistAngle? twist;

    public Vector3 SwingAxis { get => swingAxis; set => swingAxis = value; }
    public SoftJointLimit LowTwistLimit { get => lowTwistLimit; set { lowTwistLimit = value; ApplyLimits(); } }
    public SoftJointLimit HighTwistLimit { get => highTwistLimit; set { highTwistLimit = value; ApplyLimits(); } }
    public SoftJointLimit Swing1Limit { get => swing1Limit; set { swing1Limit = value; ApplyLimits(); } }
    public SoftJointLimit Swing2Limit { get => swing2Limit; set { swing2Limit = value; ApplyLimits(); } }

    /// <summary>Current twist angle in degrees from the rest pose.</summary>
    public float TwistAngle => twist is { IsValid: true } t ? t.Angle.Degree : 0f;
    /// <summary>Current swing (tilt of the twist axis) in degrees from the rest pose.</summary>
    public float SwingAngle { get { GetSwing(out var a, out var b); return MathF.Sqrt(a * a + b * b); } }

    /// <summary>Current swing in degrees in swing 1's direction and in swing 2's, from the rest pose.</summary>
    public void GetSwing(out float swing1, out float swing2)
    {
        swing1 = swing2 = 0;
        if (cone is not { IsValid: true } c) return;
        c.GetSwing(out var a, out var b);
        swing1 = a.Degree;
        swing2 = b.Degree;
    }

    private protected override void CreateConstraints(World world, JBody b1, JBody b2, Vector3 pivot, Vector3 axisWorld, Quaternion ownRotation)
    {
        socket = KeptConstraints.Renew(world, socket, b1, b2);
        socket.Initialize(pivot.J());
        cone = KeptConstraints.Renew(world, cone, b1, b2);
        cone.Initialize(axisWorld.J(), SwingReference(axisWorld, ownRotation).J(), Swing(swing1Limit), Swing(swing2Limit));
        twist = KeptConstraints.Renew(world, twist, b1, b2);
        twist.Initialize(axisWorld.J(), axisWorld.J(), TwistLimit());
        Tagged(socket); Tagged(cone); Tagged(twist);
    }

    static AngularLimit Swing(SoftJointLimit l) => AngularLimit.FromDegree(0f, Math.Clamp(MathF.Abs(l.limit), 0.5f, 177f));

    /// <summary>Turning about the swing axis tilts the twist axis towards swingAxis × axis: that is swing 1's direction.</summary>
    Vector3 SwingReference(Vector3 axisWorld, Quaternion ownRotation)
    {
        var swing = Vector3.Transform(SafeAxis(swingAxis), ownRotation);
        var r = Vector3.Cross(swing, axisWorld);
        if (r.LengthSquared() < 1e-8f) r = Vector3.Cross(MathF.Abs(axisWorld.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axisWorld);
        return Vector3.Normalize(r);
    }

    AngularLimit TwistLimit()
    {
        float lo = Math.Clamp(MathF.Min(lowTwistLimit.limit, highTwistLimit.limit), -177f, 177f);
        float hi = Math.Clamp(MathF.Max(lowTwistLimit.limit, highTwistLimit.limit), -177f, 177f);
        return AngularLimit.FromDegree(lo, hi);
    }

    void ApplyLimits()
    {
        if (cone is { IsValid: true }) cone.SetLimits(Swing(swing1Limit), Swing(swing2Limit));
        if (twist is { IsValid: true }) twist.Limit = TwistLimit();
    }

    internal override void RemoveConstraints(World world)
    {
        RemoveIfValid(world, socket); RemoveIfValid(world, cone); RemoveIfValid(world, twist);
        socket = null; cone = null; twist = null;
    }

    internal override void Load(float dt, out float force, out float torque)
    {
        force = torque = 0;
        if (socket is not { IsValid: true }) return;
        force = Length(socket.Impulse) / dt;
        torque = (MathF.Abs(cone!.Impulse) + MathF.Abs(twist!.Impulse)) / dt;
    }

    internal override BallSocket? Socket => socket;
}
