using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The door to the collection's other games. An entry shows only when its game's scene is in the build, and
/// the main menu's door only when there is at least one game behind it.
/// </summary>
public sealed class MoreGamesMenu : BaseMenu
{
    [Serializable]
    public sealed class GameEntry
    {
        public string sceneName = "";
        public GameObject? button;
    }

    public BaseMenu? mainMenu;
    public LoadingMenu? loadingMenu;
    public GameEntry[] games = [];
    /// <summary>The main menu's button that opens this panel.</summary>
    public GameObject? doorButton;

    protected override void Awake()
    {
        base.Awake();
        bool any = false;
        foreach (var game in games)
        {
            bool present = SceneManager.IsInBuild(game.sceneName);
            game.button?.SetActive(present);
            any |= present;
        }
        doorButton?.SetActive(any);
    }

    public void PlayGameButtonEvent(int index)
    {
        if (index < 0 || index >= games.Length || !SceneManager.IsInBuild(games[index].sceneName)) return;
        MenuSoundManager.PlayClick();
        Hide();
        loadingMenu?.LoadLevel(games[index].sceneName);
    }

    public void BackButtonEvent() => GoTo(mainMenu);
}
