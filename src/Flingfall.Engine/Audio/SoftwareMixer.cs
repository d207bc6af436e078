using Flingfall.Engine.Audio.Synthesis;

namespace Flingfall.Engine.Audio;

/// <summary>
/// Mixes playing voices into interleaved stereo float frames at a fixed output rate, with pitch by linear
/// interpolation and short gain ramps on stop, pause, resume and seek so none of them click. Thread-safe:
/// the game thread changes voices while the audio thread calls <see cref="Mix"/>. Mixing allocates nothing.
/// </summary>
public sealed class SoftwareMixer
{
    public const int Capacity = 64;

    private struct Voice
    {
        public AudioClip? Clip;     // while its samples are still being made: the voice runs on in silence
        public float[]? Data;
        public int Channels, Frames;
        public double Pos, Rate;
        public float Gain, Fade, FadeTarget;
        public bool Loop, Active, StopWhenSilent, Paused;
        public int Generation;
    }

    private readonly Voice[] _voices = new Voice[Capacity];
    private readonly object _lock = new();
    private readonly float _fadeStep;
    private float _master = 1f;

    public SoftwareMixer(int outputRate = 44100)
    {
        OutputRate = outputRate;
        _fadeStep = 1f / (0.005f * outputRate); // 5 ms ramps
    }

    public int OutputRate { get; }

    public float MasterVolume
    {
        get { lock (_lock) return _master; }
        set { lock (_lock) _master = value; }
    }

    public int ActiveVoices
    {
        get
        {
            lock (_lock)
            {
                int n = 0;
                foreach (ref readonly var v in _voices.AsSpan()) if (v.Active) n++;
                return n;
            }
        }
    }

    public VoiceHandle Start(AudioClip clip, float gain, float pitch, bool loop, double startSeconds)
    {
        lock (_lock)
        {
            int slot = -1;
            for (int i = 0; i < Capacity; i++) if (!_voices[i].Active) { slot = i; break; }
            if (slot < 0) slot = 0; // all busy: the clock device already limits voices, so this is a last resort
            ref var v = ref _voices[slot];
            v.Data = clip.RawData;
            v.Clip = v.Data is null ? clip : null;
            v.Channels = clip.Channels;
            v.Frames = v.Data is null ? int.MaxValue : clip.Samples;
            v.Pos = Math.Clamp(startSeconds * clip.Frequency, 0, v.Frames);
            v.Rate = (double)clip.Frequency / OutputRate * pitch;
            v.Gain = gain;
            v.Loop = loop;
            v.Active = true;
            v.Paused = false;
            v.StopWhenSilent = false;
            // From the very start a clip begins at silence on its own; mid-clip starts ramp in.
            v.Fade = startSeconds <= 0 ? 1f : 0f;
            v.FadeTarget = 1f;
            v.Generation++;
            return new VoiceHandle(slot, v.Generation);
        }
    }

    public void Stop(VoiceHandle h)
    {
        lock (_lock)
        {
            if (!Valid(h)) return;
            ref var v = ref _voices[h.Slot];
            v.FadeTarget = 0;
            v.StopWhenSilent = true;
        }
    }

    public void Pause(VoiceHandle h)
    {
        lock (_lock)
        {
            if (!Valid(h)) return;
            _voices[h.Slot].FadeTarget = 0;
            _voices[h.Slot].Paused = true;
        }
    }

    public void Resume(VoiceHandle h, double atSeconds)
    {
        lock (_lock)
        {
            if (!Valid(h)) return;
            ref var v = ref _voices[h.Slot];
            v.Paused = false;
            v.StopWhenSilent = false;
            v.FadeTarget = 1;
        }
    }

    public void Set(VoiceHandle h, float gain, float pitch, bool loop, int clipRate)
    {
        lock (_lock)
        {
            if (!Valid(h)) return;
            ref var v = ref _voices[h.Slot];
            v.Gain = gain;
            v.Rate = (double)clipRate / OutputRate * pitch;
            v.Loop = loop;
        }
    }

    public void Seek(VoiceHandle h, double seconds, int clipRate)
    {
        lock (_lock)
        {
            if (!Valid(h)) return;
            ref var v = ref _voices[h.Slot];
            v.Pos = Math.Clamp(seconds * clipRate, 0, v.Frames);
            v.Fade = 0;
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (interleaved L, R) with the mix of all voices.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        lock (_lock)
        {
            for (int vi = 0; vi < Capacity; vi++)
            {
                ref var v = ref _voices[vi];
                if (!v.Active) continue;
                if (v.Paused && v.Fade <= 0) continue;
                MixVoice(ref v, stereo, frames);
            }
            float m = _master;
            for (int i = 0; i < stereo.Length; i++) stereo[i] = SoftLimiter.SoftClip(stereo[i] * m);
        }
    }

    private void MixVoice(ref Voice v, Span<float> outp, int frames)
    {
        if (v.Clip is { } pending)
        {
            // not made yet: keep time, so it is heard from where it would be once its samples arrive
            if (pending.RawData is not { } ready)
            {
                if (v.StopWhenSilent) { v.Active = false; v.Clip = null; }
                else if (!v.Paused) v.Pos += v.Rate * frames;
                return;
            }
            v.Data = ready;
            v.Frames = pending.Samples;
            v.Clip = null;
        }
        float[] d = v.Data!;
        int ch = v.Channels, n = v.Frames;
        for (int f = 0; f < frames; f++)
        {
            if (v.Fade != v.FadeTarget)
            {
                v.Fade = v.Fade < v.FadeTarget ? MathF.Min(v.FadeTarget, v.Fade + _fadeStep) : MathF.Max(v.FadeTarget, v.Fade - _fadeStep);
                if (v.Fade <= 0 && v.FadeTarget <= 0)
                {
                    if (v.StopWhenSilent) { v.Active = false; v.Data = null; v.Clip = null; }
                    return; // paused voices keep their position
                }
            }
            if (v.Pos >= n)
            {
                if (v.Loop && n > 0) v.Pos %= n;
                else { v.Active = false; v.Data = null; v.Clip = null; return; }
            }
            int i0 = (int)v.Pos;
            float frac = (float)(v.Pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = v.Loop ? 0 : i0;
            float g = v.Gain * v.Fade;
            if (ch == 1)
            {
                float s = d[i0] + (d[i1] - d[i0]) * frac;
                outp[2 * f] += s * g;
                outp[2 * f + 1] += s * g;
            }
            else
            {
                float l = d[2 * i0] + (d[2 * i1] - d[2 * i0]) * frac;
                float r = d[2 * i0 + 1] + (d[2 * i1 + 1] - d[2 * i0 + 1]) * frac;
                outp[2 * f] += l * g;
                outp[2 * f + 1] += r * g;
            }
            v.Pos += v.Rate;
        }
    }

    private bool Valid(VoiceHandle h) => h.Slot >= 0 && h.Slot < Capacity && _voices[h.Slot].Active && _voices[h.Slot].Generation == h.Generation;
}
