using System.Numerics;
using Flingfall.Engine;
using State = Flingfall.Game.PlayerController.PlayerState;

namespace Flingfall.Game.Tests.Player;

/// <summary>Whole flights on the test course: launch, steering, landing or tumbling, standing up.</summary>
public class FlightTests
{
    [Fact]
    public void A_tumble_that_comes_to_rest_on_a_target_gets_up_where_it_lies_and_may_aim_again()
    {
        using var c = new PlayerCourse();
        // a wide field behind the start: whatever the tumble does, it stops on it
        var field = new GameObject("Field") { Tag = "TargetObject" };
        field.Transform.Position = new Vector3(-9.5f, -0.5f, 0);
        field.AddComponent<BoxCollider>().Size = new Vector3(16, 1, 8);
        c.Player.Jump(new Vector3(-5.5f, 4.5f, 0));
        Assert.Equal(State.FreeJump, c.Player.getState());
        Assert.True(c.Ragdoll.IsRagdolled);
        Assert.True(c.RunUntil(() => c.Player.getState() != State.FreeJump, 10f), "never came to rest");
        Assert.Equal(State.PrepareSelectAngle, c.Player.getState());
        Assert.Equal(0f, c.Player.getTimeInAir());
        Assert.False(c.Player.isAngleSelection());
        Assert.True(c.RunUntil(() => c.Player.isAngleSelection(), 8f), "never got up");
        Assert.True(c.Player.isAlive());
        var root = c.Player.Transform.Position;
        Assert.InRange(root.X, -17.5f, -1.5f);
        Assert.True(MathF.Abs(root.Y) < 0.2f, $"stood at {root}");
        Assert.True(c.Player.canLandOnFeet);
        Assert.False(c.Ragdoll.IsRagdolled);
    }

    [Fact]
    public void In_flight_the_body_keeps_to_the_level_plane_and_turns_head_first_along_its_path()
    {
        using var c = new PlayerCourse();
        // purely sideways: the body is laid along the flight at once
        c.Player.Jump(new Vector3(6, 0, 0));
        var headward = -c.Body.Transform.Right;
        Assert.True(MathUtil.Angle(headward, Vector3.UnitX) < 1f, $"head points {headward}");
        c.Body.Velocity += new Vector3(0, 0, 3);   // a knock out of the plane is taken back at the next step
        c.Engine.RunFrame(GameTestKit.Frame);
        Assert.True(MathF.Abs(c.Body.Velocity.Z) < 0.3f, $"z speed {c.Body.Velocity.Z}");
    }

    [Fact]
    public void A_jump_short_of_the_stone_falls_to_the_ground_and_dies()
    {
        using var c = new PlayerCourse();
        // clear of the start's rim, well short of the next stone
        c.Player.Jump(new Vector3(3.6f, 3f, 0));
        Assert.True(c.RunUntil(() => !c.Player.isAlive(), 5f), "survived the fall");
        Assert.True(c.Level.isGameOver());
        Assert.True(c.Ragdoll.IsRagdolled);
    }

    /// <summary>
    /// Dives that come down on "Stone 1" (x 4.6 to 7.4, top 0.4) fast and head first, near either rim: the body
    /// tumbles on the stone, does not slide or roll off it, and the character gets up on its top.
    /// </summary>
    [Theory]
    [InlineData(7.0f, 35f)]    // flat and fast, just short of the far rim
    [InlineData(7.3f, 50f)]    // on the far rim itself
    [InlineData(4.9f, 55f)]    // just past the near rim, coming down steeply
    [InlineData(6.0f, 40f)]    // the middle, fast
    public void A_body_that_comes_down_on_a_stone_stays_on_it_and_gets_up_there(float x, float angle)
    {
        using var c = new PlayerCourse();
        c.Player.Jump(FeelProbe.Aim(x, 0.4f + 0.3f - 0.6f, angle));
        Assert.True(c.RunUntil(() => c.Player.isAngleSelection() || !c.Player.isAlive(), 12f), "never got up");
        Assert.True(c.Player.isAlive(), $"died; the body is at {c.Body.Position}");
        var root = c.Player.Transform.Position;
        Assert.InRange(root.X, 4.6f + 0.3f, 7.4f - 0.3f);
        Assert.True(MathF.Abs(root.Y - 0.4f) < 0.15f, $"stood at {root}");
    }
}
