using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>The runner scene's two sound effects, played only while the "sound" switch is on.</summary>
public sealed class FeverSoundManager : Behaviour
{
    static readonly EngineLocal<FeverSoundManager> instance = new();
    public static FeverSoundManager? Instance { get => instance.Value; private set => instance.Value = value; }

    public AudioSource? itemSound;
    public AudioSource? teleportSound;

    protected override void Awake() => Instance = this;

    public void PlaySound(AudioSource? sound)
    {
        if (Settings.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault) == ProgressKeys.On) sound?.Play();
    }
}
