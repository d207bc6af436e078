/*
 * Checks the follow camera in small levels built by CameraLevel: how it lists the targets,
 * advances on a landing, places the two framing markers and moves in flight and after the finish.
 * Tests lay out their targets first and then call Init, which builds the list from what exists at
 * that moment and runs one frame. After that they call the camera's methods directly in place of a
 * player, mainly NextTarget for a landing and SetFollowEnabled for a launch or a stand-up. Indices
 * in the asserts count targets by rising x, from 0.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.LevelCamera;

public class CameraFollowTests
{
    // ---- the target list ----

    [Fact]
    public void Targets_are_the_tops_of_tagged_hierarchies_ordered_by_x_with_ties_kept_in_discovery_order()
    {
        using var level = new CameraLevel();
        level.Target("Far", 9);
        level.Target("Tie1", 3);
        level.Target("Near", -2);
        level.Target("Tie2", 3);
        var hidden = level.Target("Hidden", 1);
        hidden.SetActive(false);
        // a nested stepping stone inside another target counts once, as its top
        var outer = level.Target("Outer", 6);
        // Inner stands at world x 20 while its parent is at 6, so Outer coming before Far at 9
        // shows that the order uses the top's own x.
        level.Target("Inner", 20, parent: outer.Transform);
        // the checkpoint: its top and every piece tagged Checkpoint, a stepping stone nested in it too
        var cp = level.Target("CP", 5, tag: "Checkpoint");
        level.Target("CP inner", 30, parent: cp.Transform);
        // the finish sits in an untagged group: the climb stops at the finish itself
        var group = new GameObject("Group");
        // W shares x 3 with the two ties and is listed after them. Had the climb gone on past W,
        // the name Group would appear in its place.
        level.Target("W", 3, tag: "Win", ring: false, parent: group.Transform);

        level.Init();

        Assert.Equal(new[] { "Near", "Tie1", "Tie2", "W", "CP", "Outer", "Far" }, level.TargetNames);
        Assert.True(level.Follow.isInited);
    }

    [Fact]
    public void A_touched_checkpoint_retagged_as_targets_is_still_listed_once()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        var cp = level.Target("CP", 6, tag: "Checkpoint");
        // The root and its stone both carry the tag, so two pieces become TargetObject and must
        // still come down to the one top, CP.
        foreach (var piece in GameObject.FindGameObjectsWithTag("Checkpoint")) piece.Tag = "TargetObject";
        level.Init(cp);

        Assert.Equal(new[] { "A", "B", "CP", "C", "D", "W" }, level.TargetNames);
        // resuming at the checkpoint: the next target is the one after it
        Assert.Equal(3, level.Follow.currentTarget);
        Assert.Same(level.Get("C"), level.Follow.getCurrentObject());
        Assert.True(level.Get("C").GetComponentInChildren<TargetPoint>()!.isActive);
    }

    // ---- advancing and the scoring gate ----

    [Fact]
    public void The_example_walk_from_a_plain_start_scores_only_forward_landings_on_new_targets()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        var follow = level.Follow;

        // event, samePosition, prevTarget, currentTarget, canAddScore
        var walk = new (string? land, bool same, int prev, int current, bool score)[]
        {
            (null, false, 0, 1, true),
            ("B", false, 1, 2, true),
            ("B", true, 2, 2, false),
            ("D", false, 2, 4, true),
            ("W", false, 2, 4, true),
        };
        // The rows form one continuous walk, so each starts from the state the last one left.
        // prevTarget takes what currentTarget was before the landing, not the index landed on: D
        // is index 3, but the camera was aiming at 2, so the row gives 2 and then 3 + 1 = 4.
        foreach (var (land, same, prev, current, score) in walk)
        {
            // The null row makes no landing and checks only what Init leaves behind.
            if (land is not null) follow.NextTarget(level.Get(land));
            var at = land ?? "start";
            Assert.True(same == follow.samePosition, $"{at}: samePosition");
            Assert.True(prev == follow.prevTarget, $"{at}: prevTarget {follow.prevTarget}");
            Assert.True(current == follow.currentTarget, $"{at}: currentTarget {follow.currentTarget}");
            Assert.True(score == follow.canAddScore(), $"{at}: canAddScore");
        }
    }

    [Theory]
    // start on, land on, prev, current, samePosition, canAddScore
    [InlineData("B", "C", 2, 3, false, true)]    // the next one
    [InlineData("B", "D", 2, 4, false, true)]    // two ahead: skips C
    [InlineData("C", "A", 3, 1, false, false)]   // back to an earlier target
    [InlineData("B", "B", 2, 2, true, false)]    // the same stone again
    [InlineData("D", "D", 4, 4, true, false)]
    [InlineData("D", "W", 0, 4, false, true)]    // the finish changes nothing: still what the start gave
    public void One_landing_from_a_resumed_start(string startOn, string landOn, int prev, int current, bool same, bool score)
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        // E moves the finish to index 5. After a start on D the current target 4 is therefore E,
        // and the last row shows that landing on W does not make the finish current.
        level.Target("E", 14);   // A B C D E W: indices 0..5
        level.Init(level.Get(startOn));
        // Traced for the way back: resuming on C (2) aims at 3, so landing on A (0) gives
        // prevTarget 3 and currentTarget 1. A move to a lower target does not score.
        level.Follow.NextTarget(level.Get(landOn));

        Assert.Equal((prev, current, same, score),
            (level.Follow.prevTarget, level.Follow.currentTarget, level.Follow.samePosition, level.Follow.canAddScore()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Standing_on_something_unlisted_points_at_the_finish(bool groundIsNull)
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        level.Follow.NextTarget(level.Get("B"));
        level.Follow.NextTarget(groundIsNull ? null : new GameObject("Floor"));

        // 2 is C, the target aimed at since the landing on B; it becomes the previous one although
        // it was never reached.
        Assert.Equal(2, level.Follow.prevTarget);
        Assert.Equal(4, level.Follow.currentTarget);   // the finish itself, not one past it
        Assert.False(level.Follow.samePosition);
        Assert.Same(level.Get("W"), level.Follow.getCurrentObject());
        Assert.False(level.Follow.playerOnFloor);
    }

    [Fact]
    public void Rings_light_on_the_next_target_and_the_left_one_goes_out_a_second_after_the_stand_up()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        TargetPoint Ring(string n) => level.Get(n).GetComponentInChildren<TargetPoint>()!;
        Assert.True(Ring("B").isActive);
        // wasActivated stays set after a ring goes out, so this also rules out a brief flash on
        // the stone the character starts on.
        Assert.False(Ring("A").wasActivated);

        level.Follow.NextTarget(level.Get("B"));
        // After the landing prevTarget is 1, so this call concerns B's ring. The waits of 0.9 and
        // then 0.2 seconds lie on either side of the one-second delay.
        level.Follow.DeactivatePrevTargetPoint();
        Assert.True(Ring("C").isActive);
        level.Engine.Seconds(0.9f);
        Assert.True(Ring("B").isActive);   // the landing check still has its chance
        level.Engine.Seconds(0.2f);
        Assert.False(Ring("B").isActive);
        Assert.True(Ring("C").isActive);

        // a ring that went out never lights again, even when its target comes up once more
        level.Follow.NextTarget(level.Get("A"));
        Assert.Equal(1, level.Follow.currentTarget);
        Assert.False(Ring("B").isActive);
    }

    [Fact]
    public void Indicators_ignore_ids_outside_the_list_and_targets_without_a_ring()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        // Valid ids run from 0 to 4, so -1 and 5 lie just past each end. The test passes only if
        // these calls throw nothing.
        level.Follow.SetTargetPointIndicatorActive(-1, true);
        level.Follow.SetTargetPointIndicatorActive(5, true);
        level.Follow.SetTargetPointIndicatorActive(4, true);   // the finish has no ring
        // An id that has a ring still works: Init lit B as target 1, and the ring is out at once,
        // without a frame being run.
        level.Follow.SetTargetPointIndicatorActive(1, false);
        Assert.False(level.Get("B").GetComponentInChildren<TargetPoint>()!.isActive);
        Assert.Same(level.Get("C"), level.Follow.getObjectByID(2));
    }

    // ---- framing markers ----

    [Theory]
    // body height, expected corner y: top when the target's top is above the body, else its bottom
    [InlineData(0.5f, 2f)]
    [InlineData(3f, 1f)]
    public void The_target_marker_sits_on_the_near_right_corner_of_all_the_targets_meshes(float bodyY, float cornerY)
    {
        using var level = new CameraLevel();
        level.Target("A", 0);
        var b = level.Target("B", 6, top: 2);   // stone from y 1 to 2, x 5 to 7
        var mast = new GameObject("Mast");
        mast.Transform.SetParent(b.Transform, false);
        // The mast's middle is at world (7.25, 1.5) and its sides are 0.5 long, so it widens the
        // target from x 7 to 7.5 but stays within y 1 to 2. Only the x of the expected corner
        // depends on it.
        mast.Transform.LocalPosition = new Vector3(1.25f, -0.5f, 0);
        mast.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        mast.AddComponent<MeshRenderer>();   // reaches to x 7.5
        var off = new GameObject("Off");
        off.Transform.SetParent(b.Transform, false);
        // Counted by mistake, this part would stretch the target to x 16.5 and y 7.5, far from
        // either expected corner.
        off.Transform.LocalPosition = new Vector3(10, 5, 0);
        off.AddComponent<MeshRenderer>();
        off.SetActive(false);                // inactive parts do not count
        level.Target("W", 12, tag: "Win", ring: false);
        // The height has to be set before Init, which places the marker by comparing it with the
        // target's top at 2: a body at 0.5 gets the top, one at 3 gets the bottom at 1.
        level.Body.Transform.Position = new Vector3(0, bodyY, 0);
        level.Init();

        var corner = level.Follow.targetLookAtPoint!.Transform.Position;
        Assert.Equal(new Vector3(7.5f, cornerY, -0.5f), corner);
        Assert.Equal("TargetLook", level.Follow.targetLookAtPoint.Name);
        Assert.Equal(new[] { level.Follow.playerLookPoint!, level.Follow.targetLookAtPoint }, level.Framing.Targets.ToArray());
    }

    [Fact]
    public void The_player_marker_hangs_above_the_character_while_aiming()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Root.Transform.Position = new Vector3(1, 0.5f, 0);
        level.Init();

        var look = level.Follow.playerLookPoint!;
        Assert.Equal("PlayerLook", look.Name);
        Assert.Same(level.Root.Transform, look.Transform.Parent);
        Assert.Equal(new Vector3(0, 10, -0.86f), look.Transform.LocalPosition);
        // the root is turned a quarter about y: its local -z is world -x
        AssertNear(new Vector3(1 - 0.86f, 10.5f, 0), look.Transform.Position);
    }

    [Theory]
    // target marker ahead of the player (x 20) or behind it (x -5): marker local z, target marker shift
    [InlineData(20f, -1f, 0f)]
    [InlineData(-5f, 1f, -3f)]
    public void On_the_floor_while_invincible_the_player_marker_leans_towards_the_target(float targetLookX, float localZ, float shift)
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        var follow = level.Follow;
        // Init has already put this marker at B's corner; moving it by hand places the target on
        // the wanted side of the player, who stands at x 0.
        follow.targetLookAtPoint!.Transform.Position = new Vector3(targetLookX, 1, -0.5f);
        follow.playerOnFloor = true;
        // The quarter turn makes local z -1 world x -1, so a target ahead sets the player marker
        // one unit back. A target behind sets it one unit forward and moves the target marker
        // three further away, from -5 to -8. The call also clears playerOnFloor, so the rule holds
        // for one stand-up only.
        follow.ResetPlayerLookPoint(false);

        Assert.Equal(new Vector3(0, 0, localZ), follow.playerLookPoint!.Transform.LocalPosition);
        Assert.Equal(targetLookX + shift, follow.targetLookAtPoint.Transform.Position.X);
        Assert.False(follow.playerOnFloor);
    }

    // ---- moving the camera ----

    [Fact]
    public void In_flight_the_camera_keeps_the_offset_it_had_at_the_launch()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        level.Engine.Frames(30);   // framing glides somewhere
        var cam = level.CameraObject.Transform;
        // The offset is body minus camera, so the camera's place is later the body's position
        // minus this shift.
        var shift = level.Body.Transform.Position - cam.Position;

        level.Follow.SetFollowEnabled(true);
        Assert.False(level.Framing.Enabled);
        Assert.Equal(shift, level.Follow.camShift);
        // The body is moved along a hand-written arc. At 60 frames a second the follow fraction,
        // 100 / 60, is above one full step, so the camera closes the gap in every frame and the
        // offset can be compared tightly.
        for (int f = 1; f <= 60; f++)
        {
            float t = f / 60f;
            level.Body.Transform.Position = new Vector3(6 * t, 1 + 5 * t - 4.9f * t * t, 0);
            level.Engine.RunFrame(GameTestKit.Frame);
            AssertNear(level.Body.Transform.Position - shift, cam.Position);
        }

        // landed: the framing camera takes over again and frames the new markers
        var before = cam.Position;
        level.Follow.SetFollowEnabled(false);
        Assert.True(level.Framing.Enabled);
        level.Engine.Frames(30);
        Assert.NotEqual(before, cam.Position);
    }

    [Fact]
    public void Below_a_hundred_frames_a_second_the_follow_lags_by_the_rate()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        var cam = level.CameraObject.Transform;
        level.Follow.SetFollowEnabled(true);
        var start = cam.Position;
        level.Body.Transform.Position += new Vector3(4, 0, 0);
        // The lag shows when a frame is shorter than a hundredth of a second: half of the 4 units
        // is covered here, hence the 2 below.
        level.Engine.RunFrame(1f / 200f);   // fraction 100 x 1/200 = 0.5
        AssertNear(start + new Vector3(2, 0, 0), cam.Position);
    }

    [Fact]
    public void After_the_finish_the_camera_glides_to_the_close_up_and_ignores_follow_switches()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        level.Follow.SetFollowEnabled(true);
        level.Root.Transform.Position = new Vector3(16, 0, 0);
        // the stand-up sequence on the finish
        level.Follow.NextTarget(level.Get("W"));
        level.Follow.ResetPlayerLookPoint(true);
        level.Follow.ChangeTargets(false);
        // Before the finish this switch would hand the camera back to the framing camera. With the
        // level completed it changes nothing, as the asserts on Framing and followEnabled show.
        level.Follow.SetFollowEnabled(false);
        level.Follow.DeactivatePrevTargetPoint();

        Assert.True(level.Follow.levelCompleted);
        Assert.False(level.Framing.Enabled);
        Assert.True(level.Follow.followEnabled);
        Assert.Equal(new Vector3(0.6f, -2.2f, 3.5f), level.Follow.offset);
        var aim = new Vector3(16 - 0.6f, 2.2f, -3.5f);
        var cam = level.CameraObject.Transform;
        float startDistance = Vector3.Distance(cam.Position, aim);
        level.Engine.Frames(6);
        // rate 5 per second: each frame closes 1/12 of the gap
        float expected = startDistance * MathF.Pow(1 - 5f / 60f, 6);
        Assert.Equal(expected, Vector3.Distance(cam.Position, aim), 3);
        level.Engine.Seconds(3);
        AssertNear(aim, cam.Position, 0.01f);
    }

    [Fact]
    public void A_disabled_follow_camera_reframes_instead_of_taking_the_offset()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        level.Follow.Enabled = false;
        // Set by hand, without a landing: the marker stood at B's corner, x 5, so finding it at
        // D's right edge proves that the call framed anew.
        level.Follow.currentTarget = 3;
        level.Follow.SetFollowEnabled(true);
        Assert.Equal(Vector3.Zero, level.Follow.camShift);
        Assert.Equal(12 + 1, level.Follow.targetLookAtPoint!.Transform.Position.X);   // D's corner
    }

    [Fact]
    public void Nothing_moves_the_camera_before_init()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        // The flag is set directly, past SetFollowEnabled, so that the missing Init is what holds
        // the camera still. Init is also what hands over the body to follow.
        level.Follow.followEnabled = true;
        var start = level.CameraObject.Transform.Position;
        level.Body.Transform.Position = new Vector3(5, 5, 0);
        level.Engine.Frames(10);
        Assert.Equal(start, level.CameraObject.Transform.Position);
    }

    /// <summary>
    /// Compares by distance, since turned and scaled positions carry float rounding. The default
    /// suits exact placements; the close-up passes a wider 0.01.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
}
