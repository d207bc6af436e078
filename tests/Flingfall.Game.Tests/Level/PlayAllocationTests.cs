using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;

namespace Flingfall.Game.Tests.Level;

/// <summary>
/// Play makes no garbage: a scene played through by the bots allocates nothing on any frame that loads no
/// scene. The first round fills pools and warms code up; the cleanest of a few rounds in the same engine
/// must be clean.
/// </summary>
public class PlayAllocationTests
{
    const int Rounds = 5;

    [Theory]
    [InlineData("1-2", 7)]   // jumps, ragdoll landings, rings, gems, the HUD's texts, the win panel and its save, Next
    [InlineData(ProgressKeys.FeverScene, 1)]   // the runner: rows spawned and taken back, gems pulled in, the shield, the end
    public void A_scene_played_to_the_end_allocates_nothing_on_frames_that_load_no_scene(string scene, int seed)
    {
        using var engine = GameTestKit.Create(seed);
        var host = new HeadlessHost(engine);
        var bot = engine.GetSystem<LevelBot>();
        bot.QuitWhenDone = false;
        var fever = engine.GetSystem<FeverBot>();
        bool runnerOnly = scene == ProgressKeys.FeverScene;
        fever.FinishAfterRun = runnerOnly;
        long fewest = long.MaxValue;
        string report = "", rounds = "";
        for (int round = 0; round < Rounds && fewest > 0; round++)
        {
            // each round a new player
            engine.Settings.DeleteAll();
            engine.Random.SetSeed(seed);
            engine.Scenes.LoadNow(scene);
            var runs = new BotStats();
            if (!runnerOnly) bot.Begin(host.Input, seed);
            fever.Begin(host.Input, seed, runnerOnly ? runs : bot.Stats);
            host.Step();   // the scene's Start hooks
            var stats = new FrameStats { Skip = 0 };
            for (int frames = 0; !(runnerOnly ? runs.Completed : bot.Finished); frames++)
            {
                Assert.True(frames < bot.FrameLimit, $"round {round}: not done after {frames} frames");
                stats.Begin(engine);
                host.Step();
                stats.End(engine);
            }
            Assert.True(runnerOnly ? runs.FeverRuns == 1 : bot.Stats.Completed, bot.Stats.Summary(scene));
            long bytes = stats.PlayBytes.Sum();
            rounds += $" {bytes}";
            if (bytes < fewest)
            {
                fewest = bytes;
                report = $"round {round}: {bytes} bytes on {stats.FramesWithGarbage} of {stats.PlayBytes.Count} frames, the worst {stats.WorstBytes} on frame {stats.WorstFrame}";
            }
        }
        Assert.True(fewest == 0, $"{report} (rounds:{rounds})");
    }
}
