using Flingfall.Engine;
using Flingfall.Engine.Data;
using Flingfall.Engine.Hosting;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            Console.Error.WriteLine($"Flingfall: {error}");
            return 2;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (cl.ExportSounds is not null)
        {
            try
            {
                var written = SoundLibrary.ExportAll(cl.ExportSounds);
                Console.WriteLine($"wrote {written.Count} sounds to {Path.GetFullPath(cl.ExportSounds)}");
                return 0;
            }
            catch (Exception e) when (OutputFailure(e) is { } why)
            {
                Console.Error.WriteLine($"Flingfall: could not write the sounds to {cl.ExportSounds}: {why}");
                return 1;
            }
        }
        // an output that cannot be written is found out before playing, not after
        foreach (var (option, file) in new[] { ("--screenshot", cl.Screenshot), ("--frame-hashes", cl.FrameHashes) })
        {
            if (file is not null && CannotWrite(file) is { } why)
            {
                Console.Error.WriteLine($"Flingfall: {option} {file} cannot be written: {why}");
                return 1;
            }
        }
        // the sounds are read from the cache, or made, in the background while the window opens and the first scene loads
        SoundLibrary.CacheFolder = SoundLibrary.UserCacheFolder;
        SoundLibrary.Preload();

        var options = new EngineOptions
        {
            DataDir = cl.DataDir,
            Headless = cl.Headless,
            ScreenWidth = cl.Width,
            ScreenHeight = cl.Height,
        };
        // headless runs replay: without a seed they take the bot's default rather than the clock
        if (cl.Seed is { } seed) options.Seed = seed;
        else if (cl.Headless) options.Seed = Bot.Autoplay.DefaultSeed;

        if (cl.CheckContent)
        {
            options.InMemorySettings = true;
            var faults = ContentCheck.Run(options, typeof(Program).Assembly);
            foreach (var f in faults) Console.WriteLine(f);
            Console.WriteLine(faults.Count == 0 ? "content check: no faults" : $"content check: {faults.Count} fault(s)");
            return faults.Count == 0 ? 0 : 1;
        }

        if (cl.DataDir is not null && SettingsStore.CheckFolder(Path.GetFullPath(cl.DataDir)) is { } unusable)
        {
            Console.Error.WriteLine($"Flingfall: --data-dir {cl.DataDir} is not a folder the game can keep its settings in: {unusable}");
            return 2;
        }
        using var signals = new QuitSignals();   // before the engine: making it reads the settings
        using var engine = new GameEngine(options);
        signals.Attach(engine);
        // the UI's pictures are painted in the background too, once a quit signal can be heard
        Sprite.Preload();
        try
        {
            engine.LoadProject(typeof(Program).Assembly);
            if (cl.Scene is not null && engine.Scenes.Catalog.IndexOf(cl.Scene) < 0)
            {
                Console.Error.WriteLine($"Flingfall: no scene named '{cl.Scene}' (scenes: {string.Join(", ", engine.Project.Scenes)})");
                return 2;
            }
            engine.GetSystem<FullScreenSwitch>();
            if (cl.Bench && cl.Scene is null) engine.GetSystem<StartupClock>().QuitWhenMeasured = !cl.Autoplay && cl.Frames is null;
            if (cl.Autoplay) return Bot.Autoplay.Run(engine, cl);
            if (cl.Headless)
            {
                using var hashes = OpenFrameHashes(cl);
                var host = new HeadlessHost(engine) { FrameHashes = hashes };
                engine.Scenes.LoadNow(cl.Scene ?? engine.Scenes.Catalog.NameAt(0));
                if (cl.Bench) Console.WriteLine(Bench.Headless(host, cl.Frames));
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
                engine.Scenes.LoadNow(cl.Scene ?? engine.Scenes.Catalog.NameAt(0));
                host.Run(cl.Frames, cl.Screenshot);
                if (cl.Bench) Console.WriteLine(Bench.WindowLines(host));
            }
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Flingfall: the game's content is broken:\n{e.Message}");
            return 1;
        }
        return engine.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>Why <paramref name="file"/> cannot be written (its folder made, the file opened for writing), or null.</summary>
    static string? CannotWrite(string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) return "it is a folder";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (OutputFailure(e) is not null) { return e.Message; }
    }

    /// <summary>The reason, when <paramref name="e"/> is the file system refusing an output (a folder that cannot be made, a file that cannot be written).</summary>
    static string? OutputFailure(Exception e) => e switch
    {
        IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException => e.Message,
        AggregateException { InnerExceptions.Count: > 0 } a => OutputFailure(a.InnerExceptions[0]),
        _ => null,
    };

    /// <summary>The file --frame-hashes names, or null.</summary>
    internal static StreamWriter? OpenFrameHashes(CommandLine cl) => cl.FrameHashes is null ? null : new StreamWriter(cl.FrameHashes);
}
