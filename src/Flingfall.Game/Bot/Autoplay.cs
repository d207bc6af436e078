using System.Diagnostics;
using System.Globalization;
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Bot;

/// <summary>The command line's <c>--autoplay</c> (and <c>--bench</c>): the bot plays, one summary line, exit 0 on a win.</summary>
public static class Autoplay
{
    public static int Run(GameEngine engine, CommandLine cl)
    {
        // without a scene the bot starts where a player does and goes through the menus
        var scene = cl.Scene ?? engine.Scenes.Catalog.NameAt(0);
        bool viaMenus = engine.Scenes.Catalog.IndexOf(scene) <= 1;   // the start-up scene or the menu
        var bot = engine.GetSystem<LevelBot>();
        int seed = cl.Seed ?? 1;

        if (cl.Headless)
        {
            var host = new HeadlessHost(engine);
            engine.Scenes.LoadNow(scene);
            bot.Begin(host.Input, seed);
            if (viaMenus) engine.GetSystem<MenuBot>().Begin(host.Input, bot);
            if (cl.Bench) Bench(host, cl.Frames);
            else host.Run(cl.Frames);
        }
        else
        {
            if (!WindowHost.DisplayAvailable)
            {
                Console.Error.WriteLine("Flingfall: no display to open a window on (set DISPLAY, or use --headless)");
                return 1;
            }
            using var host = new WindowHost(engine, new WindowSettings(cl.Width, cl.Height, cl.Fullscreen));
            engine.Scenes.LoadNow(scene);
            var input = new ScriptedInput();
            bot.Begin(input, seed);
            if (viaMenus) engine.GetSystem<MenuBot>().Begin(input, bot);
            host.Run(cl.Frames, cl.Screenshot);
            if (host.FrameMilliseconds.Count > 60)
            {
                var ms = host.FrameMilliseconds.Skip(30).OrderBy(x => x).ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"window frame-ms median={ms[ms.Count / 2]:0.00} p99={ms[(int)(ms.Count * 0.99)]:0.00} frames={host.FrameMilliseconds.Count}"));
            }
        }
        if (!bot.Finished) bot.Stats.GemsAtEnd = Settings.GetInt(ProgressKeys.Gems, 0);
        Settings.Save();
        Console.WriteLine(bot.Stats.Summary(cl.Scene ?? "game"));
        PrintBenchLine();
        return bot.Stats.Completed && engine.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>Runs the headless frames with a stopwatch and the allocation counter around each.</summary>
    static void Bench(HeadlessHost host, int? frames)
    {
        var engine = host.Engine;
        var ms = new List<double>(1 << 14);
        var bytes = new List<long>(1 << 14);
        int n = 0;
        while ((frames is null || n < frames) && !engine.QuitRequested)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(host.FrameTime);
            double elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            ms.Add(elapsed);
            bytes.Add(a1 - a0);
            n++;
        }
        // steady play only: skip the frames that load the level and warm up the code paths
        int skip = Math.Min(120, ms.Count / 4);
        var steadyMs = ms.Skip(skip).OrderBy(x => x).ToList();
        var steadyBytes = bytes.Skip(skip).ToList();
        if (steadyMs.Count == 0) { Console.WriteLine("frame-ms median=0 p99=0 alloc-bytes-per-frame=0"); return; }
        double median = steadyMs[steadyMs.Count / 2];
        double p99 = steadyMs[Math.Min(steadyMs.Count - 1, (int)(steadyMs.Count * 0.99))];
        double alloc = steadyBytes.Average();
        var sortedBytes = steadyBytes.OrderBy(x => x).ToList();
        int zero = steadyBytes.Count(b => b == 0);
        // scene loads (restarts, the fever runner and back) allocate; the median shows the plain frame
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {ms.Count} (steady {steadyMs.Count}); alloc median={sortedBytes[sortedBytes.Count / 2]} frames-without-garbage={100.0 * zero / steadyBytes.Count:0}%"));
        BenchLine = string.Create(CultureInfo.InvariantCulture, $"frame-ms median={median:0.000} p99={p99:0.000} alloc-bytes-per-frame={alloc:0}");
    }

    [ThreadStatic] static string? BenchLine;

    /// <summary>Prints the bench line last, after the summary.</summary>
    internal static void PrintBenchLine() { if (BenchLine is not null) Console.WriteLine(BenchLine); }
}
