namespace Flingfall.Engine.Audio;

/// <summary>
/// The play state of every voice, kept on the clock the device is advanced with (once a frame, after the
/// game has had its say). A one-second clip started in some frame reads as playing in that frame and the
/// frames of the next second, and as stopped from the frame one second later. Pitch scales the speed;
/// looping voices wrap.
/// </summary>
public abstract class ClockedAudioDevice : IAudioDevice
{
    public const int Capacity = 64;

    private struct Voice
    {
        public AudioClip? Clip;
        public double Time;
        public float Volume, Pitch;
        public bool Loop;
        public VoiceState State;
        public int Generation;
        public long Order;
    }

    private readonly Voice[] _voices = new Voice[Capacity];
    private long _order;
    private float _master = 1f;
    private int _active;

    public abstract string Name { get; }
    public abstract bool IsAudible { get; }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            OnMasterVolume(_master);
        }
    }

    public int ActiveVoices => _active;

    public VoiceHandle Play(AudioClip clip, float volume, float pitch, bool loop, double startSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int slot = FreeSlot();
        ref var v = ref _voices[slot];
        if (v.State != VoiceState.Stopped) EndVoice(slot);
        // A new generation per use: handles of earlier uses (and the default handle) never match again.
        v.Generation++;
        v.Clip = clip;
        v.Time = Math.Clamp(startSeconds, 0, clip.LengthSeconds);
        v.Volume = ClampVolume(volume);
        v.Pitch = ClampPitch(pitch);
        v.Loop = loop;
        v.State = VoiceState.Playing;
        v.Order = ++_order;
        _active++;
        var h = new VoiceHandle(slot, v.Generation);
        OnStart(h, clip, v.Volume, v.Pitch, loop, v.Time);
        return h;
    }

    public void Stop(VoiceHandle voice)
    {
        if (Valid(voice)) EndVoice(voice.Slot);
    }

    public void Pause(VoiceHandle voice)
    {
        if (!Valid(voice) || _voices[voice.Slot].State != VoiceState.Playing) return;
        _voices[voice.Slot].State = VoiceState.Paused;
        OnPause(voice);
    }

    public void Resume(VoiceHandle voice)
    {
        if (!Valid(voice) || _voices[voice.Slot].State != VoiceState.Paused) return;
        ref var v = ref _voices[voice.Slot];
        v.State = VoiceState.Playing;
        OnResume(voice, v.Time);
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (!Valid(voice)) return;
        _voices[voice.Slot].Volume = ClampVolume(volume);
        OnParams(voice, _voices[voice.Slot].Volume, _voices[voice.Slot].Pitch, _voices[voice.Slot].Loop);
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (!Valid(voice)) return;
        _voices[voice.Slot].Pitch = ClampPitch(pitch);
        OnParams(voice, _voices[voice.Slot].Volume, _voices[voice.Slot].Pitch, _voices[voice.Slot].Loop);
    }

    public void SetLoop(VoiceHandle voice, bool loop)
    {
        if (!Valid(voice)) return;
        _voices[voice.Slot].Loop = loop;
        OnParams(voice, _voices[voice.Slot].Volume, _voices[voice.Slot].Pitch, loop);
    }

    public void Seek(VoiceHandle voice, double seconds)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice.Slot];
        v.Time = Math.Clamp(seconds, 0, v.Clip!.LengthSeconds);
        OnSeek(voice, v.Time);
    }

    public VoiceState GetState(VoiceHandle voice) => Valid(voice) ? _voices[voice.Slot].State : VoiceState.Stopped;

    public double GetTime(VoiceHandle voice) => Valid(voice) ? _voices[voice.Slot].Time : 0;

    public void Advance(double unscaledSeconds)
    {
        if (!(unscaledSeconds > 0)) unscaledSeconds = 0;
        for (int i = 0; i < Capacity; i++)
        {
            ref var v = ref _voices[i];
            if (v.State != VoiceState.Playing) continue;
            double len = v.Clip!.LengthSeconds;
            v.Time += unscaledSeconds * v.Pitch;
            // Tolerance so summed frame times that equal the length end the clip on that frame.
            if (v.Time >= len - 1e-9)
            {
                if (v.Loop && len > 0) v.Time %= len;
                else EndVoice(i, natural: true);
            }
        }
        OnAdvanced();
    }

    public virtual void Dispose() { }

    // Hooks for a device that renders what the clock says.
    protected virtual void OnStart(VoiceHandle voice, AudioClip clip, float volume, float pitch, bool loop, double startSeconds) { }
    protected virtual void OnStop(VoiceHandle voice, bool natural) { }
    protected virtual void OnPause(VoiceHandle voice) { }
    protected virtual void OnResume(VoiceHandle voice, double atSeconds) { }
    protected virtual void OnParams(VoiceHandle voice, float volume, float pitch, bool loop) { }
    protected virtual void OnSeek(VoiceHandle voice, double seconds) { }
    protected virtual void OnMasterVolume(float volume) { }
    protected virtual void OnAdvanced() { }

    private bool Valid(VoiceHandle h)
        => h.Slot >= 0 && h.Slot < Capacity && _voices[h.Slot].Generation == h.Generation && _voices[h.Slot].State != VoiceState.Stopped;

    private void EndVoice(int slot, bool natural = false)
    {
        ref var v = ref _voices[slot];
        var h = new VoiceHandle(slot, v.Generation);
        v.State = VoiceState.Stopped;
        v.Clip = null;
        v.Time = 0;
        _active--;
        OnStop(h, natural);
    }

    /// <summary>A free slot, or when all are busy the oldest one-shot (then the oldest voice) is taken over.</summary>
    private int FreeSlot()
    {
        int oldest = -1, oldestLoop = -1;
        for (int i = 0; i < Capacity; i++)
        {
            ref var v = ref _voices[i];
            if (v.State == VoiceState.Stopped) return i;
            if (!v.Loop && (oldest < 0 || v.Order < _voices[oldest].Order)) oldest = i;
            if (oldestLoop < 0 || v.Order < _voices[oldestLoop].Order) oldestLoop = i;
        }
        return oldest >= 0 ? oldest : oldestLoop;
    }

    private static float ClampVolume(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    // Reverse play is not supported; pitch 0 holds the voice where it is.
    private static float ClampPitch(float p) => float.IsNaN(p) ? 1 : Math.Clamp(p, 0f, 4f);
}

/// <summary>No sound card, CI or the headless host: the same play state, nothing heard.</summary>
public sealed class SilentAudioDevice : ClockedAudioDevice
{
    public override string Name => "silent";
    public override bool IsAudible => false;
}
