using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Sound, music and full-screen switches. Each change is written to the settings file at once; the panel
/// also starts the menu music, so it plays as soon as the menu scene opens (unless music is off).
/// </summary>
public sealed class SettingsMenu : BaseMenu
{
    public BaseMenu? mainMenu;
    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Toggle? fullscreenToggle;

    protected override void Awake()
    {
        base.Awake();
        // the toggles are on in the scene; the stored switches turn them off without running their handlers
        if (Settings.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault) != ProgressKeys.On) soundToggle?.SetIsOnWithoutNotify(false);
        if (Settings.GetInt(ProgressKeys.Music, ProgressKeys.MusicDefault) != ProgressKeys.On) musicToggle?.SetIsOnWithoutNotify(false);
        fullscreenToggle?.SetIsOnWithoutNotify(Screen.FullScreen);
    }

    // after every creation hook of the scene, so the menu's sound service is there whatever the object order
    protected override void Start()
    {
        if (MenuSoundManager.Instance is { } sounds) sounds.PlayMusic(sounds.music);
    }

    // F11 may switch full screen while the panel is open
    protected override void Update() => fullscreenToggle?.SetIsOnWithoutNotify(Screen.FullScreen);

    public void SoundToggleButtonEvent()
    {
        Settings.SetInt(ProgressKeys.Sound, soundToggle is { IsOn: true } ? 1 : 0);
        Settings.Save();
        MenuSoundManager.PlayClick();
    }

    public void MusicToggleButtonEvent()
    {
        var music = MenuSoundManager.Instance?.music;
        if (musicToggle is { IsOn: true })
        {
            Settings.SetInt(ProgressKeys.Music, 1);
            music?.Play();
        }
        else
        {
            Settings.SetInt(ProgressKeys.Music, 0);
            music?.Pause();
        }
        Settings.Save();
        MenuSoundManager.PlayClick();
    }

    public void FullscreenToggleButtonEvent()
    {
        FullScreenSwitch.Set(fullscreenToggle is { IsOn: true });
        MenuSoundManager.PlayClick();
    }

    public void BackButtonEvent() => GoTo(mainMenu);
}
