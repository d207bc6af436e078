using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The desktop pause panel (Esc or the pause button, in a level and in the fever runner): game time and the
/// music stand still while it is open; restart and exit leave through the level controller, whose scene
/// change sets the time scale back. A panel without those buttons (the runner's) only resumes.
/// </summary>
public sealed class PauseMenu : BaseMenu
{
    public UiHolder? uiHolder;
    /// <summary>This panel's restart button; follows the HUD's, so a bonus level cannot be restarted from here either.</summary>
    public Button? restartButton;

    /// <summary>From opening until resumed or left: what only moves in play (steering, gems drawn in) waits.</summary>
    public bool IsPaused { get; private set; }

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
        GoOn();
    }

    public void Restart()
    {
        HideImmediate();
        GoOn();
        Level?.RestartGame();
    }

    public void Exit()
    {
        HideImmediate();
        GoOn();
        Level?.ExitGame();
    }

    void Pause()
    {
        if (restartButton is not null && uiHolder?.restartButton is { } hudRestart) restartButton.Interactable = hudRestart.Interactable;
        if (IsPaused) return;
        IsPaused = true;
        Time.TimeScale = 0f;
        MusicManager.Instance?.PauseMusic();
    }

    void GoOn()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.TimeScale = 1f;
        MusicManager.Instance?.ResumeMusic();
    }

    // a pause must not outlive its scene
    protected override void OnDestroy() => GoOn();
}
