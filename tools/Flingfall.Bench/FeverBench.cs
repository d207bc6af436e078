using System.Diagnostics;
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game;
using Flingfall.Game.Bot;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Bench;

/// <summary>
/// The fever runner headless, played by its bot through several runs: each frame timed and its allocation
/// counted, and sorted by what happened in it. Plain frames (climbing, steering, gems drawn in) must make
/// no garbage; frames that spawn a block of rows, collect a gem, or belong to the arrival, the end or a
/// scene load are counted apart. The first run only warms up.
/// </summary>
public static class FeverBench
{
    enum Kind { Plain, Spawn, Pickup, Event }

    public static void Run() => Run(runs: 5);

    public static void Run(int runs)
    {
        Log.Quiet = true;
        var dataDir = Path.Combine(Path.GetTempPath(), "flingfall-bench-fever-" + Environment.ProcessId);
        using var engine = new GameEngine(new EngineOptions { Headless = true, DataDir = dataDir, Seed = 1, InMemorySettings = true });
        engine.LoadProject(typeof(Game.Program).Assembly);
        var host = new HeadlessHost(engine);
        var stats = new BotStats();
        var bot = engine.GetSystem<FeverBot>();
        bot.FinishAfterRun = true;   // each run goes back to the start-up scene
        var byKind = new Dictionary<Kind, (List<double> Ms, List<long> Bytes)>();
        foreach (var k in Enum.GetValues<Kind>()) byKind[k] = (new List<double>(1 << 14), new List<long>(1 << 14));

        // run 0 warms up: the first time through, code runs for the first time and lists grow to their size
        for (int run = 0; run <= runs; run++)
        {
            engine.Scenes.LoadNow(ProgressKeys.FeverScene);
            bot.Begin(host.Input, run + 1, stats);
            for (int frame = 0; frame < 60 * 120; frame++)
            {
                var runner = FeverPlayerController.Instance;
                int work = engine.Scenes.WorkCount;
                int block = runner?.obstacleCreator?.lastSpawnedBlock ?? 0;
                int score = runner?.score ?? 0;
                var state = runner?.state;
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                if (engine.Scenes.WorkCount != work || SceneManager.ActiveScene.Name != ProgressKeys.FeverScene) break;   // the run is over
                if (run == 0 || runner is null) continue;
                var kind = state != FeverPlayerController.PlayerState.Playing || runner.state != FeverPlayerController.PlayerState.Playing ? Kind.Event
                    : runner.obstacleCreator?.lastSpawnedBlock != block ? Kind.Spawn
                    : runner.score != score ? Kind.Pickup
                    : Kind.Plain;
                byKind[kind].Ms.Add(ms);
                byKind[kind].Bytes.Add(bytes);
            }
        }

        Console.WriteLine($"fever runner, {runs} runs by the bot after one to warm up ({stats.FeverRuns} runs, {stats.FeverGems} gems in all), headless:");
        foreach (var (kind, (ms, bytes)) in byKind)
        {
            if (ms.Count == 0) continue;
            var (median, p99) = FrameStats.Spread(ms);
            Console.WriteLine(FormattableString.Invariant(
                $"  {kind,-6} frames={ms.Count} frame-ms median={median:0.000} p99={p99:0.000} frames-with-garbage={bytes.Count(b => b > 0)} bytes-median={Median(bytes)} bytes-max={bytes.Max()}"));
        }
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    static long Median(List<long> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
