/*
 * Renders the game's effects to arrays of float samples, one recipe method per sound. A recipe
 * creates an FxBuilder with a length in seconds and a seed, layers tones, noise, voices or synth
 * notes at start times in seconds, then calls Reverb or Echo if it uses them, and Finish last.
 * That order matters, because an effect works on the mix built so far. A few recipes also edit the
 * builder's Buffer directly, before Reverb. RocketThrust goes without the builder and runs its own
 * noise and filters, since its result has to loop.
 */
using System.Runtime.CompilerServices;
using static Flingfall.Engine.Audio.Synthesis.FxBuilder;

namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>Recipes for every sound effect of the game: mono, 44.1 kHz, peaks at -3 dBFS.</summary>
public static class SoundEffects
{
    /// <summary>
    /// Shared by Unlock, Invincibility, SuperJump, Win, BlockRight and TimeUp, so a change here
    /// alters them all. The non-integer ModRatio puts FM sidebands off the harmonic series, which
    /// gives the metallic ring, and the zero sustain lets a stroke die away even while held.
    /// </summary>
    private static readonly FmSynth Bell = new()
    {
        Amp = new Adsr(0.002f, 0.9f, 0f, 0.3f), ModRatio = 3.5f, Index = 1.6f, IndexSustain = 0.1f, IndexDecay = 0.25f, Gain = 0.5f,
    };

    /// <summary>
    /// Shared by Unlock, Target and TimeUp. The whole-number ModRatio keeps the body harmonic and
    /// purer than Bell, while the short tine at ratio 7.1 adds an inharmonic ping to the attack
    /// only.
    /// </summary>
    private static readonly FmSynth Glass = new()
    {
        Amp = new Adsr(0.002f, 1.2f, 0f, 0.4f), ModRatio = 2f, Index = 1.1f, IndexSustain = 0.15f, IndexDecay = 0.4f,
        TineRatio = 7.1f, TineIndex = 0.6f, TineDecay = 0.05f, Gain = 0.5f,
    };

    private static readonly SubtractiveSynth Brass = new()
    {
        Amp = new Adsr(0.03f, 0.25f, 0.75f, 0.35f), Saws = 3, DetuneCents = 9, Cutoff = 900, KeyTrack = 0.7f,
        FilterEnvAmount = 3.5f, FilterDecay = 0.25f, Resonance = 0.9f, VibratoDepth = 0.004f, VibratoDelay = 0.3f, Gain = 0.4f,
    };

    // Vowel formants (F1, F2, F3) in Hz.
    private static readonly (float, float, float) Ee = (300, 2300, 3000), Ah = (750, 1150, 2500), Oo = (320, 800, 2300),
        Oh = (520, 900, 2500), Eh = (550, 1800, 2550), Ay = (480, 2000, 2700);

    /// <summary>
    /// Three layers with ever shorter lives, 60, 30 and 12 ms: a falling body, a triangle tick and
    /// a noise snap. The attacks stay at or below half a millisecond, because a slower start would
    /// soften the click.
    /// </summary>
    public static float[] Click() => new FxBuilder(0.07f, 11)
        .Tone(0, 0.06f, Glide(1700, 900, 0.02f), Shape.Sine, Hit(0.0005f, 0.012f, 0.06f))
        .Tone(0, 0.03f, Const(3100), Shape.Triangle, Hit(0.0003f, 0.004f, 0.03f), 0.25f)
        .Noise(0, 0.012f, FilterMode.HighPass, Const(5000), 0.7f, Hit(0.0003f, 0.002f, 0.012f), 0.3f)
        .Finish(-3f, 0.005f);

    /// <summary>
    /// Two low buzzes, the second lower than the first and sagging from 196 to 175 Hz, which reads
    /// as a refusal. The sine runs an octave below the second buzz (98 to 88 Hz) and must keep its
    /// start and length to fuse with it. The last layer ends at 0.43 s, inside the 0.45 s buffer.
    /// </summary>
    public static float[] Locked() => new FxBuilder(0.45f, 12)
        .Tone(0, 0.16f, Const(233), Shape.Pulse, Hit(0.003f, 0.09f, 0.16f), 0.8f, 0.3f, 1400)
        .Tone(0.15f, 0.28f, Glide(196, 175, 0.25f), Shape.Pulse, Hit(0.003f, 0.12f, 0.28f), 0.8f, 0.3f, 1100)
        .Tone(0.15f, 0.28f, Glide(98, 88, 0.25f), Shape.Sine, Hit(0.003f, 0.12f, 0.28f), 0.5f)
        .Finish();

