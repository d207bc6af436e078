using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>The end-of-level panel, used both for a won and for a lost level.</summary>
public sealed class EndMenu : BaseMenu
{
    public Label endScoreText = null!;
    /// <summary>The next-level button's text and picture (win panel only), relabelled when it leads to the menu.</summary>
    public Label? nextLabel;
    public Image? nextIcon;

    const string MenuText = "MENU";
    const string MenuIcon = "home";

    /// <summary>Shows the figure in plain digits (12345, no grouping) and fades the panel in.</summary>
    public void SetScoreAndShow(int score)
    {
        endScoreText.SetNumberDigits(score);
        Show();
    }

    /// <summary>The next button goes to the menu (the level that follows is not in the game yet): say so on it.</summary>
    public void ShowNextAsMenu()
    {
        if (nextLabel is not null) nextLabel.Text = MenuText;
        if (nextIcon is not null && Sprite.Find(MenuIcon) is { } home) nextIcon.Sprite = home;
    }

    public void NextLevel() => Level?.LoadNextLevel();

    public void Restart() => Level?.RestartGame();

    public void Exit() => Level?.ExitGame();
}
