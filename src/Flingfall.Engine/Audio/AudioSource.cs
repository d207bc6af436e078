using Flingfall.Engine.Audio;

namespace Flingfall.Engine;

/// <summary>
/// Plays a clip: one main voice (play, pause, resume, stop, loop, position) plus overlapping one-shots.
/// Play state runs on the unscaled clock, identical with or without a sound card.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [DataField] AudioClip? clip;
    [DataField] float volume = 1f;
    [DataField] float pitch = 1f;
    [DataField] bool loop;
    [DataField] bool playOnAwake = true;
    [DataField] bool mute;

    private const int MaxOneShots = 8;
    private VoiceHandle _main = VoiceHandle.None;
    private readonly VoiceHandle[] _oneShots = CreateShots();
    private readonly float[] _oneShotScale = new float[MaxOneShots];
    private int _nextShot;
    private double _startAt;

    private static VoiceHandle[] CreateShots()
    {
        var a = new VoiceHandle[MaxOneShots];
        Array.Fill(a, VoiceHandle.None);
        return a;
    }

    private IAudioDevice Device => Engine.GetSystem<AudioSystem>().Device;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what the source was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (IsAttached && !_main.IsNone) Device.Stop(_main);
            _main = VoiceHandle.None;
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed and pitch together (1 = as recorded, 2 = an octave up and twice as fast).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Max(0f, value);
            if (!IsAttached) return;
            var d = Device;
            d.SetPitch(_main, pitch);
            foreach (var h in _oneShots) d.SetPitch(h, pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (IsAttached) Device.SetLoop(_main, value);
        }
    }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the main clip plays (not while paused or after it ended).</summary>
    public bool IsPlaying => IsAttached && Device.GetState(_main) == VoiceState.Playing;

    public bool IsPaused => IsAttached && Device.GetState(_main) == VoiceState.Paused;

    /// <summary>Play position of the main clip in seconds. Set while stopped, it is where the next Play starts.</summary>
    public float Time
    {
        get => IsAttached && Device.GetState(_main) != VoiceState.Stopped ? (float)Device.GetTime(_main) : (float)_startAt;
        set
        {
            double t = Math.Max(0, value);
            if (IsAttached && Device.GetState(_main) != VoiceState.Stopped) Device.Seek(_main, t);
            else _startAt = t;
        }
    }

    /// <summary>
    /// Plays the clip from the start (or from a position set while stopped). A paused source resumes from
    /// where it stands instead.
    /// </summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var d = Device;
        if (d.GetState(_main) == VoiceState.Paused)
        {
            UnPause();
            return;
        }
        d.Stop(_main);
        clip.Played();
        _main = d.Play(clip, EffectiveVolume, pitch, loop, _startAt);
        _startAt = 0;
    }

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        float scale = Math.Max(0f, volumeScale);
        oneShot.Played();
        _oneShots[_nextShot] = Device.Play(oneShot, EffectiveVolume * scale, pitch, false);
        _oneShotScale[_nextShot] = scale;
        _nextShot = (_nextShot + 1) % MaxOneShots;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (!IsAttached) return;
        var d = Device;
        d.Pause(_main);
        foreach (var h in _oneShots) d.Pause(h);
    }

    /// <summary>Continues a paused source from where it stands.</summary>
    public void UnPause()
    {
        if (!IsAttached) return;
        var d = Device;
        d.Resume(_main);
        foreach (var h in _oneShots) d.Resume(h);
    }

    /// <summary>Stops everything; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        _startAt = 0;
        if (!IsAttached) return;
        var d = Device;
        d.Stop(_main);
        _main = VoiceHandle.None;
        for (int i = 0; i < MaxOneShots; i++)
        {
            d.Stop(_oneShots[i]);
            _oneShots[i] = VoiceHandle.None;
        }
    }

    private float EffectiveVolume => mute ? 0f : volume;

    private void ApplyVolume()
    {
        if (!IsAttached) return;
        var d = Device;
        d.SetVolume(_main, EffectiveVolume);
        for (int i = 0; i < MaxOneShots; i++) d.SetVolume(_oneShots[i], EffectiveVolume * _oneShotScale[i]);
    }

    protected override void Start()
    {
        if (playOnAwake) Play();
    }

    // Joining the system when enabled opens the device as the scene loads, not on the first sound of play.
    protected override void OnEnable() => Engine.GetSystem<AudioSystem>().Register(this);

    protected override void OnDisable()
    {
        Stop();
        Engine.GetSystem<AudioSystem>().Unregister(this);
    }
}
