using Flingfall.Engine.Hosting;

namespace Flingfall.Game;

/// <summary>The command line's <c>--bench</c>: frame, allocation and start-up figures, printed at the end.</summary>
public static class Bench
{
    /// <summary>Runs headless frames, each timed and its allocation counted; returns the figures' lines.</summary>
    public static string Headless(HeadlessHost host, int? frames)
    {
        var engine = host.Engine;
        var stats = new FrameStats { Skip = 120 };
        double firstFrame = 0;
        int n = 0;
        while ((frames is null || n < frames) && !engine.QuitRequested)
        {
            stats.Begin(engine);
            engine.RunFrame(host.FrameTime);
            stats.End(engine);
            if (n == 0) firstFrame = FrameStats.SinceLaunchMs();
            n++;
        }
        return string.Join('\n', stats.LogicLine(), FrameStats.StartupLine(firstFrame), FrameStats.MemoryLine());
    }

    /// <summary>The window host's figures: the drawn frame (cap lifted) and the time to the first frame.</summary>
    public static string WindowLines(WindowHost host) =>
        string.Join('\n', host.Stats.RenderLine(), FrameStats.StartupLine(host.FirstFrameSinceLaunchMs), FrameStats.MemoryLine());
}
