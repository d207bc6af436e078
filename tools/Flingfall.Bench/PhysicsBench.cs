using System.Diagnostics;

namespace Flingfall.Bench;

/// <summary>
/// Our physics against bare Jitter2 on the same level (one ragdoll, 152 static colliders, 31 triggers),
/// stepped alternately so both see the same machine load. BENCH_VERBOSE=1 prints every round and
/// allocations per 100 steps.
/// </summary>
public static class PhysicsBench
{
    public static void Run() => Run(1000);

    public static void Run(int steps)
    {
#if DEBUG
        Console.WriteLine("warning: Debug build; measure with -c Release");
#endif
        bool verbose = Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1";
        for (int round = 0; round < 3; round++)   // the first rounds warm the JIT
        {
            using var engine = Scenario.CreateEngine();
            var rig = Scenario.Build();
            var bare = new BareWorld();
            engine.RunFrame(0.02f);
            bare.Step();
            rig.Launch(Scenario.Launch);
            bare.Launch(Scenario.Launch);
            var ours = new double[steps];
            var baseline = new double[steps];
            var oursBytes = new long[steps];
            var inJitter = new double[steps];
            var physicsSteps = new double[steps];
            var physics = engine.GetSystem<Flingfall.Engine.PhysicsSystem>();
            var bareBytes = new long[steps];
            for (int i = 0; i < steps; i++)
            {
                if (i > 0 && i % 200 == 0) { Scenario.Kick(rig, i); bare.Kick(i); }
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.RunFrame(0.02f);
                ours[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                inJitter[i] = physics.LastWorldStepMicroseconds;
                physicsSteps[i] = physics.LastStepMicroseconds;
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                t0 = Stopwatch.GetTimestamp();
                bare.Step();
                baseline[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                oursBytes[i] = b1 - b0;
                bareBytes[i] = b2 - b1;
            }
            bare.World.Dispose();
            if (round < 2 && !verbose) continue;
            double mo = Median(ours), mb = Median(baseline);
            Console.WriteLine(FormattableString.Invariant($"physics round {round}: {steps} steps, ragdoll (11 bodies, 10 joints) + 152 static colliders + 31 triggers"));
            Console.WriteLine(FormattableString.Invariant($"  ours  median {mo,7:F1} us/step  mean {ours.Average(),7:F1}  p95 {P95(ours),7:F1}  bytes/step {oursBytes.Average():F2} (after step 100: {oursBytes.Skip(100).Average():F2})"));
            Console.WriteLine(FormattableString.Invariant($"  bare  median {mb,7:F1} us/step  mean {baseline.Average(),7:F1}  p95 {P95(baseline),7:F1}  bytes/step {bareBytes.Average():F2} (after step 100: {bareBytes.Skip(100).Average():F2})"));
            Console.WriteLine(FormattableString.Invariant($"  ratio median {mo / mb:F2}  mean {ours.Average() / baseline.Average():F2}  (the two runs drift apart, so this ratio is noisy)"));
            Console.WriteLine(FormattableString.Invariant($"  same run: physics step {physicsSteps.Average():F1} us mean, of which inside Jitter's World.Step {inJitter.Average():F1} us: overhead x{physicsSteps.Sum() / inJitter.Sum():F2}; whole frame x{ours.Sum() / inJitter.Sum():F2}"));
            if (verbose) { Chunks("ours bytes/100 steps", oursBytes); Chunks("bare bytes/100 steps", bareBytes); }
        }
    }

    static void Chunks(string name, long[] perStep)
    {
        var chunks = new List<string>();
        for (int i = 0; i < perStep.Length; i += 100) chunks.Add(perStep.Skip(i).Take(100).Sum().ToString());
        Console.WriteLine($"  {name}: {string.Join(" ", chunks)}");
    }

    static double Median(double[] xs) { var s = xs.Order().ToArray(); return s[s.Length / 2]; }
    static double P95(double[] xs) { var s = xs.Order().ToArray(); return s[(int)(s.Length * 0.95)]; }
}
