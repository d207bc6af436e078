namespace Flingfall.Game.Tests.Bot;

/// <summary>
/// Headless play is a function of the seed and the input: the same bot run on an idle and on a busy machine,
/// each in a process of its own (nothing shared, hash seeds and timings of its own), gives the same game
/// state frame after frame.
/// </summary>
public class HeadlessDeterminismTests
{
    const int Frames = 900;   // the start and the first jumps, landings, rings and gems

    static string[] Play(TempFolder dir, string name)
    {
        var hashes = dir.File(name + ".txt");
        var data = Directory.CreateDirectory(dir.File(name + "-data")).FullName;
        var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--headless", "--scene", "1-1", "--autoplay", "--seed", "47", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", data, "--frame-hashes", hashes);
        // the bot does not finish the level in these frames; anything but "not won yet" is a fault
        Assert.True(code is 0 or 1, output);
        Assert.DoesNotContain("[error]", output);
        return File.ReadAllLines(hashes);
    }

    [Fact]
    public void A_level_plays_the_same_frame_for_frame_on_an_idle_and_a_busy_machine()
    {
        using var dir = new TempFolder("determinism");
        var idle = Play(dir, "idle");
        string[] busy;
        using (new CpuLoad(Math.Max(2, Environment.ProcessorCount)))
            busy = Play(dir, "busy");

        Assert.Equal(Frames, idle.Length);
        Assert.Equal(idle.Length, busy.Length);
        for (int i = 0; i < idle.Length; i++)
            Assert.True(idle[i] == busy[i], $"the runs part at frame line {i + 1}: '{idle[i]}' against '{busy[i]}'");
    }

    /// <summary>Threads that keep every core busy until disposed.</summary>
    sealed class CpuLoad : IDisposable
    {
        volatile bool stop;
        readonly Thread[] threads;

        public CpuLoad(int count)
        {
            threads = new Thread[count];
            for (int i = 0; i < count; i++)
            {
                threads[i] = new Thread(Spin) { IsBackground = true };
                threads[i].Start();
            }
        }

        void Spin()
        {
            double x = 1;
            while (!stop) x = Math.Sqrt(x + 1.5);
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            stop = true;
            foreach (var t in threads) t.Join();
        }
    }
}
