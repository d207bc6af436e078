namespace Flingfall.Engine.Audio;

/// <summary>A voice on a device: a slot and the generation of its use, so stale handles read as stopped.</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    public static readonly VoiceHandle None = new(-1, 0);
    public bool IsNone => Slot < 0;
}

public enum VoiceState { Stopped, Playing, Paused }

/// <summary>
/// Where sources play. Every device keeps the play state of its voices on the unscaled game clock
/// (<see cref="Advance"/>), so what game code sees (playing, position, end of a clip) is the same whether
/// a sound card is there or not; an audible device additionally mixes the voices to the speakers.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>True when the voices are actually heard.</summary>
    bool IsAudible { get; }

    /// <summary>Gain applied to everything (the listener's volume), 0..1.</summary>
    float MasterVolume { get; set; }

    VoiceHandle Play(AudioClip clip, float volume, float pitch, bool loop, double startSeconds = 0);
    void Stop(VoiceHandle voice);
    void Pause(VoiceHandle voice);
    void Resume(VoiceHandle voice);
    void SetVolume(VoiceHandle voice, float volume);
    void SetPitch(VoiceHandle voice, float pitch);
    void SetLoop(VoiceHandle voice, bool loop);
    void Seek(VoiceHandle voice, double seconds);
    VoiceState GetState(VoiceHandle voice);
    /// <summary>Play position in seconds of the clip; 0 when stopped.</summary>
    double GetTime(VoiceHandle voice);
    int ActiveVoices { get; }

    /// <summary>Moves every playing voice on by <paramref name="unscaledSeconds"/> of real time.</summary>
    void Advance(double unscaledSeconds);
}
