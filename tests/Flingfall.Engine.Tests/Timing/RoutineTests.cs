/*
 * Checks on which frame routines and timed calls resume, and what ends them early. Setup builds a
 * private engine with a host behaviour, a test starts a coroutine on that host, and FramesUntil or
 * e.Frames then runs fixed 1/60 s frames by hand, so no result depends on the real clock. Make
 * turns the wait names listed in Waits into coroutines for the theory.
 */
using System.Collections;

namespace Flingfall.Engine.Tests.Timing;

public class RoutineTests
{
    sealed class Host : Behaviour { }

    /// <summary>
    /// The caller owns the engine and disposes it, which the tests do through using var _ = e.
    /// </summary>
    static (Engine, Host) Setup()
    {
        var e = TestEngine.Create();
        return (e, new GameObject("host").AddComponent<Host>());
    }

    /// <summary>Runs frames until the flag is set; returns how many frames that took.</summary>
    static int FramesUntil(Engine e, Func<bool> done, float dt = TestEngine.Frame, int limit = 1000)
    {
        // The flag is read after each frame, so the smallest answer is 1, even for a routine that
        // finished inside StartRoutine. A flag that is never set gives -1, which matches no
        // expected count.
        for (int i = 1; i <= limit; i++) { e.RunFrame(dt); if (done()) return i; }
        return -1;
    }

    /// <summary>
    /// At scale 0.5 each frame adds 1/120 s of scaled time, so 0.5 s takes 60 frames instead of 30.
    /// The unscaled row runs at scale 0, where scaled time stands still. The two nested 0.25 s
    /// waits must total 30 frames, so no frame may be lost between them.
    /// </summary>
    public static IEnumerable<object[]> Waits() => new[]
    {
        // what is yielded, time scale, frames at 60 fps until it resumes
        new object[] { "seconds 0.5", 1f, 30 },
        new object[] { "seconds 0.5", 0.5f, 60 },
        new object[] { "realtime 0.5", 0f, 30 },
        new object[] { "null", 1f, 1 },
        new object[] { "until frame 10", 1f, 10 },
        new object[] { "nested seconds 0.25 twice", 1f, 30 },
    };

