/*
 * Drives the animator on a small hand-built rig and checks cross-fades, transition conditions,
 * layer weights, clip events, exit time, root motion and the curves under them. A test that needs
 * the rig creates its engine first, describes states in an AnimatorController (often through
 * TwoStates), hands that to Rig, and then runs frames. Results are read as the current state's
 * name, the arm's angle from ArmAngle, or transform positions. Sixty frames make one second, so a
 * frame count divided by 60 gives the clip time reached.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Animation;

public class AnimatorTests
{
    // one bone "Arm" under "Hips"; clip "a" holds the arm at 0 degrees about z, "b" at 90
    static AnimationClip Hold(string name, float degrees, float length = 1, bool loop = true, params AnimationEvent[] events) =>
        new(name, length, loop, new[] { new BoneTrack("Arm", new VectorCurve(new[] { (0f, new Vector3(0, 0, degrees)) }, length, loop)) }, null, events);

    /// <summary>
    /// Records the clip events it receives, in order. No test calls Ping or Pong directly: the
    /// animation events name them as strings, so renaming a method here means renaming it in the
    /// clips too.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        void Ping() => heard.Add("Ping");
        void Pong() => heard.Add("Pong");
    }

    /// <summary>
    /// Builds char &gt; Hips &gt; Arm and puts the animator on the root. The hips' -90 degrees and
    /// the arm's +90 cancel, so the arm starts at 0 degrees relative to the character although
    /// neither local rotation is identity. A clip applied without regard to the bind pose would
    /// show up as an angle that is 90 degrees off.
    /// </summary>
    static (Animator anim, Transform arm, Transform hips) Rig(AnimatorController ctrl)
    {
        var root = new GameObject("char");
        var hips = new GameObject("Hips"); hips.Transform.SetParent(root.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        hips.Transform.LocalRotation = MathUtil.Euler(0, 0, -90);   // a turned bind pose must not change what clips mean
        var arm = new GameObject("Arm"); arm.Transform.SetParent(hips.Transform, false);
        arm.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
        var anim = root.AddComponent<Animator>();
        anim.SetController(ctrl);
        return (anim, arm.Transform, hips.Transform);
    }

    /// <summary>The arm's turn about the character's z axis, in degrees.</summary>
    static float ArmAngle(Transform arm)
    {
        // Removing the root's rotation leaves the arm's turn within the character, so the result
        // does not depend on where the character faces. The turned x axis is then read as an
        // angle: at 90 degrees it becomes (0, 1, 0), and Atan2(1, 0) gives 90.
        var dir = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(arm.Root.Rotation) * arm.Rotation);
        return MathF.Atan2(dir.Y, dir.X) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Makes one layer with A (arm at 0 degrees) and B (arm at 90) and no transitions. A is added
    /// first and is the state the animator starts in; tests also address the states by index, 0 for
    /// A and 1 for B, so the order matters.
    /// </summary>
    static AnimatorController TwoStates(params AnimatorParameter[] ps)
    {
        var c = new AnimatorController("test");
        c.Parameters.AddRange(ps);
        var layer = new AnimatorLayer("Base");
        layer.States.Add(new AnimatorState("A", Hold("a", 0)));
        layer.States.Add(new AnimatorState("B", Hold("b", 90)));
        c.Layers.Add(layer);
        return c;
    }

    [Fact]
    public void A_trigger_cross_fades_smoothly_and_is_used_up()
    {
        using var engine = TestEngine.Create();
        var c = TwoStates(new AnimatorParameter("go", AnimatorParameterType.Trigger));
        // Both directions listen to the same trigger. If the first fade did not use it up, B would
        // at once start fading back to A, and the final checks would fail.
        c.Layers[0].States[0].Transitions.Add(new StateTransition("B", 0.5f, new[] { new TransitionCondition("go", ConditionMode.If) }));
        c.Layers[0].States[1].Transitions.Add(new StateTransition("A", 0.5f, new[] { new TransitionCondition("go", ConditionMode.If) }));
        var (anim, arm, _) = Rig(c);
        engine.Frames(3);
        Assert.InRange(ArmAngle(arm), -0.01f, 0.01f);

        anim.SetTrigger("go");
        float last = 0;
        var angles = new List<float>();
        // The fade lasts 0.5 s, or 30 frames, so 40 frames see it finish and hold for a while.
        for (int i = 0; i < 40; i++)
        {
            engine.RunFrame(TestEngine.Frame);
            float a = ArmAngle(arm);
            Assert.True(a >= last - 1e-3f, "the fade runs one way");
            // An even fade over 30 frames moves 90 / 30 = 3 degrees a frame. The limit of 6 leaves
            // room for easing but catches a hard cut, which would jump 90 degrees in one frame.
            Assert.True(a - last < 6f, $"frame {i}: jumped {a - last} degrees");
            angles.Add(a);
            last = a;
        }
        Assert.Contains(angles, a => a is > 30 and < 60);      // really in between at some point
        Assert.InRange(last, 89.9f, 90.1f);
        Assert.Equal("B", anim.CurrentStateName());
        Assert.False(anim.IsTriggerSet("go"));                  // consumed: no fade straight back
    }

    // type, mode, threshold, starting value (never passes), value set, whether that passes
    public static TheoryData<AnimatorParameterType, ConditionMode, float, float, float, bool> Conditions => new()
    {
        { AnimatorParameterType.Int, ConditionMode.Equals, 2, 0, 2, true },
        { AnimatorParameterType.Int, ConditionMode.Equals, 2, 0, 3, false },
        { AnimatorParameterType.Int, ConditionMode.NotEqual, 2, 2, 3, true },
        { AnimatorParameterType.Int, ConditionMode.Less, 0, 0, -1, true },
        { AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0, 0.7f, true },
        { AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0, 0.5f, false },
        { AnimatorParameterType.Bool, ConditionMode.If, 0, 0, 1, true },
        { AnimatorParameterType.Bool, ConditionMode.IfNot, 0, 1, 1, false },
        { AnimatorParameterType.Bool, ConditionMode.IfNot, 0, 1, 0, true },
    };

    /// <summary>
    /// Runs each row through one A-to-B transition. The start value must fail the condition, since
    /// the test first requires A to hold for two frames; only then is the new value set. The
    /// Greater row with 0.5 against a threshold of 0.5 pins the comparison as strict.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void Conditions_on_each_parameter_type(AnimatorParameterType type, ConditionMode mode, float threshold, float start, float value, bool moves)
    {
        using var engine = TestEngine.Create();
        var c = TwoStates(new AnimatorParameter("p", type, start));
        // A fade of length 0 lets the state name change without waiting for a blend, so two frames
        // are enough to tell.
        c.Layers[0].States[0].Transitions.Add(new StateTransition("B", 0, new[] { new TransitionCondition("p", mode, threshold) }));
        var (anim, _, _) = Rig(c);
        engine.Frames(2);
        Assert.Equal("A", anim.CurrentStateName());
        switch (type)
        {
            case AnimatorParameterType.Int: anim.SetInteger("p", (int)value); break;
            case AnimatorParameterType.Float: anim.SetFloat("p", value); break;
            // Bool rows carry their value as a number, where anything but 0 means true. The IfNot
            // row that starts at 1 and sets 1 therefore stays true and must not move.
            default: anim.SetBool("p", value != 0); break;
        }
        engine.Frames(2);
        Assert.Equal(moves ? "B" : "A", anim.CurrentStateName());
    }

    [Fact]
    public void A_layer_blends_over_the_base_by_its_weight_on_its_masked_bones()
    {
        using var engine = TestEngine.Create();
        var c = TwoStates();
        // The upper layer holds the arm at 90 degrees while the base holds it at 0, so the
        // measured angle is the weight times 90: 45 at weight 0.5, 90 at 1 and 0 at 0.
        var over = new AnimatorLayer("Over", 0.5f, new[] { "Arm" });
        over.States.Add(new AnimatorState("B", Hold("b", 90)));
        c.Layers.Add(over);
        var (anim, arm, _) = Rig(c);
        engine.Frames(2);
        Assert.InRange(ArmAngle(arm), 44.9f, 45.1f);
        anim.SetLayerWeight(anim.GetLayerIndex("Over"), 1);
        engine.Frames(1);
        Assert.InRange(ArmAngle(arm), 89.9f, 90.1f);
        // Index 1 is the same "Over" layer that was looked up by name above, because it was added
        // after "Base".
        anim.SetLayerWeight(1, 0);
        engine.Frames(1);
        Assert.InRange(ArmAngle(arm), -0.1f, 0.1f);
    }

    [Fact]
    public void Clip_events_reach_the_behaviours_once_per_pass()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController("ev");
        var layer = new AnimatorLayer("Base");
        // One pass lasts 0.5 s, with events at its very start and half way. Two passes in 60
        // frames must give Ping, Pong, Ping, Pong, so an event at time 0 has to fire on the first
        // pass and again after the wrap.
        layer.States.Add(new AnimatorState("Loop", Hold("l", 0, 0.5f, true, new AnimationEvent(0, "Ping"), new AnimationEvent(0.25f, "Pong"))));
        // The event sits exactly on the end of a clip that does not loop. It must still fire, and
        // must not repeat while the state holds its last pose.
        layer.States.Add(new AnimatorState("Once", Hold("o", 0, 0.3f, false, new AnimationEvent(0.3f, "Pong"))));
        c.Layers.Add(layer);
        var (anim, _, _) = Rig(c);
        var ear = anim.GameObject.AddComponent<Listener>();
        engine.Frames(60);   // one second: two cycles of the loop
        Assert.Equal(new[] { "Ping", "Pong", "Ping", "Pong" }, ear.heard);

        // Forgets what the loop sent, so the next check also proves that the loop's events stop
        // once another state plays.
        ear.heard.Clear();
        anim.Play("Once");
        engine.Frames(60);   // plays to its end and holds there
        Assert.Equal(new[] { "Pong" }, ear.heard);
    }

    [Fact]
    public void Exit_time_leaves_a_one_shot_state_when_it_ends()
    {
        using var engine = TestEngine.Create();
        var c = TwoStates();
        c.Layers[0].States.Add(new AnimatorState("Short", Hold("s", 45, 0.5f, false)));
        // Exit time is a share of the clip, so 1 means its end at 0.5 s, and the transition needs
        // no condition. Index 2 is "Short", added after the two states from TwoStates.
        c.Layers[0].States[2].Transitions.Add(new StateTransition("A", 0, exitTime: 1f));
        var (anim, _, _) = Rig(c);
        anim.Play("Short");
        // 25 frames reach about 0.42 s, before the clip ends; the 10 after them reach about 0.58
        // s, past it.
        engine.Frames(25);
        Assert.Equal("Short", anim.CurrentStateName());
        engine.Frames(10);
        Assert.Equal("A", anim.CurrentStateName());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Root_motion_moves_the_character_instead_of_the_hips(bool rootMotion)
    {
        using var engine = TestEngine.Create();
        // The clip has no bone tracks, only a root path that advances 1 unit along z per pass. The
        // curve itself does not loop; the clip does, so with root motion each pass has to add to
        // the distance already covered.
        var walk = new AnimationClip("walk", 1, true, Array.Empty<BoneTrack>(),
            new VectorCurve(new[] { (0f, Vector3.Zero), (1f, new Vector3(0, 0, 1)) }, 1, false));
        var c = new AnimatorController("rm");
        var layer = new AnimatorLayer("Base");
        layer.States.Add(new AnimatorState("Walk", walk));
        c.Layers.Add(layer);
        var (anim, _, hips) = Rig(c);
        anim.Transform.Rotation = MathUtil.Euler(0, 90, 0);    // facing +x
        anim.ApplyRootMotion = rootMotion;
        engine.Frames(150);   // 2.5 cycles
        if (rootMotion)
        {
            // 2.5 passes at 1 unit each give x = 2.5, since the 90-degree turn maps the clip's
            // forward z onto world x. The hips must stay over the root, or the motion would count
            // twice.
            Assert.InRange(anim.Transform.Position.X, 2.4f, 2.6f);
            Assert.InRange(hips.LocalPosition.X, -1e-3f, 1e-3f);
            Assert.InRange(hips.LocalPosition.Z, -1e-3f, 1e-3f);
        }
        else
        {
            // Without root motion the root must not move at all, and the path shows on the hips
            // instead, starting again with each pass: 2.5 passes leave them at 0.5.
            Assert.Equal(Vector3.Zero, anim.Transform.Position);
            Assert.InRange(hips.Position.X, 0.4f, 0.6f);          // half way through a cycle, in place
        }
    }

    [Fact]
    public void Curves_pass_through_their_keys_and_bend_smoothly()
    {
        // The last key repeats the first value, so the loop closes without a jump and only its
        // slope is in question at the seam.
        var keys = new[] { (0f, new Vector3(0, 0, 0)), (0.4f, new Vector3(30, -10, 5)), (1f, new Vector3(-20, 40, 0)), (1.5f, new Vector3(0, 0, 0)) };
        var curve = new VectorCurve(keys, 1.5f, loop: true);
        foreach (var (t, v) in keys) Assert.True(Vector3.Distance(curve.Evaluate(t), v) < 1e-4f);
        // the slope is the same on both sides of each key (no kinks), including across the loop seam
        const float h = 1e-3f;
        // Compares the slope just before and just after each inner key. Straight lines between
        // keys would fail clearly: around 0.4 the x slope would go from 30 / 0.4 = 75 to -50 /
        // 0.6, about -83.
        foreach (var t in new[] { 0.4f, 1f })
        {
            var left = (curve.Evaluate(t) - curve.Evaluate(t - h)) / h;
            var right = (curve.Evaluate(t + h) - curve.Evaluate(t)) / h;
            Assert.True(Vector3.Distance(left, right) < 1f, $"kink at {t}: {left} vs {right}");
        }
        // The seam needs its own check because its two sides lie at opposite ends of the curve:
        // the last step before 1.5 and the first step after 0.
        var seamIn = (curve.Evaluate(1.5f) - curve.Evaluate(1.5f - h)) / h;
        var seamOut = (curve.Evaluate(h) - curve.Evaluate(0)) / h;
        Assert.True(Vector3.Distance(seamIn, seamOut) < 1f);
    }
}
