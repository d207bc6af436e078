/*
 * Checks how pointer, key and touch input set on a HeadlessHost appears to game code frame by
 * frame. Input is queued on host.Input, host.Step runs a frame, and a TouchLog behaviour records
 * what its Update sees. The expected lists are therefore sequences of frames, and adding or
 * removing a Step changes them.
 */
using System.Numerics;
using Flingfall.Engine.Hosting;

namespace Flingfall.Engine.Tests.Input;

public class InputTests
{
    sealed class TouchLog : Behaviour
    {
        public List<(TouchPhase, Vector2)> seen = new();
        public List<string> keys = new();
        protected override void Update()
        {
            // One entry per touch per frame, so a frame without touches leaves no trace in the
            // list.
            for (int i = 0; i < Engine.Input.TouchCount; i++) seen.Add((Engine.Input.GetTouch(i).Phase, Engine.Input.GetTouch(i).Position));
            if (Engine.Input.GetKeyDown(Key.Escape)) keys.Add("esc down");
            if (Engine.Input.GetKeyUp(Key.Escape)) keys.Add("esc up");
        }
    }

    [Fact]
    public void The_pointer_is_one_touch_through_its_phases_and_a_quick_click_spans_two_frames()
    {
        using var engine = TestEngine.Create();
        var host = new HeadlessHost(engine);
        var log = new GameObject("log").AddComponent<TouchLog>();
        host.Input.PressPointer(new Vector2(10, 20));
        host.Step();
        // No input since the last frame, so the held touch reports Stationary.
        host.Step();
        host.Input.MovePointer(new Vector2(15, 25));
        host.Step();
        host.Input.ReleasePointer();
        host.Step();
        // The touch ended a frame earlier, so this frame must log nothing.
        host.Step();
        host.Input.Click(new Vector2(1, 2));
        // Click presses and releases at once, yet gives Began in one frame and Ended in the next.
        // The third frame shows that nothing follows.
        host.Step(3);
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(10, 20)), (TouchPhase.Stationary, new Vector2(10, 20)),
            (TouchPhase.Moved, new Vector2(15, 25)), (TouchPhase.Ended, new Vector2(15, 25)),
            (TouchPhase.Began, new Vector2(1, 2)), (TouchPhase.Ended, new Vector2(1, 2)),
        }, log.seen);
    }

    [Fact]
    public void Key_taps_give_one_down_and_one_up()
    {
        using var engine = TestEngine.Create();
        var host = new HeadlessHost(engine);
        var log = new GameObject("log").AddComponent<TouchLog>();
        host.Input.TapKey(Key.Escape);
        host.Step(3);
        Assert.Equal(new[] { "esc down", "esc up" }, log.keys);
    }

    [Fact]
    public void Explicit_touches_replace_the_pointer()
    {
        using var engine = TestEngine.Create();
        var host = new HeadlessHost(engine);
        host.Input.SetTouches(new Touch(0, new Vector2(1, 1), Vector2.Zero, TouchPhase.Began), new Touch(1, new Vector2(9, 9), Vector2.Zero, TouchPhase.Began));
        host.Step();
        Assert.Equal(2, engine.Input.TouchCount);
        Assert.Equal(1, engine.Input.GetTouch(1).FingerId);
        // Explicit touches last for one frame unless they are set again.
        host.Step();
        Assert.Equal(0, engine.Input.TouchCount);
    }
}
