using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Menus;

/// <summary>
/// The shipped menu scene in a headless engine of its own: stored keys set before it opens, clicks and keys
/// through the real input path, panels by name.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameEngine Engine { get; }
    public ScriptedInput Input { get; }

    /// <param name="keys">Stored integers to set before the scene opens.</param>
    /// <param name="configure">Changes to the engine before the scene loads (scenes added to the build).</param>
    /// <param name="build">A build of only these shipped scenes instead of the game's own.</param>
    public MenuScene(Dictionary<string, int>? keys = null, Action<GameEngine>? configure = null, Action<EngineOptions>? options = null,
        string[]? build = null)
    {
        Engine = build is null ? GameTestKit.Create(configure: options) : GameTestKit.CreateWithoutBuild(configure: options);
        foreach (var scene in build ?? [])
            Engine.AddJsonScene(scene, File.ReadAllText(Path.Combine(GameTestKit.ContentRoot, "scenes", scene + ".json")));
        Input = UITest.InputOf(Engine);
        foreach (var (k, v) in keys ?? new Dictionary<string, int>()) Settings.SetInt(k, v);
        Engine.GetSystem<FullScreenSwitch>();   // as the game starts
        configure?.Invoke(Engine);
        Engine.LoadAndStart("Menu");
    }

    public T Panel<T>() where T : BaseMenu => EngineObject.FindSceneComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public GameObject Find(string path) => UITest.Find(Engine, "MenuUI/" + path);

    /// <summary>Clicks the centre of an element below the menu canvas, then lets fades settle.</summary>
    public void Click(string path, float settle = 0.4f)
    {
        UITest.Click(Engine, "MenuUI/" + path);
        Seconds(settle);
    }

    public void TapKey(Key key, float settle = 0.4f)
    {
        Input.TapKey(key);
        Engine.RunFrame(Frame);
        Engine.RunFrame(Frame);
        Seconds(settle);
    }

    public void Seconds(float s) => Engine.Seconds(s);

    public static string SceneName => SceneManager.ActiveScene.Name;

    public void Dispose() => Engine.Dispose();
}
