/*
 * Measures what tweening costs per frame by running two workloads through the same harness. Run
 * passes a start method to Measure, which builds a fresh engine and 2,000 objects, lets the start
 * method launch one tween per object, warms up, then samples 1,000 frames. SlotStart and SlotEnd
 * stamp the clock on either side of the after-update slot, and Measure reads both stamps after
 * each RunFrame. Times are sorted into percentiles and allocation is reported as an average.
 */
using System.Diagnostics;
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Bench;

/// <summary>2,000 live tweens over 1,000 headless frames: the tween slot's time and the bytes a frame allocates.</summary>
public static class TweeningBench
{
    const int Tweens = 2000, Warmup = 200, Frames = 1000;
    // tiered compilation promotes the frame loop to optimised code only after it has run for a while
    static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1.5);

    sealed class Group : Behaviour, IAlphaTarget
    {
        public float Alpha { get; set; }
    }

    // bracket the after-update slot: systems run in ascending Order, the tween system has 0
    sealed class SlotStart : EngineSystem
    {
        public long ticks;
        public override int Order => int.MinValue;
        protected internal override void AfterUpdate() => ticks = Stopwatch.GetTimestamp();
    }

    sealed class SlotEnd : EngineSystem
    {
        public long ticks;
        public override int Order => int.MaxValue;
        protected internal override void AfterUpdate() => ticks = Stopwatch.GetTimestamp();
    }

    public static void Run()
    {
        Log.Quiet = true;
        Console.WriteLine($"tweening: {Tweens} live tweens, {Frames} frames after at least {Warmup} warm-up frames and {WarmupTime.TotalSeconds} s (Release: {IsRelease()})");
        Measure("endless loops (move, spin, scale, alpha, value)", StartEndless);
        Measure("churn: every tween restarts from its completion", StartChurn);
    }

    /// <summary>
    /// The engine is disposed on return, so tweens from one workload cannot weigh on the next. The
    /// start method must fill the scene before warm-up begins.
    /// </summary>
    static void Measure(string name, Action<GameObject[], Group[]> start)
    {
        using var engine = new Flingfall.Engine.Engine(new EngineOptions { InMemorySettings = true, Seed = 1, Headless = true });
        var tweens = engine.GetSystem<TweenSystem>();
        var before = engine.GetSystem<SlotStart>();
        var after = engine.GetSystem<SlotEnd>();
        var objects = new GameObject[Tweens];
        var groups = new Group[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            objects[i] = new GameObject("t" + i);
            groups[i] = objects[i].AddComponent<Group>();
        }
        start(objects, groups);

        const float dt = 1f / 60f;
        var warm = Stopwatch.StartNew();
        // Runs until both limits are met: fast frames go on past 200 until 1.5 s have passed, slow
        // ones past 1.5 s until 200 are done.
        for (int i = 0; i < Warmup || warm.Elapsed < WarmupTime; i++) engine.RunFrame(dt);
        var slot = new double[Frames];
        var frame = new double[Frames];
        // Clears warm-up garbage first, so that it is less likely to set off a collection inside
        // the measured frames. The sample arrays are already allocated and stay out of the byte
        // count.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(dt);
            long t1 = Stopwatch.GetTimestamp();
            // Both stamps come from the RunFrame that just returned, so they must be read before
            // the next one overwrites them.
            slot[i] = Micro(after.ticks - before.ticks);
            frame[i] = Micro(t1 - t0);
        }
        // Read before the sorting and printing below, whose allocations would otherwise count.
        // Only this thread's allocations are included.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;
        Array.Sort(slot);
        Array.Sort(frame);
        Console.WriteLine($"  {name}: live {tweens.ActiveCount}");
        // Indexes into ascending samples: with 1,000 frames the median is element 500, p95 element
        // 950 and the maximum the last.
        Console.WriteLine($"    tween slot  µs/frame: median {slot[Frames / 2]:0.0}  p95 {slot[Frames * 95 / 100]:0.0}  max {slot[^1]:0.0}");
        Console.WriteLine($"    whole frame µs/frame: median {frame[Frames / 2]:0.0}  p95 {frame[Frames * 95 / 100]:0.0}");
        Console.WriteLine($"    allocated: {bytes / (double)Frames:0.##} bytes/frame ({bytes} over {Frames} frames), gen-0 collections {gcs}");
    }

    static void StartEndless(GameObject[] objects, Group[] groups)
    {
        var values = new float[Tweens];
        var eases = Enum.GetValues<Ease>();
        for (int i = 0; i < Tweens; i++)
        {
            var go = objects[i];
            // Lengths run from 0.5 s to 2 s in seven steps, so the loops do not all wrap on the
            // same frame.
            float seconds = 0.5f + (i % 7) * 0.25f;
            var ease = eases[i % eases.Length];
            // The lambda below needs its own copy, because a for loop shares one i across
            // iterations and it ends at 2,000, past the end of values.
            int k = i;
            TweenHandle h = (i % 5) switch
            {
                0 => Tween.Move(go, new Vector3(i % 13, 2, 0), seconds).SetLoops(-1, LoopType.PingPong),
                1 => Tween.RotateAround(go, Vector3.UnitY, 360f, seconds).SetLoops(-1),
                2 => Tween.Scale(go, 1.5f, seconds).SetLoops(-1, LoopType.PingPong),
                3 => Tween.Alpha(groups[i], 1f, seconds).SetLoops(-1, LoopType.PingPong).SetIgnoreTimeScale(),
                _ => Tween.Value(0f, 1f, seconds, v => values[k] = v).SetLoops(-1),
            };
            h.SetEase(ease);
        }
    }

    static void StartChurn(GameObject[] objects, Group[] groups)
    {
        // one cached completion per object, so restarting allocates nothing of the game's own
        var restarts = new Action[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            var go = objects[i];
            // 0.1 s to 0.5 s, about 6 to 30 frames at 60 per second, so restarts are spread over
            // the frames.
            float seconds = 0.1f + (i % 9) * 0.05f;
            int k = i;
            restarts[i] = () =>
            {
                // The end points are X = 0 and X = 1, so testing against the midpoint picks the
                // opposite end even if the last value is slightly off.
                var to = go.Transform.LocalPosition.X > 0.5f ? Vector3.Zero : Vector3.UnitX;
                Tween.MoveLocal(go, to, seconds).SetEase(Ease.InOutSine).OnComplete(restarts[k]);
            };
            restarts[i]();
        }
    }

    /// <summary>
    /// Multiplying by a double first keeps fractions: 25 ticks at 10,000,000 per second give 2.5
    /// µs.
    /// </summary>
    static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    /// <summary>
    /// An assembly without the attribute also counts as Release, since Any is false on an empty
    /// sequence.
    /// </summary>
    static bool IsRelease() =>
        !typeof(TweeningBench).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            .OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled);
}
