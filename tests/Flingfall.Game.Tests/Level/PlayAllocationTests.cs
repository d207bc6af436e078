using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Level;

/// <summary>
/// Play makes no garbage: a scene played through by its bot (the one --autoplay gives it) allocates nothing
/// on any frame that loads no scene. The first round fills pools and warms code up, and the physics library
/// now and then still grows a little of its own bookkeeping (a few hundred bytes) in a later one: the cleanest
/// of a few rounds in the same engine must be clean.
/// </summary>
[Collection(PlayAlone.Name)]
public class PlayAllocationTests
{
    const int Rounds = 8;
    /// <summary>The way through the menus: start-up, the menu, the tutorial (its runner too) and home.</summary>
    const string Menus = "Startup";

    [Theory]
    [InlineData("1-2", 7)]   // jumps, ragdoll landings, rings, gems, the HUD's texts, the win panel and its save, Next
    [InlineData("1-1", 1)]   // the first level's rings and gems
    [InlineData(ProgressKeys.FeverScene, 1)]   // the runner: rows spawned and taken back, gems pulled in, the shield, the end
    [InlineData("S-1", 4)]   // swipes, spins, flips paid, riding stones, the flip HUD
    [InlineData(BlockBot.SceneName, 1)]   // rows taken from the pool and tweened down, bursts, the clock, the end, the best and its record
    [InlineData(Menus, 3)]   // panels, level selection, loading, the tutorial, home
    public void A_scene_played_to_the_end_allocates_nothing_on_frames_that_load_no_scene(string scene, int seed)
    {
        using var engine = scene == Menus ? MenusOnly(seed) : GameTestKit.Create(seed);
        var host = new HeadlessHost(engine);
        long fewest = long.MaxValue;
        string report = "", rounds = "";
        for (int round = 0; round < Rounds && fewest > 0; round++)
        {
            // the runtime compiles hot code again on a thread of its own and allocates on ours as it swaps it in;
            // on a busy machine that lags into the next rounds: a pause lets it catch up
            if (round > 0) Thread.Sleep(200);
            var stats = PlayRound(engine, host, scene, seed, round);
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

    // a build of the way through the menus with only the tutorial to play, so a round ends after it
    static GameEngine MenusOnly(int seed)
    {
        var engine = GameTestKit.CreateWithoutBuild(seed);
        foreach (var s in new[] { Menus, "Menu", "1-0", ProgressKeys.FeverScene })
            engine.AddJsonScene(s, File.ReadAllText(Path.Combine(GameTestKit.ContentRoot, "scenes", s + ".json")));
        return engine;
    }

    /// <summary>One round: the scene loaded, its bot started and played to its end; the frames' figures.</summary>
    internal static FrameStats PlayRound(GameEngine engine, HeadlessHost host, string scene, int seed, int round)
    {
        // the rocket and block games are played again by the same player, records kept
        if (scene is not (RocketBot.SceneName or RocketBot.StoreSceneName or BlockBot.SceneName)) engine.Settings.DeleteAll();
        engine.Random.SetSeed(seed);
        engine.Scenes.LoadNow(scene);
        var (done, failure, limit) = StartBot(engine, host, scene, seed);
        host.Step();   // the scene's Start hooks
        var stats = new FrameStats { Skip = 0 };
        for (int frames = 0; !done(); frames++)
        {
            Assert.True(frames < limit, $"round {round}: not done after {frames} frames");
            stats.Begin(engine);
            host.Step();
            stats.End(engine);
        }
        Assert.True(failure() is null, $"round {round}: {failure()}");
        return stats;
    }

    // the bot --autoplay gives the scene: when it is done, what went wrong, and how long it may take
    internal static (Func<bool> Done, Func<string?> Failure, int Limit) StartBot(GameEngine engine, HeadlessHost host, string scene, int seed)
    {
        var input = host.Input;
        switch (scene)
        {
            case RocketBot.SceneName or RocketBot.StoreSceneName:
            {
                var bot = engine.GetSystem<RocketBot>();
                bot.QuitWhenDone = false;
                bot.Flights = scene == RocketBot.StoreSceneName ? 3 : 1;
                bot.TakeContinue = bot.Flights == 1;
                bot.Begin(input, seed);
                return (() => bot.Finished, () => bot.Succeeded ? null : bot.Summary(), bot.FrameLimit + 10);
            }
            case BlockBot.SceneName:
            {
                var bot = engine.GetSystem<BlockBot>();
                bot.QuitWhenDone = false;
                bot.Begin(input, seed);
                return (() => bot.Ending.Length > 0 || bot.Fault is not null, () => bot.Succeeded ? null : bot.Summary, bot.FrameLimit + 10);
            }
        }
        if (FlipBot.Plays())
        {
            var bot = engine.GetSystem<FlipBot>();
            bot.QuitWhenDone = false;
            bot.Begin(input, seed);
            return (() => bot.Finished, () => bot.Won && bot.Fault is null ? null : bot.Summary(scene), bot.FrameLimit + 10);
        }
        var levels = engine.GetSystem<LevelBot>();
        levels.QuitWhenDone = false;
        var fever = engine.GetSystem<FeverBot>();
        bool runnerOnly = scene == ProgressKeys.FeverScene;
        fever.FinishAfterRun = runnerOnly;
        if (runnerOnly)
        {
            var runs = new BotStats();
            fever.Begin(input, seed, runs);
            return (() => runs.Completed, () => runs.FeverRuns == 1 ? null : runs.Summary(scene), levels.FrameLimit);
        }
        levels.Begin(input, seed);
        if (scene == Menus) engine.GetSystem<MenuBot>().Begin(input, levels);
        fever.Begin(input, seed, levels.Stats);
        return (() => levels.Finished, () => levels.Stats.Completed ? null : levels.Stats.Summary(scene), levels.FrameLimit + 10);
    }
}

/// <summary>
/// The play-allocation rounds run after the other tests, with none beside them. The runtime recompiles the
/// libraries' hot code on one thread for the whole process; with every other test class running beside them,
/// about one full run in twelve on a busy machine had every round allocate a few hundred bytes to a few
/// kilobytes (the block game, 1-1, 1-2), where the same rounds run alone stayed clean.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayAlone
{
    public const string Name = "play alone";
}
