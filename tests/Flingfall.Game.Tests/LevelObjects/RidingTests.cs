using System.Numerics;
using Flingfall.Engine;
using Flingfall.Game.Tests.Player;

namespace Flingfall.Game.Tests.LevelObjects;

/// <summary>The character on a moving target: carried along, aiming from where it is.</summary>
public class RidingTests
{
    /// <summary>A moving stone to the right of the start, riding 3 units up and down, with the character standing on it.</summary>
    static MovingObject StandOnLift(PlayerCourse course)
    {
        var lift = EngineObject.Instantiate(course.Engine.Templates.Get("MovingPlatform"), new Vector3(3, 4, 0), Quaternion.Identity);
        var m = lift.GetComponent<MovingObject>()!;
        m.movePointsList[1]!.Transform.Position = new Vector3(3, 7, 0);
        course.Engine.RunFrame(GameTestKit.Frame);   // its start: the way points are taken
        course.Player.Transform.Position = lift.Transform.Position + new Vector3(0, 0.02f, 0);
        course.Engine.RunFrame(GameTestKit.Frame);
        course.Player.OnStandUp();
        return m;
    }

    [Fact]
    public void A_standing_character_rides_a_moving_target_and_stays_alive()
    {
        using var course = new PlayerCourse();
        var lift = StandOnLift(course);
        Assert.Same(lift, course.Player.Riding);
        var offset = course.Player.Transform.Position - lift.Transform.Position;
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            course.Engine.RunFrame(GameTestKit.Frame);
            var gap = course.Player.Transform.Position - lift.Transform.Position - offset;
            Assert.True(gap.Length() < 1e-3f, $"frame {i}: the character is {gap} off its place on the lift");
            lowest = MathF.Min(lowest, lift.Transform.Position.Y);
            highest = MathF.Max(highest, lift.Transform.Position.Y);
        }
        Assert.True(highest - lowest > 2.5f, "the lift hardly moved");
        Assert.True(course.Player.isAlive());
        Assert.True(course.Player.isAngleSelection());
    }

    [Fact]
    public void Aiming_while_riding_draws_the_arc_from_where_the_character_is_and_launches_that_arc()
    {
        using var course = new PlayerCourse();
        StandOnLift(course);
        course.Seconds(0.5f);
        var input = course.Input;
        input.PressPointer(new Vector2(800, 420));
        course.Engine.RunFrame(GameTestKit.Frame);
        for (int i = 0; i < 20; i++)
        {
            input.MovePointer(new Vector2(800 - 8 * i, 420 - 10 * i));
            course.Engine.RunFrame(GameTestKit.Frame);
        }
        // the finger holds still while the lift (and the camera framing it) moves on
        for (int i = 0; i < 20; i++)
        {
            course.Engine.RunFrame(GameTestKit.Frame);
            // the aim reads the character before the lift's move of this frame: one frame behind at most
            Assert.True(Vector3.Distance(course.Player.Transform.Position, course.Aim.playerPosition) < 0.04f);
            Assert.Equal(course.Aim.playerPosition, course.Aim.trajectoryLine!.Transform.Position);
        }
        Assert.True(course.Aim.canJump, "the pull should be a valid aim");
        var launch = course.Aim.jumpForce;
        input.ReleasePointer();
        course.Engine.RunFrame(GameTestKit.Frame);
        Assert.Equal(PlayerController.PlayerState.FreeJump, course.Player.getState());
        Assert.Null(course.Player.Riding);
        // the body leaves with the velocity the arc showed (one physics step of gravity at most)
        var v = course.Body.Velocity;
        Assert.InRange(v.X, launch.X - 0.05f, launch.X + 0.05f);
        Assert.InRange(v.Y, launch.Y - 0.3f, launch.Y + 0.05f);
    }
}
