/*
 * Synthesises drum hits and adds them into a caller's buffer, so overlapping hits mix rather than
 * overwrite each other. The four synthesised drums build a hit frame by frame from tones or seeded
 * noise under a decaying envelope, ignoring pitch and hold time, and keep their running state in
 * locals. SampledDrum wraps another instrument, renders a few of its hits once per sample rate and
 * then only scales and adds copies; that table is the one piece of state kept between calls,
 * guarded by a lock.
 */
using System.Runtime.CompilerServices;
namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>Kick: a sine whose pitch falls fast from a punchy attack into a low body, plus a tiny click.</summary>
public sealed class Kick : IInstrument
{
    public float StartHz { get; init; } = 160f;
    public float EndHz { get; init; } = 46f;
    public float SweepTime { get; init; } = 0.035f;
    public float Decay { get; init; } = 0.25f;
    public float Length { get; init; } = 0.5f;
    public float Click { get; init; } = 0.25f;
    public float Gain { get; init; } = 0.8f;

    /// <summary>
    /// SampledDrum sizes its stored hits from this, so it must cover every frame Render writes;
    /// anything longer would be cut off.
    /// </summary>
    public float Tail => Length;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(float[] buffer, int start, int holdFrames, double frequency, float velocity, ulong seed, int sampleRate)
    {
        float sr = sampleRate;
        // Clips the hit at the buffer's end; a start at or past the end gives zero or less and the
        // loop writes nothing. A negative start would index out of range.
        int n = Math.Min((int)(Length * sr), buffer.Length - start);
        var rng = new SynthRandom(seed);
        var clickFilter = new OnePole(4000, sr);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / sr;
            // SweepTime is a time constant, not a duration: with the defaults the pitch is 160 Hz
            // at first and still 46 + 114 × 0.37, about 88 Hz, after 35 ms.
            float f = EndHz + (StartHz - EndHz) * MathF.Exp(-t / SweepTime);
            float body = Waveforms.Sine(phase) * Decays.Percussive(t, 0.001f, Decay, Length);
            // Phase is accumulated in cycles because the frequency changes each frame. One
            // subtraction is enough to wrap it while the frequency stays below the sample rate.
            phase += f / sr;
            if (phase >= 1) phase -= 1;
            // The noise fades linearly to zero over 4 ms (177 frames at 44100), so it ends without
            // a step.
            float click = t < 0.004f ? clickFilter.LowPass(rng.NextBipolar()) * (1 - t / 0.004f) * Click : 0;
            // Velocity multiplies after the tanh, so a softer hit has the same shape, only
            // quieter. SampledDrum depends on this when it scales a full-velocity hit.
            buffer[start + i] += MathF.Tanh(1.6f * (body + click)) * velocity * Gain;
        }
    }
}

/// <summary>Snare: two decaying tones for the shell and band-passed noise for the wires.</summary>
public sealed class Snare : IInstrument
{
    public float ToneHz { get; init; } = 190f;
    public float ToneDecay { get; init; } = 0.05f;
    public float NoiseDecay { get; init; } = 0.13f;
    public float NoiseHz { get; init; } = 3800f;
    public float ToneLevel { get; init; } = 0.5f;
    public float NoiseLevel { get; init; } = 0.7f;
    public float Length { get; init; } = 0.35f;
    public float Gain { get; init; } = 0.5f;

    public float Tail => Length;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(float[] buffer, int start, int holdFrames, double frequency, float velocity, ulong seed, int sampleRate)
    {
        float sr = sampleRate;
        int n = Math.Min((int)(Length * sr), buffer.Length - start);
        var rng = new SynthRandom(seed);
        var bp = new StateVariableFilter(FilterMode.BandPass, NoiseHz, 0.6f, sr);
        var hp = new OnePole(700, sr);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / sr;
            float tone = (Waveforms.Sine(p1) + 0.6f * Waveforms.Sine(p2)) * 0.6f
                         * Decays.Percussive(t, 0.001f, ToneDecay, Length);
            // The lower tone starts 30% sharp, 247 Hz for the default 190, and settles with a 10
            // ms time constant; the upper one stays at 1.72 times ToneHz.
            p1 += ToneHz * (1 + 0.3f * MathF.Exp(-t / 0.01f)) / sr; if (p1 >= 1) p1 -= 1;
            p2 += ToneHz * 1.72f / sr; if (p2 >= 1) p2 -= 1;
            float noise = hp.HighPass(bp.Process(rng.NextBipolar())) * 2.2f * Decays.Percussive(t, 0.001f, NoiseDecay, Length);
            buffer[start + i] += (tone * ToneLevel + noise * NoiseLevel) * velocity * Gain;
        }
    }
}

/// <summary>Hi-hat (closed or open by its decay) and shakers: high-passed noise with a metallic ring.</summary>
public sealed class HiHat : IInstrument
{
    public float Decay { get; init; } = 0.035f;
    /// <summary>
    /// Rendering stops here whatever Decay is, so a longer, open sound needs both raised.
    /// </summary>
    public float Length { get; init; } = 0.15f;
    public float Attack { get; init; } = 0.0008f;
    public float HighPassHz { get; init; } = 7000f;
    public float Metal { get; init; } = 0.35f;
    public float Gain { get; init; } = 0.2f;