    /// <summary>
    /// Plays a rising C major arpeggio, each note 0.065 s after the last and a little louder, from
    /// 0.7 up to 1.0. The Glass note at 0.26 s falls on the next step of that grid (4 * 0.065), so
    /// it must move if the spacing changes.
    /// </summary>
    public static float[] Unlock()
    {
        var b = new FxBuilder(1.2f, 13);
        string[] notes = ["C6", "E6", "G6", "C7"];
        for (int i = 0; i < notes.Length; i++) b.Note(Bell, i * 0.065f, 0.05f, Pitch.Midi(notes[i]), 0.7f + 0.1f * i);
        b.Note(Glass, 0.26f, 0.3f, Pitch.Midi("G7"), 0.4f);
        return b.Reverb(0.35f, 0.7f).Finish(-3f, 0.1f);
    }

    /// <summary>
    /// The sine glides at exactly twice the triangle's pitch (420 to 1280 over 210 to 640 Hz), so
    /// the two are heard as one voice. Keep that ratio and the common 0.2 s glide time when
    /// retuning.
    /// </summary>
    public static float[] Jump() => new FxBuilder(0.4f, 14)
        .Tone(0, 0.3f, Glide(210, 640, 0.2f), Shape.Triangle, Hit(0.004f, 0.12f, 0.3f), 0.9f)
        .Tone(0, 0.3f, Glide(420, 1280, 0.2f), Shape.Sine, Hit(0.004f, 0.08f, 0.3f), 0.25f)
        .Noise(0, 0.35f, FilterMode.BandPass, Glide(500, 3500, 0.3f), 1.2f, Hit(0.03f, 0.1f, 0.35f), 0.5f)
        .Finish(-3f, 0.03f);

    /// <summary>
    /// Two notes, B5 then E6 a fourth higher. The extra sines are whole multiples of the note they
    /// colour (1976 = 2 * 988, 2638 = 2 * 1319, 3957 = 3 * 1319) and decay faster the higher they
    /// are, as in a struck object.
    /// </summary>
    public static float[] Score() => new FxBuilder(0.5f, 15)
        .Tone(0, 0.08f, Const(988), Shape.Sine, Hit(0.001f, 0.05f, 0.08f), 0.7f)
        .Tone(0, 0.08f, Const(1976), Shape.Sine, Hit(0.001f, 0.03f, 0.08f), 0.2f)
        .Tone(0.07f, 0.42f, Const(1319), Shape.Sine, Hit(0.001f, 0.13f, 0.42f), 0.8f)
        .Tone(0.07f, 0.42f, Const(2638), Shape.Sine, Hit(0.001f, 0.07f, 0.42f), 0.25f)
        .Tone(0.07f, 0.42f, Const(3957), Shape.Sine, Hit(0.001f, 0.04f, 0.42f), 0.1f)
        .Finish(-3f, 0.03f);

