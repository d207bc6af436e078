using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// What the block game puts up when a game ends: play again (a fresh load of the scene) or go back to the
/// menu. It fades in once the results are up and answers Enter or Space (play again) and Esc (menu).
/// </summary>
public sealed class PlayAgainPanel : BaseMenu
{
    public float showDelay = 0.9f;
    public string menuScene = "Menu";

    bool leaving;

    protected override void Start()
    {
        HideImmediate();
        ShowDelayed(showDelay);
    }

    protected override void Update()
    {
        if (!IsShown || leaving) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) PlayAgainButtonEvent();
        else if (Input.GetKeyDown(Key.Escape)) MenuButtonEvent();
    }

    public void PlayAgainButtonEvent() => Leave(SceneManager.ActiveScene.Name);

    public void MenuButtonEvent() => Leave(menuScene);

    void Leave(string scene)
    {
        if (leaving) return;
        leaving = true;
        menuCG.CatchesInput = false;
        SceneManager.LoadScene(scene);
    }
}