    public float Tail => Length;

    // Inharmonic partials of cymbal-like square waves.
    private static readonly float[] Partials = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(float[] buffer, int start, int holdFrames, double frequency, float velocity, ulong seed, int sampleRate)
    {
        float sr = sampleRate;
        int n = Math.Min((int)(Length * sr), buffer.Length - start);
        var rng = new SynthRandom(seed);
        var hp = new StateVariableFilter(FilterMode.HighPass, HighPassHz, 0.9f, sr);
        var hp2 = new StateVariableFilter(FilterMode.HighPass, HighPassHz * 0.8f, 0.7f, sr);
        Span<float> ph = stackalloc float[Partials.Length];
        for (int i = 0; i < n; i++)
        {
            float t = i / sr;
            float metal = 0;
            if (Metal > 0)
            {
                for (int k = 0; k < Partials.Length; k++)
                {
                    // The partials sound three octaves up, from about 1642 to 6400 Hz, which keeps
                    // each step below one cycle at 44100, as the single wrap below requires.
                    ph[k] += Partials[k] * 8f / sr;
                    if (ph[k] >= 1) ph[k] -= 1;
                    metal += ph[k] < 0.5f ? 1 : -1;
                }
                metal /= Partials.Length;
            }
            // Crossfades noise and ring, so Metal belongs between 0 and 1; at 0 the oscillators
            // are skipped altogether.
            float x = rng.NextBipolar() * (1 - Metal) + metal * Metal;
            float y = hp2.Process(hp.Process(x));
            buffer[start + i] += y * Decays.Percussive(t, Attack, Decay, Length) * velocity * Gain;
        }
    }
}

/// <summary>Hand clap: three quick noise bursts then a short room tail, band-passed.</summary>
public sealed class Clap : IInstrument
{
    public float Gain { get; init; } = 0.45f;
    public float Tail => 0.35f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(float[] buffer, int start, int holdFrames, double frequency, float velocity, ulong seed, int sampleRate)
    {
        float sr = sampleRate;
        int n = Math.Min((int)(Tail * sr), buffer.Length - start);
        var rng = new SynthRandom(seed);
        var bp = new StateVariableFilter(FilterMode.BandPass, 1300f, 1.2f, sr);
        for (int i = 0; i < n; i++)
        {
            float t = i / sr;
            float env = 0;
            for (int b = 0; b < 3; b++)
            {
                float tb = t - b * 0.011f;
                // Bursts start at 0, 11 and 22 ms, each rising over 0.7 ms. Taking the maximum
                // instead of the sum keeps the level from jumping where the last burst and the
                // tail overlap.
                if (tb > 0 && tb < 0.011f) env = MathF.Max(env, MathF.Exp(-tb / 0.004f) * MathF.Min(1, tb / 0.0007f));
            }
            float tt = t - 0.022f;
            // The tail starts with the third burst, so its length is shortened by the same 22 ms
            // to end together with the hit.
            if (tt > 0) env = MathF.Max(env, Decays.Percussive(tt, 0.0007f, 0.09f, Tail - 0.022f));
            buffer[start + i] += bp.Process(rng.NextBipolar()) * 2.5f * env * velocity * Gain;
        }
    }
}

/// <summary>
/// Plays pre-rendered hits of a drum instead of synthesising every one: a few variants (different noise)
/// rendered once, then copied at each hit's velocity. Drums ignore pitch and hold, so nothing is lost.
/// </summary>
public sealed class SampledDrum(IInstrument drum, int variants = 4) : IInstrument
{
    private readonly Dictionary<int, float[][]> _byRate = [];

    public float Tail => drum.Tail;

    public void Render(float[] buffer, int start, int holdFrames, double frequency, float velocity, ulong seed, int sampleRate)
    {
        var h = Hit(seed, sampleRate);
        int n = Math.Min(h.Length, buffer.Length - start);
        for (int i = 0; i < n; i++) buffer[start + i] += h[i] * velocity;
    }

    /// <summary>The pre-rendered hit (at full velocity) a note with this seed plays.</summary>
    public float[] Hit(ulong seed, int sampleRate)
    {
        float[][] hits;
        // Held while rendering, so threads asking for a new rate at once wait for a single set of
        // variants. The arrays are read outside the lock afterwards, so callers must not modify a
        // returned hit.
        lock (_byRate)
        {
            if (!_byRate.TryGetValue(sampleRate, out hits!))
            {
                hits = new float[variants][];
                for (int v = 0; v < variants; v++)
                {
                    hits[v] = new float[(int)(drum.Tail * sampleRate) + 1];
                    // Fixed seeds (213, 1190, 2167, 3144 for four variants) make the set
                    // independent of which note arrives first.
                    drum.Render(hits[v], 0, 1, 440, 1f, 0xD5u + (ulong)v * 977UL, sampleRate);
                }
                // Stored only once every variant is rendered; if rendering throws, the next call
                // starts over.
                _byRate[sampleRate] = hits;
            }
        }
        // The same seed picks the same variant, for example seed 10 of 4 gives variant 2. At least
        // one variant is needed, or the remainder divides by zero.
        return hits[(int)(seed % (ulong)variants)];
    }
}