    static IEnumerator Make(string what, Func<int> frame, Action done)
    {
        switch (what)
        {
            case "seconds 0.5": yield return new WaitSeconds(0.5f); break;
            case "realtime 0.5": yield return new WaitUnscaledSeconds(0.5f); break;
            case "null": yield return null; break;
            case "until frame 10": yield return new WaitUntil(() => frame() >= 9); break;
            case "nested seconds 0.25 twice":
                yield return Inner();
                yield return Inner();
                break;
        }
        // A name without a case falls through to here in the first step, so a new row in Waits
        // needs a matching case above.
        done();

        static IEnumerator Inner() { yield return new WaitSeconds(0.25f); }
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_expected_frame(string what, float timeScale, int frames)
    {
        var (e, host) = Setup();
        using var _ = e;
        e.Time.TimeScale = timeScale;
        bool done = false;
        host.StartRoutine(Make(what, () => e.Time.FrameCount, () => done = true));
        Assert.Equal(frames, FramesUntil(e, () => done));
    }

    [Fact]
    public void Scaled_waits_stand_still_while_the_time_scale_is_zero()
    {
        var (e, host) = Setup();
        using var _ = e;
        bool done = false;
        host.StartRoutine(Make("seconds 0.5", () => 0, () => done = true));
        e.Time.TimeScale = 0;
        e.Frames(120);
        Assert.False(done);
        e.Time.TimeScale = 1;
        // The wait needs 30 frames at full speed; one more is allowed.
        e.Frames(31);
        Assert.True(done);
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_can_wait_for_another()
    {
        var (e, host) = Setup();
        using var _ = e;
        var log = new List<string>();
        IEnumerator Child() { log.Add("child start"); yield return new WaitSeconds(0.1f); log.Add("child end"); }
        // StartRoutine runs the child to its first yield before returning, so both start entries
        // are logged before any frame. The parent resumes only after the child's 0.1 s, about 6 of
        // the 10 frames run below.
        IEnumerator Parent() { log.Add("parent start"); yield return host.StartRoutine(Child()); log.Add("parent end"); }
        host.StartRoutine(Parent());
        Assert.Equal(new[] { "parent start", "child start" }, log);
        e.Frames(10);
        Assert.Equal(new[] { "parent start", "child start", "child end", "parent end" }, log);
    }

    /// <summary>
    /// A kept timed call is made in the frame a routine waiting the same seconds would resume, across time
    /// scales; started again it drops the earlier wait; it stops with its object; starting it makes no garbage.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.1f, 1f)]
    public void A_timed_call_is_made_when_a_routine_waiting_as_long_resumes(float seconds, float timeScale)
    {
        var (e, host) = Setup();
        using var _ = e;
        e.Time.TimeScale = timeScale;
        int calls = 0, routineFrame = -1, callFrame = -1;
        var call = new TimedCall(host, () => { calls++; callFrame = e.Time.FrameCount; });
        IEnumerator Wait() { yield return new WaitSeconds(seconds); routineFrame = e.Time.FrameCount; }
        host.StartRoutine(Wait());
        call.Start(seconds);
        Assert.True(call.Pending);
        FramesUntil(e, () => routineFrame >= 0 && calls > 0);
        Assert.Equal(routineFrame, callFrame);
        Assert.Equal(1, calls);
        Assert.False(call.Pending);

        e.Frames(2);
        Assert.Equal(0, Allocations.Fewest(() => call.Start(seconds)));
        call.Start(seconds);   // started again: one call, a whole wait from now
        int from = e.Time.FrameCount;
        FramesUntil(e, () => calls == 2);
        Assert.Equal(2, calls);
        // For 0.25 s at scale 0.5 this is 0.25 / 0.5 * 60 = 30 frames, less one for rounding. A
        // call left from an earlier start would come sooner, or show up as a third call in the 60
        // frames that follow.
        Assert.True(e.Time.FrameCount - from >= (int)(seconds / timeScale * 60f) - 1);
        e.Frames(60);
        Assert.Equal(2, calls);

        call.Start(seconds);
        host.GameObject.SetActive(false);   // deactivating stops it, as it stops routines
        e.Frames((int)(seconds / timeScale * 60f) + 10);
        Assert.Equal(2, calls);
        Assert.False(call.Pending);
    }

    [Fact]
    public void Routines_stop_one_by_one_with_their_object_and_at_a_scene_change()
    {
        var (e, host) = Setup();
        using var _ = e;
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var r = host.StartRoutine(Tick());
        e.Frames(3);
        host.StopRoutine(r);
        int at = ticks;
        e.Frames(3);
        Assert.Equal(at, ticks);
        Assert.True(r.IsDone);

        host.StartRoutine(Tick());
        host.GameObject.SetActive(false);   // deactivating stops its routines
        at = ticks;
        e.Frames(3);
        Assert.Equal(at, ticks);

        // Started on the engine and not on a behaviour, so here it is the scene change that has to
        // end it.
        var unowned = e.Routines.Start(Tick());
        e.Scenes.Catalog.Add("Next", _ => { });
        SceneManager.LoadScene("Next");
        e.Frames(1);
        Assert.True(unowned.IsDone);
    }

    [Fact]
    public void A_throwing_routine_is_stopped_and_reported_without_stopping_the_frame()
    {
        // Create sets RethrowHookErrors to true before it calls configure, so this override wins
        // and the exception is counted instead of failing the test.
        using var e = TestEngine.Create(configure: o => o.RethrowHookErrors = false);
        var host = new GameObject("h").AddComponent<Host>();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var r = host.StartRoutine(Bad());
        e.Frames(2);
        Assert.True(r.IsDone);
        Assert.Equal(1, e.ErrorCount);
    }
}
