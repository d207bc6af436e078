/*
 * Pins tween timing to exact frames at 60 fps: when a tween ends, how often it completes, and how
 * loops, delays, time scale and chaining shift that frame. Tests start their tweens through
 * TweenStage.Begin, whose frame counts as frame 0, then StepTo a frame and read the property back.
 * Completion callbacks note stage.Now, so a duration of d seconds should complete on frame 60 * d.
 * StepTo only runs forward, so the frames in a test must be visited in rising order.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Tweening;

/// <summary>
/// Intermediate values are compared with a tolerance because they come from summed frame times; end
/// values are compared exactly where a tween has to land on its target.
/// </summary>
public class TweenTimingTests
{
    // Each case starts a 1 s tween from 0 to 1 (or an equivalent) and reads back how far it has got.
    public static TheoryData<string> Kinds => new()
    {
        "move", "move local", "scale", "rotate around", "group alpha", "tint alpha", "colour", "value", "getter value", "vector value", "getter vector", "colour value", "getter colour", "delayed call",
    };

    /// <summary>
    /// Pairs a starter with a reader that maps the tweened property onto 0 at the start and 1 at
    /// the end, so one test body can judge them all. The arithmetic undoes each target: a scale
    /// going from 1 to 2 reads as Z - 1, and a green channel fading from 1 to 0 reads as 1 - G. The
    /// readers rely on the caller's starting state: a fresh object, a group with alpha 0 and a
    /// white material with alpha 0.
    /// </summary>
    static (Func<TweenHandle> start, Func<float> progress) Make(string kind, GameObject go, FakeGroup group, FakeMaterial mat)
    {
        // Captured by the lambdas below, so they outlive this call and carry values from a tween's
        // setter to its reader. Each call to Make gets its own pair.
        float v = 0, fired = 0;
        return kind switch
        {
            "move" => (() => Tween.Move(go, new Vector3(3, 0, 0), 1f), () => go.Transform.Position.X / 3f),
            "move local" => (() => Tween.MoveLocal(go, new Vector3(0, 2, 0), 1f), () => go.Transform.LocalPosition.Y / 2f),
            "scale" => (() => Tween.Scale(go, 2f, 1f), () => go.Transform.LocalScale.Z - 1f),
            "rotate around" => (() => Tween.RotateAround(go, Vector3.UnitY, 90f, 1f),
                () => MathUtil.Angle(Quaternion.Identity, go.Transform.Rotation) / 90f),
            "group alpha" => (() => Tween.Alpha(group, 1f, 1f), () => group.Alpha),
            "tint alpha" => (() => Tween.Alpha(mat, 1f, 1f), () => mat.Color.A),
            "colour" => (() => Tween.Color(mat, new Color(1, 0, 1, 0), 1f), () => 1f - mat.Color.G),
            "value" => (() => Tween.Value(0f, 1f, 1f, x => v = x), () => v),
            "getter value" => (() => Tween.To(() => v, x => v = x, 1f, 1f), () => v),
            "vector value" => (() => Tween.Value(Vector3.Zero, new Vector3(0, 0, 2), 1f, p => v = p.Z / 2f), () => v),
            "getter vector" => (() => Tween.To(() => go.Transform.LocalScale, p => go.Transform.LocalScale = p, new Vector3(3), 1f),
                () => (go.Transform.LocalScale.Y - 1f) / 2f),
            "colour value" => (() => Tween.Value(Color.Black, Color.White, 1f, c => v = c.B), () => v),
            "getter colour" => (() => Tween.To(() => mat.Color, c => mat.Color = c, new Color(1, 1, 1, 1), 1f), () => mat.Color.A),
            "delayed call" => (() => Tween.DelayedCall(1f, () => fired = 1), () => fired),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_one_second_tween_at_60_fps_ends_on_frame_60_and_completes_once(string kind)
    {
        using var stage = new TweenStage();
        var go = new GameObject("target");
        var group = go.AddComponent<FakeGroup>();
        var mat = new FakeMaterial { Color = new Color(1, 1, 1, 0) };
        var (start, progress) = Make(kind, go, group, mat);
        var completedAt = new List<int>();

        // start() runs inside the frame's Update, as game code would, and OnComplete is attached
        // in that same frame, before any progress is made.
        stage.Begin(() => start().OnComplete(() => completedAt.Add(stage.Now)));
        Assert.Equal(0f, progress());   // the frame it was made in does not count

        stage.StepTo(30);
        // A delayed call has no half-way value: its reader jumps from 0 to 1 when it fires.
        if (kind != "delayed call") Approx.Equal(0.5f, progress(), 1e-3f);
        stage.StepTo(59);
        Assert.True(progress() < 1f, $"{kind} finished early: {progress()}");
        Assert.Empty(completedAt);

        stage.StepTo(60);
        Approx.Equal(1f, progress(), 1e-5f);
        Assert.Equal(new[] { 60 }, completedAt);

        // Another 60 frames would expose a second completion, a value that moves on past its end,
        // or a tween left in the system.
        stage.StepTo(120);
        Approx.Equal(1f, progress(), 1e-5f);
        Assert.Equal(new[] { 60 }, completedAt);
        Assert.False(Tween.IsTweening(go));
        Assert.Equal(0, stage.Tweens.ActiveCount);
    }

    [Fact]
    public void Colour_tween_blends_every_channel_and_ends_exactly_on_the_target()
    {
        using var stage = new TweenStage();
        var mat = new FakeMaterial { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        var target = new Color(1f, 0f, 0.3f, 0.5f);
        stage.Begin(() => Tween.Color(mat, target, 1f));
        stage.StepTo(30);
        // Half-way is the mean of start and target per channel: R (0.2 + 1) / 2 = 0.6, G (0.4 + 0)
        // / 2 = 0.2, B (0.6 + 0.3) / 2 = 0.45, A (1 + 0.5) / 2 = 0.75.
        Approx.Equal(0.6f, mat.Color.R); Approx.Equal(0.2f, mat.Color.G); Approx.Equal(0.45f, mat.Color.B); Approx.Equal(0.75f, mat.Color.A);
        stage.StepTo(60);
        Assert.Equal(target, mat.Color);
    }

    [Fact]
    public void Alpha_of_a_tint_leaves_its_colour_to_others()
    {
        using var stage = new TweenStage();
        var mat = new FakeMaterial { Color = new Color(1, 1, 1, 1) };
        stage.Begin(() => Tween.Alpha(mat, 0f, 1f));
        stage.StepTo(30);
        mat.Color = new Color(1, 0, 0, mat.Color.A);   // a flash to red by some other code
        stage.StepTo(45);
        // The red survives 15 more frames of the tween, so an alpha tween has to write back the
        // colour it finds and replace A alone. Alpha itself is 1 - 45 / 60 = 0.25 by now.
        Assert.Equal(new Color(1, 0, 0, mat.Color.A), mat.Color);
        Approx.Equal(0.25f, mat.Color.A, 1e-3f);
        stage.StepTo(60);
        Assert.Equal(new Color(1, 0, 0, 0), mat.Color);
    }

    /// <summary>
    /// With 30 frames a play, ping-pong at frame 59 is 29 frames into its way back, so x = 1 -
    /// 29/30 = 1/30. Restart at frame 30 already reads 0, the start of the next play, but the last
    /// play stays at 1 instead of jumping back. An odd ping-pong count ends at the far end, an even
    /// one at the start.
    /// </summary>
    public static TheoryData<LoopType, int, int[], float[], int> Loops => new()
    {
        // type, plays, frames to look at, x at those frames, frame of completion (plays of 0.5 s = 30 frames)
        { LoopType.PingPong, 2, new[] { 15, 30, 45, 59, 60, 90 }, new[] { 0.5f, 1f, 0.5f, 1f / 30f, 0f, 0f }, 60 },
        { LoopType.PingPong, 3, new[] { 30, 60, 75, 90, 120 }, new[] { 1f, 0f, 0.5f, 1f, 1f }, 90 },
        { LoopType.Restart, 3, new[] { 15, 29, 30, 45, 89, 90, 120 }, new[] { 0.5f, 29f / 30f, 0f, 0.5f, 29f / 30f, 1f, 1f }, 90 },
        { LoopType.Restart, 1, new[] { 15, 30, 60 }, new[] { 0.5f, 1f, 1f }, 30 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Finite_loops_play_their_count_then_complete_once(LoopType type, int plays, int[] frames, float[] xs, int completeFrame)
    {
        using var stage = new TweenStage();
        var go = new GameObject("pulse");
        var completedAt = new List<int>();
        stage.Begin(() => Tween.MoveLocal(go, Vector3.UnitX, 0.5f).SetLoops(plays, type).OnComplete(() => completedAt.Add(stage.Now)));
        for (int i = 0; i < frames.Length; i++)
        {
            stage.StepTo(frames[i]);
            Approx.Equal(xs[i], go.Transform.LocalPosition.X, 1e-4f);
            // The tween must be gone by the end of its completion frame, not one frame later,
            // hence the strict comparison.
            Assert.Equal(frames[i] < completeFrame, Tween.IsTweening(go));
        }
        Assert.Equal(new[] { completeFrame }, completedAt);
    }

    [Fact]
    public void Ping_pong_scale_pulse_with_two_plays_goes_up_and_back_once()
    {
        using var stage = new TweenStage();
        var label = new GameObject("targets label");
        int completions = 0;
        float peak = 0;
        stage.Begin(() => Tween.Scale(label, 1.2f, 0.3f).SetLoops(2, LoopType.PingPong).OnComplete(() => completions++));
        // Steps one frame at a time so that the peak is not skipped: a 0.3 s play is 18 frames, so
        // the scale tops out at frame 18 and is back at 1 on frame 36.
        for (int f = 1; f <= 60; f++)
        {
            stage.StepTo(f);
            peak = MathF.Max(peak, label.Transform.LocalScale.X);
        }
        Approx.Equal(1.2f, peak, 1e-5f);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.PingPong)]
    public void Endless_loops_keep_playing_and_never_complete(LoopType type)
    {
        using var stage = new TweenStage();
        var go = new GameObject("spinner");
        int completions = 0;
        stage.Begin(() => Tween.MoveLocal(go, Vector3.UnitX, 0.5f).SetLoops(-1, type).OnComplete(() => completions++));
        // 20 minutes of plays later it is still in phase with the first
        stage.StepTo(72_000 + 15);
        // 72,000 frames are 2,400 plays of 30. That count is even, so ping-pong is on a forward
        // play here as well and both loop types read 0.5 half-way through.
        Approx.Equal(0.5f, go.Transform.LocalPosition.X, 1e-3f);
        stage.StepTo(72_000 + 30);
        // On the boundary between plays, ping-pong stands at its far end while restart has already
        // wrapped to 0.
        Approx.Equal(type == LoopType.PingPong ? 1f : 0f, go.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal(0, completions);
        Assert.True(Tween.IsTweening(go));
    }

    [Fact]
    public void Endless_spin_turns_past_360_degrees_without_drifting()
    {
        using var stage = new TweenStage();
        var gem = new GameObject("gem");
        // 360 degrees over 2 s, restarting: 180 degrees a second
        stage.Begin(() => Tween.RotateAround(gem, Vector3.UnitY, 360f, 2f).SetLoops(-1));
        stage.StepTo(30);   // 90 degrees: +z turns to +x in our left-handed world
        Approx.Equal(Vector3.UnitX, gem.Transform.Forward, 1e-4f);
        stage.StepTo(90);   // 270
        Approx.Equal(-Vector3.UnitX, gem.Transform.Forward, 1e-4f);
        // A turn takes 120 frames, so 6,060 frames are 50.5 turns; error added up over the
        // restarts would show as a forward that is off -z.
        stage.StepTo(120 * 50 + 60);   // fifty turns and a half
        Approx.Equal(-Vector3.UnitZ, gem.Transform.Forward, 1e-4f);
    }

    /// <summary>
    /// Frames needed are 60 / scale: 120 at half speed and 30 at double speed; at scale 0 scaled
    /// time stands still and the tween does not end.
    /// </summary>
    public static TheoryData<float, int> TimeScales => new()
    {
        // time scale, frame the scaled 1 s tween completes (-1: not within 300 frames)
        { 0f, -1 }, { 0.5f, 120 }, { 2f, 30 },
    };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void Unscaled_tweens_run_at_normal_speed_whatever_the_time_scale(float scale, int scaledDone)
    {
        using var stage = new TweenStage();
        var a = new GameObject("scaled");
        var b = new GameObject("unscaled");
        var done = new Dictionary<string, int>();
        // Set before Begin, so that frame 0 and the frames after it run at this scale.
        stage.Engine.Time.TimeScale = scale;
        stage.Begin(() =>
        {
            Tween.MoveLocal(a, Vector3.UnitX, 1f).OnComplete(() => done["scaled"] = stage.Now);
            Tween.MoveLocal(b, Vector3.UnitX, 1f).SetIgnoreTimeScale().OnComplete(() => done["unscaled"] = stage.Now);
            Tween.DelayedCall(1f, () => done["scaled call"] = stage.Now);
            Tween.DelayedCall(1f, () => done["unscaled call"] = stage.Now).SetIgnoreTimeScale();
        });
        stage.StepTo(30);
        Approx.Equal(0.5f, b.Transform.LocalPosition.X, 1e-3f);
        // After 30 real frames the scaled tween has had 0.5 * scale seconds: x is 0, 0.25 or 1 for
        // the three cases.
        Approx.Equal(MathF.Min(1f, 0.5f * scale), a.Transform.LocalPosition.X, 1e-3f);
        stage.StepTo(300);
        Assert.Equal(60, done["unscaled"]);
        Assert.Equal(60, done["unscaled call"]);
        // A callback that has not run left no entry, and the default of -1 then matches the
        // table's "not within 300 frames".
        Assert.Equal(scaledDone, done.GetValueOrDefault("scaled", -1));
        Assert.Equal(scaledDone, done.GetValueOrDefault("scaled call", -1));
        if (scaledDone < 0) Assert.Equal(0f, a.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_delay_waits_then_starts_from_where_the_target_is_by_then()
    {
        using var stage = new TweenStage();
        var go = new GameObject("late");
        int completedAt = -1;
        // The 30 frames of delay and the 30 of movement add up, so completion falls on frame 60.
        stage.Begin(() => Tween.MoveLocal(go, new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).OnComplete(() => completedAt = stage.Now));
        stage.StepTo(20);
        go.Transform.LocalPosition = new Vector3(4, 0, 0);   // moved by someone else during the wait
        stage.StepTo(30);
        Approx.Equal(4f, go.Transform.LocalPosition.X, 1e-4f);
        stage.StepTo(45);
        // The start value is read when the delay ends, not when the tween is made: 15 of 30 frames
        // from 4 to 10 gives 7, where a start captured at creation would give 5.
        Approx.Equal(7f, go.Transform.LocalPosition.X, 1e-3f);
        stage.StepTo(60);
        Assert.Equal(10f, go.Transform.LocalPosition.X);
        Assert.Equal(60, completedAt);
    }

    [Fact]
    public void Chained_tweens_and_delayed_calls_add_up_to_the_exact_frame()
    {
        using var stage = new TweenStage();
        var go = new GameObject("chain");
        var marks = new List<int>();
        // Each callback makes the next link, and the frame a tween is made in does not count, so
        // the durations add without gaps: 15, then 15 + 120 = 135, then 135 + 15 = 150. The first
        // scale goes from 1 to 1 and must still take its full time.
        stage.Begin(() =>
            Tween.Scale(go, 1f, 0.25f).OnComplete(() =>
            {
                marks.Add(stage.Now);
                Tween.DelayedCall(go, 2f, () =>
                {
                    marks.Add(stage.Now);
                    Tween.Scale(go, 0f, 0.25f).OnComplete(() => marks.Add(stage.Now));
                });
            }));
        stage.StepTo(200);
        Assert.Equal(new[] { 15, 135, 150 }, marks);
    }
}
