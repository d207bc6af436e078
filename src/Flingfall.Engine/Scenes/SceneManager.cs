namespace Flingfall.Engine;

/// <summary>Facade over the running engine's scenes.</summary>
public static class SceneManager
{
    static SceneRuntime Runtime => Engine.Require().Scenes;

    /// <summary>
    /// Switches to the scene at the end of this frame. A scene that is not in the build (or fails to build)
    /// is logged and the menu is loaded instead (<see cref="SceneRuntime.FallbackIndex"/>).
    /// </summary>
    public static void LoadScene(string name) => Runtime.RequestLoad(name);
    public static void LoadScene(int buildIndex) => Runtime.RequestLoad(buildIndex);

    /// <summary>Builds the scene over the next frames while the current one keeps running, then switches.</summary>
    public static LoadOperation LoadSceneAsync(string name) => Runtime.RequestLoadAsync(name);
    public static LoadOperation LoadSceneAsync(int buildIndex) => Runtime.RequestLoadAsync(buildIndex);

    /// <summary>Whether a scene of that name is in the build.</summary>
    public static bool IsInBuild(string name) => Runtime.Catalog.IndexOf(name) >= 0;

    public static Scene ActiveScene => Runtime.ActiveScene;
    public static int SceneCountInBuildSettings => Runtime.Catalog.Count;

    /// <summary>Raised after a scene's objects are created and enabled, before their Start.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Runtime.SceneLoaded += value;
        remove => Runtime.SceneLoaded -= value;
    }
}
