namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>
/// Band-limited-ish oscillator shapes over a phase in [0, 1). Saw and pulse use PolyBLEP corrections so
/// high notes and sweeps do not fizz with aliasing.
/// </summary>
public static class Waveforms
{
    private const double TwoPi = Math.PI * 2;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(TwoPi * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in cycles (any real value), from an interpolated table: about 1e-6 off, many times faster.</summary>
    public static float Sine(double phase)
    {
        double p = phase - Math.Floor(phase);
        double x = p * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        var t = SineTable;
        return t[i] + (t[i + 1] - t[i]) * f;
    }

    /// <summary>Sine of an angle in radians through the table.</summary>
    public static float SinRadians(float radians) => Sine(radians * (1.0 / TwoPi));

    /// <summary>Saw falling from +1 to -1; <paramref name="dt"/> is the phase step per sample.</summary>
    public static float Saw(double phase, double dt) => (float)(2 * phase - 1 - PolyBlep(phase, dt));

    /// <summary>Pulse with duty <paramref name="width"/> in (0, 1); 0.5 is a square.</summary>
    public static float Pulse(double phase, double dt, double width)
    {
        double v = phase < width ? 1 : -1;
        v += PolyBlep(phase, dt);
        double p2 = phase - width;
        if (p2 < 0) p2 += 1;
        v -= PolyBlep(p2, dt);
        // Keep the mean at zero whatever the duty, so narrow pulses carry no DC.
        return (float)(v - (2 * width - 1));
    }

    public static float Square(double phase, double dt) => Pulse(phase, dt, 0.5);

    public static float Triangle(double phase)
    {
        double t = phase < 0.5 ? phase * 4 - 1 : 3 - phase * 4;
        return (float)t;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>Phase accumulator; <see cref="Next"/> returns the current phase and steps it.</summary>
public struct Phasor
{
    public double Phase;

    public Phasor(double phase) => Phase = phase;

    public double Next(double frequency, double sampleRate)
    {
        double p = Phase;
        Phase += frequency / sampleRate;
        if (Phase >= 1) Phase -= Math.Floor(Phase);
        else if (Phase < 0) Phase -= Math.Floor(Phase);
        return p;
    }
}
