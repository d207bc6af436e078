/*
 * Command-line entry that checks the arguments, finds the game's content folder and hands each
 * scene to GemBake in turn. It stops at the first scene that fails, and scenes baked before it
 * stay rewritten on disk.
 */
namespace Flingfall.LevelTool;

/// <summary>The level tool's build steps that need the game itself: <c>bake-gems SCENE...</c>.</summary>
public static class Program
{
    /// <summary>
    /// Returns 2 for wrong usage, 1 for a missing or unbakeable scene and 0 when all are baked.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "bake-gems")
        {
            Console.Error.WriteLine("usage: dotnet run --project tools/Flingfall.LevelTool -- bake-gems SCENE_NAME_OR_FILE...");
            return 2;
        }
        var content = ContentRoot();
        foreach (var arg in args.Skip(1))
        {
            // An existing path wins over a scene name; otherwise "cave" becomes scenes/cave.json
            // under the content folder.
            var file = File.Exists(arg) ? arg : Path.Combine(content, "scenes", arg + ".json");
            if (!File.Exists(file)) { Console.Error.WriteLine($"level tool: no scene file {file}"); return 1; }
            try { Console.WriteLine($"{Path.GetFileName(file)}: {GemBake.Bake(content, file)} gems"); }
            catch (Exception e) when (e is InvalidDataException or Flingfall.Engine.ContentException)
            {
                Console.Error.WriteLine($"level tool: {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>The game's content folder in the source tree, found from the working folder upwards.</summary>
    static string ContentRoot()
    {
        // The nearest match going upwards wins, so the tool works from any subfolder of the
        // repository.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "src", "Flingfall.Game", "Content");
            if (Directory.Exists(c)) return c;
        }
        throw new DirectoryNotFoundException("run the level tool inside the repository");
    }
}
