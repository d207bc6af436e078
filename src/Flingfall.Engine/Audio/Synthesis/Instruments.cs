/*
 * Synthesises pitched notes in two ways, filtered oscillators and phase modulation, and mixes them
 * into a buffer the caller supplies. Both Render methods take the same path: get a frame count
 * from the Adsr, advance oscillator phases held in cycles, then add each sample scaled by
 * envelope, velocity and Gain. Phases, filter state and decays are locals and the settings are
 * init-only, so one instance can render notes in any order.
 */
using System.Runtime.CompilerServices;
namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>A voice that renders one note into a mono buffer (adding to what is there).</summary>
public interface IInstrument
{
    /// <summary>How long a note rings after it is released.</summary>
    float Tail { get; }

    /// <summary>
    /// Both start and holdFrames count samples at sampleRate, and start must not be negative. The
    /// implementations here run past holdFrames for the release, clip at the end of the buffer and
    /// add nothing when start lies beyond it.
    /// </summary>
    void Render(float[] buffer, int start, int holdFrames, double frequency, float velocity, ulong seed, int sampleRate);
}

/// <summary>
/// Classic subtractive voice: detuned saws, a pulse and a sub sine into a resonant low-pass with its own
/// envelope, with delayed vibrato and an optional pitch drop at the attack.
/// </summary>
public sealed class SubtractiveSynth : IInstrument
{
    public Adsr Amp { get; init; } = new(0.005f, 0.2f, 0.7f, 0.2f);
    public int Saws { get; init; } = 1;
    public float SawLevel { get; init; } = 1f;
    /// <summary>
    /// Offset of the outermost saws from the note; the others are spaced evenly between. Three saws
    /// at 12 cents sit at -12, 0 and +12, while two have none at the centre.
    /// </summary>
    public float DetuneCents { get; init; } = 0f;
    public float PulseLevel { get; init; }
    public float PulseWidth { get; init; } = 0.5f;
    public float TriangleLevel { get; init; }
    public float SubLevel { get; init; }
    public float Cutoff { get; init; } = 2000f;
    /// <summary>
    /// Exponent on frequency / 261.6: at 0 the cutoff ignores pitch, at 1 it follows it fully, and
    /// at 0.5 an octave up raises it by 1.41.
    /// </summary>
    public float KeyTrack { get; init; } = 0.5f;
    /// <summary>
    /// Extra cutoff at note-on as a multiple of the keyed cutoff, scaled by velocity. An amount of
    /// 3 at velocity 1 starts at four times the cutoff and falls back with time constant
    /// FilterDecay.
    /// </summary>
    public float FilterEnvAmount { get; init; }
    public float FilterDecay { get; init; } = 0.2f;
    public float Resonance { get; init; } = 0.8f;
    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; } = 5.5f;
    public float VibratoDelay { get; init; } = 0.25f;
    public float PitchDrop { get; init; }
    public float PitchDropTime { get; init; } = 0.02f;
    public float Gain { get; init; } = 0.3f;

    public float Tail => Amp.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(float[] buffer, int start, int holdFrames, double frequency, float velocity, ulong seed, int sampleRate)
    {
        float sr = sampleRate;
        float hold = holdFrames / sr;
        int n = Math.Min((int)(Amp.Length(hold) * sr) + 1, buffer.Length - start);
        var rng = new SynthRandom(seed);
        Span<double> phases = stackalloc double[Math.Max(Saws, 1)];
        Span<double> ratios = stackalloc double[Math.Max(Saws, 1)];
        for (int s = 0; s < Saws; s++)
        {
            phases[s] = rng.NextFloat();
            // A single saw is handled apart because s / (Saws - 1) would be 0 / 0 and turn its
            // ratio into NaN.
            float spread = Saws == 1 ? 0 : (s / (float)(Saws - 1) * 2 - 1);
            ratios[s] = Math.Pow(2, spread * DetuneCents / 1200.0);
        }
        double pulsePhase = rng.NextFloat(), triPhase = 0, subPhase = 0;
        var filter = new StateVariableFilter(FilterMode.LowPass, Cutoff, Resonance, sr);
        float keyed = Cutoff * MathF.Pow((float)frequency / 261.6f, KeyTrack);
        // Dividing by the square root keeps loudness roughly steady as saws are added, since
        // detuned saws at random phases add in power rather than amplitude.
        float sawNorm = SawLevel / MathF.Sqrt(Math.Max(Saws, 1));
        float vibW = 2 * MathF.PI * VibratoRate / sr;

        for (int i = 0; i < n; i++)
        {
            float t = i / sr;
            double f = frequency;
            if (PitchDrop != 0) f *= 1 + PitchDrop * MathF.Exp(-t / PitchDropTime);
            if (VibratoDepth > 0)
            {
                // Vibrato is silent until VibratoDelay, then deepens over 0.3 s, so short notes
                // stay plain and the pitch does not jump when it begins.
                float ramp = Math.Clamp((t - VibratoDelay) / 0.3f, 0f, 1f);
                f *= 1 + VibratoDepth * ramp * Waveforms.SinRadians(vibW * i);
            }
            double dt = f / sr;
            float x = 0;
            for (int s = 0; s < Saws; s++)
            {
                double d = dt * ratios[s];
                x += Waveforms.Saw(phases[s], d) * sawNorm;
                phases[s] += d;
                if (phases[s] >= 1) phases[s] -= 1;
            }
            if (PulseLevel > 0)
            {
                x += Waveforms.Pulse(pulsePhase, dt, PulseWidth) * PulseLevel;
                pulsePhase += dt;
                if (pulsePhase >= 1) pulsePhase -= 1;
            }
            if (TriangleLevel > 0)
            {
                x += Waveforms.Triangle(triPhase) * TriangleLevel;
                triPhase += dt;
                if (triPhase >= 1) triPhase -= 1;
            }
            if (SubLevel > 0)
            {
                x += Waveforms.Sine(subPhase) * SubLevel;
                subPhase += dt * 0.5;
                if (subPhase >= 1) subPhase -= 1;
            }
            if ((i & 15) == 0)
            {
                // Retuning every 16 samples spares a tangent per sample. It also runs at i = 0, so
                // the untracked Cutoff given to the constructor is replaced before any sample is
                // filtered.
                float env = FilterEnvAmount * velocity * MathF.Exp(-t / FilterDecay);
                filter.Set(keyed * (1 + env), Resonance, sr);
            }
            buffer[start + i] += filter.Process(x) * Amp.At(t, hold) * velocity * Gain;
        }
    }
}

