using System.Text.RegularExpressions;
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Bot;

/// <summary>The command line's <c>--autoplay</c> (and <c>--bench</c>): the bot plays, one summary line, exit 0 on a win.</summary>
public static partial class Autoplay
{
    [GeneratedRegex(@"^\d+-\d+$")]
    private static partial Regex LevelName();

    /// <summary>Whether a scene name is a numbered level (the tutorial included).</summary>
    public static bool IsLevel(string scene) => LevelName().IsMatch(scene);

    /// <summary>The first numbered level in the build order (the tutorial comes first).</summary>
    public static string? FirstLevel(SceneCatalog catalog)
    {
        for (int i = 0; i < catalog.Count; i++)
            if (LevelName().IsMatch(catalog.NameAt(i))) return catalog.NameAt(i);
        return null;
    }

    public static int Run(GameEngine engine, CommandLine cl)
    {
        var scene = cl.Scene ?? FirstLevel(engine.Scenes.Catalog);
        if (scene is null) { Console.Error.WriteLine("Flingfall: no level to play"); return 2; }
        var bot = engine.GetSystem<LevelBot>();
        bot.PlayOn = cl.Scene is null;
        int seed = cl.Seed ?? 1;

        if (cl.Headless)
        {
            var host = new HeadlessHost(engine);
            engine.Scenes.LoadNow(scene);
            bot.Begin(host.Input, seed);
            BeginFever(engine, host.Input, seed, bot.Stats, scene);
            if (cl.Bench) BenchLines = Game.Bench.Headless(host, cl.Frames);
            else host.Run(cl.Frames);
        }
        else
        {
            if (!WindowHost.DisplayAvailable)
            {
                Console.Error.WriteLine("Flingfall: no display to open a window on (set DISPLAY, or use --headless)");
                return 1;
            }
            using var host = new WindowHost(engine, new WindowSettings(cl.Width, cl.Height, cl.Fullscreen)) { Uncapped = cl.Bench };
            engine.Scenes.LoadNow(scene);
            var scripted = new ScriptedInput();
            bot.Begin(scripted, seed);
            BeginFever(engine, scripted, seed, bot.Stats, scene);
            host.Run(cl.Frames, cl.Screenshot);
            if (cl.Bench) BenchLines = Game.Bench.WindowLines(host);
        }
        if (!bot.Finished) bot.Stats.GemsAtEnd = Settings.GetInt(ProgressKeys.Gems, 0);
        Settings.Save();
        Console.WriteLine(bot.Stats.Summary(cl.Scene ?? "game"));
        PrintBenchLine();
        return bot.Stats.Completed && engine.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>The runner's bot shares the pointer; started on the runner scene itself, one run is the whole game.</summary>
    static void BeginFever(GameEngine engine, ScriptedInput input, int seed, BotStats stats, string scene)
    {
        var fever = engine.GetSystem<FeverBot>();
        fever.FinishAfterRun = scene == ProgressKeys.FeverScene;
        fever.Begin(input, seed, stats);
    }

    [ThreadStatic] static string? BenchLines;

    /// <summary>Prints the bench lines last, after the summary.</summary>
    internal static void PrintBenchLine() { if (BenchLines is not null) Console.WriteLine(BenchLines); }
}
