using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Sound service of the menu scene: button effects under "sound", the menu music under "music".</summary>
public sealed class MenuSoundManager : Behaviour
{
    public AudioSource? clickSound;
    public AudioSource? lockedSound;
    public AudioSource? unlockSound;
    public AudioSource? music;

    static readonly EngineLocal<MenuSoundManager> instance = new();
    public static MenuSoundManager? Instance { get => instance.Value; private set => instance.Value = value; }

    protected override void Awake() => Instance = this;

    public void PlaySound(AudioSource? source)
    {
        if (Settings.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault) == ProgressKeys.On) source?.Play();
    }

    public void PlayMusic(AudioSource? source)
    {
        if (Settings.GetInt(ProgressKeys.Music, ProgressKeys.MusicDefault) == ProgressKeys.On) source?.Play();
    }

    // the menu panels' three sounds; nothing plays where the scene has no menu sound service
    public static void PlayClick() { if (Instance is { } s) s.PlaySound(s.clickSound); }
    public static void PlayUnlock() { if (Instance is { } s) s.PlaySound(s.unlockSound); }
    public static void PlayLocked() { if (Instance is { } s) s.PlaySound(s.lockedSound); }
}
