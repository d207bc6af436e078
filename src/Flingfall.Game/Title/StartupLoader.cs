using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The start-up scene's loader: shows the title over the scenery for a moment (a click or key skips
/// it), then builds the menu scene in the background with a progress bar and switches to it.
/// </summary>
public sealed class StartupLoader : Behaviour
{
    public string nextScene = "Menu";
    public float showSeconds = 1.5f;
    public Image? progressFill;

    LoadOperation? loading;
    float shownFor;

    protected override void Update()
    {
        if (loading is null)
        {
            shownFor += Time.UnscaledDeltaTime;
            if (shownFor >= showSeconds || Engine.Input.AnyKeyDown) loading = SceneManager.LoadSceneAsync(nextScene);
        }
        if (progressFill is not null) progressFill.FillAmount = loading?.Progress ?? 0f;
    }
}
