using System.Text.RegularExpressions;
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Bot;

/// <summary>The command line's <c>--autoplay</c> (and <c>--bench</c>): the bot plays, one summary line, exit 0 on a win.</summary>
public static partial class Autoplay
{
    /// <summary>The seed of a headless run (game and bot) when none is given.</summary>
    public const int DefaultSeed = 1;

    [GeneratedRegex(@"^\d+-\d+$")]
    private static partial Regex LevelName();

    /// <summary>Whether a scene name is a numbered level (the tutorial included).</summary>
    public static bool IsLevel(string scene) => LevelName().IsMatch(scene);

    public static int Run(GameEngine engine, CommandLine cl)
    {
        if (cl.Scene == BlockBot.SceneName) return BlockBot.Run(engine, cl);
        if (cl.Scene is RocketBot.SceneName or RocketBot.StoreSceneName) return RocketBot.Run(engine, cl);
        // without a scene the bot starts where a player does and goes through the menus
        var scene = cl.Scene ?? engine.Scenes.Catalog.NameAt(0);
        bool viaMenus = engine.Scenes.Catalog.IndexOf(scene) <= 1;   // the start-up scene or the menu
        var bot = engine.GetSystem<LevelBot>();
        bot.Trace = cl.BotTrace;
        foreach (var (name, value) in cl.BotTuning) LevelBot.Tunables[name](bot, value);
        int seed = cl.Seed ?? DefaultSeed;
        if (cl.PlayerModel) bot.Model = new PlayerModel(seed) { Trace = cl.BotTrace };

        var flip = engine.GetSystem<FlipBot>();
        if (!Host(engine, cl, scene, input =>
            {
                // a level of the flip character has a bot of its own
                if (FlipBot.Plays()) { flip.Begin(input, seed); return; }
                bot.Begin(input, seed);
                if (viaMenus)
                {
                    engine.GetSystem<MenuBot>().Begin(input, bot);
                    flip.Accompany(input, seed, bot);
                }
                BeginFever(engine, cl, input, seed, bot.Stats, scene);
            })) return 1;
        if (flip.Active && !viaMenus) { int code = FlipBot.Report(engine, scene); PrintBenchLine(); return code; }
        if (!bot.Finished) bot.Stats.GemsAtEnd = GemBalance.Read();
        Settings.Save();
        Console.WriteLine(bot.Stats.Summary(cl.Scene ?? "game"));
        PrintBenchLine();
        return bot.Stats.Completed && engine.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>The runner's bot shares the pointer; started on the runner scene itself, one run is the whole game.</summary>
    static void BeginFever(GameEngine engine, CommandLine cl, ScriptedInput input, int seed, BotStats stats, string scene)
    {
        var fever = engine.GetSystem<FeverBot>();
        fever.Trace = cl.BotTrace;
        fever.FinishAfterRun = scene == ProgressKeys.FeverScene;
        fever.Begin(input, seed, stats);
    }

    /// <summary>
    /// Loads the scene, hands a bot the scripted input (<paramref name="begin"/>) and runs the frames in the
    /// host the command line asks for; false when no window can be opened.
    /// </summary>
    internal static bool Host(GameEngine engine, CommandLine cl, string scene, Action<ScriptedInput> begin)
    {
        if (cl.Headless)
        {
            var host = new HeadlessHost(engine);
            using var hashes = Program.OpenFrameHashes(cl);
            host.FrameHashes = hashes;
            engine.Scenes.LoadNow(scene);
            begin(host.Input);
            if (cl.Bench) BenchLines = Game.Bench.Headless(host, cl.Frames);
            else host.Run(cl.Frames);
            return true;
        }
        if (!WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("Flingfall: no display to open a window on (set DISPLAY, or use --headless)");
            return false;
        }
        using var window = new WindowHost(engine, new WindowSettings(cl.Width, cl.Height, cl.Fullscreen)) { Uncapped = cl.Bench };
        engine.Scenes.LoadNow(scene);
        begin(new ScriptedInput());
        window.Run(cl.Frames, cl.Screenshot);
        if (cl.Bench) BenchLines = Game.Bench.WindowLines(window);
        return true;
    }

    [ThreadStatic] static string? BenchLines;

    /// <summary>Prints the bench lines last, after the summary.</summary>
    internal static void PrintBenchLine() { if (BenchLines is not null) Console.WriteLine(BenchLines); }
}
