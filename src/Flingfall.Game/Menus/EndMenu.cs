using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>The end-of-level panel, used both for a won and for a lost level.</summary>
public sealed class EndMenu : BaseMenu
{
    public Label endScoreText = null!;

    /// <summary>Shows the figure in plain digits (12345, no grouping) and fades the panel in.</summary>
    public void SetScoreAndShow(int score)
    {
        endScoreText.SetNumberDigits(score);
        Show();
    }

    public void NextLevel() => Level?.LoadNextLevel();

    public void Restart() => Level?.RestartGame();

    public void Exit() => Level?.ExitGame();
}
