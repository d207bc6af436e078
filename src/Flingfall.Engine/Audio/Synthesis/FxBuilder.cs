using System.Runtime.CompilerServices;
namespace Flingfall.Engine.Audio.Synthesis;

public enum Shape { Sine, Triangle, Saw, Square, Pulse }

/// <summary>
/// Scratch buffer for composing a mono sound effect from layers (tones, noise, formant voices), then
/// finishing it: effects, DC removal, click-free edges and normalisation to a target peak.
/// </summary>
public sealed class FxBuilder
{
    public const int Rate = 44100;
    private SynthRandom _rng;

    public FxBuilder(float seconds, ulong seed)
    {
        Buffer = new float[(int)Math.Ceiling(seconds * Rate)];
        _rng = new SynthRandom(seed);
    }

    public float[] Buffer { get; }

    public float Seconds => Buffer.Length / (float)Rate;

    /// <summary>An oscillator layer; <paramref name="freq"/> and <paramref name="env"/> take time since the layer's start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public FxBuilder Tone(float start, float duration, Func<float, float> freq, Shape shape, Func<float, float> env,
        float gain = 1f, float width = 0.5f, float lowPassHz = 0f)
    {
        int s0 = (int)(start * Rate);
        int n = Math.Min((int)(duration * Rate), Buffer.Length - s0);
        double phase = 0;
        var lp = new StateVariableFilter(FilterMode.LowPass, lowPassHz > 0 ? lowPassHz : 20000f, 0.7f, Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            double dt = freq(t) / Rate;
            float x = shape switch
            {
                Shape.Sine => Waveforms.Sine(phase),
                Shape.Triangle => Waveforms.Triangle(phase),
                Shape.Saw => Waveforms.Saw(phase, dt),
                Shape.Square => Waveforms.Square(phase, dt),
                _ => Waveforms.Pulse(phase, dt, width),
            };
            if (lowPassHz > 0) x = lp.Process(x);
            Buffer[s0 + i] += x * env(t) * gain;
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return this;
    }

    /// <summary>A filtered noise layer whose cutoff may move over time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public FxBuilder Noise(float start, float duration, FilterMode mode, Func<float, float> cutoff, float q, Func<float, float> env,
        float gain = 1f, bool pink = false)
    {
        int s0 = (int)(start * Rate);
        int n = Math.Min((int)(duration * Rate), Buffer.Length - s0);
        var f = new StateVariableFilter(mode, cutoff(0), q, Rate);
        var pn = new PinkNoise();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            if ((i & 15) == 0) f.Set(cutoff(t), q, Rate);
            float x = pink ? pn.Next(ref _rng) : _rng.NextBipolar();
            Buffer[s0 + i] += f.Process(x) * env(t) * gain;
        }
        return this;
    }

    /// <summary>Renders one note of an instrument at <paramref name="start"/> seconds.</summary>
    public FxBuilder Note(IInstrument instrument, float start, float hold, double midi, float velocity = 1f)
    {
        instrument.Render(Buffer, (int)(start * Rate), (int)(hold * Rate), Pitch.Frequency(midi), velocity, _rng.NextULong(), Rate);
        return this;
    }

    /// <summary>
    /// A sung syllable: a bright glottal pulse through three formant band-passes that glide from one vowel
    /// to the next. Vowels are (F1, F2, F3) in Hz.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public FxBuilder Voice(float start, float duration, Func<float, float> pitch, (float, float, float) fromVowel, (float, float, float) toVowel,
        Func<float, float> env, float gain = 1f)
    {
        int s0 = (int)(start * Rate);
        int n = Math.Min((int)(duration * Rate), Buffer.Length - s0);
        var f1 = new StateVariableFilter(FilterMode.BandPass, fromVowel.Item1, 6f, Rate);
        var f2 = new StateVariableFilter(FilterMode.BandPass, fromVowel.Item2, 8f, Rate);
        var f3 = new StateVariableFilter(FilterMode.BandPass, fromVowel.Item3, 10f, Rate);
        var tilt = new OnePole(3000, Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = Math.Clamp(t / duration, 0f, 1f);
            k = k * k * (3 - 2 * k);
            if ((i & 15) == 0)
            {
                f1.Set(Lerp(fromVowel.Item1, toVowel.Item1, k), 6f, Rate);
                f2.Set(Lerp(fromVowel.Item2, toVowel.Item2, k), 8f, Rate);
                f3.Set(Lerp(fromVowel.Item3, toVowel.Item3, k), 10f, Rate);
            }
            float fr = pitch(t) * (1 + 0.012f * MathF.Sin(2 * MathF.PI * 6f * t));
            double dt = fr / Rate;
            // Saw plus a touch of breath, softened like a throat would.
            float src = tilt.LowPass(Waveforms.Saw(phase, dt) + 0.05f * _rng.NextBipolar());
            phase += dt;
            if (phase >= 1) phase -= 1;
            float y = f1.Process(src) * 1.0f + f2.Process(src) * 0.6f + f3.Process(src) * 0.3f;
            Buffer[s0 + i] += y * env(t) * gain;
        }
        return this;
    }

    /// <summary>Mixes a stereo reverb's wet signal (folded to mono) into the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public FxBuilder Reverb(float wet, float room = 0.8f, float damping = 0.35f)
    {
        var rv = new Reverb(room, damping, Rate);
        for (int i = 0; i < Buffer.Length; i++)
        {
            rv.Process(Buffer[i], out float l, out float r);
            Buffer[i] += (l + r) * 0.5f * wet;
        }
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public FxBuilder Echo(float delay, float feedback, float wet)
    {
        var e = new Echo(delay, feedback, 4000f, Rate) { PingPong = false };
        for (int i = 0; i < Buffer.Length; i++)
        {
            e.Process(Buffer[i], out float l, out float r);
            Buffer[i] += (l + r) * 0.5f * wet;
        }
        return this;
    }

    /// <summary>
    /// DC removal, 1 ms fade-in, fade-out over the last <paramref name="fadeOut"/> seconds, peak at
    /// <paramref name="peakDb"/>. A peaky sound (a bang) can be given a <paramref name="minRmsDb"/>: it is
    /// raised (up to 12 dB) under a limiter so it does not sound much quieter than the rest of the set.
    /// </summary>
    public float[] Finish(float peakDb = -3f, float fadeOut = 0.01f, float? minRmsDb = null)
    {
        Signal.RemoveDc(Buffer);
        Signal.FadeEdges(Buffer, 1, (int)(0.001f * Rate), (int)(fadeOut * Rate));
        Signal.Normalize(Buffer, peakDb);
        if (minRmsDb is { } target)
        {
            float rmsDb = Signal.GainToDb(Signal.Rms(Buffer));
            if (rmsDb < target)
            {
                float gain = MathF.Min(Signal.DbToGain(target - rmsDb), 4f);
                var lim = new SoftLimiter(peakDb, 0.08f, 0.002f, Rate);
                int lat = lim.Latency;
                var src = (float[])Buffer.Clone();
                for (int j = 0; j < Buffer.Length + lat; j++)
                {
                    float x = j < src.Length ? src[j] * gain : 0f, r = x;
                    lim.Process(ref x, ref r);
                    if (j >= lat) Buffer[j - lat] = x;
                }
                Signal.FadeEdges(Buffer, 1, (int)(0.001f * Rate), (int)(fadeOut * Rate));
                Signal.Normalize(Buffer, peakDb);
            }
        }
        return Buffer;
    }

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;

    // Shorthands used by the sound recipes.
    public static Func<float, float> Const(float v) => _ => v;

    /// <summary>Exponential glide from <paramref name="a"/> to <paramref name="b"/> over <paramref name="time"/>, then held.</summary>
    public static Func<float, float> Glide(float a, float b, float time) => t => a * MathF.Pow(b / a, Math.Clamp(t / time, 0f, 1f));

    /// <summary>Percussive envelope: <paramref name="attack"/>, decay constant <paramref name="tau"/>, silent at <paramref name="length"/>.</summary>
    public static Func<float, float> Hit(float attack, float tau, float length) => t => Decays.Percussive(t, attack, tau, length);

    /// <summary>Held envelope with attack and release edges over <paramref name="length"/>.</summary>
    public static Func<float, float> Hold(float attack, float release, float length)
        => t => t <= 0 || t >= length ? 0 : MathF.Min(1, MathF.Min(t / attack, (length - t) / release));
}
