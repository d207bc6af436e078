namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>
/// Attack-decay-sustain-release envelope evaluated at a time since note-on. Every stage joins the next
/// without a jump, and the release reaches exactly zero, so notes start and end without clicks.
/// </summary>
public readonly struct Adsr
{
    public readonly float Attack, Decay, Sustain, Release;

    /// <summary>Shortest attack or release that does not click.</summary>
    public const float MinEdge = 0.002f;

    public Adsr(float attack, float decay, float sustain, float release)
    {
        Attack = MathF.Max(attack, MinEdge);
        Decay = MathF.Max(decay, 0.001f);
        Sustain = Math.Clamp(sustain, 0f, 1f);
        Release = MathF.Max(release, MinEdge);
    }

    /// <summary>Level while the note is held, <paramref name="t"/> seconds after note-on.</summary>
    public float Held(float t)
    {
        if (t <= 0) return 0;
        if (t < Attack)
        {
            float x = t / Attack;
            return x * (2 - x); // fast start, soft arrival at the peak
        }
        t -= Attack;
        if (t < Decay)
        {
            float x = 1 - t / Decay;
            return Sustain + (1 - Sustain) * x * x;
        }
        return Sustain;
    }

    /// <summary>Level at <paramref name="t"/> for a note released after <paramref name="holdTime"/> seconds.</summary>
    public float At(float t, float holdTime)
    {
        if (t < holdTime) return Held(t);
        float r = (t - holdTime) / Release;
        if (r >= 1) return 0;
        float x = 1 - r;
        return Held(holdTime) * x * x;
    }

    /// <summary>Total sounding time of a note held for <paramref name="holdTime"/>.</summary>
    public float Length(float holdTime) => holdTime + Release;
}

/// <summary>Exponential decay shaped to end at exactly zero at <c>length</c> seconds.</summary>
public static class Decays
{
    /// <summary>Percussive envelope: short linear attack, exponential fall with time constant <paramref name="tau"/>, faded to zero at <paramref name="length"/>.</summary>
    public static float Percussive(float t, float attack, float tau, float length)
    {
        if (t <= 0 || t >= length) return 0;
        float a = t < attack ? t / attack : 1f;
        float tail = 1 - t / length;
        return a * MathF.Exp(-(t - MathF.Min(t, attack)) / tau) * MathF.Min(1f, tail * 8f);
    }
}