/// <summary>
/// Two-operator FM voice with an optional high "tine" modulator: electric pianos, bells, mallets.
/// The modulation index decays so notes start bright and mellow out.
/// </summary>
public sealed class FmSynth : IInstrument
{
    public Adsr Amp { get; init; } = new(0.003f, 1.2f, 0.2f, 0.4f);
    public float CarrierRatio { get; init; } = 1f;
    public float ModRatio { get; init; } = 1f;
    public float Index { get; init; } = 2f;
    /// <summary>
    /// Share of Index left once the decay has run out: with Index 2 and 0.2 here, a full-velocity
    /// note goes from 2 towards 0.4.
    /// </summary>
    public float IndexSustain { get; init; } = 0.2f;
    public float IndexDecay { get; init; } = 0.4f;
    public float TineRatio { get; init; }
    public float TineIndex { get; init; }
    public float TineDecay { get; init; } = 0.05f;
    public float Gain { get; init; } = 0.3f;

    public float Tail => Amp.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(float[] buffer, int start, int holdFrames, double frequency, float velocity, ulong seed, int sampleRate)
    {
        float sr = sampleRate;
        float hold = holdFrames / sr;
        int n = Math.Min((int)(Amp.Length(hold) * sr) + 1, buffer.Length - start);
        double pc = 0, pm = 0, pt = 0;
        double dc = frequency * CarrierRatio / sr, dm = frequency * ModRatio / sr, dtine = frequency * TineRatio / sr;
        const double TwoPi = Math.PI * 2;
        // Decays as running products rather than an exp per sample.
        float idxEnv = 1, idxK = MathF.Exp(-1f / (IndexDecay * sr));
        float tineEnv = 1, tineK = MathF.Exp(-1f / (TineDecay * sr));
        for (int i = 0; i < n; i++)
        {
            float t = i / sr;
            float index = Index * velocity * (IndexSustain + (1 - IndexSustain) * idxEnv);
            idxEnv *= idxK;
            double mod = index * Waveforms.Sine(pm);
            if (TineIndex > 0) { mod += TineIndex * velocity * tineEnv * Waveforms.Sine(pt); tineEnv *= tineK; }
            // The modulation is in radians but phases are in cycles, hence the division by two pi.
            // The sum can fall below 0 or exceed 1.
            float y = Waveforms.Sine(pc + mod * (1 / TwoPi));
            buffer[start + i] += y * Amp.At(t, hold) * velocity * Gain;
            pc += dc; if (pc >= 1) pc -= 1;
            pm += dm; if (pm >= 1) pm -= 1;
            pt += dtine; if (pt >= 1) pt -= 1;
        }
    }
}
