namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>
/// Stereo-linked look-ahead limiter with a soft knee behind it: holds peaks near the threshold without
/// the hard edges of clipping. The output is delayed by the look-ahead.
/// </summary>
public sealed class SoftLimiter
{
    private readonly float _threshold, _attack, _release;
    private readonly float[] _delayL, _delayR;
    private int _pos;
    private float _env, _gain = 1f;

    public SoftLimiter(float thresholdDb = -1.5f, float releaseSeconds = 0.12f, float lookAheadSeconds = 0.002f, int sampleRate = 44100)
    {
        _threshold = Signal.DbToGain(thresholdDb);
        int n = Math.Max(1, (int)(lookAheadSeconds * sampleRate));
        _delayL = new float[n];
        _delayR = new float[n];
        _attack = 1f - MathF.Exp(-3f / n);
        _release = MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public int Latency => _delayL.Length;

    public void Process(ref float left, ref float right)
    {
        float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
        _env = peak > _env ? peak : _env * _release + peak * (1 - _release);
        float target = _env > _threshold ? _threshold / _env : 1f;
        _gain += (target < _gain ? _attack : 1 - _release) * (target - _gain);

        float dl = _delayL[_pos], dr = _delayR[_pos];
        _delayL[_pos] = left;
        _delayR[_pos] = right;
        if (++_pos == _delayL.Length) _pos = 0;
        left = SoftClip(dl * _gain);
        right = SoftClip(dr * _gain);
    }

    /// <summary>Identity below 0.85, then bends smoothly towards 1 without ever reaching it.</summary>
    public static float SoftClip(float x)
    {
        const float knee = 0.85f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        // Scaled a hair under the knee's span so even in float precision it stays below full scale.
        float y = knee + (1 - knee) * 0.9999f * MathF.Tanh((a - knee) / (1 - knee));
        return x < 0 ? -y : y;
    }
}
