using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests;

/// <summary>
/// A headless engine of its own per test, on the game's real content (scenes, templates, build order) as
/// copied to the test output, with in-memory settings and hook errors surfacing as test failures.
/// </summary>
public static class GameTestKit
{
    public const float Frame = 1f / 60f;

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    public static GameEngine Create(int seed = 1, Action<EngineOptions>? configure = null)
    {
        Log.Quiet = true;
        var options = new EngineOptions
        {
            ContentRoot = ContentRoot,
            InMemorySettings = true,
            Seed = seed,
            RethrowHookErrors = true,
        };
        configure?.Invoke(options);
        var engine = new GameEngine(options);
        engine.LoadProject(typeof(Flingfall.Game.Program).Assembly);
        return engine;
    }

    /// <summary>
    /// An engine that knows the game's components, templates and layers but has an empty build order, for
    /// tests that set up the build themselves (<see cref="AddScene(GameEngine, string, Action{Scene})"/>, <see cref="AddJsonScene"/>).
    /// </summary>
    public static GameEngine CreateWithoutBuild(int seed = 1, Action<EngineOptions>? configure = null)
    {
        Log.Quiet = true;
        var options = new EngineOptions { ContentRoot = ContentWithoutBuild.Value, InMemorySettings = true, Seed = seed, RethrowHookErrors = true };
        configure?.Invoke(options);
        var engine = new GameEngine(options);
        engine.LoadProject(typeof(Flingfall.Game.Program).Assembly);
        return engine;
    }

    // The game's content seen through links, with a project file whose build order is empty. It lives as
    // long as the test process (scenes are read from it while they load) and goes with it.
    static readonly Lazy<string> ContentWithoutBuild = new(() =>
    {
        var dir = TempFolder.ForProcess("content");
        foreach (var entry in Directory.EnumerateFileSystemEntries(ContentRoot))
        {
            var name = Path.GetFileName(entry);
            if (name == "project.json") continue;
            var link = Path.Combine(dir, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        var project = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot, "project.json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        project["scenes"] = new System.Text.Json.Nodes.JsonArray();
        File.WriteAllText(Path.Combine(dir, "project.json"), project.ToJsonString());
        return dir;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> each.</summary>
    public static void Frames(this GameEngine engine, int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(dt);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public static void Seconds(this GameEngine engine, float seconds, float dt = Frame)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        engine.Frames(n, dt);
    }

    /// <summary>Loads a scene of the build at once (creation hooks run) and runs one frame so Start hooks run.</summary>
    public static void LoadAndStart(this GameEngine engine, string scene)
    {
        engine.MakeCurrent();
        engine.Scenes.LoadNow(scene);
        engine.RunFrame(Frame);
    }

    /// <summary>Adds a scene built by code to the end of the build order.</summary>
    public static int AddScene(this GameEngine engine, string name, Action<Scene> build)
    {
        engine.Scenes.Catalog.Add(name, build);
        return engine.Scenes.Catalog.IndexOf(name);
    }

    // scene files written by tests, read while their scenes load: kept for the test process, which removes them
    static readonly Lazy<string> SceneFiles = new(() => TempFolder.ForProcess("scenes"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Adds a scene written in the scene file format ({"objects": [...]}) to the end of the build order.</summary>
    public static int AddJsonScene(this GameEngine engine, string name, string json)
    {
        var dir = Path.Combine(SceneFiles.Value, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name + ".json");
        File.WriteAllText(file, json);
        engine.Scenes.Catalog.Add(name, new Flingfall.Engine.Data.JsonSceneSource(file));
        return engine.Scenes.Catalog.IndexOf(name);
    }
}
