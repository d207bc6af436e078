/*
 * Pins two bodies together at a pivot with a BallSocket and leaves them one axis to turn about
 * with a HingeAngle. The base class's Build calls CreateConstraints while the own body stands in
 * its rest pose, so angles and limits count from there. The physics system later reads the load
 * and the socket back, or has both constraints removed.
 */
using System.Numerics;
using Flingfall.Engine.PhysicsCore;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine;

/// <summary>Turns about one axis through the anchor, optionally between limits in degrees.</summary>
public sealed class HingeJoint : Joint
{
    [DataField] bool useLimits;
    [DataField] JointLimits limits;

    // what Jitter's own hinge is made of, in its order, kept so a rebuild renews them (see KeptConstraints)
    HingeAngle? angle;
    BallSocket? socket;

    public bool UseLimits { get => useLimits; set { useLimits = value; ApplyLimits(); } }
    public JointLimits Limits { get => limits; set { limits = value; ApplyLimits(); } }

    /// <summary>Current angle in degrees from the rest pose.</summary>
    public float Angle => angle is { IsValid: true } a ? a.Angle.Degree : 0f;

    private protected override void CreateConstraints(World world, JBody b1, JBody b2, Vector3 pivot, Vector3 axisWorld, Quaternion ownRotation)
    {
        var axisJ = axisWorld.J();
        JVector.NormalizeInPlace(ref axisJ);
        angle = KeptConstraints.Renew(world, angle, b1, b2);
        angle.Initialize(axisJ, LimitValue());
        socket = KeptConstraints.Renew(world, socket, b1, b2);
        socket.Initialize(pivot.J());
        Tagged(angle); Tagged(socket);
    }

    /// <summary>
    /// The two limits are put in order, so min 90 with max -30 still gives the range -30 to 90.
    /// </summary>
    AngularLimit LimitValue() => useLimits ? AngularLimit.FromDegree(MathF.Min(limits.min, limits.max), MathF.Max(limits.min, limits.max)) : AngularLimit.Full;

    void ApplyLimits()
    {
        // Before the first build there is nothing to update: CreateConstraints reads LimitValue
        // itself.
        if (angle is { IsValid: true } a) a.Limit = LimitValue();
    }

    internal override void RemoveConstraints(World world)
    {
        RemoveIfValid(world, angle); RemoveIfValid(world, socket);
        angle = null; socket = null;
    }

    internal override void Load(float dt, out float force, out float torque)
    {
        force = torque = 0;
        if (socket is not { IsValid: true } || angle is null) return;
        // An impulse over the step length is the mean force: 2 in a step of 0.02 s gives 100.
        force = Length(socket.Impulse) / dt;
        torque = Length(angle.Impulse) / dt;
    }

    internal override BallSocket? Socket => socket;
}
