/*
 * Checks how fingers and keys become the runner's steering direction. Each case is a list of
 * Steps; the test applies one step to the scripted input, runs one frame and compares the
 * direction, so a later step builds on what earlier ones left held. Letting a key go falls back to
 * another key still held, while lifting a finger runs straight whatever else is down. The last
 * test calls ChangeDirection directly, without input.
 */
using System.Numerics;
using Flingfall.Engine;
using Dir = Flingfall.Game.FeverPlayerController.Direction;

namespace Flingfall.Game.Tests.Fever;

public class SteeringInputTests
{
    // one step: what the fingers and keys do in a frame, and the steering wish after it
    public sealed record Step(string Does, Action<ScriptedInput, Vector2, Vector2> Act, Dir Then);

    static Step Press(string side) => new($"press {side}", (i, l, r) => i.PressPointer(side == "left" ? l : r), side == "left" ? Dir.Left : Dir.Right);
    static Step Lift() => new("lift", (i, _, _) => i.ReleasePointer(), Dir.Forward);
    /// <summary>
    /// Replaces the whole set of touches for the frame, so a finger that is still down has to be
    /// listed again as Stationary.
    /// </summary>
    static Step Touches(string does, Dir then, params (int Finger, bool Right, TouchPhase Phase)[] fingers) =>
        new(does, (i, l, r) => i.SetTouches(fingers.Select(f => new Touch(f.Finger, f.Right ? r : l, Vector2.Zero, f.Phase)).ToArray()), then);
    static Step KeyDown(Key k, Dir then) => new($"{k} down", (i, _, _) => i.PressKey(k), then);
    static Step KeyUp(Key k, Dir then) => new($"{k} up", (i, _, _) => i.ReleaseKey(k), then);

    /// <summary>
    /// A finger steers when it lands, not while it rests: in the second case the left one is still
    /// held at the end, yet the wish stays Forward. In the last case lifting the finger gives
    /// Forward too, although the Left key is still down.
    /// </summary>
    public static TheoryData<string, Step[]> Cases => new()
    {
        { "a finger on either half, then lifted", [Press("left"), Lift(), Press("right"), Lift()] },
        { "a second finger on the right half wins; lifting it runs straight", [
            Touches("left down", Dir.Left, (0, false, TouchPhase.Began)),
            Touches("right down too", Dir.Right, (0, false, TouchPhase.Stationary), (1, true, TouchPhase.Began)),
            Touches("right lifted", Dir.Forward, (0, false, TouchPhase.Stationary), (1, true, TouchPhase.Ended)),
            Touches("left still held", Dir.Forward, (0, false, TouchPhase.Stationary))] },
        { "lifting the first finger runs straight too", [
            Touches("left down", Dir.Left, (0, false, TouchPhase.Began)),
            Touches("right down too", Dir.Right, (0, false, TouchPhase.Stationary), (1, true, TouchPhase.Began)),
            Touches("left lifted", Dir.Forward, (0, false, TouchPhase.Ended), (1, true, TouchPhase.Stationary))] },
        { "arrow keys", [KeyDown(Key.Left, Dir.Left), KeyUp(Key.Left, Dir.Forward), KeyDown(Key.Right, Dir.Right), KeyUp(Key.Right, Dir.Forward)] },
        { "A and D", [KeyDown(Key.A, Dir.Left), KeyDown(Key.D, Dir.Right), KeyUp(Key.D, Dir.Left), KeyUp(Key.A, Dir.Forward)] },
        { "the later key wins and letting it go turns back to the held one", [
            KeyDown(Key.Right, Dir.Right), KeyDown(Key.Left, Dir.Left), KeyUp(Key.Left, Dir.Right), KeyUp(Key.Right, Dir.Forward)] },
        { "a key and a finger: the latest wins", [KeyDown(Key.Left, Dir.Left), Press("right"), Lift(), KeyUp(Key.Left, Dir.Forward)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Halves_of_the_screen_and_the_keys_steer(string name, Step[] steps)
    {
        _ = name;
        using var stage = new RunnerStage();
        stage.UntilPlaying();
        var size = new Vector2(Screen.Width, Screen.Height);
        // At 0.3 and 0.7 of the width the points lie clearly on either side of the middle.
        var left = new Vector2(size.X * 0.3f, size.Y * 0.5f);
        var right = new Vector2(size.X * 0.7f, size.Y * 0.5f);
        foreach (var step in steps)
        {
            step.Act(stage.Input, left, right);
            // One frame per step, so the change must show in the very frame that sees the input.
            stage.Frames(1);
            Assert.True(step.Then == stage.Runner.direction, $"after {step.Does}: {stage.Runner.direction}");
        }
    }

    [Fact]
    public void ChangeDirection_takes_minus_one_to_one_and_ignores_anything_else()
    {
        using var stage = new RunnerStage();
        // The runner does not exist until the scene has run its first frame.
        stage.Frames(1);
        var runner = stage.Runner;
        // Each value out of range follows a turn, so ignoring it can be told from clamping: 2
        // after -1 must stay Left, where clamping to 1 would give Right, and -5 after 1 must stay
        // Right.
        foreach (var (value, then) in new[] { (-1, Dir.Left), (2, Dir.Left), (1, Dir.Right), (-5, Dir.Right), (0, Dir.Forward) })
        {
            runner.ChangeDirection(value);
            Assert.Equal(then, runner.direction);
        }
    }
}
