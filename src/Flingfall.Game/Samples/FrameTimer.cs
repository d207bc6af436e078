using System.Diagnostics;
using Flingfall.Engine;

namespace Flingfall.Game.Samples;

/// <summary>
/// Benchmark helper: lifts the frame-rate cap, times whole frames (update to update, so drawing and the
/// buffer swap are in) and the managed bytes allocated per frame, and prints the figures after
/// <see cref="frames"/> measured frames following <see cref="warmup"/>.
/// </summary>
public sealed class FrameTimer : Behaviour
{
    public int targetFrameRate;
    public int warmup = 60;
    public int frames = 600;
    public bool quitWhenDone = true;

    List<double> ms = new();
    long lastStamp, lastBytes;
    long bytes;
    int seen;
    TimeSpan cpuAtStart;

    protected override void Update()
    {
        // set from the first frame on: the window host notices a change of the cap while it runs
        Engine.TargetFrameRate = targetFrameRate;
        if (ms.Capacity < frames) ms = new List<double>(frames);
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        seen++;
        if (seen == warmup + 1) cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        if (seen > warmup && ms.Count < frames)
        {
            ms.Add(Stopwatch.GetElapsedTime(lastStamp, now).TotalMilliseconds);
            bytes += alloc - lastBytes;
            if (ms.Count == frames) Report();
        }
        lastStamp = now;
        lastBytes = alloc;
    }

    void Report()
    {
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2], p95 = sorted[(int)(sorted.Length * 0.95)];
        // all threads' CPU time (the software rasteriser's too): the work a frame costs, whatever else the machine runs
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / sorted.Length;
        Console.WriteLine(FormattableString.Invariant(
            $"frames {sorted.Length}: median {median:0.00} ms, p95 {p95:0.00} ms, max {sorted[^1]:0.00} ms, cpu {cpu:0.00} ms/frame over all threads, allocated {bytes / (double)sorted.Length:0.0} bytes/frame"));
        if (quitWhenDone) Engine.RequestQuit();
    }
}
