using System.Numerics;
using Flingfall.Engine;
using State = Flingfall.Game.PlayerController.PlayerState;

namespace Flingfall.Game.Tests.Player;

/// <summary>The slingshot aim: which pulls make an aim, the launch velocity they give, and the drag itself on screen.</summary>
public class AimTests
{
    [Theory]
    [InlineData(0.2f, 0f, false)]      // too short
    [InlineData(0f, 0.2f, false)]
    [InlineData(0.17f, 0.17f, false)]  // 0.24 long
    [InlineData(0.3f, 0f, true)]       // exactly sideways is fine
    [InlineData(-0.3f, 0f, true)]
    [InlineData(0f, 0.3f, true)]
    [InlineData(0f, -0.3f, false)]     // pulled downwards: the finger went up
    [InlineData(2f, -0.01f, false)]
    [InlineData(-1.5f, 2f, true)]
    public void A_pull_makes_an_aim_when_longer_than_a_quarter_unit_and_not_pointing_down(float x, float y, bool valid) =>
        Assert.Equal(valid, TrajectorySimulation.IsValidPull(new Vector3(x, y, 0)));

    [Theory]
    // pull, powers, cap → speed along the pull
    [InlineData(1f, 0f, 10f, 10f, 3f, 3f)]
    [InlineData(0.6f, 0.8f, 10f, 10f, 6f, 6f)]     // a super jump's longer cap
    [InlineData(0.6f, 0.8f, 10f, 10f, 3f, 3f)]
    [InlineData(0.3f, 0.4f, 4f, 4f, 9f, 2f)]       // under the cap: the pull times the power
    public void The_launch_velocity_is_the_scaled_pull_cut_to_the_cap_keeping_its_direction(float x, float y, float px, float py, float cap, float speed)
    {
        var v = TrajectorySimulation.LaunchVelocity(new Vector3(x, y, 0.7f), px, py, cap);
        Assert.Equal(speed, v.Length(), 3);
        Assert.Equal(0f, v.Z);
        var dir = Vector3.Normalize(new Vector3(x * px, y * py, 0));
        Assert.True(Vector3.Distance(Vector3.Normalize(v), dir) < 1e-4f);
    }

    [Fact]
    public void Per_axis_powers_shape_the_direction_before_the_cap()
    {
        var v = TrajectorySimulation.LaunchVelocity(new Vector3(1, 1, 0), 2, 1, 100);
        Assert.Equal(new Vector3(2, 1, 0), v);
    }

    /// <summary>The screen point over a world point of the character's plane.</summary>
    static Vector2 Screen(PlayerCourse c, Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Touches down at <paramref name="from"/> (world, on the character's plane), holds a frame, and pulls to <paramref name="to"/>.</summary>
    static void Drag(PlayerCourse c, Vector3 from, Vector3 to)
    {
        c.Input.PressPointer(Screen(c, from));
        c.Engine.RunFrame(GameTestKit.Frame);   // began
        c.Engine.RunFrame(GameTestKit.Frame);   // stationary: the drag starts here
        c.Input.MovePointer(Screen(c, to));
        c.Engine.RunFrame(GameTestKit.Frame);
    }

    [Fact]
    public void Pulling_back_shows_the_arc_and_releasing_launches_along_it()
    {
        using var c = new PlayerCourse();
        c.Seconds(1.5f);                          // the framing camera has come to rest
        var p = c.Player.Transform.Position;
        // pressed on the character: the pull is the world offset the finger moved (the drag is read at one
        // scale, the character's when the finger went down, so the tilted view's perspective is off by a few per cent)
        Drag(c, p, p - new Vector3(0.6f, 0.8f, 0));
        var aim = c.Aim;
        Assert.True(aim.touchStarted);
        Assert.True(aim.canJump);
        Assert.True(aim.trajectoryLine!.Enabled);
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0.8f, 0), aim.fingerOffset) < 0.05f, $"pull {aim.fingerOffset}");
        var expected = TrajectorySimulation.LaunchVelocity(aim.fingerOffset, aim.shootingPowerX, aim.shootingPowerY, aim.maxJumpMagnitude);
        Assert.Equal(expected, aim.jumpForce);
        Assert.Equal("Prepare", c.Player.anim!.NextStateName() ?? c.Player.anim.CurrentStateName());

        // the line fades out along the path, scrolls, and starts at the character
        var line = aim.trajectoryLine;
        Assert.Equal(aim.numberOfPoints, line.PositionCount);
        Assert.Equal(1f, line.StartColor.A);
        Assert.Equal(0f, line.EndColor.A);
        var u = line.TextureOffset.X;
        c.Engine.RunFrame(GameTestKit.Frame);
        Assert.True(line.TextureOffset.X < u);

