/*
 * Checks in which space transform tweens work, and how easing shapes them. Each test sets up a
 * pose, starts 1 s tweens inside a stage frame, and compares the transform at chosen frames, 60
 * frames to a play. Rig supplies a parent that is moved, turned and scaled, so that mixing up
 * world and local space gives a visibly different result.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Tweening;

public class TweenTransformTests
{
    /// <summary>
    /// The child keeps its local values when parented (worldPositionStays is false), so it starts
    /// at the parent's origin, world (10, 0, 0), with the parent's 90 degree turn.
    /// </summary>
    static (GameObject parent, GameObject child) Rig()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2f);
        parent.Transform.LocalRotation = MathUtil.AngleAxis(90, Vector3.UnitY);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return (parent, child);
    }

    [Fact]
    public void World_moves_go_to_the_world_point_and_local_moves_to_the_point_in_the_parent()
    {
        using var stage = new TweenStage();
        var (_, a) = Rig();
        var (_, b) = Rig();
        stage.Begin(() =>
        {
            Tween.Move(a, new Vector3(10, 4, 0), 1f);
            Tween.MoveLocal(b, new Vector3(0, 0, 1), 1f);
        });
        stage.StepTo(30);
        Approx.Equal(new Vector3(10, 2, 0), a.Transform.Position, 1e-3f);   // half-way in world space
        stage.StepTo(60);
        Approx.Equal(new Vector3(10, 4, 0), a.Transform.Position, 1e-4f);
        // A world rise of 4 is 2 in a parent scaled by 2; the parent's turn about Y leaves that
        // axis alone.
        Approx.Equal(new Vector3(0, 2, 0), a.Transform.LocalPosition, 1e-4f);
        Assert.Equal(new Vector3(0, 0, 1), b.Transform.LocalPosition);
        Approx.Equal(new Vector3(12, 0, 0), b.Transform.Position, 1e-4f);   // local +z of a parent turned to +x, scaled 2
    }

    [Fact]
    public void Rotating_to_an_orientation_takes_the_short_way_in_world_or_parent_space()
    {
        using var stage = new TweenStage();
        var (parent, a) = Rig();
        var (_, b) = Rig();
        stage.Begin(() =>
        {
            Tween.Rotate(a, Quaternion.Identity, 1f);   // world: undo the parent's 90 degrees
            // A local -90 under a parent at +90 cancels out, so b should end at world identity as
            // well.
            Tween.RotateLocal(b, new Vector3(0, -90, 0), 1f);
        });
        stage.StepTo(30);
        Approx.Equal(45f, MathUtil.Angle(Quaternion.Identity, a.Transform.Rotation), 1e-2f);
        stage.StepTo(60);
        Approx.Equal(0f, MathUtil.Angle(Quaternion.Identity, a.Transform.Rotation), 1e-2f);
        Approx.Equal(0f, MathUtil.Angle(Quaternion.Inverse(parent.Transform.Rotation), a.Transform.LocalRotation), 1e-2f);
        Approx.Equal(0f, MathUtil.Angle(Quaternion.Identity, b.Transform.Rotation), 1e-2f);
    }

    [Theory]
    [InlineData(Space.Self, 1f, 0f, 0f)]    // about its own up axis, which points along world +z
    [InlineData(Space.World, 0f, -1f, 0f)]  // about world up, which its forward lies along
    public void Turning_about_an_axis_uses_the_objects_own_axes_or_the_worlds(Space space, float fx, float fy, float fz)
    {
        using var stage = new TweenStage();
        var go = new GameObject("tilted");
        go.Transform.LocalRotation = MathUtil.AngleAxis(90, Vector3.UnitX);   // forward now points down
        // With Self, the axis is the object's up, now along world +z, so the downward forward
        // swings to +x. With World, forward lies along the axis and does not move.
        stage.Begin(() => Tween.RotateAround(go, Vector3.UnitY, 90f, 1f, space));
        stage.StepTo(60);
        Approx.Equal(new Vector3(fx, fy, fz), go.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void Swinging_obstacle_goes_from_plus_to_minus_the_angle_and_back_with_eased_ends()
    {
        using var stage = new TweenStage();
        var arm = new GameObject("swing");
        // Measured as a signed difference from 0, so that the far end reads as -60 rather than as
        // 300.
        float Angle() => MathUtil.DeltaAngle(0, arm.Transform.LocalEulerAngles.Z);
        stage.Begin(() =>
        {
            // The pose has to be set before the tween is made, since the swing runs between it and
            // -60.
            arm.Transform.LocalRotation = MathUtil.AngleAxis(60, Vector3.UnitZ);
            Tween.RotateLocal(arm, MathUtil.AngleAxis(-60, Vector3.UnitZ), 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.PingPong);
        });
        stage.StepTo(30);
        Approx.Equal(0f, Angle(), 0.05f);
        stage.StepTo(60);
        Approx.Equal(-60f, Angle(), 0.05f);
        stage.StepTo(90);
        Approx.Equal(0f, Angle(), 0.05f);
        stage.StepTo(120);
        Approx.Equal(60f, Angle(), 0.05f);
        // slow near the ends, fast in the middle
        stage.StepTo(121);
        // InOutQuad after 1/60 of a play has covered 2 * (1/60)^2 of the 120 degrees, about 0.07.
        float nearEnd = 60f - Angle();
        stage.StepTo(150);
        float a0 = Angle();
        stage.StepTo(151);
        // The same single frame in the middle of the swing covers about 3.9 degrees, well over ten
        // times as much.
        float mid = a0 - Angle();
        Assert.True(mid > 10 * nearEnd, $"middle step {mid} vs end step {nearEnd}");
    }

    [Fact]
    public void Eased_tween_is_three_quarters_there_half_way_with_out_quad()
    {
        using var stage = new TweenStage();
        var go = new GameObject("eased");
        stage.Begin(() => Tween.MoveLocal(go, new Vector3(4, 0, 0), 1f).SetEase(Ease.OutQuad));
        stage.StepTo(30);
        // OutQuad at half time is 1 - 0.5^2 = 0.75, and 0.75 of 4 is 3.
        Approx.Equal(3f, go.Transform.LocalPosition.X, 1e-3f);
    }
}
