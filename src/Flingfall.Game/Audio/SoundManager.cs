/*
 * Publishes itself as Instance on waking, so other code can reach its audio sources and hand one
 * to PlaySound.
 */
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Sound effects of a level scene; every effect goes through the "sound" switch.</summary>
public sealed class SoundManager : Behaviour
{
    static readonly EngineLocal<SoundManager> instance = new();
    public static SoundManager? Instance { get => instance.Value; private set => instance.Value = value; }

    public AudioSource? scoreSound;
    public AudioSource? itemSound;
    public AudioSource? invicibilitySound;
    public AudioSource? superJumpSound;
    public AudioSource? jumpSound;
    public AudioSource? portalSound;
    public AudioSource? winSound;
    public AudioSource? clickSound;
    public AudioSource? targetSound;
    public AudioSource? teleportSound;

    /// <summary>
    /// Instance is unset until this runs, and a SoundManager that wakes later takes the place over.
    /// </summary>
    protected override void Awake() => Instance = this;

    public void PlaySound(AudioSource? source)
    {
        // The switch is read at each call, so a change counts from the next effect; a null source
        // is skipped.
        if (isSoundEnabled()) source?.Play();
    }

    public bool isSoundEnabled() => Settings.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault) == ProgressKeys.On;
}
