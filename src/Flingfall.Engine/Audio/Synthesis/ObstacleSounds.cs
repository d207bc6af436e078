using static Flingfall.Engine.Audio.Synthesis.FxBuilder;

namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>
/// The level obstacles' sounds: loops for what runs all the time (a platform's hum, a slider's grind, a
/// saw, a fire jet, a steam vent) and short hits for what comes and goes (a swing's whoosh, spikes' clank).
/// Loops run their filters over the buffer twice and keep the second pass, so the end meets the start.
/// </summary>
public static class ObstacleSounds
{
    private const int Rate = FxBuilder.Rate;

    /// <summary>A seamless loop of <paramref name="seconds"/>: <paramref name="sample"/> gets the sample index, the frame count and a white-noise value.</summary>
    private static float[] Loop(float seconds, ulong seed, Func<int, int, float, float> sample, float peakDb)
    {
        int frames = (int)(Rate * seconds);
        var rng = new SynthRandom(seed);
        var white = new float[frames];
        for (int i = 0; i < frames; i++) white[i] = rng.NextBipolar();
        var outBuf = new float[frames];
        var dc = new DcBlocker();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < frames; i++)
            {
                float y = dc.Process(sample(i, frames, white[i]));
                if (pass == 1) outBuf[i] = y;
            }
        Signal.Normalize(outBuf, peakDb);
        return outBuf;
    }

    static float Cycle(int i, int frames, float perLoop) => MathF.Sin(2 * MathF.PI * perLoop * i / frames);

    /// <summary>A moving platform: a soft electric hum with a slow beat.</summary>
    public static float[] PlatformHum()
    {
        var body = new OnePole(600, Rate);
        return Loop(2f, 51, (i, n, w) =>
        {
            float beat = 0.8f + 0.2f * Cycle(i, n, 3);
            float tone = Cycle(i, n, 220) * 0.6f + Cycle(i, n, 330) * 0.25f + Cycle(i, n, 440) * 0.12f;
            return (tone + body.LowPass(w) * 0.4f) * beat;
        }, -12f);
    }

    /// <summary>A slider: stone grinding on a rail, rattling.</summary>
    public static float[] SliderGrind()
    {
        var low = new StateVariableFilter(FilterMode.LowPass, 700, 1.2f, Rate);
        var grit = new StateVariableFilter(FilterMode.BandPass, 2400, 1.5f, Rate);
        return Loop(2f, 52, (i, n, w) =>
        {
            float rattle = 0.6f + 0.4f * MathF.Abs(Cycle(i, n, 36));
            return low.Process(w) * 1.4f * rattle + grit.Process(w) * 0.25f * (0.5f + 0.5f * Cycle(i, n, 7));
        }, -9f);
    }

    /// <summary>A spinning saw: a buzzing blade with a metallic whine.</summary>
    public static float[] SawBuzz()
    {
        var hiss = new StateVariableFilter(FilterMode.BandPass, 5200, 2f, Rate);
        return Loop(1f, 53, (i, n, w) =>
        {
            // a saw made of its first harmonics: no step at each cycle, none at the join
            float saw = 0;
            for (int k = 1; k <= 8; k++) saw += Cycle(i, n, 190 * k) / k;
            float whine = Cycle(i, n, 1520) * (0.2f + 0.1f * Cycle(i, n, 6));
            return saw * 0.35f + whine + hiss.Process(w) * 0.35f;
        }, -9f);
    }

    /// <summary>A fire jet: a roar of low rumble with a crackle on top.</summary>
    public static float[] FireRoar()
    {
        var brown = new OnePole(160, Rate);
        var roar = new StateVariableFilter(FilterMode.LowPass, 900, 0.9f, Rate);
        var crackle = new OnePole(3000, Rate);
        var pops = new SynthRandom(541);
        return Loop(2f, 54, (i, n, w) =>
        {
            float flutter = 1 + 0.2f * Cycle(i, n, 11) + 0.1f * Cycle(i, n, 17);
            float pop = pops.NextFloat() < 0.0015f ? pops.Range(0.5f, 1f) : 0f;
            return roar.Process(brown.LowPass(w) * 7f) * flutter + crackle.HighPass(w) * 0.1f + pop * 0.5f;
        }, -6f);
    }

    /// <summary>A steam vent: a bright hiss that breathes.</summary>
    public static float[] SteamHiss()
    {
        var band = new StateVariableFilter(FilterMode.BandPass, 3800, 0.7f, Rate);
        var air = new OnePole(7000, Rate);
        return Loop(2f, 55, (i, n, w) =>
        {
            float breathe = 0.75f + 0.25f * Cycle(i, n, 5);
            return (band.Process(w) * 0.9f + air.HighPass(w) * 0.4f) * breathe;
        }, -8f);
    }

    /// <summary>A hammer passing the bottom of its swing.</summary>
    public static float[] SwingWhoosh() => new FxBuilder(0.7f, 56)
        .Noise(0, 0.6f, FilterMode.BandPass, t => 300 + 1600 * MathF.Sin(MathF.PI * Math.Clamp(t / 0.6f, 0f, 1f)), 1.6f, Hold(0.25f, 0.3f, 0.6f), 1f)
        .Tone(0.12f, 0.4f, Glide(90, 60, 0.4f), Shape.Sine, Hold(0.1f, 0.25f, 0.4f), 0.3f)
        .Finish(-3f, 0.05f);

    /// <summary>Spikes shooting out or sinking back: a metallic clank.</summary>
    public static float[] SpikesClank() => new FxBuilder(0.5f, 57)
        .Noise(0, 0.02f, FilterMode.HighPass, Const(3000), 0.7f, Hit(0.0005f, 0.006f, 0.02f), 0.8f)
        .Tone(0, 0.45f, Const(523), Shape.Sine, Hit(0.001f, 0.09f, 0.45f), 0.6f)
        .Tone(0, 0.45f, Const(1397), Shape.Sine, Hit(0.001f, 0.06f, 0.45f), 0.35f)
        .Tone(0, 0.45f, Const(2213), Shape.Triangle, Hit(0.001f, 0.04f, 0.45f), 0.2f)
        .Tone(0, 0.2f, Glide(160, 90, 0.15f), Shape.Sine, Hit(0.001f, 0.05f, 0.2f), 0.5f)
        .Finish(-3f, 0.03f);
}
