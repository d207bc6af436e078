/*
 * Checks how running tweens are stopped: by target, by handle, all at once, by the death of their
 * target, or from inside a completion action. Most tests start tweens through a TweenStage, step
 * it to a chosen frame at 60 frames a second, interfere, then step past the natural end to see
 * which completions ran. Completions are logged by name or counted with different weights, so a
 * wrong one shows in the result. Cancelling with complete: true jumps to the end value and runs
 * the completion; a plain cancel leaves the value where it is and runs nothing.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Tweening;

public class TweenControlTests
{
    [Fact]
    public void Cancelling_one_target_stops_its_tweens_and_calls_and_leaves_the_others_running()
    {
        using var stage = new TweenStage();
        var a = new GameObject("a");
        var group = a.AddComponent<FakeGroup>();
        var b = new GameObject("b");
        var done = new List<string>();
        stage.Begin(() =>
        {
            Tween.MoveLocal(a, Vector3.UnitX, 1f).OnComplete(() => done.Add("a move"));
            Tween.Alpha(group, 1f, 1f).OnComplete(() => done.Add("a alpha"));
            Tween.DelayedCall(a, 0.5f, () => done.Add("a call"));
            Tween.MoveLocal(b, Vector3.UnitX, 1f).OnComplete(() => done.Add("b move"));
        });
        stage.StepTo(15);
        Assert.True(Tween.IsTweening(group));   // a component stands for its object
        // Cancels through the Transform, though the tweens were started on the GameObject and on
        // its component: all three count as the same target.
        Tween.Cancel(a.Transform);
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
        var stoppedAt = a.Transform.LocalPosition;
        // Frame 90 is past the ends of all four tweens, so anything still alive on a would have
        // completed by now.
        stage.StepTo(90);
        Assert.Equal(stoppedAt, a.Transform.LocalPosition);
        // Stopped at frame 15 of 60, and without an ease the curve is linear: 15 / 60 = 0.25.
        Approx.Equal(0.25f, group.Alpha, 1e-3f);
        Assert.Equal(Vector3.UnitX, b.Transform.LocalPosition);
        Assert.Equal(new[] { "b move" }, done);
    }

    [Fact]
    public void Cancelling_with_completion_jumps_to_the_end_and_completes_each_once_at_once()
    {
        using var stage = new TweenStage();
        var a = new GameObject("a");
        var group = a.AddComponent<FakeGroup>();
        group.Alpha = 0.2f;
        var b = new GameObject("b");
        var done = new List<string>();
        stage.Begin(() =>
        {
            Tween.MoveLocal(a, Vector3.UnitX, 1f).OnComplete(() => done.Add("move"));
            Tween.Scale(a, 3f, 1f).SetDelay(5f).OnComplete(() => done.Add("scale, not started yet"));
            Tween.Alpha(group, 1f, 0.5f).SetLoops(2, LoopType.PingPong).OnComplete(() => done.Add("ping-pong"));
            Tween.RotateAround(a, Vector3.UnitY, 360f, 1f).SetLoops(-1).OnComplete(() => done.Add("endless"));
            Tween.DelayedCall(a, 3f, () => done.Add("call"));
            Tween.MoveLocal(b, Vector3.UnitX, 1f);
        });
        stage.StepTo(10);
        Tween.Cancel(a, complete: true);
        // Completions run in the order the tweens were made, before Cancel returns. A tween still
        // in its delay and an endless one complete as well.
        Assert.Equal(new[] { "move", "scale, not started yet", "ping-pong", "endless", "call" }, done);
        Assert.Equal(Vector3.One * 3f, a.Transform.LocalScale);
        Assert.Equal(Vector3.UnitX, a.Transform.LocalPosition);
        Assert.Equal(0.2f, group.Alpha);   // the ping-pong ends where it began
        // The endless rotation ends on a whole 360 degree turn, so the object faces its starting
        // direction again.
        Approx.Equal(Vector3.UnitZ, a.Transform.Forward, 1e-4f);
        stage.StepTo(300);
        Assert.Equal(5, done.Count);
        Assert.Equal(Vector3.UnitX, b.Transform.LocalPosition);
    }

    [Fact]
    public void Cancel_all_and_reset_drop_everything_and_the_system_keeps_working()
    {
        using var stage = new TweenStage();
        var go = new GameObject("x");
        int completions = 0;
        stage.Begin(() =>
        {
            Tween.MoveLocal(go, Vector3.UnitX, 1f).OnComplete(() => completions++);
            Tween.DelayedCall(0.5f, () => completions++);
        });
        stage.StepTo(5);
        Tween.CancelAll();
        Assert.Equal(0, stage.Tweens.ActiveCount);
        // Weighted by 10 so that a completion surviving Reset can be told from one surviving
        // CancelAll, which would add 1.
        stage.At(() => Tween.Value(0f, 1f, 0.5f, _ => { }).OnComplete(() => completions += 10));
        Tween.Reset();
        stage.StepTo(120);
        Assert.Equal(0, completions);
        stage.At(() => Tween.MoveLocal(go, Vector3.UnitY, 0.5f).OnComplete(() => completions++));
        stage.StepTo(200);
        Assert.Equal(1, completions);
        Assert.Equal(Vector3.UnitY, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_handle_to_an_ended_tween_does_not_steer_the_tween_that_reuses_its_slot()
    {
        using var stage = new TweenStage();
        var a = new GameObject("a");
        var b = new GameObject("b");
        TweenHandle old = default;
        stage.Begin(() => old = Tween.MoveLocal(a, Vector3.UnitX, 0.1f));
        stage.StepTo(30);
        Assert.False(old.IsActive);
        TweenHandle fresh = default;
        stage.At(() => fresh = Tween.MoveLocal(b, Vector3.UnitX, 1f));
        // Calls on a handle whose tween has ended are ignored, and still return something to chain
        // on. If they reached the new tween, Cancel would end it, or InExpo would put it near 0.03
        // at halfway instead of 0.5.
        old.SetEase(Ease.InExpo).SetLoops(-1).Cancel();
        Assert.True(fresh.IsActive);
        stage.Step(30);
        Approx.Equal(0.5f, b.Transform.LocalPosition.X, 1e-3f);
    }

    // Each case: A (ends at frame 30) and B, C (end at frame 30 too, made after A) on their own objects;
    // A's completion does something to the others. Expected: which completions ran, and whether B/C are still tweening.
    public static TheoryData<string, string[]> CancelInsideCompletion => new()
    {
        { "cancel own handle", new[] { "A", "B", "C" } },
        { "cancel own target with completion", new[] { "A", "B", "C" } },
        { "cancel B", new[] { "A", "C" } },
        { "cancel B with completion", new[] { "A", "B", "C" } },
        { "cancel all", new[] { "A" } },
        { "cancel all with completion", new[] { "A", "B", "C" } },
        { "reset", new[] { "A" } },
        { "cancel all, then start D", new[] { "A", "D" } },
        { "start D, then cancel it", new[] { "A", "B", "C" } },
    };

    [Theory]
    [MemberData(nameof(CancelInsideCompletion))]
    public void Cancelling_from_inside_a_completion_action_is_safe(string action, string[] expected)
    {
        using var stage = new TweenStage();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var d = new GameObject("d");
        var done = new List<string>();
        TweenHandle self = default;
        stage.Begin(() =>
        {
            // The action uses self, which is assigned only when this statement has finished. That
            // works because the completion runs at frame 30, long after.
            self = Tween.MoveLocal(a, Vector3.UnitX, 0.5f).OnComplete(() =>
            {
                done.Add("A");
                switch (action)
                {
                    // The tween is already completing, so neither call may run its action again:
                    // "A" is expected once.
                    case "cancel own handle": self.Cancel(); self.Cancel(true); break;
                    case "cancel own target with completion": Tween.Cancel(a, complete: true); break;
                    case "cancel B": Tween.Cancel(b); break;
                    case "cancel B with completion": Tween.Cancel(b, complete: true); break;
                    // B and C are due in this same frame, yet must not complete once they have
                    // been cancelled from here.
                    case "cancel all": Tween.CancelAll(); break;
                    case "cancel all with completion": Tween.CancelAll(complete: true); break;
                    case "reset": Tween.Reset(); break;
                    case "cancel all, then start D":
                        Tween.CancelAll();
                        Tween.MoveLocal(d, Vector3.UnitX, 0.5f).OnComplete(() => done.Add("D"));
                        break;
                    case "start D, then cancel it":
                        Tween.MoveLocal(d, Vector3.UnitX, 0.5f).OnComplete(() => done.Add("D"));
                        // D is cancelled before its first step, so it never appears, while B and C
                        // finish as usual.
                        Tween.Cancel(d);
                        break;
                }
            });
            Tween.MoveLocal(b, Vector3.UnitX, 0.5f).OnComplete(() => done.Add("B"));
            Tween.MoveLocal(c, Vector3.UnitX, 0.5f).OnComplete(() => done.Add("C"));
        });
        stage.StepTo(120);
        Assert.Equal(expected, done);
        Assert.Equal(0, stage.Tweens.ActiveCount);
        // and the system is sound afterwards
        int later = 0;
        // Runs after each case, Reset included: a new 0.25 s tween takes 15 frames, so 20 steps
        // must complete it exactly once.
        stage.At(() => Tween.MoveLocal(a, Vector3.Zero, 0.25f).OnComplete(() => later++));
        stage.Step(20);
        Assert.Equal(1, later);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
    }

    [Fact]
    public void Completion_cancelling_its_own_target_does_not_cancel_what_it_just_started_there()
    {
        using var stage = new TweenStage();
        var go = new GameObject("notice");
        var done = new List<string>();
        stage.Begin(() => Tween.Scale(go, 1f, 0.25f).OnComplete(() =>
        {
            Tween.Scale(go, 0f, 0.25f).OnComplete(() => done.Add("shrunk"));
            // The shrink is completed inside this call, so "shrunk" is logged before "grown" and
            // the scale ends at zero. The growing tween, whose completion is running, must not be
            // completed a second time, or this action would call itself without end.
            Tween.Cancel(go, complete: true);   // completes the shrink at once, and nothing loops
            done.Add("grown");
        }));
        stage.StepTo(60);
        Assert.Equal(new[] { "shrunk", "grown" }, done);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
    }

    /// <summary>
    /// The flag chooses DestroyImmediate (true) or Destroy (false).
    /// </summary>
    public static TheoryData<string, bool> DestroyCases => new()
    {
        { "move", false }, { "move", true },
        { "delayed call tied to it", false }, { "delayed call tied to it", true },
        { "value filed under it", false },
        { "alpha of its component", true },
        { "child of a destroyed parent", false },
    };

    [Theory]
    [MemberData(nameof(DestroyCases))]
    public void A_destroyed_targets_tween_ends_quietly_without_completing(string kind, bool immediate)
    {
        using var stage = new TweenStage();
        var go = new GameObject("doomed");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        var group = go.AddComponent<FakeGroup>();
        int completions = 0, writes = 0;
        var other = new GameObject("survivor");
        stage.Begin(() =>
        {
            TweenHandle h = kind switch
            {
                "move" => Tween.Move(go, Vector3.UnitX, 1f),
                "delayed call tied to it" => Tween.DelayedCall(go, 1f, () => completions++),
                "value filed under it" => Tween.Value(0f, 1f, 1f, _ => writes++).SetTarget(go),
                "alpha of its component" => Tween.Alpha(group, 1f, 1f),
                "child of a destroyed parent" => Tween.Scale(child, 2f, 1f),
                _ => throw new ArgumentException(kind),
            };
            // The delayed call then has two ways to count, its own action and this completion;
            // either would move the total off 100.
            h.OnComplete(() => completions++);
            // The survivor adds 100, so a final count of exactly 100 proves that it completed once
            // and that nothing on the destroyed object did.
            Tween.MoveLocal(other, Vector3.UnitX, 1f).OnComplete(() => completions += 100);
        });
        stage.StepTo(20);
        if (immediate) EngineObject.DestroyImmediate(go); else EngineObject.Destroy(go);
        int writesAtDestroy = writes;
        stage.StepTo(120);   // hook errors are rethrown in tests, so a throw would fail here
        Assert.Equal(100, completions);
        Assert.False(Tween.IsTweening(go));
        Assert.False(Tween.IsTweening(child));
        Assert.Equal(0, stage.Tweens.ActiveCount);
        // One more write is allowed after Destroy, but the value must not keep running for the
        // rest of its second.
        if (kind == "value filed under it") Assert.True(writes <= writesAtDestroy + 1);
    }

    [Fact]
    public void Cancel_with_completion_skips_a_destroyed_target()
    {
        using var stage = new TweenStage();
        var go = new GameObject("gone");
        int completions = 0;
        stage.Begin(() => Tween.Move(go, Vector3.UnitX, 1f).OnComplete(() => completions++));
        EngineObject.DestroyImmediate(go);
        // The destroyed object still serves as the key here. Neither this nor CancelAll may run
        // the completion, although both ask for it.
        Tween.Cancel(go, complete: true);
        Tween.CancelAll(complete: true);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void An_error_in_a_completion_is_reported_and_the_other_tweens_still_run()
    {
        // Built without a TweenStage because rethrowing has to be off: the thrown error must be
        // counted by the engine instead of ending the frame.
        var engine = TestEngine.Create(configure: o => o.RethrowHookErrors = false);
        using var _ = engine;
        var a = new GameObject("a");
        var b = new GameObject("b");
        int bDone = 0;
        Tween.MoveLocal(a, Vector3.UnitX, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.MoveLocal(b, Vector3.UnitX, 0.1f).OnComplete(() => bDone++);
        // Both moves take 0.1 s, about 6 frames, so they end together and b has to complete in
        // spite of the throw from a.
        engine.Frames(20);
        Assert.Equal(1, bDone);
        Assert.Equal(1, engine.ErrorCount);
        Assert.IsType<InvalidOperationException>(engine.LastError);
    }
}
