/*
 * Exercises the character's pose tools directly through the player, on a fresh PlayerCourse for
 * each test. SaveStandPoints has to run before standPoints is used, since the tests compare or
 * move the points it places. The goal test then passes those points to SetTargetPose and reads the
 * IK goals, while the torque test only calls ComputeTorque and never applies its result.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Player;

/// <summary>The pose tools: saving the stand points, moving the IK goals to a pose, and the torque that turns the character.</summary>
public class PoseTests
{
    [Fact]
    public void Saved_stand_points_sit_on_the_chest_hands_and_feet_under_the_character()
    {
        using var c = new PlayerCourse();
        c.Player.SaveStandPoints();
        var ik = c.Player.ikController!;
        var points = c.Player.standPoints!;
        var root = c.Player.Transform.Find("StandPoints")!;
        // The holder sits exactly on the character, unscaled, so the points under it keep their
        // offsets from the character.
        Assert.Equal(Vector3.Zero, root.LocalPosition);
        Assert.Equal(Vector3.One, root.LocalScale);
        (GameObject? Point, Transform? Bone, string Name)[] expected =
        {
            (points.bodyPoint, ik.bodyBone, "BodyPoint"), (points.leftHandPoint, ik.leftHand, "LeftHandPoint"),
            (points.rightHandPoint, ik.rightHand, "RightHandPoint"), (points.leftFootPoint, ik.leftFoot, "LeftFootPoint"),
            (points.rightFootPoint, ik.rightFoot, "RightFootPoint"),
        };
        foreach (var (point, bone, name) in expected)
        {
            Assert.Equal(name, point!.Name);
            Assert.Same(root, point.Transform.Parent);
            // World positions are compared, so an offset in the parent would show up here as well.
            Assert.True(Vector3.Distance(bone!.Position, point.Transform.Position) < 1e-4f, name);
        }
    }

    [Fact]
    public void A_target_pose_moves_each_goal_at_once_or_over_the_given_time()
    {
        using var c = new PlayerCourse();
        c.Player.SaveStandPoints();
        var ik = c.Player.ikController!;
        // The goal starts at the world origin, which is why the distance from Vector3.Zero serves
        // below as the whole way to go.
        var goal = new GameObject("Goal");
        ik.leftFootEffector.target = goal.Transform;
        var pose = c.Player.standPoints!;
        // The saved point is moved after saving, so the pose differs from where the foot stands
        // now.
        pose.leftFootPoint!.Transform.Position += new Vector3(0.3f, 0.2f, 0);
        var to = pose.leftFootPoint.Transform.Position;

        c.Player.SetTargetPose(pose, animated: true, animTime: 0.5f);
        c.Seconds(0.25f);
        float half = Vector3.Distance(goal.Transform.Position, to);
        // Only a place strictly between start and end is required at half time, so the movement
        // may be eased rather than linear.
        Assert.True(half > 0.01f && half < Vector3.Distance(Vector3.Zero, to), $"half way: {goal.Transform.Position}");
        // 0.25 s and 0.3 s make 0.55 s, just past the 0.5 s animation.
        c.Seconds(0.3f);
        Assert.True(Vector3.Distance(goal.Transform.Position, to) < 1e-3f);

        // No frame runs after this call, so the goals must have moved before it returns.
        c.Player.SetTargetPose(pose, animated: false, animTime: 0);
        Assert.True(Vector3.Distance(ik.body.Goal, pose.bodyPoint!.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(ik.rightHandEffector.Goal, pose.rightHandPoint!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_turning_torque_is_nil_at_the_goal_and_grows_with_the_turn_still_to_make()
    {
        using var c = new PlayerCourse();
        c.FlyFor(0.1f);
        // The torque also depends on the present spin, so it is cleared to leave the angle as the
        // only difference.
        c.Body.AngularVelocity = Vector3.Zero;
        var root = c.Player.Transform.Rotation;
        Assert.True(c.Player.ComputeTorque(root).Length() < 1e-3f);
        var small = c.Player.ComputeTorque(MathUtil.AngleAxis(10, Vector3.UnitZ) * root);
        var large = c.Player.ComputeTorque(MathUtil.AngleAxis(40, Vector3.UnitZ) * root);
        // Four times the angle should give about four times the torque; 3.5 leaves some room.
        Assert.True(large.Length() > 3.5f * small.Length(), $"{small} then {large}");
        Assert.True(Vector3.Dot(large, Vector3.UnitZ) > 0, $"{large} turns the wrong way");
        // turning already under way needs less
        c.Body.AngularVelocity = new Vector3(0, 0, 5);
        // The spin of 5 is about the same axis and in the same direction as the 40 degree turn, so
        // it must lower the torque along Z.
        Assert.True(c.Player.ComputeTorque(MathUtil.AngleAxis(40, Vector3.UnitZ) * root).Z < large.Z);
    }
}