    /// <summary>
    /// Runs up a G major arpeggio, pairing each note with a quieter sine an octave above. Notes
    /// start 45 ms apart but last 0.3 s, so they overlap into a chord. The last one ends at 4 *
    /// 0.045 + 0.3 = 0.48 s, which leaves the rest of the 0.7 s buffer to the echo.
    /// </summary>
    public static float[] Item()
    {
        var b = new FxBuilder(0.7f, 16);
        string[] notes = ["G5", "B5", "D6", "G6", "B6"];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = (float)Pitch.Frequency(Pitch.Midi(notes[i]));
            b.Tone(i * 0.045f, 0.3f, Const(f), Shape.Triangle, Hit(0.002f, 0.07f, 0.3f), 0.6f);
            b.Tone(i * 0.045f, 0.3f, Const(f * 2), Shape.Sine, Hit(0.002f, 0.04f, 0.3f), 0.2f);
        }
        return b.Echo(0.09f, 0.3f, 0.3f).Finish(-3f, 0.05f);
    }

    public static float[] Invincibility()
    {
        var b = new FxBuilder(1.4f, 17);
        var pad = new SubtractiveSynth
        {
            Amp = new Adsr(0.08f, 0.3f, 0.8f, 0.45f), Saws = 3, DetuneCents = 14, Cutoff = 700, KeyTrack = 0.5f,
            FilterEnvAmount = 4f, FilterDecay = 0.6f, Resonance = 1.6f, Gain = 0.35f,
        };
        foreach (var n in new[] { "C5", "E5", "G5", "C6" }) b.Note(pad, 0, 0.85f, Pitch.Midi(n), 0.8f);
        // Shimmer: a quick rising run of bell notes over the chord.
        string[] run = ["C6", "E6", "G6", "C7", "E7", "G7", "C8"];
        for (int i = 0; i < run.Length; i++) b.Note(Bell, 0.05f + i * 0.08f, 0.05f, Pitch.Midi(run[i]), 0.35f);
        var buf = b.Buffer;
        // Tremolo at 11 Hz that moves the gain between 0.5 and 1. It has to come before Reverb, so
        // that the pulsing goes into the reverb and the tail itself stays smooth. The product is
        // already a float when it is divided by Rate, so no integer division takes place.
        for (int i = 0; i < buf.Length; i++) buf[i] *= 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 11f * i / Rate);
        return b.Reverb(0.3f).Finish(-3f, 0.1f);
    }

    public static float[] SuperJump()
    {
        var b = new FxBuilder(1.0f, 18);
        // The 16 Hz vibrato fades in: its depth grows with t * 3 and reaches the full 3 percent
        // after a third of a second, so the take-off starts on a steady pitch.
        b.Tone(0, 0.7f, t => Glide(140, 1100, 0.6f)(t) * (1 + 0.03f * MathF.Min(1, t * 3) * MathF.Sin(2 * MathF.PI * 16 * t)),
            Shape.Pulse, Hit(0.01f, 0.4f, 0.7f), 0.6f, 0.35f, 3500);
        // Follows the pulse an octave below, 70 to 550 Hz against 140 to 1100, over the same 0.6
        // s. The bell at 0.6 s marks the moment both glides arrive.
        b.Tone(0, 0.7f, Glide(70, 550, 0.6f), Shape.Sine, Hit(0.01f, 0.3f, 0.7f), 0.5f);
        b.Noise(0, 0.8f, FilterMode.BandPass, Glide(300, 5000, 0.7f), 1.5f, Hit(0.05f, 0.3f, 0.8f), 0.6f);
        b.Note(Bell, 0.6f, 0.1f, Pitch.Midi("G6"), 0.6f);
        return b.Reverb(0.2f).Finish(-3f, 0.05f);
    }

    public static float[] Portal()
    {
        var b = new FxBuilder(1.8f, 19);
        // The exponent is a half sine over the 1.5 s, so the pitch climbs from 300 Hz to 300 *
        // 2^1.6, about 909 Hz, at 0.75 s and sinks back to 300. Working in powers of two makes the
        // bend even in octaves rather than in Hz.
        b.Tone(0, 1.5f, t => 300 * MathF.Pow(2, MathF.Sin(MathF.PI * t / 1.5f) * 1.6f) * (1 + 0.06f * MathF.Sin(2 * MathF.PI * 7 * t)),
            Shape.Triangle, Hold(0.08f, 0.5f, 1.5f), 0.6f);
        // The same bend a fifth higher (450 / 300 = 1.5). Its wobble has the opposite sign and
        // runs at 5 Hz instead of 7, so the two voices drift against each other.
        b.Tone(0, 1.5f, t => 450 * MathF.Pow(2, MathF.Sin(MathF.PI * t / 1.5f) * 1.6f) * (1 - 0.06f * MathF.Sin(2 * MathF.PI * 5 * t)),
            Shape.Sine, Hold(0.1f, 0.5f, 1.5f), 0.4f);
        // The band centre swings between 800 and 3300 Hz 2.2 times a second.
        b.Noise(0, 1.6f, FilterMode.BandPass, t => 800 + 2500 * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 2.2f * t)), 4f, Hold(0.2f, 0.6f, 1.6f), 0.5f);
        return b.Reverb(0.5f, 0.88f).Finish(-3f, 0.15f);
    }

    public static float[] Win()
    {
        var b = new FxBuilder(3.0f, 20);
        (string n, float at, float hold)[] line = [("G4", 0, 0.12f), ("C5", 0.15f, 0.12f), ("E5", 0.3f, 0.12f), ("G5", 0.45f, 0.35f)];
        // Four pickup notes lead into the chord at 0.9 s. The chord, the kick and the sparkle from
        // 0.95 s are all placed by that moment, so shift them together.
        foreach (var (n, at, hold) in line) b.Note(Brass, at, hold, Pitch.Midi(n), 0.8f);
        foreach (var n in new[] { "C4", "G4", "C5", "E5", "G5", "C6" }) b.Note(Brass, 0.9f, 1.2f, Pitch.Midi(n), 0.75f);
        // The pitch argument is 0 because the drum's sweep is set by StartHz and EndHz.
        b.Note(new Kick { StartHz = 120, EndHz = 55, Decay = 0.4f, Length = 0.8f }, 0.9f, 0.1f, 0, 0.7f);
        string[] sparkle = ["C7", "G6", "E7", "C7", "G7"];
        for (int i = 0; i < sparkle.Length; i++) b.Note(Bell, 0.95f + i * 0.11f, 0.05f, Pitch.Midi(sparkle[i]), 0.3f);
        return b.Reverb(0.35f, 0.82f).Finish(-3f, 0.2f);
    }

    public static float[] Target()
    {
        var b = new FxBuilder(1.1f, 21);
        b.Note(Glass, 0, 0.1f, Pitch.Midi("E6"), 0.8f);
        b.Note(Glass, 0.04f, 0.1f, Pitch.Midi("B6"), 0.6f);
        b.Note(Glass, 0.08f, 0.1f, Pitch.Midi("E7"), 0.4f);
        return b.Reverb(0.3f, 0.75f).Finish(-3f, 0.1f);
    }

    /// <summary>
    /// Common recipe for both teleports. Speed shortens the note spacing, the echo time and the
    /// buffer, while each note keeps its 0.12 s, so a faster run overlaps more. With 14 notes at
    /// speed 1 the step is 0.035 s and the sweep 0.49 s; at 1.6 they are about 0.022 s and 0.306 s.
    /// Speed must be above zero, as it is a divisor.
    /// </summary>
    private static float[] Teleport(ulong seed, float speed, string[] scale, float peak)
    {
        var b = new FxBuilder(1.3f / speed + 0.3f, seed);
        float step = 0.035f / speed;
        for (int i = 0; i < scale.Length; i++)
        {
            float f = (float)Pitch.Frequency(Pitch.Midi(scale[i]));
            b.Tone(i * step, 0.12f, Glide(f, f * 1.06f, 0.1f), Shape.Square, Hit(0.002f, 0.03f, 0.12f), 0.35f, 0.5f, 5000);
            b.Tone(i * step, 0.12f, Const(f * 0.5f), Shape.Sine, Hit(0.002f, 0.04f, 0.12f), 0.3f);
        }
        // The sweep length follows the number of notes, so the rising sine and noise stay matched
        // to the run when a scale gets longer or shorter. Both ring 0.3 s past it.
        float sweep = scale.Length * step;
        b.Tone(0, sweep + 0.3f, Glide(200, 2400, sweep + 0.2f), Shape.Sine, Hold(0.05f, 0.25f, sweep + 0.3f), 0.3f);
        b.Noise(0, sweep + 0.3f, FilterMode.BandPass, Glide(400, 6000, sweep + 0.2f), 2f, Hold(0.05f, 0.25f, sweep + 0.3f), 0.4f);
        return b.Echo(0.11f / speed, 0.35f, 0.4f).Finish(peak, 0.1f);
    }

    private static readonly string[] TeleportRun = ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7", "G7"];

    public static float[] Teleport() => Teleport(22, 1f, TeleportRun, -3f);

    public static float[] FeverTeleport() => Teleport(23, 1.6f, ["E5", "G5", "A5", "B5", "D6", "E6", "G6", "A6", "B6", "D7", "E7", "G7", "A7", "B7"], -3f);

    /// <summary>Sad trombone: three falling steps and a long wobbling last note.</summary>
    public static float[] Death1()
    {
        // Four notes 0.27 s apart, each a semitone lower. VibratoDelay equals the 0.2 s hold of
        // the first three, which leaves the wobble to the last note with its 0.6 s hold.
        var b = new FxBuilder(1.6f, 24);
        var horn = new SubtractiveSynth
        {
            Amp = new Adsr(0.03f, 0.1f, 0.85f, 0.12f), Saws = 2, DetuneCents = 6, Cutoff = 500, KeyTrack = 0.8f,
            FilterEnvAmount = 2.5f, FilterDecay = 0.12f, Resonance = 1.4f, VibratoDepth = 0.018f, VibratoRate = 6f, VibratoDelay = 0.2f, Gain = 0.5f,
        };
        b.Note(horn, 0.00f, 0.2f, Pitch.Midi("G3"), 0.8f);
        b.Note(horn, 0.27f, 0.2f, Pitch.Midi("F#3"), 0.8f);
        b.Note(horn, 0.54f, 0.2f, Pitch.Midi("F3"), 0.8f);
        b.Note(horn, 0.81f, 0.6f, Pitch.Midi("E3"), 0.85f);
        return b.Reverb(0.15f).Finish(-3f, 0.08f);
    }

    /// <summary>A heavy thud with a falling crunch.</summary>
    public static float[] Death2() => new FxBuilder(1.0f, 25)
        .Note(new Kick { StartHz = 140, EndHz = 38, SweepTime = 0.05f, Decay = 0.3f, Length = 0.7f, Click = 0.4f }, 0, 0.1f, 0, 1f)
        .Noise(0, 0.6f, FilterMode.LowPass, Glide(6000, 250, 0.4f), 0.9f, Hit(0.001f, 0.12f, 0.6f), 0.8f)
        .Tone(0.02f, 0.7f, Glide(420, 70, 0.6f), Shape.Pulse, Hit(0.005f, 0.25f, 0.7f), 0.35f, 0.3f, 1800)
        .Reverb(0.15f, 0.6f)
        .Finish(-3f, 0.06f);

    /// <summary>A long falling "pew" with a wobble, echoing away.</summary>
    public static float[] Death3() => new FxBuilder(1.5f, 26)
        .Tone(0, 0.8f, t => Glide(1300, 110, 0.75f)(t) * (1 + 0.04f * MathF.Sin(2 * MathF.PI * 9 * t)), Shape.Triangle, Hit(0.004f, 0.35f, 0.8f), 0.8f)
        .Tone(0, 0.8f, t => Glide(650, 55, 0.75f)(t), Shape.Sine, Hit(0.004f, 0.3f, 0.8f), 0.4f)
        .Echo(0.16f, 0.4f, 0.45f)
        .Finish(-3f, 0.1f);

    public static float[] FeverGem() => new FxBuilder(0.32f, 27)
        .Tone(0, 0.06f, Const(1319), Shape.Pulse, Hit(0.001f, 0.03f, 0.06f), 0.5f, 0.25f, 6000)
        .Tone(0.05f, 0.26f, Const(1976), Shape.Pulse, Hit(0.001f, 0.07f, 0.26f), 0.5f, 0.25f, 6000)
        .Tone(0.05f, 0.26f, Const(3951), Shape.Sine, Hit(0.001f, 0.05f, 0.26f), 0.2f)
        .Finish(-3f, 0.02f);

    /// <summary>Rocket exhaust roar; built on a circular buffer so it loops without a seam.</summary>
    public static float[] RocketThrust()
    {
        const int frames = Rate * 2;
        var rng = new SynthRandom(28);
        // The noise is drawn once and stored, because both passes below must see the same samples.
        // Fresh noise in the second pass would leave the filters settled on a different ending and
        // bring back a seam.
        var white = new float[frames];
        for (int i = 0; i < frames; i++) white[i] = rng.NextBipolar();
        var brown = new OnePole(180, Rate);
        var rumble = new StateVariableFilter(FilterMode.LowPass, 420, 0.9f, Rate);
        var hiss = new StateVariableFilter(FilterMode.BandPass, 1500, 0.8f, Rate);
        var dc = new DcBlocker();
        var outBuf = new float[frames];
        // Run once over the loop to settle the filters on its own end, then keep the second pass.
        for (int pass = 0; pass < 2; pass++)
        {
            // The filters and the DC blocker keep their state from pass 0 into pass 1. Sample 0 of
            // the kept pass therefore follows the last sample of the loop, just as it does in
            // playback. Resetting them here would cause a jump at the loop point.
            for (int i = 0; i < frames; i++)
            {
                float x = white[i];
                // A slow flutter whose period divides the loop (8 and 13 cycles per loop).
                float flutter = 1 + 0.12f * MathF.Sin(2 * MathF.PI * 8 * i / frames) + 0.08f * MathF.Sin(2 * MathF.PI * 13 * i / frames);
                // Flutter, which stays between 0.8 and 1.2, shapes the rumble only; the hiss
                // remains constant on top.
                float y = rumble.Process(brown.LowPass(x) * 6f) * 1.3f * flutter + hiss.Process(x) * 0.18f;
                y = dc.Process(y);
                if (pass == 1) outBuf[i] = y;
            }
        }
        Signal.Normalize(outBuf, -6f);
        return outBuf;
    }

    /// <summary>One short thruster burst per tap: a whoosh of rumbling noise that opens and dies away.</summary>
    public static float[] RocketBurst() => new FxBuilder(0.5f, 37)
        .Noise(0, 0.45f, FilterMode.LowPass, Glide(2600, 260, 0.4f), 0.7f, Hit(0.008f, 0.12f, 0.45f), 1f, pink: true)
        .Noise(0, 0.3f, FilterMode.BandPass, Glide(1800, 700, 0.25f), 0.9f, Hit(0.004f, 0.06f, 0.3f), 0.35f)
        .Tone(0, 0.35f, Glide(90, 45, 0.3f), Shape.Sine, Hit(0.004f, 0.1f, 0.35f), 0.5f)
        .Finish(-3f, 0.03f);

    public static float[] Explosion()
    {
        var b = new FxBuilder(1.8f, 29);
        b.Noise(0, 1.6f, FilterMode.LowPass, Glide(7000, 180, 0.9f), 0.8f, Hit(0.002f, 0.35f, 1.6f), 1f);
        b.Noise(0, 1.6f, FilterMode.LowPass, Const(300), 0.7f, Hit(0.01f, 0.5f, 1.6f), 1.2f, pink: true);
        b.Tone(0, 0.9f, Glide(75, 30, 0.6f), Shape.Sine, Hit(0.003f, 0.3f, 0.9f), 0.8f);
        var buf = b.Buffer;
        var rng = new SynthRandom(291);
        for (int k = 0; k < 40; k++)
        {
            // The product of two uniform draws averages 0.25, so the 40 debris ticks crowd towards
            // the start: times run from 0.05 to 0.95 s with a mean near 0.275 s. Level falls with
            // time as well, from 0.285 down to 0.015.
            float t = 0.05f + 0.9f * rng.NextFloat() * rng.NextFloat();
            int at = (int)(t * Rate);
            float a = 0.3f * (1 - t);
            // Each tick is 60 samples of noise, about 1.4 ms, fading in a straight line and added
            // to the mix. The length test keeps a late tick inside the buffer if the times or the
            // duration are changed.
            for (int i = 0; i < 60 && at + i < buf.Length; i++) buf[at + i] += rng.NextBipolar() * a * (1 - i / 60f);
        }
        return b.Reverb(0.25f, 0.75f, 0.5f).Finish(-3f, 0.15f, minRmsDb: -17f);
    }

    /// <summary>
    /// G6 then C7, in squares. The added sine at 1.414 times the second note lies off its
    /// harmonics, which gives the metallic edge.
    /// </summary>
    public static float[] Coin() => new FxBuilder(0.4f, 30)
        .Tone(0, 0.05f, Const(1568), Shape.Square, Hit(0.001f, 0.03f, 0.05f), 0.35f, 0.5f, 7000)
        .Tone(0.045f, 0.35f, Const(2093), Shape.Square, Hit(0.001f, 0.09f, 0.35f), 0.35f, 0.5f, 7000)
        .Tone(0.045f, 0.35f, Const(2093 * 1.414f), Shape.Sine, Hit(0.001f, 0.05f, 0.35f), 0.2f)
        .Finish(-3f, 0.02f);

    /// <summary>Cheerful "hi-ya!": two sung syllables rising.</summary>
    public static float[] Astronaut1() => new FxBuilder(0.75f, 31)
        .Voice(0.0f, 0.22f, Glide(260, 330, 0.2f), Ah, Ee, Hold(0.02f, 0.05f, 0.22f), 1f)
        .Voice(0.24f, 0.42f, t => 390 + 90 * MathF.Sin(MathF.PI * MathF.Min(1, t / 0.3f)), Ee, Ah, Hold(0.02f, 0.15f, 0.42f), 1.1f)
        .Reverb(0.12f, 0.5f)
        .Finish(-3f, 0.05f);

    /// <summary>"woo-hoo!": a swoop up then a bright hop.</summary>
    public static float[] Astronaut2() => new FxBuilder(0.9f, 32)
        .Voice(0.0f, 0.34f, Glide(220, 400, 0.3f), Oo, Oo, Hold(0.03f, 0.06f, 0.34f), 1f)
        .Voice(0.38f, 0.45f, t => 440 - 60 * MathF.Min(1, t / 0.45f), Oh, Oo, Hold(0.02f, 0.15f, 0.45f), 1.1f)
        .Reverb(0.12f, 0.5f)
        .Finish(-3f, 0.05f);

    /// <summary>"yay-ee!": a quick triplet of syllables.</summary>
    public static float[] Astronaut3() => new FxBuilder(0.8f, 33)
        .Voice(0.0f, 0.16f, Const(330), Eh, Ay, Hold(0.015f, 0.04f, 0.16f), 1f)
        .Voice(0.18f, 0.16f, Const(392), Ay, Ee, Hold(0.015f, 0.04f, 0.16f), 1f)
        .Voice(0.36f, 0.38f, Glide(494, 587, 0.2f), Ee, Ee, Hold(0.02f, 0.15f, 0.38f), 1.1f)
        .Reverb(0.12f, 0.5f)
        .Finish(-3f, 0.05f);

    public static float[] BlockRight()
    {
        var b = new FxBuilder(0.5f, 34);
        b.Note(Bell, 0, 0.05f, Pitch.Midi("C6"), 0.8f);
        b.Note(Bell, 0.06f, 0.05f, Pitch.Midi("E6"), 0.8f);
        b.Note(Bell, 0.06f, 0.05f, Pitch.Midi("G6"), 0.5f);
        return b.Finish(-3f, 0.08f);
    }

    /// <summary>
    /// Two squares about a semitone apart, 110 and 116.5 Hz, beat roughly 6.5 times a second. The
    /// first also pulses at 18 Hz between 0.4 and 1 of its envelope, which adds the rattle.
    /// </summary>
    public static float[] BlockWrong() => new FxBuilder(0.4f, 35)
        .Tone(0, 0.38f, Const(110), Shape.Square, t => Hold(0.005f, 0.08f, 0.38f)(t) * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 18 * t)), 0.5f, 0.5f, 900)
        .Tone(0, 0.38f, Const(116.5f), Shape.Square, Hold(0.005f, 0.08f, 0.38f), 0.5f, 0.5f, 900)
        .Finish(-3f, 0.03f);

    /// <summary>A dry woodblock tick: the clock's last seconds.</summary>
    public static float[] ClockTick() => new FxBuilder(0.16f, 38)
        .Tone(0, 0.15f, Glide(1500, 1150, 0.03f), Shape.Sine, Hit(0.0005f, 0.025f, 0.15f), 0.9f)
        .Tone(0, 0.08f, Const(2900), Shape.Triangle, Hit(0.0005f, 0.01f, 0.08f), 0.3f)
        .Noise(0, 0.02f, FilterMode.BandPass, Const(3500), 1.5f, Hit(0.0003f, 0.004f, 0.02f), 0.4f)
        .Finish(-3f, 0.01f);

    /// <summary>Time is up: three falling bell strokes onto a low ring.</summary>
    public static float[] TimeUp()
    {
        // Strokes fall every 0.11 s, and the Glass note continues that grid at 0.33 s, an octave
        // below the last bell.
        var b = new FxBuilder(1.5f, 39);
        string[] notes = ["G6", "E6", "C6"];
        for (int i = 0; i < notes.Length; i++) b.Note(Bell, i * 0.11f, 0.08f, Pitch.Midi(notes[i]), 0.8f);
        b.Note(Glass, 0.33f, 0.45f, Pitch.Midi("C5"), 0.9f);
        return b.Reverb(0.3f, 0.7f).Finish(-3f, 0.1f);
    }

    /// <summary>
    /// Whistle and hiss cross over: the tone's envelope is scaled from 0.4 up to about 1.06 over
    /// 1.1 s, while the noise is scaled from 1 down to 0.45. The 0.15 s band of noise at the start
    /// is the thump of the launch.
    /// </summary>
    public static float[] FireworkLaunch() => new FxBuilder(1.2f, 36)
        .Tone(0, 1.1f, t => Glide(700, 2700, 1.0f)(t) * (1 + 0.01f * MathF.Sin(2 * MathF.PI * 11 * t)), Shape.Sine, t => Hold(0.05f, 0.3f, 1.1f)(t) * (0.4f + 0.6f * t), 0.5f)
        .Noise(0, 1.1f, FilterMode.HighPass, Const(3000), 0.7f, t => Hold(0.02f, 0.4f, 1.1f)(t) * (1 - 0.5f * t), 0.35f)
        .Noise(0, 0.15f, FilterMode.BandPass, Const(900), 1f, Hit(0.001f, 0.04f, 0.15f), 0.6f)
        .Finish(-3f, 0.05f);

    public static float[] FireworkBang()
    {
        var b = new FxBuilder(2.2f, 37);
        b.Noise(0, 0.5f, FilterMode.LowPass, Glide(9000, 400, 0.3f), 0.8f, Hit(0.0008f, 0.08f, 0.5f), 1.2f);
        b.Tone(0, 0.6f, Glide(90, 35, 0.4f), Shape.Sine, Hit(0.002f, 0.18f, 0.6f), 0.8f);
        // Crackle: sparse bright ticks thinning out as the sparks burn down.
        var buf = b.Buffer;
        var rng = new SynthRandom(371);
        var hp = new OnePole(2500, Rate);
        for (int k = 0; k < 140; k++)
        {
            // Raising the draw to 1.6 pulls the ticks early. They span 0.15 to 1.65 s, but a
            // middle draw of 0.5 lands at about 0.64 s, so half of them fall before that.
            float t = 0.15f + 1.5f * MathF.Pow(rng.NextFloat(), 1.6f);
            int at = (int)(t * Rate);
            // Level decays with a 0.7 s time constant counted from the first possible tick, and
            // the random factor keeps neighbouring ticks uneven.
            float a = 0.35f * MathF.Exp(-(t - 0.15f) / 0.7f) * rng.Range(0.4f, 1f);
            // A tick lasts 90 samples, about 2 ms, by when exp(-i / 18) has dropped below 1
            // percent and the cut is not heard. The high-pass keeps the ticks bright against the
            // low boom.
            for (int i = 0; i < 90 && at + i < buf.Length; i++) buf[at + i] += hp.HighPass(rng.NextBipolar()) * a * MathF.Exp(-i / 18f);
        }
        return b.Reverb(0.35f, 0.85f, 0.4f).Finish(-3f, 0.2f, minRmsDb: -19f);
    }
}
