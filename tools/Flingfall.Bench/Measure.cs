/*
 * Runs a step untimed to warm it up, then times each further run by itself and reduces the times
 * to a median and 95th percentile, the allocations to an average.
 */
using System.Diagnostics;

namespace Flingfall.Bench;

/// <summary>Times repeated runs of a step and counts what it allocates on this thread.</summary>
public static class Measure
{
    public readonly record struct Result(double MedianMicros, double P95Micros, double BytesPerRun);

    public static Result Run(Action step, int warmup, int runs)
    {
        for (int i = 0; i < warmup; i++) step();
        var micros = new double[runs];
        // Read after the sample array is allocated, so that array is not charged to the step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long t = Stopwatch.GetTimestamp();
            step();
            micros[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(micros);
        // With 5,000 runs the sorted entries 2,500 and 4,750 are taken; runs must be at least 1.
        return new Result(micros[runs / 2], micros[(int)(runs * 0.95)], bytes / (double)runs);
    }

    public static void Print(string name, Result r) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: median={r.MedianMicros:0.0}us p95={r.P95Micros:0.0}us alloc-bytes-per-run={r.BytesPerRun:0.##}"));
}
