using System.Numerics;
using Flingfall.Engine.PhysicsCore;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine;

/// <summary>
/// A ball joint for ragdoll limbs: twist about <c>axis</c> between the low and high twist limits, and
/// swing of the axis inside a cone. Both swing limits are honoured as one round cone of the larger angle.
/// </summary>
public sealed class CharacterJoint : Joint
{
    [SerializeField] Vector3 swingAxis = Vector3.UnitY;
    [SerializeField] SoftJointLimit lowTwistLimit = new(-20f);
    [SerializeField] SoftJointLimit highTwistLimit = new(70f);
    [SerializeField] SoftJointLimit swing1Limit = new(40f);
    [SerializeField] SoftJointLimit swing2Limit = new(40f);

    BallSocket? socket;
    ConeLimit? cone;
    TwistAngle? twist;

    public Vector3 SwingAxis { get => swingAxis; set => swingAxis = value; }
    public SoftJointLimit LowTwistLimit { get => lowTwistLimit; set { lowTwistLimit = value; ApplyLimits(); } }
    public SoftJointLimit HighTwistLimit { get => highTwistLimit; set { highTwistLimit = value; ApplyLimits(); } }
    public SoftJointLimit Swing1Limit { get => swing1Limit; set { swing1Limit = value; ApplyLimits(); } }
    public SoftJointLimit Swing2Limit { get => swing2Limit; set { swing2Limit = value; ApplyLimits(); } }

    /// <summary>Current twist angle in degrees from the rest pose.</summary>
    public float TwistAngle => twist is { IsValid: true } t ? t.Angle.Degree : 0f;
    /// <summary>Current swing (tilt of the twist axis) in degrees from the rest pose.</summary>
    public float SwingAngle => cone is { IsValid: true } c ? c.Angle.Degree : 0f;

    private protected override void CreateConstraints(World world, JBody b1, JBody b2, Vector3 pivot, Vector3 axisWorld, Quaternion ownRotation)
    {
        socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(pivot.J());
        cone = world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(axisWorld.J(), SwingLimit());
        twist = world.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(axisWorld.J(), axisWorld.J(), TwistLimit());
        Tagged(socket); Tagged(cone); Tagged(twist);
    }

    AngularLimit SwingLimit() => AngularLimit.FromDegree(0f, Math.Clamp(MathF.Max(MathF.Abs(swing1Limit.limit), MathF.Abs(swing2Limit.limit)), 0f, 177f));

    AngularLimit TwistLimit()
    {
        float lo = Math.Clamp(MathF.Min(lowTwistLimit.limit, highTwistLimit.limit), -177f, 177f);
        float hi = Math.Clamp(MathF.Max(lowTwistLimit.limit, highTwistLimit.limit), -177f, 177f);
        return AngularLimit.FromDegree(lo, hi);
    }

    void ApplyLimits()
    {
        if (cone is { IsValid: true }) cone.Limit = SwingLimit();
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

    internal override bool Owns(Constraint c) => c.Tag == this;
    internal override BallSocket? Socket => socket;
}
