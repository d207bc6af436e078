/*
 * Measures sample buffers and rewrites them in place, keeping no state between calls. Levels are
 * linear amplitudes, where 1 is 0 dB, and the two dB helpers convert between the scales. Normalize
 * chains Peak and DbToGain to find one factor for the whole buffer.
 */
namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>Buffer-level helpers: levels, fades and normalisation.</summary>
public static class Signal
{
    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>
    /// The floor joins the curve without a jump, since 20 * log10(1e-9) is -180, and it keeps zero
    /// gain from giving minus infinity.
    /// </summary>
    public static float GainToDb(float gain) => gain <= 1e-9f ? -180f : 20f * MathF.Log10(gain);

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        // Summing in double keeps small squares from being rounded away as the total grows over a
        // long buffer.
        double sum = 0;
        foreach (float v in s) sum += (double)v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    public static float Mean(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (float v in s) sum += v;
        return (float)(sum / s.Length);
    }

    /// <summary>Scales so the peak sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalize(Span<float> s, float peakDb)
    {
        float p = Peak(s);
        // An empty or silent buffer has peak 0 and stays unchanged, which avoids dividing by zero.
        if (p <= 0) return;
        float g = DbToGain(peakDb) / p;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    public static void Scale(Span<float> s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Raised-cosine fades at both ends of an interleaved buffer so it starts and ends at zero.</summary>
    public static void FadeEdges(Span<float> s, int channels, int fadeInFrames, int fadeOutFrames)
    {
        int frames = s.Length / channels;
        // Each fade is capped separately, so in a short buffer they can overlap and both gains
        // apply.
        fadeInFrames = Math.Min(fadeInFrames, frames);
        fadeOutFrames = Math.Min(fadeOutFrames, frames);
        for (int i = 0; i < fadeInFrames; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeInFrames);
            for (int c = 0; c < channels; c++) s[i * channels + c] *= g;
        }
        for (int i = 0; i < fadeOutFrames; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOutFrames);
            // Counts back from the last frame, where i = 0 gives gain 0.
            int f = frames - 1 - i;
            for (int c = 0; c < channels; c++) s[f * channels + c] *= g;
        }
    }

    /// <summary>Runs a DC blocker over a mono one-shot.</summary>
    public static void RemoveDc(Span<float> s)
    {
        var dc = new DcBlocker();
        for (int i = 0; i < s.Length; i++) s[i] = dc.Process(s[i]);
    }
}
