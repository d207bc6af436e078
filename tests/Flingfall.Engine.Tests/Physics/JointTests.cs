/*
 * Drives ragdolls and a two-box pendulum through launches, hard pushes, rebuilds and breaks, and
 * checks that joints hold their anchors together and respect their limits. Most tests start from
 * Pendulum or Scenario.Build, step the engine one frame at a time and keep the worst value seen,
 * because a joint can fail for a single step and recover. The distance between WorldAnchor and
 * WorldConnectedAnchor is the common measure of a joint holding. An engine must exist before the
 * bodies are built, and changes to joints or bodies are followed by a step before their effect is
 * read.
 */
using System.Numerics;
using Flingfall.Bench;
using static Flingfall.Engine.Tests.Physics.PhysicsTestKit;

namespace Flingfall.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void A_ragdoll_thrown_at_a_wall_stays_whole_and_comes_to_rest()
    {
        using var engine = TestEngine.Create();
        var rig = Scenario.Build(statics: 0, triggers: 0);
        // Eleven bodies and ten joints (6 + 4) fit a tree in which each body but the root hangs
        // from one other.
        Assert.Equal(11, rig.Bodies.Count);
        Assert.Equal(6, rig.Joints.OfType<CharacterJoint>().Count());
        Assert.Equal(4, rig.Joints.OfType<HingeJoint>().Count());
        // animated (kinematic) first, then handed to physics and launched
        foreach (var b in rig.Bodies) b.IsKinematic = true;
        engine.Steps(5);
        foreach (var b in rig.Bodies) b.IsKinematic = false;
        // Launched only once the bodies are dynamic, since a kinematic body is not moved by forces
        // or momentum.
        rig.Launch(new Vector3(10, 0, 0));
        float worstGap = 0;
        bool hitWall = false;
        for (int i = 0; i < 600; i++)
        {
            engine.Steps(1);
            Assert.True(rig.AllFinite(), $"step {i}");
            worstGap = MathF.Max(worstGap, rig.MaxJointGap());
            // The launch is towards +x, so a clearly negative x velocity on any body is taken as
            // the rebound.
            hitWall |= rig.Bodies.Any(b => b.Velocity.X < -0.5f);
        }
        Assert.True(hitWall, "it bounced off the wall");
        Assert.True(worstGap < 0.03f, $"joint gap {worstGap:F3}");
        Assert.True(rig.MaxSpeed() < 0.1f, $"still moving at {rig.MaxSpeed():F3}");
        Assert.True(rig.Bodies.All(b => b.Position.X < 6f), "nothing went through the wall");
        Assert.True(rig.Bodies.All(b => b.Position.Y > -0.05f), "nothing sank through the ground");
    }

    /// <summary>
    /// Hangs two boxes of length 1 in a straight line. The upper one spans y = 4 to 5 and is held
    /// at 4.5 + 0.5 = 5; the lower one spans 3 to 4 and is hinged to it at 3.5 + 0.5 = 4. The top
    /// joint gets no ConnectedBody, so it holds to a fixed world point. Both boxes keep the default
    /// mass of 1, which the impulses in the tests rely on.
    /// </summary>
    static (Rigidbody Upper, Rigidbody Lower, CharacterJoint Top, HingeJoint Knee) Pendulum(Engine engine)
    {
        var anchor = new GameObject("anchor");
        anchor.Transform.Position = new Vector3(0, 5, 0);
        var upper = DynamicBox(new Vector3(0, 4.5f, 0), new Vector3(0.2f, 1f, 0.2f), "upper");
        var top = upper.GameObject.AddComponent<CharacterJoint>();
        top.Anchor = new Vector3(0, 0.5f, 0);
        top.Axis = -Vector3.UnitY;
        top.SwingAxis = Vector3.UnitZ;
        top.Swing1Limit = new SoftJointLimit(45);
        top.Swing2Limit = new SoftJointLimit(45);
        var lower = DynamicBox(new Vector3(0, 3.5f, 0), new Vector3(0.2f, 1f, 0.2f), "lower");
        var knee = lower.GameObject.AddComponent<HingeJoint>();
        knee.ConnectedBody = upper;
        knee.Anchor = new Vector3(0, 0.5f, 0);
        // The hinge turns about z, so a push along x bends it and a push along z does not.
        knee.Axis = Vector3.UnitZ;
        knee.UseLimits = true;
        knee.Limits = new JointLimits(-30, 30);
        return (upper, lower, top, knee);
    }

    [Fact]
    public void Limits_hold_a_hinge_and_a_swing_cone_against_a_hard_push()
    {
        using var engine = TestEngine.Create();
        var (upper, lower, top, knee) = Pendulum(engine);
        engine.Steps(1);
        // An impulse of 10 on a mass of 1 adds 10 m/s, enough to drive both joints into their
        // limits.
        lower.AddForce(new Vector3(10, 0, 0), ForceKind.Impulse);
        float maxHinge = 0, maxSwing = 0, maxGap = 0;
        for (int i = 0; i < 200; i++)
        {
            engine.Steps(1);
            maxHinge = MathF.Max(maxHinge, MathF.Abs(knee.Angle));
            maxSwing = MathF.Max(maxSwing, top.SwingAngle);
            maxGap = MathF.Max(maxGap, MathF.Max(Vector3.Distance(knee.WorldAnchor, knee.WorldConnectedAnchor), Vector3.Distance(top.WorldAnchor, top.WorldConnectedAnchor)));
        }
        // limits are soft: a whip overshoots by a few degrees for a step or two
        Assert.InRange(maxHinge, 27f, 40f);
        // The lower bounds matter as much as the upper ones: a swing that never came near 45
        // degrees, or a hinge that never came near 30, would say nothing about the limits.
        Assert.InRange(maxSwing, 40f, 52f);
        Assert.True(maxGap < 0.03f, $"gap {maxGap}");
        // the cone is measured from the rest pose, so a pendulum hanging still reads zero
        upper.Drag = upper.AngularDrag = lower.Drag = lower.AngularDrag = 3f;
        // Eight seconds with the added drag let the swing die out, so both angles should return
        // close to zero.
        engine.Steps(400);
        Assert.True(top.SwingAngle < 3f && MathF.Abs(knee.Angle) < 3f);
    }

    /// <summary>
    /// Each row pushes in one direction and names the limit expected to stop the limb. With limits
    /// of 10 and 60 degrees, swapping the two swing axes would fail both rows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f, 10f)]    // pushed towards z: turning about the swing axis (x), limited by swing 1
    [InlineData(6f, 0f, 0f, 60f)]    // pushed towards x: turning about z, limited by swing 2
    public void A_character_joint_swings_within_its_two_limits(float px, float py, float pz, float limit)
    {
        using var engine = TestEngine.Create();
        var limb = DynamicBox(new Vector3(0, 4.5f, 0), new Vector3(0.2f, 1f, 0.2f), "limb");
        var joint = limb.GameObject.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.Axis = -Vector3.UnitY;
        joint.SwingAxis = Vector3.UnitX;
        joint.Swing1Limit = new SoftJointLimit(10);
        joint.Swing2Limit = new SoftJointLimit(60);
        engine.Steps(1);
        float max = 0;
        for (int i = 0; i < 60; i++)
        {
            // The push is 6 * 3 = 18 N against a weight of about 10 N, which would carry the limb
            // past 60 degrees if nothing stopped it. It is repeated before each step so that the
            // limb is still pressed against its limit when SwingAngle is read after the loop.
            limb.AddForce(new Vector3(px, py, pz) * 3f);
            engine.Steps(1);
            // Measured from the limb's own rotation, so the result does not rest on the angle the
            // joint reports about itself.
            max = MathF.Max(max, MathUtil.Angle(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, limb.Rotation)));
        }
        Assert.InRange(max, limit - 4f, limit + 5f);
        Assert.InRange(joint.SwingAngle, limit - 6f, limit + 5f);
    }

    [Fact]
    public void A_joint_removed_and_rebuilt_with_the_same_settings_holds_as_before()
    {
        using var engine = TestEngine.Create();
        var (upper, lower, top, knee) = Pendulum(engine);
        upper.Drag = lower.Drag = 3f;
        upper.AngularDrag = lower.AngularDrag = 3f;
        engine.Steps(1);
        upper.AddForce(new Vector3(2, 0, 1), ForceKind.Impulse);
        engine.Steps(300);
        // The rest position is only worth comparing with once the pendulum has stopped moving.
        Assert.True(upper.Velocity.Length() < 0.01f, "settled");
        var restLower = lower.Position;

        // take the joints apart the way a ragdoll switch does: copy, destroy, hold the bones kinematic
        var kneeSettings = (knee.ConnectedBody, knee.Anchor, knee.Axis, knee.Limits, knee.UseLimits);
        var topSettings = (top.Anchor, top.Axis, top.Swing1Limit, top.LowTwistLimit, top.HighTwistLimit);
        EngineObject.Destroy(knee);
        EngineObject.Destroy(top);
        upper.IsKinematic = lower.IsKinematic = true;
        // Destroy is deferred, unlike DestroyImmediate, so a step runs before the component is
        // expected to be gone.
        engine.Steps(1);
        Assert.Null(lower.GetComponent<HingeJoint>());
        upper.Transform.Position += new Vector3(0.3f, 0, 0);   // moved while apart (animated)
        lower.Transform.Position += new Vector3(0.3f, 0, 0);
        engine.Steps(10);

        var top2 = upper.GameObject.AddComponent<CharacterJoint>();
        top2.Anchor = topSettings.Anchor; top2.Axis = topSettings.Axis; top2.Swing1Limit = topSettings.Swing1Limit;
        top2.LowTwistLimit = topSettings.LowTwistLimit; top2.HighTwistLimit = topSettings.HighTwistLimit;
        // The upper body now sits 0.3 to the side, so an anchor worked out from its present pose
        // would be at (0.3, 5, 0). Setting it by hand keeps the old point, and the joint has to
        // pull the body back to it.
        top2.AutoConfigureConnectedAnchor = false;
        top2.ConnectedAnchor = new Vector3(0, 5, 0);   // the same world point as before
        var knee2 = lower.GameObject.AddComponent<HingeJoint>();
        knee2.ConnectedBody = kneeSettings.ConnectedBody; knee2.Anchor = kneeSettings.Anchor; knee2.Axis = kneeSettings.Axis;
        knee2.Limits = kneeSettings.Limits; knee2.UseLimits = kneeSettings.UseLimits;
        // Both joints are in place before the bodies are released, so no step runs with a loose
        // dynamic body.
        upper.IsKinematic = lower.IsKinematic = false;
        float maxGap = 0;
        for (int i = 0; i < 400; i++)
        {
            engine.Steps(1);
            maxGap = MathF.Max(maxGap, Vector3.Distance(knee2.WorldAnchor, knee2.WorldConnectedAnchor));
        }
        Assert.True(maxGap < 0.03f, $"knee gap {maxGap}");
        Assert.True(Vector3.Distance(top2.WorldAnchor, new Vector3(0, 5, 0)) < 0.03f);
        // The bodies were released 0.3 away, so ending within 0.05 of the old position shows that
        // the joints drew them back.
        Assert.True(Vector3.Distance(restLower, lower.Position) < 0.05f, $"hangs where it hung: {lower.Position} vs {restLower}");
    }

    [Theory]
    [InlineData(false, 0f)]     // made anew in the bent pose: that pose is its rest
    [InlineData(true, 50f)]     // its rest carried over: still measured from the straight pose
    public void A_joint_made_again_in_a_bent_pose_measures_from_the_rest_it_is_given(bool carryRest, float twistAfter)
    {
        using var engine = TestEngine.Create();
        var (upper, lower, _, knee) = Pendulum(engine);
        // Removes the hinge at once, so that it and the new joint never act on the same pair in a
        // step.
        EngineObject.DestroyImmediate(knee);
        var elbow = lower.GameObject.AddComponent<CharacterJoint>();
        elbow.ConnectedBody = upper;
        elbow.Anchor = new Vector3(0, 0.5f, 0);
        elbow.Axis = Vector3.UnitZ;
        elbow.LowTwistLimit = new SoftJointLimit(-10);
        elbow.HighTwistLimit = new SoftJointLimit(120);
        upper.IsKinematic = lower.IsKinematic = true;
        // Kinematic bodies do not sag or swing, so the rest rotation read after this step is that
        // of the straight pose.
        engine.Steps(1);
        var rest = elbow.RestRotation;
        Assert.True(MathUtil.Angle(rest, Quaternion.Identity) < 0.5f, "built straight");

        EngineObject.DestroyImmediate(elbow);
        // bent 50 degrees about the hinge while apart (as an animation would)
        lower.Transform.RotateAround(new Vector3(0, 4f, 0), Vector3.UnitZ, 50f);
        // The rotation was about (0, 4, 0), the point the two bodies share, so the anchors still
        // coincide and only the angle has changed. This step runs before the joint is made again
        // in the bent pose.
        engine.Steps(1);
        var again = lower.GameObject.AddComponent<CharacterJoint>();
        again.ConnectedBody = upper;
        again.Anchor = new Vector3(0, 0.5f, 0);
        again.Axis = Vector3.UnitZ;
        again.LowTwistLimit = new SoftJointLimit(-10);
        again.HighTwistLimit = new SoftJointLimit(120);
        // Without this the joint takes the 50 degree bend as its zero and reads a twist near 0;
        // with the old rest it reads near 50.
        if (carryRest) again.RestRotation = rest;
        upper.IsKinematic = lower.IsKinematic = false;
        // Leaves only the lower body dynamic, so the upper one cannot move while the twist is
        // measured.
        upper.IsKinematic = true;
        engine.Steps(1);
        // The absolute value leaves the sign of the twist open and checks only its size.
        Assert.InRange(MathF.Abs(again.TwistAngle), twistAfter - 2f, twistAfter + 2f);
        Assert.True(Vector3.Distance(again.WorldAnchor, again.WorldConnectedAnchor) < 0.02f, "the anchors still meet");
    }

    [Fact]
    public void Joints_survive_bodies_switching_between_kinematic_and_dynamic()
    {
        using var engine = TestEngine.Create();
        var (upper, lower, _, knee) = Pendulum(engine);
        engine.Steps(1);
        for (int round = 0; round < 3; round++)
        {
            upper.IsKinematic = lower.IsKinematic = true;
            // Both bodies move by the same amount, so the knee stays closed. The top joint is held
            // to the world and ends up 0.5 off, which it has to make good once the bodies are
            // dynamic again.
            upper.MovePosition(upper.Position + new Vector3(0.5f, 0, 0));
            lower.MovePosition(lower.Position + new Vector3(0.5f, 0, 0));
            engine.Steps(5);
            upper.IsKinematic = lower.IsKinematic = false;
            lower.AddForce(new Vector3(0, 0, 5), ForceKind.Impulse);
            engine.Steps(100);
            Assert.True(Vector3.Distance(knee.WorldAnchor, knee.WorldConnectedAnchor) < 0.03f, $"round {round}");
            // At rest the lower body hangs at y = 3.5; the band leaves room for the swing from the
            // sideways impulse.
            Assert.InRange(lower.Position.Y, 2.8f, 4.2f);   // still hanging below the anchor
        }
    }

    /// <summary>A ragdoll switches at every jump and landing: its joints are rebuilt then, without garbage, and hold as before.</summary>
    [Fact]
    public void A_ragdoll_switching_between_animated_and_physics_makes_no_garbage()
    {
        using var engine = TestEngine.Create();
        var rig = Scenario.Build(statics: 0, triggers: 0);
        // One full round trip, with steps after each change so that the cost of both transitions
        // is included.
        void Switch()
        {
            foreach (var b in rig.Bodies) b.IsKinematic = true;
            engine.Steps(3);
            foreach (var b in rig.Bodies) b.IsKinematic = false;
            engine.Steps(3);
        }
        // Run once beforehand so that first-use allocations stay out of the measurement.
        Switch();
        Assert.Equal(0, Allocations.Fewest(Switch));
        // Freedom from garbage is not enough: the joints must also still hold under load after the
        // switches.
        rig.Launch(new Vector3(4, 0, 0));
        for (int i = 0; i < 120; i++)
        {
            engine.Steps(1);
            Assert.True(rig.MaxJointGap() < 0.03f, $"step {i}: joint gap {rig.MaxJointGap():F3}");
        }
    }

    /// <summary>
    /// Records the value passed to the break hook; -1 means that no break has been reported.
    /// </summary>
    sealed class BreakLog : Behaviour, IJointBreakHandler
    {
        public float Force = -1;
        public void OnJointBreak(float breakForce) => Force = breakForce;
    }

    [Fact]
    public void A_joint_loaded_past_its_break_force_breaks_and_is_destroyed()
    {
        using var engine = TestEngine.Create();
        var (_, lower, _, knee) = Pendulum(engine);
        var log = lower.GameObject.AddComponent<BreakLog>();
        knee.BreakForce = 40f;   // the hanging body weighs ~10 N: it holds until yanked
        engine.Steps(30);
        Assert.Equal(-1f, log.Force);
        // Adds 40 m/s downwards to a mass of 1. Stopping that within one 0.02 s step would take
        // about 40 / 0.02 = 2000 N, far beyond the break force of 40.
        lower.AddForce(new Vector3(0, -40, 0), ForceKind.Impulse);
        engine.Steps(5);
        // The hook receives the joint's BreakForce, not the much larger load that broke it.
        Assert.Equal(40f, log.Force);
        Assert.True(knee.IsDestroyed);
        engine.Steps(50);
        Assert.True(lower.Position.Y < 2f, "it fell away");
    }

    [Fact]
    public void Neighbours_joined_without_collision_do_not_touch_but_others_do()
    {
        using var engine = TestEngine.Create();
        var (upper, lower, _, knee) = Pendulum(engine);
        // Sits on the upper body, so its entries name the other party, as in "enter:lower".
        var upperLog = upper.GameObject.AddComponent<ContactLog>();
        // bend the lower part into the upper one: with collision off the two overlap freely
        knee.UseLimits = false;
        lower.AddForce(new Vector3(8, 0, 0), ForceKind.Impulse);
        engine.Steps(100);
        // Matching only the ending covers enter, stay and exit alike.
        Assert.DoesNotContain(upperLog.Events, e => e.EndsWith(":lower"));
        // Turned on while the joint is live, so the change has to reach an existing pair; the step
        // after it comes before the second push.
        knee.EnableCollision = true;
        engine.Steps(1);
        lower.AddForce(new Vector3(8, 0, 0), ForceKind.Impulse);
        engine.Steps(100);
        Assert.Contains("enter:lower", upperLog.Events);
    }
}
