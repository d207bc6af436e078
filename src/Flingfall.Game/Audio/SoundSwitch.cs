using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Puts the audio sources of its object under the stored "sound" switch (effects) or the "music" switch, for
/// scenes that play their sources directly instead of through a sound service: switched off, they play muted.
/// </summary>
public sealed class SoundSwitch : Behaviour
{
    /// <summary>Whether the sources play music (the "music" switch) rather than effects (the "sound" switch).</summary>
    public bool music;

    protected override void Awake()
    {
        bool on = music
            ? Settings.GetInt(ProgressKeys.Music, ProgressKeys.MusicDefault) == ProgressKeys.On
            : Settings.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault) == ProgressKeys.On;
        if (on) return;
        foreach (var source in GameObject.GetComponents<AudioSource>()) source.Mute = true;
    }
}
