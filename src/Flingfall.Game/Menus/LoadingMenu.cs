using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The loading panel: fades in, then loads the chosen scene in the background with a progress bar. If the
/// scene cannot be loaded, the panel steps back to <see cref="fallbackMenu"/> instead of staying up for good.
/// </summary>
public sealed class LoadingMenu : BaseMenu
{
    public Image? progressBar;
    public string sceneName = "";
    public Label? sceneText;
    /// <summary>Shown again when a load fails (the level selection).</summary>
    public BaseMenu? fallbackMenu;

    // each level's line is made once: opening a level again makes no garbage
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> LoadingTexts = new(StringComparer.Ordinal);

    public void LoadLevel(string sceneName)
    {
        if (progressBar is not null) progressBar.FillAmount = 0f;
        sceneText?.Text = LoadingTexts.GetOrAdd(sceneName, static n => "LOADING " + n);
        Show();
        this.sceneName = sceneName;
    }

    protected override void ShowActions()
    {
        base.ShowActions();
        StartRoutine(BackgroundLoad.Run(sceneName, progressBar, Failed));
    }

    void Failed(string scene)
    {
        MenuSoundManager.PlayLocked();
        fallbackMenu?.Show();
        Hide();
    }
}
