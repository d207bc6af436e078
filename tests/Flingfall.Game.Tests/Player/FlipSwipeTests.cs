using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Player;

/// <summary>The flip character's swipe, its impulse and spin, and the flips held with the buttons and keys.</summary>
public class FlipSwipeTests
{
    [Theory]
    [InlineData(0f, 0.3f, true)]
    [InlineData(45f, 0.3f, true)]
    [InlineData(79f, 0.3f, true)]
    [InlineData(-79f, 0.3f, true)]       // up and to the left
    [InlineData(80f, 0.3f, false)]       // 80 degrees from up or more: flat, sideways and downward swipes do nothing
    [InlineData(-80f, 0.3f, false)]
    [InlineData(90f, 0.3f, false)]
    [InlineData(150f, 0.3f, false)]
    [InlineData(180f, 0.3f, false)]
    [InlineData(0f, 0.01f, false)]       // a tap is no swipe
    public void A_swipe_launches_only_within_80_degrees_of_screen_up(float degreesFromUp, float length, bool launches)
    {
        using var c = new FlipCourse();
        float a = degreesFromUp * MathF.PI / 180f;
        c.Flip.startSwipe = new Vector2(0.5f, 0.3f);
        c.Flip.endSwipe = c.Flip.startSwipe + new Vector2(MathF.Sin(a), MathF.Cos(a)) * length;
        float before = c.Flip.timeWhenWeStartedFlying;
        c.Flip.Swipe();
        Assert.Equal(!launches, c.Body.IsKinematic);
        Assert.Equal(launches, c.Hud.leftFlipButton.Interactable);
        Assert.NotEqual(before, c.Flip.timeWhenWeStartedFlying);     // even a refused swipe is timed
        c.Frames(10);
        Assert.Equal(launches, c.Body.Transform.Position.Y > 0.2f);
        Assert.False(c.Level.isGameOver());
    }

    [Fact]
    public void A_swipe_drawn_with_the_pointer_throws_the_body_by_its_length_in_screen_fractions_and_spins_it_forward()
    {
        using var c = new FlipCourse();
        var swipe = new Vector2(0.12f, 0.3f);
        c.SwipeBy(swipe);
        Assert.False(c.Body.IsKinematic);
        Assert.True(Vector2.Distance(swipe, c.Flip.endSwipe - c.Flip.startSwipe) < 1e-4f, $"swipe {c.Flip.endSwipe - c.Flip.startSwipe}");
        Assert.True(Vector2.Distance(new Vector2(0.45f, 0.3f), c.Flip.startSwipe) < 1e-4f);

        // the release launched it one physics step or so ago: take the velocity back to the launch
        var v = c.Body.Velocity;
        float since = c.Now - c.Flip.timeWhenWeStartedFlying;
        var launch = new Vector3(v.X, v.Y - Physics.Gravity.Y * since, v.Z);
        var expected = new Vector3(swipe * c.Flip.forceSpeed / c.Body.Mass, 0);
        Assert.True(Vector3.Distance(expected, launch) < 0.2f, $"launch {launch}, expected {expected}");
        Assert.Equal(0f, v.Z);
        // the spin: an impulse of -torqueRotation about the depth axis (clockwise on screen: a forward flip)
        float wz = -c.Flip.torqueRotation / c.Body.InertiaTensor.X;
        Assert.InRange(c.Body.AngularVelocity.Z, wz * 1.03f, wz * 0.97f);
        Assert.True(MathF.Abs(c.Body.AngularVelocity.X) + MathF.Abs(c.Body.AngularVelocity.Y) < 1e-4f, "it turns only about the depth axis");
        Assert.True(c.Camera.followEnabled, "the camera follows the flight");
    }

