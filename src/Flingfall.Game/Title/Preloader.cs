using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>The start-up scene's loader: builds the menu scene in the background at once, with a progress bar.</summary>
public sealed class Preloader : Behaviour
{
    public const string MenuScene = "Menu";

    public Image? progressBar;

    protected override void Start() => StartRoutine(BackgroundLoad.Run(MenuScene, progressBar));
}
