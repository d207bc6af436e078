using System.Runtime.CompilerServices;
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
    /// <summary>
    /// Renders this part at the song's rate divided by this (1, 2 or 4) and interpolates up: a big saving for
    /// dark parts (pads, basses) whose sound lies far below the lower Nyquist limit.
    /// </summary>
    public int Decimation { get; set; } = 1;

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

    public Track AddTrack(string name, IInstrument instrument, float gain = 1, float pan = 0, float reverb = 0, float echo = 0, int decimation = 1)
    {
        var t = new Track(name, instrument) { Gain = gain, Pan = pan, ReverbSend = reverb, EchoSend = echo, Decimation = decimation };
        Tracks.Add(t);
        return t;
    }

    internal int FrameOf(double step)
    {
        double s = step;
        double frac = step - Math.Floor(step);
        if (Swing != 0 && frac == 0 && ((long)Math.Floor(step) & 1) == 1) s += Swing;
        return (int)Math.Round(s * FramesPerStep);
    }

    /// <summary>Interleaved stereo samples, exactly <see cref="LoopFrames"/> frames.</summary>
    public float[] Render()
    {
        var r = BeginRender();
        Parallel.ForEach(r.Jobs, j => j());
        return r.Complete();
    }

    /// <summary>
    /// Splits rendering into independent note-group jobs (run them in any order, on any threads) and a final
    /// step that mixes, adds the effects and masters. Lets a caller schedule many songs on one flat pool.
    /// </summary>
    public SongRender BeginRender() => new(this);

    public sealed class SongRender
    {
        /// <summary>A rendered piece of a track: samples at the track's rate, placed at a frame of the song.</summary>
        private struct Part
        {
            public int Offset;
            public float[] Data;
            public int Length;
            public float Gain;
        }

        private readonly Song _song;
        private readonly int _loop;
        private readonly List<Action> _jobs = [];
        private readonly List<Part>[] _parts;

        internal SongRender(Song song)
        {
            _song = song;
            _loop = song.LoopFrames;
            _parts = new List<Part>[song.Tracks.Count];
            for (int ti = 0; ti < song.Tracks.Count; ti++) PlanTrack(ti);
        }

        public IReadOnlyList<Action> Jobs => _jobs;

        private void PlanTrack(int ti)
        {
            var song = _song;
            var track = song.Tracks[ti];
            ulong seed = song.Seed * 7919UL + (ulong)ti * 104729UL;
            int dec = Math.Clamp(track.Decimation, 1, 8);
            int rate = song.SampleRate / dec;
            int tail = (int)((track.Instrument.Tail + 0.1f) * song.SampleRate);
            var notes = track.Notes.OrderBy(n => n.Step).ToArray();
            var starts = new int[notes.Length];
            var holds = new int[notes.Length];
            for (int k = 0; k < notes.Length; k++)
            {
                starts[k] = song.FrameOf(notes[k].Step) % _loop;
                holds[k] = Math.Max(1, song.FrameOf(notes[k].Step + notes[k].Length) - song.FrameOf(notes[k].Step));
            }
            var list = _parts[ti] = [];
            if (track.Instrument is SampledDrum drum && dec == 1)
            {
                // Each hit is a shared pre-rendered sample: nothing to render per note.
                for (int k = 0; k < notes.Length; k++)
                {
                    var hit = drum.Hit(seed + (ulong)k * 2654435761UL, rate);
                    list.Add(new Part { Offset = starts[k], Data = hit, Length = hit.Length, Gain = notes[k].Velocity });
                }
                return;
            }
            // Notes in runs of similar work, each rendered into its own scratch span.
            const long WorkPerGroup = 400_000;
            long acc = 0;
            int from = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                acc += holds[k] + tail;
                if (acc < WorkPerGroup && k != notes.Length - 1) continue;
                int a = from, b = k + 1, slot = list.Count;
                list.Add(default);
                _jobs.Add(() =>
                {
                    int lo = int.MaxValue, hi = 0;
                    for (int q = a; q < b; q++) { lo = Math.Min(lo, starts[q]); hi = Math.Max(hi, starts[q] + holds[q] + tail); }
                    var scratch = new float[(hi - lo) / dec + 2];
                    for (int q = a; q < b; q++)
                        track.Instrument.Render(scratch, (starts[q] - lo) / dec, holds[q] / dec, Pitch.Frequency(notes[q].Midi), notes[q].Velocity,
                            seed + (ulong)q * 2654435761UL, rate);
                    list[slot] = new Part { Offset = lo, Data = scratch, Length = scratch.Length, Gain = 1f };
                });
                from = k + 1;
                acc = 0;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void MixSlice(float[] mix, float[] revSend, float[] echoSend, int from, int to)
        {
            var song = _song;
            int loop = _loop;
            for (int ti = 0; ti < song.Tracks.Count; ti++)
            {
                var tr = song.Tracks[ti];
                int dec = Math.Clamp(tr.Decimation, 1, 8);
                float angle = (tr.Pan + 1) * MathF.PI / 4;
                float gl = MathF.Cos(angle) * tr.Gain * MathF.Sqrt(2), gr = MathF.Sin(angle) * tr.Gain * MathF.Sqrt(2);
                float rs = tr.Gain * tr.ReverbSend, es = tr.Gain * tr.EchoSend;
                float inv = 1f / dec;
                foreach (var part in _parts[ti])
                {
                    float[] d = part.Data;
                    int frames = dec == 1 ? part.Length : (part.Length - 1) * dec;
                    // Whatever rings past the loop end lands at its start, so the loop joins seamlessly:
                    // a part covers song frames [offset, offset + frames), taken one pass of the loop at a time.
                    long end = (long)part.Offset + frames;
                    for (long shift = part.Offset / loop * (long)loop; shift < end; shift += loop)
                    {
                        long s0 = Math.Max(part.Offset, shift + from), s1 = Math.Min(end, shift + to);
                        for (long sf = s0; sf < s1; sf++)
                        {
                            int i = (int)(sf - part.Offset);
                            float x;
                            if (dec == 1) x = d[i];
                            else
                            {
                                int j = i / dec;
                                x = d[j] + (d[j + 1] - d[j]) * ((i - j * dec) * inv);
                            }
                            x *= part.Gain;
                            int o = (int)(sf - shift);
                            mix[2 * o] += x * gl;
                            mix[2 * o + 1] += x * gr;
                            revSend[o] += x * rs;
                            echoSend[o] += x * es;
                        }
                    }
                }
            }
        }

        /// <summary>After every job has run: the finished interleaved stereo loop.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float[] Complete()
        {
            var song = _song;
            int loop = _loop;
            var mix = new float[loop * 2];
            var revSend = new float[loop];
            var echoSend = new float[loop];
            // Time slices of the bus in parallel: each slice adds only the samples that fall inside it.
            const int Slice = 1 << 17;
            int slices = (loop + Slice - 1) / Slice;
            Parallel.For(0, slices, c => MixSlice(mix, revSend, echoSend, c * Slice, Math.Min(loop, (c + 1) * Slice)));
            song.ApplyEffectsCircular(mix, revSend, echoSend, loop);
            song.MasterCircular(mix, loop);
            return mix;
        }
    }

    /// <summary>Seconds of the loop's end run through a stateful stage before the loop itself.</summary>
    private int WarmUp(int loop, float seconds) => Math.Min(loop, (int)(SampleRate * seconds));

    /// <summary>
    /// Reverb and echo run over the last seconds of the loop first, so their state at the loop start is the
    /// tail the end of the loop leaves behind; then over the loop itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ApplyEffectsCircular(float[] mix, float[] revSend, float[] echoSend, int loop)
    {
        var echo = new Echo((float)(EchoSteps * FramesPerStep / SampleRate), EchoFeedback, 3200f, SampleRate);
        int warm = WarmUp(loop, 4f);
        // Echo first (it crosses sides), feeding the reverb's input; then each reverb side on its own thread.
        var revIn = new float[warm + loop];
        for (int j = -warm; j < loop; j++)
        {
            int i = j < 0 ? j + loop : j;
            echo.Process(echoSend[i], out float el, out float er);
            revIn[j + warm] = revSend[i] + (el + er) * 0.25f;
            if (j < 0) continue;
            mix[2 * i] += el;
            mix[2 * i + 1] += er;
        }
        var reverb = new Reverb(ReverbRoom, ReverbDamping, SampleRate);
        // The combs are independent: four threads take half a side each, then each side's allpasses run.
        const int Half = Reverb.CombCount / 2;
        var acc = new float[4][];
        Parallel.For(0, 4, q =>
        {
            acc[q] = new float[revIn.Length];
            reverb.AddCombs(q >= 2, (q & 1) * Half, (q & 1) * Half + Half, revIn, acc[q]);
        });
        Parallel.For(0, 2, side =>
        {
            float[] a = acc[2 * side], b = acc[2 * side + 1];
            for (int i = 0; i < a.Length; i++) a[i] += b[i];
            reverb.FinishSide(side == 1, a, warm, mix, ReverbLevel);
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void MasterCircular(float[] mix, int loop)
    {
        // Bring the mix to a comfortable loudness, then DC-block and let the limiter hold the peaks, circularly.
        float rms = Signal.Rms(mix);
        float gain = rms > 0 ? Signal.DbToGain(TargetRmsDb) / rms : 1f;
        var dcl = new DcBlocker();
        var dcr = new DcBlocker();
        var lim = new SoftLimiter(PeakDb - 0.5f, 0.15f, 0.002f, SampleRate);
        int lat = lim.Latency;
        int warm = WarmUp(loop, 1f);
        // In place: the output lags the input by the look-ahead, so it only overwrites frames already read;
        // the first few outputs belong at the very end, which is read last, so they wait in a small buffer.
        var head = new float[2 * lat];
        for (int j = -warm; j < loop; j++)
        {
            int i = j < 0 ? j + loop : j;
            float l = dcl.Process(mix[2 * i] * gain), r = dcr.Process(mix[2 * i + 1] * gain);
            lim.Process(ref l, ref r);
            if (j < 0) continue;
            if (j < lat) { head[2 * j] = l; head[2 * j + 1] = r; continue; }
            int o = j - lat;
            mix[2 * o] = l;
            mix[2 * o + 1] = r;
        }
        head.CopyTo(mix, 2 * (loop - lat));
        if (Signal.Peak(mix) > Signal.DbToGain(PeakDb)) Signal.Normalize(mix, PeakDb);
    }

}