        var launch = aim.jumpForce;
        var arc = Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).ToArray();
        c.Input.ReleasePointer();
        c.Engine.RunFrame(GameTestKit.Frame);
        Assert.Equal(State.FreeJump, c.Player.getState());
        Assert.False(line.Enabled);
        Assert.False(aim.canJump);
        // the body flies the drawn arc (the preview ignores the joints and the turn, so early points only)
        var hips0 = c.Body.Transform.Position;
        var start = arc[0] - launch * (Time.FixedDeltaTime * aim.dotShift) - 0.5f * Physics.Gravity * MathF.Pow(Time.FixedDeltaTime * aim.dotShift, 2);
        var offset = hips0 - start;
        float t0 = c.Now;
        for (int i = 1; i < 4; i++)
        {
            float due = Time.FixedDeltaTime * (aim.dotSeparation * i + aim.dotShift) - Time.FixedDeltaTime * aim.dotShift;
            c.RunUntil(() => c.Now - t0 >= due, 1);
            var drawn = arc[i] + new Vector3(offset.X, offset.Y, 0);
            var flown = c.Body.Transform.Position;
            Assert.True(MathF.Abs(drawn.X - flown.X) < 0.25f && MathF.Abs(drawn.Y - flown.Y) < 0.25f, $"point {i}: drawn {drawn}, flown {flown}");
        }
    }

    [Fact]
    public void The_same_drag_gives_the_same_pull_wherever_on_the_screen_it_is_pressed()
    {
        var drag = new Vector2(-70, -90);
        Vector3 PullFrom(Func<Vector2, Vector2> pressAt)
        {
            using var c = new PlayerCourse();
            c.Seconds(1.5f);
            var press = pressAt(Screen(c, c.Player.Transform.Position));
            c.Input.PressPointer(press);
            c.Engine.RunFrame(GameTestKit.Frame);
            c.Engine.RunFrame(GameTestKit.Frame);
            c.Input.MovePointer(press + drag);
            c.Engine.RunFrame(GameTestKit.Frame);
            Assert.True(c.Aim.canJump);
            return c.Aim.fingerOffset;
        }
        var onCharacter = PullFrom(at => at);
        // the camera looks down on the level: a press high up used to reach the plane further away and pull harder
        foreach (var elsewhere in new Func<Vector2, Vector2>[] { at => at + new Vector2(350, 260), at => at + new Vector2(500, -150), at => new Vector2(1100, 650) })
        {
            var pull = PullFrom(elsewhere);
            Assert.True(Vector3.Distance(onCharacter, pull) < 1e-3f, $"pull {pull} against {onCharacter} on the character");
        }
    }

    /// <summary>Presses on the character and pulls for the launch that carries the hips to (dx, dy) at <paramref name="angle"/>.</summary>
    static void AimAt(PlayerCourse c, float dx, float dy, float angle)
    {
        var v = FeelProbe.Aim(dx, dy, angle);
        var p = c.Player.Transform.Position;
        Drag(c, p, p - v / c.Aim.shootingPowerX);
        c.Engine.RunFrame(GameTestKit.Frame);
    }

    static Vector3 LastPoint(LineRenderer line) => line.GetPosition(line.PositionCount - 1);

    [Fact]
    public void The_arc_ends_where_the_body_comes_down_on_the_stone_ahead_and_the_marker_lies_there()
    {
        using var c = new PlayerCourse();
        c.Seconds(1.5f);
        var marker = c.Aim.landingMarker!;
        AimAt(c, 6f, 0.4f + 0.3f - 0.6f, 50f);   // "Stone 1": x 4.6 to 7.4, top 0.4
        Assert.True(marker.ActiveSelf, "no marker");
        var at = marker.Transform.Position;
        Assert.InRange(at.X, 5.2f, 7.2f);
        Assert.True(MathF.Abs(at.Y - 0.43f) < 0.05f, $"marker at {at}");
        Assert.Equal(c.Aim.markerColor, marker.Transform.Find("Ring")!.GetComponent<MeshRenderer>()!.Color);
        // the dots stop there: every point past the touch-down sits on the last one
        var end = LastPoint(c.Aim.trajectoryLine!);
        Assert.True(MathF.Abs(end.X - at.X) < 0.6f && end.Y < 0.5f && end.Y > -0.3f, $"line ends at {end}, marker at {at}");
        Assert.Equal(end, c.Aim.trajectoryLine!.GetPosition(c.Aim.trajectoryLine.PositionCount - 2));

        // over the stone and beyond it: the arc comes down past it and ends below its top, without a marker
        AimAt(c, 11f, -2.5f, 45f);
        Assert.False(marker.ActiveSelf, "a marker for a jump into the gap behind the stone");
        end = LastPoint(c.Aim.trajectoryLine!);
        Assert.True(end.X > 7.4f && end.Y < 0.4f - c.Aim.arcDrop + 0.05f && end.Y > -5.5f, $"line ends at {end}");
        // the whole arc is drawn, the part where it comes down too
        Assert.True(c.Aim.trajectoryLine!.ColorAt(0.75f).A > 0.99f);
    }

    [Fact]
    public void The_pull_keeps_its_scale_while_the_camera_backs_off_to_show_a_long_arc()
    {
        using var engine = GameTestKit.Create();
        engine.Screen.Resize(1280, 720);
        var input = UITest.InputOf(engine);
        engine.LoadAndStart("1-0");
        engine.Seconds(2f);
        var aim = EngineObject.FindSceneComponent<TrajectorySimulation>()!;
        var cam = Camera.Main!;
        var at = cam.WorldToScreenPoint(PlayerController.Instance!.Transform.Position);
        var press = new Vector2(at.X + 300, at.Y + 150);
        input.PressPointer(press);
        engine.Frames(2);
        var camAtPress = cam.Transform.Position;
        // a full pull: the arc reaches far past the stones and the camera backs off to keep it on the screen
        input.MovePointer(press + new Vector2(-200, -230));
        engine.Frames(1);
        var first = aim.fingerOffset;
        engine.Seconds(1.5f);
        Assert.True(cam.Transform.Position.Z < camAtPress.Z - 0.5f, $"the camera stayed at {cam.Transform.Position}");
        Assert.True(Vector3.Distance(first, aim.fingerOffset) < 1e-4f, $"pull {aim.fingerOffset}, first {first}");
        // the arc's top and its end are on the screen
        var line = aim.trajectoryLine!;
        var top = Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).MaxBy(q => q.Y);
        var end = line.GetPosition(line.PositionCount - 1);
        foreach (var q in new[] { top, end })
        {
            var s = cam.WorldToScreenPoint(q);
            Assert.True(s.X >= 0 && s.X <= 1280 && s.Y >= 0 && s.Y <= 720, $"{q} is off the screen at {s}");
        }
    }

    [Fact]
    public void A_tap_launches_nothing()
    {
        using var c = new PlayerCourse();
        c.Input.Click(Screen(c, c.Player.Transform.Position + new Vector3(1, 1, 0)));
        c.Seconds(0.1f);
        Assert.Equal(State.SelectAngle, c.Player.getState());
        Assert.False(c.Aim.touchStarted);
    }

    [Fact]
    public void Releasing_after_the_pull_went_back_under_a_quarter_unit_launches_nothing()
    {
        using var c = new PlayerCourse();
        c.Seconds(1.5f);
        var p = c.Player.Transform.Position;
        var from = p + new Vector3(1, 2, 0);
        Drag(c, from, from - new Vector3(0.6f, 0.8f, 0));
        Assert.True(c.Aim.canJump);
        c.Input.MovePointer(Screen(c, from - new Vector3(0.1f, 0.1f, 0)));
        c.Engine.RunFrame(GameTestKit.Frame);
        Assert.False(c.Aim.canJump);
        Assert.False(c.Aim.trajectoryLine!.Enabled);
        c.Input.ReleasePointer();
        c.Seconds(0.5f);
        Assert.Equal(State.SelectAngle, c.Player.getState());
        Assert.Equal("Idle", c.Player.anim!.NextStateName() ?? c.Player.anim.CurrentStateName());
    }

    [Fact]
    public void A_second_finger_freezes_the_aim_while_both_are_down()
    {
        using var c = new PlayerCourse();
        c.Seconds(1.5f);
        var p = c.Player.Transform.Position;
        var from = p + new Vector3(1, 2, 0);
        Drag(c, from, from - new Vector3(0.5f, 0.5f, 0));
        var force = c.Aim.jumpForce;
        var far = Screen(c, from - new Vector3(1.5f, 0.2f, 0));
        for (int i = 0; i < 5; i++)
        {
            c.Input.SetTouches(new Touch(0, far, Vector2.Zero, TouchPhase.Moved), new Touch(1, new Vector2(50, 50), Vector2.Zero, TouchPhase.Stationary));
            c.Input.MovePointer(far);
            c.Engine.RunFrame(GameTestKit.Frame);
        }
        Assert.Equal(force, c.Aim.jumpForce);
        Assert.True(c.Aim.trajectoryLine!.Enabled);
        Assert.Equal(State.SelectAngle, c.Player.getState());
    }

    [Fact]
    public void Nothing_is_aimed_while_the_character_is_not_standing_ready()
    {
        using var c = new PlayerCourse();
        c.Player.playerState = State.PrepareSelectAngle;
        var p = c.Player.Transform.Position;
        Drag(c, p + new Vector3(1, 2, 0), p + new Vector3(0.4f, 1.2f, 0));
        Assert.False(c.Aim.touchStarted);
        c.Input.ReleasePointer();
        c.Engine.RunFrame(GameTestKit.Frame);
        Assert.Equal(State.PrepareSelectAngle, c.Player.getState());
    }
}
