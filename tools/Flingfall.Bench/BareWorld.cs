/*
 * Builds a static level and a jointed human ragdoll in its constructor, then leaves the caller to
 * drive them: Launch sets a start velocity, Kick disturbs the ragdoll by step number and Step
 * advances the world. The world calls back into this object through its two filters, the broad
 * phase reading the jointed set and the narrow phase the triggers set. Both sets are filled while
 * building, so they are complete before the first step.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Flingfall.Bench;

/// <summary>
/// The same level straight on Jitter2: same shapes, masses and constraints, neighbour pairs filtered,
/// triggers as a narrow-phase filter that records the pair and rejects it. The baseline for our overhead.
/// </summary>
public sealed class BareWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    public World World { get; } = new() { SolveMode = SolveMode.Deterministic };
    public List<RigidBody> Bones { get; } = new();
    /// <summary>
    /// Holds both orders of a jointed pair, since a tuple matches only in its own order and the
    /// broad phase may hand over either shape first.
    /// </summary>
    readonly HashSet<(RigidBody, RigidBody)> jointed = new();
    readonly HashSet<RigidBodyShape> triggers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Counts filter calls, not distinct pairs: a bone that stays inside a trigger can add to it
    /// again on later steps.
    /// </summary>
    public int TriggerPairs;

    public BareWorld(int statics = 150, int triggerCount = 30)
    {
        World.BroadPhaseFilter = this;
        World.NarrowPhaseFilter = this;
        foreach (var b in Scenario.Level(statics, triggerCount))
        {
            var body = World.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = J(b.Position);
            var shape = new BoxShape(J(b.Size));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (b.Trigger) triggers.Add(shape);
        }
        var byName = new Dictionary<string, (RigidBody Body, Bone Bone)>();
        foreach (var bone in RagdollLayout.Human(Scenario.HipsStart))
        {
            var body = World.CreateRigidBody();
            RigidBodyShape shape = bone.Shape switch
            {
                BoneShape.Box => new BoxShape(J(bone.Size)),
                BoneShape.Sphere => new SphereShape(bone.Size.X),
                _ => Capsule(bone.Size),
            };
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // The shape was added with its mass effect held back, so this call is what gives the
            // body the bone's mass.
            body.SetMassInertia(bone.Mass);
            // The body must be in place before its joints are made, because they take anchors and
            // axes in world space and tie them to where the bodies are at that moment.
            body.Position = J(bone.Position);
            // Turns an angular drag of 0.05 per second into the share lost in one 0.02 s step,
            // about 0.001. It has to change along with the step length in Step.
            body.Damping = (0f, 1f - MathF.Exp(-0.05f * 0.02f));
            Bones.Add(body);
            byName[bone.Name] = (body, bone);
            if (bone.Joint == BoneJoint.None) continue;
            // The layout must list a parent before its children; otherwise this lookup throws.
            var parent = byName[bone.Parent!].Body;
            jointed.Add((parent, body));
            jointed.Add((body, parent));
            if (bone.Joint == BoneJoint.Hinge)
                _ = new JHinge(World, parent, body, J(bone.Anchor), J(bone.Axis), AngularLimit.FromDegree(bone.Low, bone.High), JointDrive.None);
            else
            {
                World.CreateConstraint<BallSocket>(parent, body).Initialize(J(bone.Anchor));
                // Perpendicular to both axes, so the swing and twist axes must not be parallel:
                // their cross product would be zero and could not be normalized. Both cone limits
                // get the same swing, which makes the cone round.
                var reference = Vector3.Normalize(Vector3.Cross(bone.SwingAxis, bone.Axis));
                var swing = AngularLimit.FromDegree(0, bone.Swing);
                World.CreateConstraint<EllipticalConeLimit>(parent, body).Initialize(J(bone.Axis), J(reference), swing, swing);
                World.CreateConstraint<TwistAngle>(parent, body).Initialize(J(bone.Axis), J(bone.Axis), AngularLimit.FromDegree(bone.Low, bone.High));
            }
        }
    }

    /// <summary>
    /// Size holds the radius in X, the full height in Y and the axis number in Z. The caps are
    /// taken off the height, so radius 0.1 and height 0.5 give a length of 0.3, and a height below
    /// two radii gives 0. The capsule stands along Y, and a quarter turn lays it along X for 0 or Z
    /// for 2.
    /// </summary>
    static RigidBodyShape Capsule(Vector3 size)
    {
        float r = size.X, length = MathF.Max(0, size.Y - 2 * r);
        var inner = new CapsuleShape(r, length);
        return (int)size.Z switch
        {
            0 => new TransformedShape(inner, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2)),
            2 => new TransformedShape(inner, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2)),
            _ => new TransformedShape(inner, JVector.Zero, JMatrix.Identity),
        };
    }

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    public void Launch(Vector3 v)
    {
        foreach (var b in Bones) { b.Velocity = J(v); b.AngularVelocity = JVector.Zero; }
    }

    /// <summary>
    /// The push changes side every 200 steps, or 4 s: steps 0 to 199 use the launch direction, 200
    /// to 399 its mirror in X.
    /// </summary>
    public void Kick(int step)
    {
        var dir = (step / 200) % 2 == 0 ? Scenario.Launch : new Vector3(-Scenario.Launch.X, Scenario.Launch.Y, 0);
        var imp = J(dir * 3f);
        Bones[0].ApplyImpulse(imp);
        // Multiplying by the world inverse inertia turns an angular impulse into a change of spin,
        // so a heavier bone turns less.
        Bones[2].AngularVelocity += JVector.Transform(new JVector(0.5f, 0.2f, 1f), Bones[2].Data.InverseInertiaWorld);
    }

    public void Step() => World.Step(0.02f, multiThread: false);

    /// <summary>
    /// False drops the pair. Only shapes of two directly jointed bodies are dropped; other proxies
    /// pass.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is not RigidBodyShape sa || b is not RigidBodyShape sb || !jointed.Contains((sa.RigidBody, sb.RigidBody));

    bool INarrowPhaseFilter.Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pa, ref JVector pb, ref JVector n, ref float penetration)
    {
        if (triggers.Contains(a) || triggers.Contains(b)) { TriggerPairs++; return false; }
        return true;
    }
}
