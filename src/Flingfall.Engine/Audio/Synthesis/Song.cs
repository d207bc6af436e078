namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>One note of a pattern: start and length in sequencer steps.</summary>
public readonly record struct NoteEvent(double Step, double Length, int Midi, float Velocity);

/// <summary>An instrument, its notes and where it sits in the mix.</summary>
public sealed class Track(string name, IInstrument instrument)
{
    public string Name { get; } = name;
    public IInstrument Instrument { get; } = instrument;
    public List<NoteEvent> Notes { get; } = [];
    public float Gain { get; set; } = 1f;
    /// <summary>-1 left .. +1 right.</summary>
    public float Pan { get; set; }
    public float ReverbSend { get; set; }
    public float EchoSend { get; set; }

    public Track Add(IEnumerable<NoteEvent> notes)
    {
        Notes.AddRange(notes);
        return this;
    }
}

/// <summary>
/// A looping piece in whole bars. <see cref="Render"/> produces a stereo loop whose end runs straight into
/// its start: note tails and the effect tails that cross the loop point are folded back to the beginning.
/// </summary>
public sealed class Song
{
    public required double Bpm { get; init; }
    public required int Bars { get; init; }
    public int StepsPerBar { get; init; } = 16;
    /// <summary>Delay of every second step as a fraction of a step (0 = straight, ~0.33 = triplet feel).</summary>
    public double Swing { get; init; }
    public float ReverbRoom { get; init; } = 0.82f;
    public float ReverbDamping { get; init; } = 0.35f;
    public float ReverbLevel { get; init; } = 1f;
    /// <summary>Echo delay in steps.</summary>
    public double EchoSteps { get; init; } = 3;
    public float EchoFeedback { get; init; } = 0.35f;
    public float TargetRmsDb { get; init; } = -15f;
    public float PeakDb { get; init; } = -1f;
    public ulong Seed { get; init; } = 1;
    public int SampleRate { get; init; } = 44100;
    public List<Track> Tracks { get; } = [];

    public double FramesPerStep => SampleRate * 60.0 / Bpm * 4 / StepsPerBar;

    public int LoopFrames => (int)Math.Round(Bars * StepsPerBar * FramesPerStep);

    public double LoopSeconds => (double)LoopFrames / SampleRate;

    public Track AddTrack(string name, IInstrument instrument, float gain = 1, float pan = 0, float reverb = 0, float echo = 0)
    {
        var t = new Track(name, instrument) { Gain = gain, Pan = pan, ReverbSend = reverb, EchoSend = echo };
        Tracks.Add(t);
        return t;
    }

    private int FrameOf(double step)
    {
        double s = step;
        double frac = step - Math.Floor(step);
        if (Swing != 0 && frac == 0 && ((long)Math.Floor(step) & 1) == 1) s += Swing;
        return (int)Math.Round(s * FramesPerStep);
    }

    /// <summary>Interleaved stereo samples, exactly <see cref="LoopFrames"/> frames.</summary>
    public float[] Render()
    {
        int loop = LoopFrames;
        var mono = new float[Tracks.Count][];
        Parallel.For(0, Tracks.Count, ti => mono[ti] = RenderTrack(Tracks[ti], loop, Seed * 7919UL + (ulong)ti * 104729UL));

        // Buses: dry stereo, mono reverb and echo sends.
        var mix = new float[loop * 2];
        var revSend = new float[loop];
        var echoSend = new float[loop];
        for (int ti = 0; ti < Tracks.Count; ti++)
        {
            var tr = Tracks[ti];
            float angle = (tr.Pan + 1) * MathF.PI / 4;
            float gl = MathF.Cos(angle) * tr.Gain * MathF.Sqrt(2), gr = MathF.Sin(angle) * tr.Gain * MathF.Sqrt(2);
            float[] m = mono[ti];
            for (int i = 0; i < loop; i++)
            {
                float x = m[i];
                mix[2 * i] += x * gl;
                mix[2 * i + 1] += x * gr;
                revSend[i] += x * tr.Gain * tr.ReverbSend;
                echoSend[i] += x * tr.Gain * tr.EchoSend;
            }
        }

        ApplyEffectsCircular(mix, revSend, echoSend, loop);
        MasterCircular(mix, loop);
        return mix;
    }

    private float[] RenderTrack(Track track, int loop, ulong seed)
    {
        float maxHold = 0;
        foreach (var n in track.Notes) maxHold = MathF.Max(maxHold, (float)(n.Length * FramesPerStep / SampleRate));
        int pad = (int)((maxHold + track.Instrument.Tail + 0.1f) * SampleRate);
        var buf = new float[loop + pad];
        int k = 0;
        foreach (var n in track.Notes)
        {
            int start = FrameOf(n.Step) % loop;
            int end = FrameOf(n.Step + n.Length);
            int hold = Math.Max(1, end - FrameOf(n.Step));
            track.Instrument.Render(buf, start, hold, Pitch.Frequency(n.Midi), n.Velocity, seed + (ulong)k++ * 2654435761UL, SampleRate);
        }
        Signal.WrapTail(buf, loop);
        return buf;
    }

    private int WarmUp(int loop) => Math.Min(loop, SampleRate * 6);

    /// <summary>
    /// Reverb and echo run over the last seconds of the loop first, so their state at the loop start is the
    /// tail the end of the loop leaves behind; then over the loop itself.
    /// </summary>
    private void ApplyEffectsCircular(float[] mix, float[] revSend, float[] echoSend, int loop)
    {
        var reverb = new Reverb(ReverbRoom, ReverbDamping, SampleRate);
        var echo = new Echo((float)(EchoSteps * FramesPerStep / SampleRate), EchoFeedback, 3200f, SampleRate);
        int warm = WarmUp(loop);
        for (int j = -warm; j < loop; j++)
        {
            int i = j < 0 ? j + loop : j;
            echo.Process(echoSend[i], out float el, out float er);
            reverb.Process(revSend[i] + (el + er) * 0.25f, out float rl, out float rr);
            if (j < 0) continue;
            mix[2 * i] += rl * ReverbLevel + el;
            mix[2 * i + 1] += rr * ReverbLevel + er;
        }
    }

    private void MasterCircular(float[] mix, int loop)
    {
        // DC block in place, circularly (the filter settles within the warm-up).
        var dcl = new DcBlocker();
        var dcr = new DcBlocker();
        int warm = WarmUp(loop);
        var outBuf = new float[mix.Length];
        for (int j = -warm; j < loop; j++)
        {
            int i = j < 0 ? j + loop : j;
            float l = dcl.Process(mix[2 * i]), r = dcr.Process(mix[2 * i + 1]);
            if (j < 0) continue;
            outBuf[2 * i] = l;
            outBuf[2 * i + 1] = r;
        }

        // Bring the mix to a comfortable loudness, then let the limiter hold the peaks.
        float rms = Signal.Rms(outBuf);
        if (rms > 0) Signal.Scale(outBuf, Signal.DbToGain(TargetRmsDb) / rms);

        var lim = new SoftLimiter(PeakDb - 0.5f, 0.15f, 0.002f, SampleRate);
        int lat = lim.Latency;
        for (int j = -warm; j < loop; j++)
        {
            int i = j < 0 ? j + loop : j;
            float l = outBuf[2 * i], r = outBuf[2 * i + 1];
            lim.Process(ref l, ref r);
            if (j < 0) continue;
            int o = (j - lat + loop) % loop;
            mix[2 * o] = l;
            mix[2 * o + 1] = r;
        }
        if (Signal.Peak(mix) > Signal.DbToGain(PeakDb)) Signal.Normalize(mix, PeakDb);
    }
}
