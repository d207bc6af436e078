namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>One-pole low-pass (and high-pass as its complement); cheap smoothing and tone shaping.</summary>
public struct OnePole
{
    private float _a, _y;

    public OnePole(float cutoffHz, float sampleRate) : this() => SetCutoff(cutoffHz, sampleRate);

    public void SetCutoff(float cutoffHz, float sampleRate)
        => _a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoffHz, sampleRate * 0.49f) / sampleRate);

    public float LowPass(float x) => _y += _a * (x - _y);

    public float HighPass(float x) => x - LowPass(x);

    public void Reset() => _y = 0;
}

public enum FilterMode { LowPass, HighPass, BandPass, Notch }

/// <summary>
/// Trapezoidal state-variable filter: stable under fast cutoff sweeps, gives low, high and band outputs
/// from one state. Q around 0.707 is flat; higher values resonate.
/// </summary>
public struct StateVariableFilter
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;
    public FilterMode Mode;

    public StateVariableFilter(FilterMode mode, float cutoffHz, float q, float sampleRate) : this()
    {
        Mode = mode;
        Set(cutoffHz, q, sampleRate);
    }

    public void Set(float cutoffHz, float q, float sampleRate)
    {
        float fc = Math.Clamp(cutoffHz, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return Mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.HighPass => x - _k * v1 - v2,
            FilterMode.BandPass => v1,
            _ => x - _k * v1,
        };
    }
}

/// <summary>First-order DC blocker (a ~20 Hz high-pass) for the end of every chain.</summary>
public struct DcBlocker
{
    private float _x1, _y1;
    private const float R = 0.9972f;

    public float Process(float x)
    {
        float y = x - _x1 + R * _y1;
        _x1 = x;
        _y1 = y;
        return y;
    }
}