    [Fact]
    public void While_a_swipe_is_drawn_the_start_of_its_flight_is_shown_and_only_if_it_would_throw()
    {
        using var c = new FlipCourse();
        var line = c.Flip.swipePreview!;
        Assert.False(line.Enabled);
        var from = new Vector2(0.45f, 0.3f) * c.ScreenSize;
        c.Input.PressPointer(from);
        c.Frames(2);
        // drawn sideways: it would not throw
        c.Input.MovePointer(from + new Vector2(0.3f, 0.01f) * c.ScreenSize);
        c.Frames(1);
        Assert.False(line.Enabled);
        // up and to the right: the dots start at the body's middle and rise the way it would fly
        var swipe = new Vector2(0.1f, 0.3f);
        c.Input.MovePointer(from + swipe * c.ScreenSize);
        c.Frames(1);
        Assert.True(line.Enabled);
        var v = swipe * c.Flip.forceSpeed / c.Body.Mass;
        var first = line.GetPosition(0);
        var last = line.GetPosition(line.PositionCount - 1);
        var centre = c.Body.WorldCenterOfMass;
        Assert.True(first.X > centre.X && first.Y > centre.Y && Vector3.Distance(first, centre) < 0.5f, $"starts at {first}, body at {centre}");
        float t = c.Flip.previewSeconds;
        var expected = centre + new Vector3(v.X * t, v.Y * t + 0.5f * Physics.Gravity.Y * t * t, 0);
        Assert.True(Vector3.Distance(expected, last) < 0.05f, $"ends at {last}, expected {expected}");
        c.Input.ReleasePointer();
        c.Frames(1);
        Assert.False(line.Enabled);
        Assert.False(c.Body.IsKinematic);
    }

    public enum FlipInput { LeftButton, RightButton, LeftKey, RightKey }

    [Theory]
    [InlineData(FlipInput.LeftButton, 1)]
    [InlineData(FlipInput.RightButton, -1)]
    [InlineData(FlipInput.LeftKey, 1)]
    [InlineData(FlipInput.RightKey, -1)]
    public void Holding_a_flip_spins_the_body_frame_by_frame_and_letting_go_keeps_the_spin_it_has(FlipInput how, int dir)
    {
        using var c = new FlipCourse();
        c.SwipeBy(c.SwipeFor(new Vector2(1.5f, 10f)));
        float start = c.Body.AngularVelocity.Z;
        Key key = how == FlipInput.LeftKey ? Key.Left : Key.Right;
        bool button = how is FlipInput.LeftButton or FlipInput.RightButton;
        if (button) c.Input.PressPointer(c.FlipButton(dir)); else c.Input.PressKey(key);
        c.Frames(1);
        Assert.Equal(dir, c.Flip.addFlipDirection);
        c.Frames(30);
        float held = c.Body.AngularVelocity.Z;
        // 10 per second squared given each frame to a physics step of 0.02 s: 0.2 a frame, about 6 over 30 frames
        Assert.InRange((held - start) * dir, 5f, 7f);

        if (button) c.Input.ReleasePointer(); else c.Input.ReleaseKey(key);
        c.Frames(1);
        Assert.Equal(0, c.Flip.addFlipDirection);
        float let = c.Body.AngularVelocity.Z;
        c.Frames(20);
        // only the body's slight angular drag slows it
        Assert.InRange(c.Body.AngularVelocity.Z / let, 0.97f, 1.0001f);
    }

    [Fact]
    public void A_flip_button_held_through_the_landing_stops_the_spin_when_let_go_and_works_only_in_flight()
    {
        using var c = new FlipCourse();
        // standing: the buttons are off, a press on them is theirs (no swipe) and spins nothing
        Assert.False(c.Hud.rightFlipButton.Interactable);
        c.Input.PressPointer(c.FlipButton(-1));
        c.Frames(3);
        c.Input.MovePointer(c.FlipButton(-1) + new Vector2(200, 300));
        c.Frames(3);
        c.Input.ReleasePointer();
        c.Frames(2);
        Assert.True(c.Body.IsKinematic, "a drag that began on a button throws nothing");
        Assert.Equal(0, c.Flip.addFlipDirection);

        c.SwipeBy(c.SwipeFor(c.ThrowTo(FlipCourse.Next)));
        c.Input.PressPointer(c.FlipButton(-1));
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 3f), "it lands on the next stone");
        Assert.Equal(-1, c.Flip.addFlipDirection);
        Assert.False(c.Hud.rightFlipButton.Interactable);
        c.Input.ReleasePointer();
        c.Frames(1);
        Assert.Equal(0, c.Flip.addFlipDirection);
        Assert.True(c.Body.IsKinematic, "letting go of a button after landing throws nothing");
    }

    [Fact]
    public void A_release_whose_press_came_in_flight_throws_nothing_after_the_landing()
    {
        using var c = new FlipCourse();
        c.SwipeBy(c.SwipeFor(c.ThrowTo(FlipCourse.Next)));
        c.Frames(10);
        c.Input.PressPointer(new Vector2(300, 200));
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 3f));
        c.Frames(5);
        c.Input.MovePointer(new Vector2(300, 500));
        c.Frames(1);
        c.Input.ReleasePointer();
        c.Frames(3);
        Assert.True(c.Body.IsKinematic);
    }
}
