using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The desktop pause panel (Esc during play): stops game time while open; restart and exit leave through
/// the level controller, whose scene change sets the time scale back.
/// </summary>
public sealed class PauseMenu : BaseMenu
{
    public UiHolder? uiHolder;
    /// <summary>This panel's restart button; follows the HUD's, so a bonus level cannot be restarted from here either.</summary>
    public Button? restartButton;

    public override void Show()
    {
        Pause();
        base.Show();
    }

    public override void ShowImmediate()
    {
        Pause();
        base.ShowImmediate();
    }

    public void Resume()
    {
        Hide();
        Time.TimeScale = 1f;
    }

    public void Restart()
    {
        HideImmediate();
        Level?.RestartGame();
    }

    public void Exit()
    {
        HideImmediate();
        Level?.ExitGame();
    }

    void Pause()
    {
        Time.TimeScale = 0f;
        if (restartButton is not null && uiHolder?.restartButton is { } hudRestart) restartButton.Interactable = hudRestart.Interactable;
    }
}
