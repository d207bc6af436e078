using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Pauses the flight: game time stands still and the rocket takes no taps until resumed.</summary>
public sealed class RocketPause : Behaviour
{
    public ShipController? ship;
    public UIScreenDisplay? panel;

    AudioSource? music;
    bool paused;

    public bool IsPaused => paused;

    protected override void Start() => music = Camera.Main?.GetComponent<AudioSource>();

    public void PauseButtonEvent()
    {
        if (paused) return;
        paused = true;
        Time.TimeScale = 0f;
        if (IsAlive(ship)) ship.Enabled = false;
        music?.Pause();
        panel?.Show();
    }

    public void ResumeButtonEvent()
    {
        if (!paused) return;
        paused = false;
        Time.TimeScale = 1f;
        if (IsAlive(ship)) ship.Enabled = true;
        music?.UnPause();
        panel?.Hide();
    }

    // a pause must not outlive the flight it paused
    protected override void OnDestroy() { if (paused) Time.TimeScale = 1f; }
}
