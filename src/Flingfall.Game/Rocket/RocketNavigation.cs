using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>The ways out of a flight: fly again, the upgrade store, the menu.</summary>
public sealed class RocketNavigation : Behaviour
{
    public const string FlightScene = "Rocket";
    public const string StoreScene = "RocketStore";
    public const string MenuScene = "Menu";

    /// <summary>Hidden when the store is not in the build.</summary>
    public GameObject? storeButton;

    protected override void Start()
    {
        if (storeButton is not null && !InBuild(StoreScene)) storeButton.SetActive(false);
    }

    public void RetryButtonEvent() => Go(FlightScene);
    public void StoreButtonEvent() => Go(StoreScene);
    public void MenuButtonEvent() => Go(MenuScene);

    static void Go(string scene)
    {
        Time.TimeScale = 1f;
        if (InBuild(scene)) SceneManager.LoadScene(scene);
        else Log.Warn($"scene '{scene}' is not in the build");
    }

    static bool InBuild(string scene) => Flingfall.Engine.Engine.Require().Scenes.Catalog.IndexOf(scene) >= 0;
}
