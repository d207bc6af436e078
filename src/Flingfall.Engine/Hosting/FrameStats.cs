using System.Diagnostics;
using System.Globalization;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// Times and allocation counts of frames, for the benchmark lines. Frames that build or switch a scene
/// (and the frame after a switch, which starts the new scene's objects) are kept apart: they are meant to
/// allocate, and their time is the load's, not play's.
/// </summary>
public sealed class FrameStats
{
    readonly List<double> playMs = new(1 << 14);
    readonly List<long> playBytes = new(1 << 14);
    readonly List<double> loadMs = new();
    int sceneWorkAtStart;
    bool loadedLastFrame;
    long startTicks, startBytes;

    /// <summary>Frames at the start that are left out (code paths warming up, the first scene loading).</summary>
    public int Skip { get; set; } = 60;
    public int FramesSeen { get; private set; }
    public IReadOnlyList<double> PlayMilliseconds => playMs;
    public IReadOnlyList<long> PlayBytes => playBytes;
    /// <summary>The biggest allocation of a frame that loaded no scene, and which frame it was.</summary>
    public long WorstBytes { get; private set; }
    public int WorstFrame { get; private set; } = -1;

    public void Begin(Engine engine)
    {
        sceneWorkAtStart = engine.Scenes.WorkCount;
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    public void End(Engine engine)
    {
        double ms = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        bool loading = engine.Scenes.WorkCount != sceneWorkAtStart;
        bool counted = FramesSeen >= Skip;
        FramesSeen++;
        if (!counted) { loadedLastFrame = loading; return; }
        if (loading || loadedLastFrame) loadMs.Add(ms);
        else
        {
            playMs.Add(ms);
            playBytes.Add(bytes);
            if (bytes > WorstBytes) { WorstBytes = bytes; WorstFrame = FramesSeen - 1; }
        }
        loadedLastFrame = loading;
    }

    public static (double Median, double P99) Spread(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return (0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]);
    }

    /// <summary>Median and 99th percentile of the frames that loaded no scene.</summary>
    public (double Median, double P99) Play => Spread(playMs);

    public double AllocBytesPerFrame => playBytes.Count == 0 ? 0 : playBytes.Average();
    public int FramesWithGarbage => playBytes.Count(b => b > 0);

    public string RenderLine()
    {
        var (m, p) = Play;
        return Invariant($"render-ms median={m:0.00} p99={p:0.00} frames={playMs.Count} load-frames={loadMs.Count} alloc-bytes-per-frame={AllocBytesPerFrame:0.#} frames-with-garbage={FramesWithGarbage} worst-frame-bytes={WorstBytes}");
    }

    public string LogicLine()
    {
        var (m, p) = Play;
        return Invariant($"frame-ms median={m:0.000} p99={p:0.000} alloc-bytes-per-frame={AllocBytesPerFrame:0.#} frames={playMs.Count} frames-with-garbage={FramesWithGarbage} worst-frame-bytes={WorstBytes} load-frames={loadMs.Count}");
    }

    public static string StartupLine(double firstFrameMs) => Invariant($"startup-ms first-frame={firstFrameMs:0}");

    /// <summary>The process's peak resident memory so far.</summary>
    public static string MemoryLine()
    {
        using var p = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        return Invariant($"memory peak-rss-mb={p.PeakWorkingSet64 / (1024.0 * 1024.0):0} managed-heap-mb={gc.HeapSizeBytes / (1024.0 * 1024.0):0} managed-committed-mb={gc.TotalCommittedBytes / (1024.0 * 1024.0):0}");
    }

    /// <summary>Milliseconds from the process's launch to now.</summary>
    public static double SinceLaunchMs()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
