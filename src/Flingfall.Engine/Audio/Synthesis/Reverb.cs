using System.Runtime.CompilerServices;
namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>
/// Stereo Schroeder-style reverb: eight damped feedback combs in parallel into four series allpasses per
/// side, the right side with slightly longer delays so the tail is wide. Mono in, stereo wet out.
/// </summary>
public sealed class Reverb
{
    // Mutually prime delay lengths (samples at 44.1 kHz) so the comb echoes never line up into a flutter.
    private static readonly int[] CombLengths = [1123, 1193, 1279, 1361, 1427, 1489, 1559, 1613];
    private static readonly int[] AllpassLengths = [563, 439, 347, 229];
    private const int StereoSpread = 27;

    private readonly Comb[] _combsL, _combsR;
    private readonly Allpass[] _apL, _apR;

    public Reverb(float roomSize = 0.84f, float damping = 0.3f, int sampleRate = 44100)
    {
        float scale = sampleRate / 44100f;
        _combsL = new Comb[CombLengths.Length];
        _combsR = new Comb[CombLengths.Length];
        for (int i = 0; i < CombLengths.Length; i++)
        {
            _combsL[i] = new Comb((int)(CombLengths[i] * scale), roomSize, damping);
            _combsR[i] = new Comb((int)((CombLengths[i] + StereoSpread) * scale), roomSize, damping);
        }
        _apL = new Allpass[AllpassLengths.Length];
        _apR = new Allpass[AllpassLengths.Length];
        for (int i = 0; i < AllpassLengths.Length; i++)
        {
            _apL[i] = new Allpass((int)(AllpassLengths[i] * scale));
            _apR[i] = new Allpass((int)((AllpassLengths[i] + StereoSpread) * scale));
        }
    }

    /// <summary>Adds combs [<paramref name="from"/>, <paramref name="to"/>) of one side to an accumulator (combs are independent).</summary>
    public void AddCombs(bool right, int from, int to, ReadOnlySpan<float> input, float[] acc)
    {
        var combs = right ? _combsR : _combsL;
        for (int c = from; c < to; c++) combs[c].AddBlock(input, acc, 0.02f);
    }

    /// <summary>Runs a side's summed combs through its allpasses into its channel of an interleaved buffer.</summary>
    public void FinishSide(bool right, float[] acc, int skip, float[] interleavedStereo, float gain)
    {
        foreach (var a in right ? _apR : _apL) a.ProcessBlock(acc);
        int side = right ? 1 : 0;
        for (int i = skip; i < acc.Length; i++) interleavedStereo[2 * (i - skip) + side] += acc[i] * gain;
    }

    public const int CombCount = 8;

    public void Process(float input, out float left, out float right)
    {
        float x = input * 0.02f;
        float l = 0, r = 0;
        for (int i = 0; i < _combsL.Length; i++)
        {
            l += _combsL[i].Process(x);
            r += _combsR[i].Process(x);
        }
        for (int i = 0; i < _apL.Length; i++)
        {
            l = _apL[i].Process(l);
            r = _apR[i].Process(r);
        }
        left = l;
        right = r;
    }

    private sealed class Comb(int length, float feedback, float damping)
    {
        private readonly float[] _buf = new float[length];
        private int _pos;
        private float _store;

        public float Process(float x)
        {
            float y = _buf[_pos];
            _store = y * (1 - damping) + _store * damping;
            _buf[_pos] = x + _store * feedback;
            if (++_pos == _buf.Length) _pos = 0;
            return y;
        }

        public void AddBlock(ReadOnlySpan<float> input, Span<float> acc, float inGain)
        {
            var buf = _buf;
            int pos = _pos, n = buf.Length;
            float store = _store, fb = feedback, d = damping, d1 = 1 - damping;
            for (int i = 0; i < input.Length; i++)
            {
                float y = buf[pos];
                store = y * d1 + store * d;
                buf[pos] = input[i] * inGain + store * fb;
                if (++pos == n) pos = 0;
                acc[i] += y;
            }
            _pos = pos;
            _store = store;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] _buf = new float[length];
        private int _pos;

        public float Process(float x)
        {
            float b = _buf[_pos];
            _buf[_pos] = x + b * 0.5f;
            if (++_pos == _buf.Length) _pos = 0;
            return b - x;
        }

        public void ProcessBlock(Span<float> io)
        {
            var buf = _buf;
            int pos = _pos, n = buf.Length;
            for (int i = 0; i < io.Length; i++)
            {
                float x = io[i];
                float b = buf[pos];
                buf[pos] = x + b * 0.5f;
                if (++pos == n) pos = 0;
                io[i] = b - x;
            }
            _pos = pos;
        }
    }
}

/// <summary>Feedback delay with a darkening low-pass in the loop; set <c>PingPong</c> for alternating sides.</summary>
public sealed class Echo
{
    private readonly float[] _l, _r;
    private int _pos;
    private OnePole _toneL, _toneR;
    private readonly float _feedback;
    public bool PingPong { get; init; } = true;

    public Echo(float delaySeconds, float feedback, float toneHz = 3500f, int sampleRate = 44100)
    {
        int n = Math.Max(1, (int)(delaySeconds * sampleRate));
        _l = new float[n];
        _r = new float[n];
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _toneL = new OnePole(toneHz, sampleRate);
        _toneR = new OnePole(toneHz, sampleRate);
    }

    /// <summary>Mono in, stereo wet out.</summary>
    public void Process(float input, out float left, out float right)
    {
        float dl = _l[_pos], dr = _r[_pos];
        if (PingPong)
        {
            // Input enters on the left; each repeat crosses to the other side.
            _l[_pos] = _toneL.LowPass(input + dr * _feedback);
            _r[_pos] = _toneR.LowPass(dl * _feedback);
        }
        else
        {
            _l[_pos] = _toneL.LowPass(input + dl * _feedback);
            _r[_pos] = _toneR.LowPass(input + dr * _feedback);
        }
        if (++_pos == _l.Length) _pos = 0;
        left = dl;
        right = dr;
    }
}
