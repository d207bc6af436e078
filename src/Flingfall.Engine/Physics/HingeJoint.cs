using System.Numerics;
using Flingfall.Engine.PhysicsCore;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Flingfall.Engine;

/// <summary>Turns about one axis through the anchor, optionally between limits in degrees.</summary>
public sealed class HingeJoint : Joint
{
    [DataField] bool useLimits;
    [DataField] JointLimits limits;

    JHinge? hinge;

    public bool UseLimits { get => useLimits; set { useLimits = value; ApplyLimits(); } }
    public JointLimits Limits { get => limits; set { limits = value; ApplyLimits(); } }

    /// <summary>Current angle in degrees from the rest pose.</summary>
    public float Angle => hinge is { } h && h.HingeAngle.IsValid ? h.HingeAngle.Angle.Degree : 0f;

    private protected override void CreateConstraints(World world, JBody b1, JBody b2, Vector3 pivot, Vector3 axisWorld, Quaternion ownRotation)
    {
        hinge = new JHinge(world, b1, b2, pivot.J(), axisWorld.J(), LimitValue(), JointDrive.None);
        foreach (var c in hinge.Constraints) Tagged(c);
    }

    AngularLimit LimitValue() => useLimits ? AngularLimit.FromDegree(MathF.Min(limits.min, limits.max), MathF.Max(limits.min, limits.max)) : AngularLimit.Full;

    void ApplyLimits()
    {
        if (hinge is { } h && h.HingeAngle.IsValid) h.HingeAngle.Limit = LimitValue();
    }

    internal override void RemoveConstraints(World world)
    {
        if (hinge is null) return;
        foreach (var c in hinge.Constraints) RemoveIfValid(world, c);
        hinge = null;
    }

    internal override void Load(float dt, out float force, out float torque)
    {
        force = torque = 0;
        if (hinge is null || !hinge.BallSocket.IsValid) return;
        force = Length(hinge.BallSocket.Impulse) / dt;
        torque = Length(hinge.HingeAngle.Impulse) / dt;
    }

    internal override bool Owns(Constraint c) => hinge is not null && c.Tag == this;
    internal override BallSocket? Socket => hinge?.BallSocket;
}
