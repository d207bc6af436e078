/*
 * Checks the landing rules by firing touches by hand instead of waiting for physics to make them.
 * Each test builds its own PlayerCourse, launches with FlyFor, then calls Touch on a named bone
 * and reads the player, ragdoll and level. No frame is run after the course is built, so game time
 * stands still and the time in the air is whatever jumpTime is wound back to. A touch takes effect
 * within the call, which lets the tests assert straight after it.
 */
using System.Numerics;
using Flingfall.Engine;
using State = Flingfall.Game.PlayerController.PlayerState;

namespace Flingfall.Game.Tests.Player;

/// <summary>When a flight ends in a clean landing on the feet, and what the first touches of the checkpoint and finish mark.</summary>
public class LandingRulesTests
{
    /// <summary>
    /// Touches on a stone, in order: bone@secondsInAir, with an optional /lean in degrees from upright.
    /// </summary>
    [Theory]
    [InlineData("LeftFoot@0.7", true)]
    [InlineData("RightFoot@0.51", true)]
    [InlineData("LeftFoot@0.45", false)]                       // still in the launch's grace
    [InlineData("Head@0.3,LeftFoot@0.7", true)]               // an early bump blocks nothing
    [InlineData("LeftLowerLeg@0.6,LeftFoot@0.7", false)]      // a knee first after the grace: it tumbles
    [InlineData("Hips@0.8,RightFoot@0.9", false)]
    [InlineData("LeftFoot@0.7/31", false)]                    // leaning too far
    [InlineData("LeftFoot@0.7/29", true)]
    [InlineData("LeftFoot@0.7/-31,RightFoot@0.8/5", true)]    // a lean refused keeps the feet allowed
    public void A_clean_landing_needs_a_foot_first_after_the_grace_and_the_body_near_upright(string touches, bool lands)
    {
        using var c = new PlayerCourse();
        var stone = c.Find("Start").Transform.Find("Stone")!.GameObject;
        // The launch only puts the body in flight; its zero air time is overwritten before each
        // touch in the loop.
        c.FlyFor(0);
        foreach (var t in touches.Split(','))
        {
            var parts = t.Split('@', '/');
            // The clock is set afresh for each touch, counted back from the same Now, so the times
            // in a row are absolute and do not add up.
            c.Player.jumpTime = c.Now - float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // Lean starts from upright each time, so -31 followed by 5 leaves the body at 5
            // degrees, not -26. A touch without a lean straightens the body again.
            c.Lean(parts.Length > 2 ? float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) : 0);
            c.Bone(parts[0]).Touch(stone, Vector3.UnitY);
        }
        // State, air time and ragdoll must agree: a landing changes all three, and a refused one
        // leaves the character a flying ragdoll, but alive.
        Assert.Equal(lands, c.Player.getState() == State.PrepareSelectAngle);
        Assert.Equal(lands, c.Player.getTimeInAir() == 0);
        Assert.Equal(lands, !c.Ragdoll.IsRagdolled);
        Assert.True(c.Player.isAlive());
        if (!lands) return;
        // stood up where the body came down, in the level's plane, head straight up
        var rr = c.Player.ragdollRoot!.Transform;
        // The last argument is the number of decimal places compared.
        Assert.Equal(c.Player.zPos, c.Player.Transform.Position.Z, 4);
        Assert.Equal(0f, rr.LocalPosition.Z, 4);
        Assert.True(MathF.Abs(c.Player.Transform.Position.X - rr.Position.X) < 0.05f);
        Assert.True(c.Body.Velocity.Length() < 1e-3f);
    }

    [Theory]
    [InlineData("TargetObject")]
    [InlineData("Checkpoint")]
    [InlineData("Win")]
    public void Feet_land_on_targets_the_checkpoint_and_the_finish(string tag)
    {
        using var c = new PlayerCourse();
        var surface = PlayerCourse.Solid("Surface", tag);
        // 0.8 s is past the grace, which the rows above place between 0.45 and 0.51 s, so the tag
        // of the surface is what this test varies.
        c.FlyFor(0.8f);
        c.Bone("RightFoot").Touch(surface, Vector3.UnitY);
        Assert.Equal(State.PrepareSelectAngle, c.Player.getState());
    }

    [Fact]
    public void Without_ground_under_the_hips_a_foot_touch_does_not_land()
    {
        using var c = new PlayerCourse();
        c.FlyFor(0.8f);
        // The touch is fired by hand, so the foot need not be near the stone. Raising the body
        // changes only what the ground check finds.
        c.Body.Transform.Position += new Vector3(0, 2.5f, 0);   // the raycast point is now far above the stone
        c.Bone("LeftFoot").Touch(c.Find("Start").Transform.Find("Stone")!.GameObject, Vector3.UnitY);
        Assert.Equal(State.FreeJump, c.Player.getState());
        // The refusal leaves the feet allowed, so a later foot touch in the same flight can still
        // land.
        Assert.True(c.Player.canLandOnFeet);
    }

    [Fact]
    public void The_first_touch_of_the_checkpoint_marks_it_even_early_in_the_flight_and_every_piece_becomes_a_target()
    {
        using var c = new PlayerCourse();
        var pieceA = PlayerCourse.Solid("Gate", "Checkpoint");
        // Both pieces must exist before the touch: only pieceA is touched, yet pieceB is retagged
        // too. Their names differ, so the shared tag is what links them.
        var pieceB = PlayerCourse.Solid("Gate Post", "Checkpoint");
        c.FlyFor(0.2f);
        c.Bone("Head").Touch(pieceA, Vector3.UnitY);
        Assert.True(c.Level.prepareSaveCheckpoint);
        Assert.Equal("TargetObject", pieceA.Tag);
        Assert.Equal("TargetObject", pieceB.Tag);
        Assert.True(c.Player.canLandOnFeet);          // too early to spoil the landing
        Assert.False(c.Level.prepareFinish);

        // The air time is still 0.2 s here, so the finish is marked within the grace as well.
        c.Bone("Head").Touch(PlayerCourse.Solid("Flag", "Win"), Vector3.UnitY);
        Assert.True(c.Level.prepareFinish);
    }

    [Fact]
    public void The_super_jump_lasts_until_the_first_touch_after_the_grace()
    {
        using var c = new PlayerCourse();
        c.Player.SetSuperjumpEnabled(true);
        Assert.True(c.Player.superTrail!.ActiveSelf);
        Assert.False(c.Player.defaultTrail!.ActiveSelf);
        var stone = c.Find("Start").Transform.Find("Stone")!.GameObject;
        c.FlyFor(0.3f);
        c.Bone("Head").Touch(stone, Vector3.UnitY);
        Assert.True(c.Player.isSuperJumpEnabled());
        // The first touch came at 0.3 s and left the super jump on. Winding the clock to 0.6 s
        // makes the same touch on the same stone end it.
        c.Player.jumpTime = c.Now - 0.6f;
        c.Bone("Head").Touch(stone, Vector3.UnitY);
        Assert.False(c.Player.isSuperJumpEnabled());
        Assert.True(c.Player.defaultTrail.ActiveSelf);
        Assert.False(c.Player.superTrail.ActiveSelf);
    }

    [Fact]
    public void Touching_anything_named_Wall_does_nothing()
    {
        using var c = new PlayerCourse();
        c.FlyFor(0.8f);
        // At 0.8 s a head touch on an ordinary solid would forbid a landing on the feet; here
        // canLandOnFeet must stay true.
        c.Bone("Head").Touch(PlayerCourse.Solid("Wall", "Untagged"), Vector3.UnitY);
        // The name outweighs the tag: a foot on a "TargetObject" would otherwise be a candidate
        // for landing.
        c.Bone("LeftFoot").Touch(PlayerCourse.Solid("Wall", "TargetObject"), Vector3.UnitY);
        Assert.Equal(State.FreeJump, c.Player.getState());
        Assert.True(c.Player.canLandOnFeet);
    }
}
