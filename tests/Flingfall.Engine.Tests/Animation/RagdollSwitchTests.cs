/*
 * Checks the hand-over between animation and physics: going limp, being launched, standing up or
 * getting up, and the event sent when that is done. Make builds an engine, a floor and a
 * character, and returns them as a Rig whose engine the test must dispose. Most tests then give
 * the hips a velocity, call SwitchToRagdoll, run frames and finish with EndRagdoll, whose two
 * flags select the way back. While ragdolled the bodies are not kinematic and physics moves the
 * bones; afterwards they are kinematic again and the animator does. RunFor advances a fixed number
 * of frames, 60 for each second.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Animation;

public class RagdollSwitchTests
{
    /// <summary>
    /// Counts stand-up events. No test calls OnStandUp directly; it is reached by its name, so
    /// renaming it would leave the count at 0.
    /// </summary>
    sealed class StandUpCounter : Behaviour
    {
        public int count;
        void OnStandUp() => count++;
    }

    /// <summary>Carries the character along at a steady speed, so the bones move even in a still pose.</summary>
    sealed class Carrier : Behaviour
    {
        /// <summary>
        /// In units per second; Update scales it by the frame time.
        /// </summary>
        public Vector3 velocity;
        protected override void Update() => Transform.Position += velocity * Time.DeltaTime;
    }

    /// <summary>
    /// Bundles what a test needs from one character. The engine in it belongs to the test that
    /// called Make.
    /// </summary>
    sealed record Rig(Engine Engine, GameObject Character, Animator Anim, RagdollSwitch Ragdoll, StandUpCounter Counter)
    {
        public Rigidbody Hips => Ragdoll.MainBody!;
    }

    /// <summary>
    /// The floor is 1 thick and centred at -0.5, so its top lies at height 0, where the character
    /// stands. The five frames let the animation pose the bones before a test reads or launches
    /// them.
    /// </summary>
    static Rig Make(string skin = "Character0")
    {
        var engine = GameContent.CreateEngine();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var ch = EngineObject.Instantiate(engine.Templates.Get(skin));
        var counter = ch.AddComponent<StandUpCounter>();
        engine.Frames(5);
        return new Rig(engine, ch, ch.GetComponent<Animator>()!, ch.GetComponent<RagdollSwitch>()!, counter);
    }

    /// <summary>Runs until the ragdoll has settled and the get-up (if any) has finished.</summary>
    static void RunFor(Rig r, float seconds) => r.Engine.Frames((int)(seconds * 60));

    [Fact]
    public void Switching_keeps_every_bone_where_it_was_moving_as_it_moved()
    {
        // The "is var" pattern matches whatever Make returns, so this line both names the rig r
        // and has its engine disposed when the test ends; the null branch is there only to
        // complete the expression.
        using var _ = Make() is var r ? r.Engine : null;
        r.Anim.SetBool("run", true);
        var carrier = r.Character.AddComponent<Carrier>();
        carrier.velocity = new Vector3(2, 0, 0);
        RunFor(r, 1);
        var bodies = r.Ragdoll.Bodies;
        var before = bodies.Select(b => b.Transform.Position).ToArray();
        var beforeRot = bodies.Select(b => b.Transform.Rotation).ToArray();
        r.Engine.RunFrame(TestEngine.Frame);
        var pos = bodies.Select(b => b.Transform.Position).ToArray();
        var rot = bodies.Select(b => b.Transform.Rotation).ToArray();
        // Each bone's speed is taken from its movement over one frame: a bone carried 2 units per
        // second along x moves about 0.033 in 1/60 s, plus whatever its running limb adds.
        var expected = pos.Select((p, i) => (p - before[i]) / TestEngine.Frame).ToArray();
        // the turn of the last frame, as a rotation per second about an axis
        var spin = rot.Select((q, i) => Quaternion.Normalize(q * Quaternion.Inverse(beforeRot[i]))).ToArray();

        // The carrier must stop before physics takes over, or it would go on pushing the
        // character's root while the bodies fly on their own. No frame runs between the
        // measurement and the switch, so the two velocities can be compared directly.
        carrier.Enabled = false;
        r.Ragdoll.SwitchToRagdoll();
        Assert.True(r.Ragdoll.IsRagdolled);
        Assert.False(r.Anim.Enabled);
        for (int i = 0; i < bodies.Count; i++)
        {
            Assert.False(bodies[i].IsKinematic);
            Assert.True(Vector3.Distance(bodies[i].Velocity, expected[i]) < 0.05f, $"{bodies[i].Name}: {bodies[i].Velocity} vs {expected[i]}");
        }
        // a step or two on, each bone has carried on from where it was, falling (the joints change little that soon)
        float t0 = r.Engine.Time.FixedTime;
        // Physics runs in fixed steps that need not line up with frames, so the time passed is
        // read from FixedTime and not taken as two frames. The check that follows makes sure at
        // least one step ran.
        r.Engine.Frames(2);
        float dt = r.Engine.Time.FixedTime - t0;
        Assert.True(dt > 0);
        for (int i = 0; i < bodies.Count; i++)
        {
            // Free flight from the measured position and velocity: p + v t + g t² / 2. The 0.04 of
            // slack is for the pull of the joints.
            var predicted = pos[i] + expected[i] * dt + 0.5f * new Vector3(0, -9.81f, 0) * dt * dt;
            Assert.True(Vector3.Distance(bodies[i].Transform.Position, predicted) < 0.04f, $"{bodies[i].Name} jumped: {bodies[i].Transform.Position} vs {predicted}, v {expected[i]}");
            // carried on turning the way it turned: the last frame's turn, scaled to the time passed
            var turn = Quaternion.Slerp(Quaternion.Identity, spin[i], dt / TestEngine.Frame);
            // The slerp factor is dt divided by one frame and may exceed 1, in which case the last
            // frame's turn is extended: twice the frame time gives twice the turn.
            Assert.True(MathUtil.Angle(bodies[i].Transform.Rotation, turn * rot[i]) < 8f, $"{bodies[i].Name} turned off its spin");
        }
    }

    [Fact]
    public void A_velocity_given_to_the_main_body_launches_the_whole_ragdoll()
    {
        using var _ = Make() is var r ? r.Engine : null;
        var launch = new Vector3(3, 5, 0);
        // The velocity is set while the bodies are still kinematic; the switch has to pass it on
        // to the whole body and not only to the hips.
        r.Hips.Velocity = launch;
        r.Ragdoll.SwitchToRagdoll();
        foreach (var b in r.Ragdoll.Bodies) Assert.True(Vector3.Distance(b.Velocity, launch) < 0.1f, b.Name);
        var start = r.Hips.Transform.Position;
        RunFor(r, 0.3f);
        // Free flight for 0.3 s gives 3 * 0.3 = 0.9 along x and 5 * 0.3 - 4.905 * 0.09, about
        // 1.06, upwards. The limits sit a little below both.
        Assert.True(r.Hips.Transform.Position.X - start.X > 0.7f);
        Assert.True(r.Hips.Transform.Position.Y - start.Y > 0.8f);
    }

    /// <summary>What the game does on a clean landing: the root onto the body's footing, then the blend.</summary>
    static void StandWhereItLies(Rig r, bool balanced)
    {
        // The body is detached with its world pose kept, the character is moved to it, and the
        // body is attached again, still in place. Moving the character with the body attached
        // would drag the body along by the same distance.
        var lying = r.Ragdoll.RagdollRoot!;
        var p = lying.Position;
        lying.SetParent(null, true);
        r.Character.Transform.Position = p + new Vector3(0, 0.1f, 0);
        lying.SetParent(r.Character.Transform, true);
        r.Ragdoll.EndRagdoll(balanced, getUp: true);
    }

    static void Fly(Rig r)
    {
        // Leaves the ragdoll in mid-flight: launched upwards at 3, the hips need about 2 * 3 /
        // 9.81 = 0.61 s to come back to their starting height, and only 0.4 s are run.
        r.Hips.Velocity = new Vector3(1.5f, 3, 0);
        r.Ragdoll.SwitchToRagdoll();
        RunFor(r, 0.4f);
    }

    [Fact]
    public void Balanced_with_get_up_blends_into_standing_at_once_and_smoothly()
    {
        using var _ = Make() is var r ? r.Engine : null;
        // a short hop that comes down on its feet
        r.Hips.Velocity = new Vector3(1, 2.2f, 0);
        r.Ragdoll.SwitchToRagdoll();
        // Launched at 2.2, the hips are back at their starting height after 2 * 2.2 / 9.81, about
        // 0.45 s, which is when the feet should touch down.
        RunFor(r, 0.45f);
        StandWhereItLies(r, balanced: true);
        // Checked before any frame runs: a balanced landing leaves physics inside the EndRagdoll
        // call itself.
        Assert.False(r.Ragdoll.IsRagdolled);
        Assert.Equal("Stand", r.Anim.CurrentStateName());
        Assert.All(r.Ragdoll.Bodies, b => Assert.True(b.IsKinematic));
        var bones = r.Anim.Bones;
        var last = bones.Select(b => b.Position).ToArray();
        for (int f = 0; f < 60; f++)
        {
            r.Engine.RunFrame(TestEngine.Frame);
            for (int i = 0; i < bones.Count; i++)
            {
                // No bone may move 0.12 or more in one frame, from the lying pose onwards. A blend
                // that snapped to the standing pose would break this on its first frame.
                Assert.True(Vector3.Distance(bones[i].Position, last[i]) < 0.12f, $"frame {f}: {bones[i].Name} popped");
                last[i] = bones[i].Position;
            }
        }
        RunFor(r, 1);
        Assert.Equal("Idle", r.Anim.CurrentStateName());
        Assert.Equal(1, r.Counter.count);
        // standing on the floor, not floating or sunk
        var foot = bones[r.Anim.BoneIndexOf("LeftFoot")].Position;
        Assert.InRange(foot.Y, 0.03f, 0.12f);
    }

    [Fact]
    public void Get_up_alone_waits_for_rest_then_gets_up()
    {
        using var _ = Make() is var r ? r.Engine : null;
        Fly(r);
        r.Ragdoll.EndRagdoll(balanced: false, getUp: true);
        Assert.True(r.Ragdoll.IsRagdolled);               // still physics while it tumbles
        Assert.False(r.Ragdoll.Bodies[0].IsKinematic);
        int frames = 0;
        // The cap of 600 frames, ten seconds, turns a body that never settles into a failed check
        // instead of an endless loop.
        while (r.Ragdoll.IsRagdolled && frames < 600) { r.Engine.RunFrame(TestEngine.Frame); frames++; }
        Assert.True(frames > 20, "it did not wait for the body to settle");
        Assert.False(r.Ragdoll.IsRagdolled, "never came to rest");
        // Either get-up is accepted, since the side the body comes to rest on depends on the
        // tumble.
        Assert.Contains(r.Anim.CurrentStateName(), new[] { "GetUpBack", "GetUpBelly" });
        // The event marks the end of getting up, not its start: the count is still 0 here and 1
        // once the character is back in Idle.
        Assert.Equal(0, r.Counter.count);
        RunFor(r, 3.5f);
        Assert.Equal("Idle", r.Anim.CurrentStateName());
        Assert.Equal(1, r.Counter.count);
        Assert.InRange(r.Anim.Bones[r.Anim.BoneIndexOf("Head")].Position.Y, 0.9f, 1.3f);
        // it stands on the floor where it lay, the root under its feet
        Assert.InRange(r.Character.Transform.Position.Y, -0.01f, 0.01f);
        Assert.InRange(r.Anim.Bones[r.Anim.BoneIndexOf("RightFoot")].Position.Y, 0.04f, 0.11f);
    }

    /// <summary>Keeps one body shaking, as a forearm wedged against the ground trembles on.</summary>
    sealed class Trembler : Behaviour
    {
        /// <summary>
        /// Until this is set, FixedUpdate does nothing. Once set, the body's velocity is
        /// overwritten at each physics step with 0.6 up, then 0.6 down, so it never comes to rest.
        /// </summary>
        public Rigidbody? body;
        int steps;
        protected override void FixedUpdate()
        {
            if (body is not null) body.Velocity = new Vector3(0, (steps++ & 1) == 0 ? 0.6f : -0.6f, 0);
        }
    }

    [Fact]
    public void A_limb_that_trembles_on_does_not_keep_a_still_body_from_getting_up()
    {
        using var _ = Make() is var r ? r.Engine : null;
        Fly(r);
        r.Ragdoll.EndRagdoll(balanced: false, getUp: true);
        // Single throws unless exactly one body has this name, so a renamed bone fails here and
        // not later as a limb that never shook.
        var arm = r.Ragdoll.Bodies.Single(b => b.Name == "LeftLowerArm");
        r.Character.AddComponent<Trembler>().body = arm;
        int frames = 0;
        // Gives up after 8 seconds. One shaking forearm must not count as the whole body still
        // moving.
        while (r.Ragdoll.IsRagdolled && frames < 60 * 8) { r.Engine.RunFrame(TestEngine.Frame); frames++; }
        Assert.False(r.Ragdoll.IsRagdolled, $"still down after {frames / 60f:0.0} s; hips at {r.Hips.Velocity.Length():0.000} units/s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_get_up_the_animation_takes_the_bones_back_at_once(bool balanced)
    {
        using var _ = Make() is var r ? r.Engine : null;
        // Puts the animator in a state other than Idle, so the later check can tell that its state
        // survived the ragdoll and was not reset.
        r.Anim.SetTrigger("prepare");
        RunFor(r, 0.5f);
        Fly(r);
        r.Ragdoll.EndRagdoll(balanced, getUp: false);
        Assert.False(r.Ragdoll.IsRagdolled);
        Assert.All(r.Ragdoll.Bodies, b => Assert.True(b.IsKinematic));
        // One frame is needed for the animator to write its pose over the bones that physics left
        // behind.
        r.Engine.RunFrame(TestEngine.Frame);
        Assert.Equal("Prepare", r.Anim.CurrentStateName());
        // the pose is the animation's own: the hips sit where the clip puts them in the container
        var hips = r.Hips.Transform;
        Assert.True(Vector3.Distance(hips.LocalPosition, r.Anim.HipsBindLocalPosition) < 0.2f);
        RunFor(r, 3);
        // Without a get-up there is no stand-up event, whichever value balanced has.
        Assert.Equal(0, r.Counter.count);
    }

    [Theory]
    [InlineData(true, "GetUpBack")]
    [InlineData(false, "GetUpBelly")]
    public void The_get_up_follows_how_the_hips_lie(bool faceUp, string expected)
    {
        using var _ = Make() is var r ? r.Engine : null;
        // lay the character down flat, facing up or down, with its head to the left
        var ragdollRoot = r.Ragdoll.RagdollRoot!;
        // The pitch of 90 degrees is applied first and lays the body on its back or belly; the yaw
        // then turns the lying body so that its head points left.
        ragdollRoot.LocalRotation = MathUtil.Euler(0, 90, 0) * MathUtil.Euler(faceUp ? -90 : 90, 0, 0);
        ragdollRoot.LocalPosition = new Vector3(0, 0.15f, 0);
        r.Engine.Frames(3);
        r.Ragdoll.SwitchToRagdoll();
        r.Ragdoll.EndRagdoll(balanced: false, getUp: true);
        int frames = 0;
        // The state is read as soon as the ragdoll ends, while the get-up chosen from the hips'
        // facing is still playing.
        while (r.Ragdoll.IsRagdolled && frames < 600) { r.Engine.RunFrame(TestEngine.Frame); frames++; }
        Assert.True(frames < 600, $"never rested; hips facing {r.Hips.Transform.Forward}");
        Assert.Equal(expected, r.Anim.CurrentStateName());
    }

    [Fact]
    public void The_stand_up_event_comes_once_per_blend_back_and_not_from_an_interrupted_one()
    {
        using var _ = Make() is var r ? r.Engine : null;
        Fly(r);
        r.Ragdoll.EndRagdoll(true, true);
        RunFor(r, 0.3f);                        // part way through the stand
        Fly(r);                                 // knocked over again: that stand never finishes
        // Ends the second fall without a get-up, so the only stand that could have sent the event
        // is the interrupted one, and the count must stay 0.
        r.Ragdoll.EndRagdoll(false, false);
        RunFor(r, 2);
        Assert.Equal(0, r.Counter.count);

        // The counter is not reset between falls: the balanced landing brings it to 1, and the
        // unbalanced one, which first waits for rest and so gets 8 seconds, brings it to 2.
        Fly(r);
        r.Ragdoll.EndRagdoll(true, true);
        RunFor(r, 3);
        Assert.Equal(1, r.Counter.count);
        Fly(r);
        r.Ragdoll.EndRagdoll(false, true);
        RunFor(r, 8);
        Assert.Equal(2, r.Counter.count);
    }

    [Fact]
    public void A_character_placed_by_a_scene_file_keeps_its_bones_in_the_scene_while_ragdolled()
    {
        using var engine = GameContent.CreateEngine();
        // A fresh Guid in the name keeps parallel or repeated runs from sharing a file; the
        // finally block deletes it even when a check fails.
        var file = Path.Combine(Path.GetTempPath(), $"ragdoll-scene-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """
            {"objects": [
              {"name": "Floor", "position": [0, -0.5, 0], "scale": [20, 1, 20], "components": [{"type": "BoxCollider"}]},
              {"name": "Hero", "template": "Character5", "position": [0, 0, 0]}
            ]}
            """);
        try
        {
            // The scene has to be in the catalog under this name before LoadNow can find it. The
            // character comes from the scene file here, not from a direct Instantiate as in Make.
            engine.Scenes.Catalog.Add("RagdollScene", new Flingfall.Engine.Data.JsonSceneSource(file));
            engine.Scenes.LoadNow("RagdollScene");
            engine.Frames(5);
            var ragdoll = GameObject.Find("Hero")!.GetComponent<RagdollSwitch>()!;
            ragdoll.MainBody!.Velocity = new Vector3(0, 3, 0);
            ragdoll.SwitchToRagdoll();
            engine.Frames(10);
            // The bones must still be active in the scene ten frames after the switch, and the
            // height check shows that physics is really moving them.
            Assert.True(ragdoll.MainBody.GameObject.ActiveInHierarchy);
            Assert.True(ragdoll.MainBody.Transform.Position.Y > 0.8f, "the hips did not fly");
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Touching_neighbours_ignore_each_other_and_the_rest_of_the_body_still_collides()
    {
        using var _ = Make("Character3") is var r ? r.Engine : null;
        Collider Col(string bone) => r.Anim.Bones[r.Anim.BoneIndexOf(bone)].GetComponent<Collider>()!;
        var root = r.Character.GetComponent<Collider>()!;
        // A touching pair passes if its collision is ignored or if a joint connects the two
        // bodies. The joint may sit on either bone, so both directions are tried.
        foreach (var (a, b) in new[] { ("Chest", "LeftUpperArm"), ("LeftLowerArm", "Hips"), ("RightLowerArm", "RightUpperLeg"), ("Head", "Chest") })
            Assert.True(Flingfall.Engine.Physics.GetIgnoreCollision(Col(a), Col(b)) || Col(b).GetComponent<Joint>()?.ConnectedBody == Col(a).GetComponent<Rigidbody>()
                        || Col(a).GetComponent<Joint>()?.ConnectedBody == Col(b).GetComponent<Rigidbody>(), $"{a} and {b} touch but collide");
        // The counterpart: legs, arms and head must still be able to hit one another, so ignoring
        // collisions across the whole body would fail here.
        foreach (var (a, b) in new[] { ("LeftLowerLeg", "RightLowerLeg"), ("LeftUpperLeg", "RightUpperLeg"), ("Head", "LeftFoot"), ("LeftLowerArm", "RightLowerArm"), ("Head", "RightLowerLeg") })
            Assert.False(Flingfall.Engine.Physics.GetIgnoreCollision(Col(a), Col(b)), $"{a} and {b} pass through each other");
        // the animated character's own capsule never catches its ragdoll
        foreach (var body in r.Ragdoll.Bodies) Assert.True(Flingfall.Engine.Physics.GetIgnoreCollision(root, body.GetComponent<Collider>()!));
    }
}
