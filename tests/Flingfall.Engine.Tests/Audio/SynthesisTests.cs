/*
 * Tests the synthesis parts one at a time: oscillators, filters, envelopes, reverb, echo, limiter,
 * noise and note notation. Osc renders a wave from a running phase, and Magnitude then measures
 * how much of one frequency the result holds. Most signal tests combine the two and compare the
 * measured amplitude with a limit. Filters, noise and effects carry state from sample to sample,
 * so they are fed in order and given time to settle before measuring.
 */
using Flingfall.Engine.Audio.Synthesis;

namespace Flingfall.Engine.Tests.Audio;

/// <summary>The building blocks behave as their names promise.</summary>
public class SynthesisTests
{
    /// <summary>
    /// Also the sample count of one second, which is why it serves as a length below.
    /// </summary>
    const int Rate = 44100;

    /// <summary>
    /// The wave function gets the phase and the phase step per sample (hz / Rate). Shapes that
    /// don't need the step ignore it.
    /// </summary>
    static float[] Osc(Func<double, double, float> wave, double hz, int n = Rate)
    {
        var s = new float[n];
        var p = new Phasor();
        for (int i = 0; i < n; i++) s[i] = wave(p.Next(hz, Rate), hz / Rate);
        return s;
    }

    /// <summary>
    /// Counts one crossing per cycle. The strict test on the left and the inclusive one on the
    /// right make a sample of exactly zero count once: -0.1, 0, 0.1 gives 1.
    /// </summary>
    static int RisingZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    /// <summary>Amplitude of the <paramref name="hz"/> component (Goertzel).</summary>
    public static double Magnitude(ReadOnlySpan<float> s, double hz, int rate = Rate)
    {
        // Runs a two-sample recurrence tuned to hz over the whole span, then turns its final state
        // into a power. The factor 2 / length scales the result to amplitude, so a sine of height
        // 0.5 reads about 0.5. Max guards the root against a tiny negative power from rounding. An
        // empty span gives NaN.
        double w = 2 * Math.PI * hz / rate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float x in s) { double s0 = x + coeff * s1 - s2; s2 = s1; s1 = s0; }
        double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return Math.Sqrt(Math.Max(power, 0)) * 2 / s.Length;
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("saw")]
    [InlineData("triangle")]
    [InlineData("pulse25")]
    public void Oscillators_run_at_their_frequency_with_no_DC(string shape)
    {
        // The last arm serves pulse25 and would also take any misspelt shape.
        Func<double, double, float> wave = shape switch
        {
            "sine" => (p, _) => Waveforms.Sine(p),
            "square" => Waveforms.Square,
            "saw" => Waveforms.Saw,
            "triangle" => (p, _) => Waveforms.Triangle(p),
            _ => (p, dt) => Waveforms.Pulse(p, dt, 0.25),
        };
        var s = Osc(wave, 441);
        // One second holds 441 cycles; the range of one either way allows for a crossing lost or
        // gained at the ends.
        Assert.InRange(RisingZeroCrossings(s), 440, 442);
        Assert.InRange(Signal.Mean(s), -0.01f, 0.01f);
        Assert.InRange(Signal.Peak(s), 0.9f, 1.6f);   // a narrow pulse, centred, peaks at 1.5
        Assert.True(Magnitude(s, 441) > 0.3, "fundamental present");
    }

    [Fact]
    public void The_table_sine_matches_the_library_sine()
    {
        // Starts below zero and runs over several cycles, so the lookup must wrap negative phases
        // as well as those above one.
        for (double p = -2; p < 2; p += 0.000731)
            Assert.True(Math.Abs(Waveforms.Sine(p) - Math.Sin(2 * Math.PI * p)) < 1e-5, $"phase {p}");
    }

    [Fact]
    public void Band_limited_saw_aliases_far_less_than_a_naive_one()
    {
        // A high note: 3.5 kHz. Its 7th harmonic (24.5 kHz) folds to 19.6 kHz; the naive saw keeps it loud.
        const double hz = 3500;
        var blep = Osc(Waveforms.Saw, hz);
        var naive = Osc((p, _) => (float)(2 * p - 1), hz);
        // This is 88200 - 24500 = 63700 Hz, not 19600, but the two lie exactly one sample rate
        // apart. Magnitude uses only the cosine of the angle per sample, which is the same for
        // both.
        double alias = 2 * Rate - 7 * hz;
        Assert.True(Magnitude(blep, alias) < 0.5 * Magnitude(naive, alias));
    }

    /// <summary>
    /// The last value says whether the probe should be blocked. The final case reverses the first,
    /// so a filter that silenced everything would fail.
    /// </summary>
    [Theory]
    [InlineData(FilterMode.LowPass, 500, 8000, true)]
    [InlineData(FilterMode.HighPass, 8000, 500, true)]
    [InlineData(FilterMode.BandPass, 2000, 200, true)]
    [InlineData(FilterMode.LowPass, 8000, 500, false)]
    public void State_variable_filters_pass_and_stop_the_right_bands(FilterMode mode, float cutoff, double probeHz, bool stops)
    {
        var f = new StateVariableFilter(mode, cutoff, 0.707f, Rate);
        var s = Osc((p, _) => Waveforms.Sine(p), probeHz);
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
        // The first half second is skipped to let the filter settle. The probe has height 1, so
        // its magnitude is the gain itself.
        double gain = Magnitude(s.AsSpan(Rate / 2), probeHz);
        if (stops) Assert.True(gain < 0.1, $"{mode} at {cutoff} Hz lets {probeHz} Hz through at {gain:0.000}");
        else Assert.True(gain > 0.9, $"{mode} at {cutoff} Hz cuts {probeHz} Hz to {gain:0.000}");
    }

    [Fact]
    public void One_pole_low_and_high_pass_split_the_signal()
    {
        // Each signal needs its own filter, because the stored state of one would leak into the
        // other.
        var lp = new OnePole(1000, Rate);
        var hp = new OnePole(1000, Rate);
        var s = Osc((p, _) => Waveforms.Sine(p), 100);
        var h = Osc((p, _) => Waveforms.Sine(p), 10000);
        var lowOfLow = new float[s.Length];
        var highOfHigh = new float[h.Length];
        var lowOfHigh = new float[h.Length];
        var lp2 = new OnePole(1000, Rate);
        for (int i = 0; i < s.Length; i++) { lowOfLow[i] = lp.LowPass(s[i]); highOfHigh[i] = hp.HighPass(h[i]); lowOfHigh[i] = lp2.LowPass(h[i]); }
        // A single pole ten times above its cutoff still passes about 1 / sqrt(101) = 0.1, so the
        // limit is looser than for the filters above.
        Assert.True(Magnitude(lowOfHigh.AsSpan(Rate / 2), 10000) < 0.15);
        Assert.True(Magnitude(lowOfLow.AsSpan(Rate / 2), 100) > 0.95);
        Assert.True(Magnitude(highOfHigh.AsSpan(Rate / 2), 10000) > 0.9);
    }

    [Fact]
    public void Envelopes_start_and_end_at_zero_without_jumps()
    {
        var env = new Adsr(0.01f, 0.1f, 0.6f, 0.2f);
        float hold = 0.3f, prev = env.At(0, hold), maxJump = 0;
        Assert.Equal(0, prev);
        // Runs about ten samples past the envelope's length, so the final value checked below lies
        // after the release.
        for (int i = 1; i < (int)(env.Length(hold) * Rate) + 10; i++)
        {
            float v = env.At(i / (float)Rate, hold);
            maxJump = MathF.Max(maxJump, MathF.Abs(v - prev));
            prev = v;
        }
        Assert.Equal(0, prev);
        // A straight rise over the 441 samples of the attack steps by about 0.0023, so 0.005
        // leaves room for a curve but not for a jump.
        Assert.True(maxJump < 0.005f, $"envelope jumps by {maxJump}");
        // At 0.25 s attack and decay (0.11 s together) are over and the note is still held until
        // 0.3 s.
        Assert.Equal(0.6f, env.At(0.25f, hold), 3);   // sustain level while held
        // Even a zero attack is widened to a click-free minimum.
        Assert.True(new Adsr(0, 0.1f, 1, 0).At(1f / Rate, 1) < 0.05f);
    }

    [Fact]
    public void Reverb_tail_decays_and_echo_repeats_at_its_delay()
    {
        var rv = new Reverb(0.84f, 0.3f, Rate);
        float early = 0, late = 0;
        // A single impulse goes in, so whatever comes out later is the tail. It is sampled between
        // 0.1 and 0.2 s and again after 5 s, where it must have dropped by 60 dB.
        for (int i = 0; i < Rate * 6; i++)
        {
            rv.Process(i == 0 ? 1f : 0f, out float l, out float r);
            if (i > Rate / 10 && i < Rate / 5) early = MathF.Max(early, MathF.Abs(l) + MathF.Abs(r));
            if (i > Rate * 5) late = MathF.Max(late, MathF.Abs(l) + MathF.Abs(r));
        }
        Assert.True(early > 0, "reverb makes a tail");
        Assert.True(late < early * 1e-3f, $"tail after 5 s is {late}, early {early}");

        var echo = new Echo(0.1f, 0.5f, 20000, Rate) { PingPong = false };
        int firstRepeat = -1;
        for (int i = 0; i < Rate; i++)
        {
            echo.Process(i == 0 ? 1f : 0f, out float l, out _);
            // Sample 0 would be recorded if the impulse itself came through, so the output must
            // hold only repeats. If none is loud enough, -1 remains and fails the range.
            if (firstRepeat < 0 && MathF.Abs(l) > 0.1f) firstRepeat = i;
        }
        Assert.InRange(firstRepeat, (int)(0.1 * Rate) - 2, (int)(0.1 * Rate) + 2);
    }

    [Fact]
    public void The_limiter_holds_peaks_under_full_scale_and_leaves_quiet_signal_alone()
    {
        var lim = new SoftLimiter(-1f, 0.1f, 0.002f, Rate);
        float peakOut = 0;
        for (int i = 0; i < Rate; i++)
        {
            // Drives the limiter at 2.5 times full scale, with the right side inverted so that
            // peaks of both signs are tested.
            float x = 2.5f * Waveforms.Sine(220.0 * i / Rate);
            float l = x, r = -x;
            lim.Process(ref l, ref r);
            peakOut = MathF.Max(peakOut, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        Assert.True(peakOut < 1f, $"peak {peakOut}");
        Assert.Equal(0.5f, SoftLimiter.SoftClip(0.5f));
        Assert.True(SoftLimiter.SoftClip(50f) < 1f);
    }

    [Fact]
    public void Note_and_chord_notation_reads_as_musicians_write_it()
    {
        Assert.Equal(60, Pitch.Midi("C4"));
        Assert.Equal(69, Pitch.Midi("A4"));
        Assert.Equal(70, Pitch.Midi("Bb4"));
        Assert.Equal(66, Pitch.Midi("F#4"));
        Assert.Equal(440, Pitch.Frequency(69), 9);
        // The notes average exactly 62, the requested centre.
        Assert.Equal([57, 60, 64, 67], Patterns.Voice("Am7", 62));       // A C E G around D4
        // Each token lasts two steps: a dash extends the note before it, a dot rests and the bar
        // line takes no time. The question mark makes E5 softer.
        var m = Patterns.Melody("C5 - . E5? | G5 - - -", 2);
        Assert.Equal([(0.0, 4.0, 72), (6.0, 2.0, 76), (8.0, 8.0, 79)], m.Select(n => (n.Step, n.Length, n.Midi)).ToArray());
        Assert.True(m[1].Velocity < m[0].Velocity);
        // Degrees 1, 5 and 8 above G1 (31) give 31, 38, 43. E1 (28) would fall below G1, so the E
        // chord starts at 40.
        var bass = Patterns.Bass(["G", "Em"], "1 5 8 .", 4);
        Assert.Equal([31, 38, 43, 40, 47, 52], bass.Select(n => n.Midi).ToArray());   // roots from G1 up
        var hats = Patterns.Drums("x.o.", 1);
        // The pattern has two hits, so eight means it was repeated four times.
        Assert.Equal(8, hats.Count);
        Assert.Throws<FormatException>(() => Pitch.Chord("Hmaj7"));
    }

    [Fact]
    public void Pink_noise_has_more_low_than_high_energy_and_white_is_flat()
    {
        var rng = new SynthRandom(5);
        var pink = new PinkNoise();
        var p = new float[Rate * 2];
        var w = new float[Rate * 2];
        for (int i = 0; i < p.Length; i++) { p[i] = pink.Next(ref rng); w[i] = rng.NextBipolar(); }
        // Sums eight evenly spaced probes whatever the band's width, so bands compare by level and
        // not by size. Pink amplitude falls with the root of frequency: 64 times higher should be
        // about 8 times weaker, and 4 is required.
        static double Band(float[] s, double lo, double hi)
        {
            double sum = 0;
            for (double f = lo; f < hi; f += (hi - lo) / 8) sum += Magnitude(s, f);
            return sum;
        }
        Assert.True(Band(p, 100, 200) > 4 * Band(p, 6400, 12800));
        double wr = Band(w, 100, 200) / Band(w, 6400, 12800);
        Assert.InRange(wr, 0.5, 2);
    }
}
