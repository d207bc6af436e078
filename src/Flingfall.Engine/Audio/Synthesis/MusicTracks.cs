/*
 * Describes four songs as data: each public method builds a new Song, adds tracks that pair an
 * instrument with note events from the Patterns helpers, and returns it. The chord array sets the
 * length, since Bars and the drum parts take chords.Length and the chordal parts read the array
 * itself. Melodies are fixed text, so a change to the chords has to be matched there by hand. Time
 * is counted in steps, 16 to a bar, and the private helpers supply instrument presets that several
 * songs share.
 */
using static Flingfall.Engine.Audio.Synthesis.Patterns;

namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>The game's four music loops, each composed in whole bars so it repeats seamlessly.</summary>
public static class MusicTracks
{
    private static IInstrument ClosedHat(float gain = 0.16f) => new SampledDrum(new HiHat { Decay = 0.03f, Length = 0.12f, Gain = gain });
    private static IInstrument OpenHat(float gain = 0.12f) => new SampledDrum(new HiHat { Decay = 0.16f, Length = 0.45f, Gain = gain, Metal = 0.45f });
    /// <summary>
    /// Built on the same HiHat voice as the two hats, but with Metal at zero and an explicit 0.012
    /// attack, so a change to HiHat reaches this sound too.
    /// </summary>
    private static IInstrument Shaker(float gain = 0.12f) => new SampledDrum(new HiHat { Decay = 0.045f, Length = 0.14f, Attack = 0.012f, HighPassHz = 5500, Metal = 0, Gain = gain });

    /// <summary>
    /// The modulator runs at the note's own frequency, which keeps the partials harmonic. The tine
    /// at 14 times that frequency falls to about 37% in 0.04 s, so it colours only the strike. At
    /// full velocity the main index goes from 1.3 towards 0.325.
    /// </summary>
    private static FmSynth ElectricPiano(float gain = 0.22f) => new()
    {
        Amp = new Adsr(0.003f, 2.4f, 0.12f, 0.6f), ModRatio = 1f, Index = 1.3f, IndexSustain = 0.25f, IndexDecay = 0.5f,
        TineRatio = 14f, TineIndex = 0.35f, TineDecay = 0.04f, Gain = gain,
    };

    /// <summary>
    /// A ratio of 3.5 puts sidebands at 2.5 and 4.5 times the note, off the harmonic series, which
    /// gives the metallic ring. Sustain is 0, so a held note still dies away once the attack and
    /// decay have passed; a shorter one fades over the 0.25 s release.
    /// </summary>
    private static FmSynth Bell(float gain = 0.16f, float decay = 0.9f) => new()
    {
        Amp = new Adsr(0.002f, decay, 0f, 0.25f), ModRatio = 3.5f, Index = 1.4f, IndexSustain = 0.1f, IndexDecay = 0.2f, Gain = gain,
    };

    /// <summary>
    /// Three saws at -12, 0 and +12 cents give the width. The filter opens with velocity and closes
    /// slowly: at cutoff 700 and velocity 0.6, a 261.6 Hz note starts near 1036 Hz and settles back
    /// with a 1.2 s time constant.
    /// </summary>
    private static SubtractiveSynth Pad(float cutoff, float attack, float release, float gain) => new()
    {
        Amp = new Adsr(attack, 0.8f, 0.8f, release), Saws = 3, DetuneCents = 12, Cutoff = cutoff, KeyTrack = 0.3f,
        FilterEnvAmount = 0.8f, FilterDecay = 1.2f, Resonance = 0.7f, Gain = gain,
    };

    /// <summary>Relaxed and warm: electric piano, soft pad, round bass, a breathy flute-like lead, brushed groove.</summary>
    public static Song Menu()
    {
        // One chord per bar, 12 in all, which at 86 BPM and four beats a bar makes a loop of about
        // 33.5 s. The lead below has 12 bars to match, so adding a chord here calls for another
        // bar there.
        string[] chords = ["Fmaj7", "Dm7", "Bbmaj7", "C6", "Fmaj7", "Am7", "Bbmaj7", "Gm7", "Dm7", "Bbmaj7", "Gm7", "Csus4"];
        var song = new Song { Bpm = 86, Bars = chords.Length, Swing = 0.22, ReverbRoom = 0.86f, ReverbDamping = 0.45f, EchoSteps = 3, EchoFeedback = 0.3f, TargetRmsDb = -17f, Seed = 101 };

        song.AddTrack("pad", Pad(700, 0.7f, 1.4f, 0.16f), 1f, 0, 0.5f, decimation: 4)
            .Add(Chords(chords, "x---------------", 60, velocity: 0.6f));
        song.AddTrack("keys", ElectricPiano(), 1f, -0.25f, 0.35f, decimation: 2)
            .Add(Chords(chords, "x-------..x-----", 64, velocity: 0.7f));
        // The triangle outweighs the saw, 0.8 to 0.35, which keeps the tone round, and the filter
        // at most doubles its cutoff at note-on. The eight pattern entries at 2 steps each fill
        // one 16-step bar.
        song.AddTrack("bass", new SubtractiveSynth
            {
                Amp = new Adsr(0.01f, 0.3f, 0.6f, 0.15f), Saws = 1, SawLevel = 0.35f, TriangleLevel = 0.8f, Cutoff = 420, KeyTrack = 0.4f,
                FilterEnvAmount = 1f, FilterDecay = 0.15f, Gain = 0.5f,
            }, 1f, 0, 0.05f, decimation: 4)
            .Add(Bass(chords, "1 - - . 5 - 8 .", 2, 29));
        // Saws must be set to 0 explicitly because its default of 1 would add a full-level saw.
        // What remains is a triangle with a little narrow pulse.
        song.AddTrack("lead", new SubtractiveSynth
            {
                Amp = new Adsr(0.04f, 0.3f, 0.75f, 0.3f), Saws = 0, TriangleLevel = 0.9f, PulseLevel = 0.15f, PulseWidth = 0.3f,
                Cutoff = 2400, KeyTrack = 0.3f, VibratoDepth = 0.005f, VibratoRate = 5f, VibratoDelay = 0.25f, Gain = 0.28f,
            }, 1f, 0.2f, 0.35f, 0.3f)
            .Add(Melody("""
                A4 - C5 - E5 - - . | D5 - C5 A4 - - . . | Bb4 - D5 - F5 - E5 D5 | C5 - - - . . G4 A4 |
                C5 - A4 - F5 - E5 - | E5 - - . C5 - D5 E5 | F5 - D5 - Bb4 - C5 D5 | D5 - - - Bb4 - A4 G4 |
                A4 - F4 - A4 - C5 - | D5 - - C5 Bb4 - A4 - | G4 - Bb4 - D5 - F5 - | F5 - - - E5 - - . |
                """, 2, velocity: 0.7f));
        song.AddTrack("kick", new SampledDrum(new Kick { StartHz = 120, EndHz = 48, Decay = 0.22f, Click = 0.1f, Gain = 0.6f }))
            .Add(Drums("x.........x.....", chords.Length));
        song.AddTrack("rim", new SampledDrum(new Snare { ToneHz = 320, ToneDecay = 0.02f, NoiseDecay = 0.05f, NoiseLevel = 0.35f, ToneLevel = 0.6f, Length = 0.15f, Gain = 0.3f }), 1f, 0.15f, 0.25f)
            .Add(Drums("....o.......o..g", chords.Length));
        song.AddTrack("shaker", Shaker(0.1f), 1f, -0.3f, 0.1f)
            .Add(Drums("g.o.g.o.g.o.g.oo", chords.Length));
        return song;
    }

    /// <summary>Upbeat and bouncy: octave-hopping bass, off-beat plucks, a chirpy square lead, light shuffle.</summary>
    public static Song Level()
    {
        string[] chords = ["C", "G", "Am", "F", "C", "G", "F", "G", "Am", "Em", "F", "C", "Dm7", "G", "F", "G7"];
        var song = new Song { Bpm = 126, Bars = chords.Length, Swing = 0.12, ReverbRoom = 0.75f, ReverbDamping = 0.4f, EchoSteps = 3, EchoFeedback = 0.28f, TargetRmsDb = -15f, Seed = 202 };

        song.AddTrack("bass", new SubtractiveSynth
            {
                Amp = new Adsr(0.004f, 0.15f, 0.4f, 0.06f), Saws = 1, PulseLevel = 0.4f, PulseWidth = 0.5f, SubLevel = 0.5f, Cutoff = 380,
                KeyTrack = 0.5f, FilterEnvAmount = 3f, FilterDecay = 0.09f, Resonance = 1.2f, Gain = 0.42f,
            }, decimation: 2)
            .Add(Bass(chords, "1 . 8 . 1 . 8 5", 2));
        // Sustain is 0, so each pluck dies within about 0.18 s even if held longer. At velocity
        // 0.7 the filter opens to 3.8 times its keyed cutoff, then closes quickly. The chords
        // start on steps 2, 6, 10 and 14, halfway between the beats.
        song.AddTrack("pluck", new SubtractiveSynth
            {
                Amp = new Adsr(0.003f, 0.18f, 0.0f, 0.08f), Saws = 2, DetuneCents = 8, PulseLevel = 0.3f, PulseWidth = 0.35f, Cutoff = 900,
                KeyTrack = 0.5f, FilterEnvAmount = 4f, FilterDecay = 0.07f, Gain = 0.16f,
            }, 1f, 0.3f, 0.2f)
            .Add(Chords(chords, "..x-..x-..x-..x-", 66, velocity: 0.7f));
        // Vibrato waits 0.18 s, while one melody entry of 2 steps lasts about 0.24 s at 126 BPM.
        // Single-entry notes therefore reach only about a fifth of the depth, and longer ones get
        // the full wobble.
        song.AddTrack("lead", new SubtractiveSynth
            {
                Amp = new Adsr(0.006f, 0.2f, 0.6f, 0.09f), Saws = 0, PulseLevel = 0.8f, PulseWidth = 0.3f, Cutoff = 3000, KeyTrack = 0.3f,
                FilterEnvAmount = 1.5f, FilterDecay = 0.12f, VibratoDepth = 0.006f, VibratoRate = 6f, VibratoDelay = 0.18f, Gain = 0.2f,
            }, 1f, -0.15f, 0.2f, 0.25f)
            .Add(Melody("""
                E5 - G5 - C6 - G5 - | D5 - G5 - B5 - A5 G5 | A5 - E5 - C5 - E5 - | F5 - A5 - G5 F5 E5 D5 |
                E5 - G5 - C6 - D6 - | B5 - - G5 A5 - B5 - | C6 - A5 - F5 - G5 A5 | G5 - - - . . . . |
                A5 - C6 - B5 A5 G5 E5 | G5 - E5 - B4 - E5 - | F5 - A5 - C6 - A5 - | G5 - E5 - C5 - E5 G5 |
                F5 - - E5 D5 - C5 D5 | B4 - D5 - G5 - - . | A5 - G5 - F5 - E5 F5 | G5 - - - F5 - D5 - |
                """, 2, velocity: 0.75f));
        // Bells play in the second half only. Slicing from chord 8 makes that chord the first one
        // Arpeggio sees, so the events must be moved 8 bars, or 128 steps, later to line up with
        // the harmony they were built from.
        song.AddTrack("bells", Bell(0.1f, 0.5f), 1f, 0.35f, 0.3f, 0.2f)
            .Add(Arpeggio(chords[8..], "0 1 2 3 2 1 2 3", 2, 79, 0.5f).Select(n => n with { Step = n.Step + 8 * 16 }));
        // This pattern is 32 steps, two bars long, so an even number of bars lets it end on a
        // complete pass.
        song.AddTrack("kick", new SampledDrum(new Kick { Gain = 0.75f }))
            .Add(Drums("x.....x.x.......x.....x.x...x...", chords.Length));
        // The plain beat covers all bars but the last, and the second call fills that one with
        // extra hits on steps 14 and 15 to lead back to the start. The two bar counts must add up
        // to chords.Length.
        song.AddTrack("snare", new SampledDrum(new Snare()), 1f, 0.05f, 0.12f)
            .Add(Drums("....x.......x...", chords.Length - 1)).Add(Drums("....x.......x.xx", 1, startBar: chords.Length - 1));
        song.AddTrack("hat", ClosedHat(0.13f), 1f, 0.25f, 0.05f)
            .Add(Drums("x.o.x.o.x.o.x.og", chords.Length));
        song.AddTrack("open", OpenHat(0.07f), 1f, -0.25f, 0.1f)
            .Add(Drums("..............x.", chords.Length));
        return song;
    }

    /// <summary>Fast and energetic: driving octave bass, sixteenth arpeggios, stabs, four-on-the-floor.</summary>
    public static Song Fever()
    {
        string[] chords =
        [
            "Am", "F", "C", "G", "Am", "F", "C", "G", "Am", "F", "C", "G",
            "F", "G", "Em", "Am", "F", "G", "Am", "E",
        ];
        var song = new Song { Bpm = 156, Bars = chords.Length, ReverbRoom = 0.7f, ReverbDamping = 0.4f, EchoSteps = 3, EchoFeedback = 0.25f, TargetRmsDb = -14f, Seed = 303 };

        song.AddTrack("bass", new SubtractiveSynth
            {
                Amp = new Adsr(0.003f, 0.1f, 0.5f, 0.05f), Saws = 2, DetuneCents = 6, SubLevel = 0.6f, Cutoff = 500, KeyTrack = 0.5f,
                FilterEnvAmount = 3f, FilterDecay = 0.06f, Resonance = 1.1f, Gain = 0.36f,
            }, decimation: 2)
            .Add(Bass(chords, "1 8 1 8 1 8 5 8", 2));
        // A step lasts about 0.096 s at 156 BPM, and the 0.002 s attack plus 0.09 s decay just fit
        // inside it, so each note is heard as a separate tick. Adsr raises any attack below 0.002,
        // so a smaller value would change nothing.
        song.AddTrack("arp", new SubtractiveSynth
            {
                Amp = new Adsr(0.002f, 0.09f, 0.2f, 0.05f), Saws = 1, PulseLevel = 0.5f, PulseWidth = 0.25f, Cutoff = 1800, KeyTrack = 0.4f,
                FilterEnvAmount = 2.5f, FilterDecay = 0.05f, Gain = 0.13f,
            }, 1f, 0.3f, 0.15f, 0.25f)
            .Add(Arpeggio(chords, "0 1 2 3 4 3 2 1", 1, 69, 0.6f));
        song.AddTrack("stab", new SubtractiveSynth
            {
                Amp = new Adsr(0.003f, 0.12f, 0.2f, 0.08f), Saws = 3, DetuneCents = 14, Cutoff = 1200, KeyTrack = 0.3f,
                FilterEnvAmount = 3f, FilterDecay = 0.08f, Gain = 0.12f,
            }, 1f, -0.3f, 0.25f)
            .Add(Chords(chords, "x-.x-.x-..x-.x-.", 62, velocity: 0.7f));
        // The lead enters after four bars: startStep 4 * 16 plus 16 written bars ends exactly at
        // bar 20. Its last bar spells out an E major chord, so it depends on the closing "E" in
        // the chord list.
        song.AddTrack("lead", new SubtractiveSynth
            {
                Amp = new Adsr(0.004f, 0.15f, 0.7f, 0.08f), Saws = 2, DetuneCents = 10, PulseLevel = 0.3f, PulseWidth = 0.4f, Cutoff = 3200,
                KeyTrack = 0.2f, FilterEnvAmount = 1.2f, FilterDecay = 0.1f, VibratoDepth = 0.005f, VibratoRate = 6.5f, VibratoDelay = 0.15f, Gain = 0.17f,
            }, 1f, -0.1f, 0.2f, 0.2f)
            .Add(Melody("""
                E5 A5 C6 A5 E6 - C6 A5 | F5 A5 C6 A5 F6 - C6 A5 | E5 G5 C6 G5 E6 - D6 C6 | D6 - B5 - G5 - B5 D6 |
                E6 - - D6 C6 - B5 A5 | C6 - - A5 F5 - A5 C6 | G5 - E5 - G5 - C6 D6 | B5 - - - D6 - B5 G5 |
                A5 - C6 - F6 - E6 D6 | D6 - B5 - G5 - B5 D6 | E6 - B5 - G5 - B5 E6 | C6 - - B5 A5 - E5 - |
                F5 A5 C6 F6 E6 - C6 A5 | G5 B5 D6 G6 F6 - D6 B5 | C6 - A5 - E6 - C6 - | B5 - G#5 - E5 - G#5 B5 |
                """, 2, startStep: 4 * 16, velocity: 0.75f));
        song.AddTrack("kick", new SampledDrum(new Kick { StartHz = 170, EndHz = 50, Decay = 0.2f, Length = 0.4f, Gain = 0.8f }))
            .Add(Drums("x...x...x...x...", chords.Length));
        var snareBars = new List<NoteEvent>();
        // Built one bar at a time so that each fourth bar (3, 7, 11, 15 and 19, counting from 0)
        // gets a fill. With 20 bars the last one is a fill, which drives into the repeat.
        for (int bar = 0; bar < chords.Length; bar++)
            snareBars.AddRange(Drums(bar % 4 == 3 ? "....x...x.x.xxxx" : "....x.......x...", 1, startBar: bar));
        song.AddTrack("snare", new SampledDrum(new Snare { NoiseDecay = 0.11f, Gain = 0.45f }), 1f, 0.05f, 0.12f).Add(snareBars);
        // Lands on steps 4 and 12, which both snare patterns also hit, so the clap thickens the
        // backbeat in fill bars too.
        song.AddTrack("clap", new SampledDrum(new Clap { Gain = 0.3f }), 1f, -0.1f, 0.2f)
            .Add(Drums("....x.......x...", chords.Length));
        song.AddTrack("hat", ClosedHat(0.12f), 1f, 0.25f)
            .Add(Drums("xgogxgogxgogxgog", chords.Length));
        song.AddTrack("open", OpenHat(0.08f), 1f, -0.25f, 0.08f)
            .Add(Drums("..x...x...x...x.", chords.Length));
        return song;
    }

    /// <summary>Spacey and driving: a wide slow pad, pulsing sixteenth bass, echoing bell arpeggios, a soaring lead.</summary>
    public static Song Rocket()
    {
        string[] chords =
        [
            "Dm9", "Dm9", "Bbmaj9", "Bbmaj9", "Fmaj7", "Fmaj7", "C", "C",
            "Dm9", "Dm9", "Bbmaj9", "Bbmaj9", "Gm7", "Gm7", "Asus4", "A",
        ];
        var song = new Song { Bpm = 120, Bars = chords.Length, ReverbRoom = 0.9f, ReverbDamping = 0.3f, ReverbLevel = 1.1f, EchoSteps = 3, EchoFeedback = 0.45f, TargetRmsDb = -15.5f, Seed = 404 };

        // A bar lasts 2 s at 120 BPM, as long as the release, so a chord fades under the whole of
        // the next one. A quicker chord change would blur more.
        song.AddTrack("pad", Pad(900, 1.2f, 2.0f, 0.14f), 1f, 0, 0.7f, decimation: 4)
            .Add(Chords(chords, "x---------------", 62, velocity: 0.65f));
        // Sixteen entries of one step each fill the bar, unlike the 2-step bass lines of the other
        // songs. The root pulses until the last beat, where the 8 and the 5 break it up.
        song.AddTrack("bass", new SubtractiveSynth
            {
                Amp = new Adsr(0.003f, 0.08f, 0.55f, 0.04f), Saws = 1, PulseLevel = 0.4f, PulseWidth = 0.4f, SubLevel = 0.4f, Cutoff = 340,
                KeyTrack = 0.5f, FilterEnvAmount = 2.5f, FilterDecay = 0.05f, Resonance = 1.3f, Gain = 0.36f,
            }, decimation: 2)
            .Add(Bass(chords, "1 1 1 1 1 1 1 1 1 1 1 1 8 1 5 1", 1, velocity: 0.8f));
        song.AddTrack("arp", Bell(0.12f, 0.6f), 1f, 0.2f, 0.3f, 0.45f)
            .Add(Arpeggio(chords, "0 2 4 1 3 5 2 4", 2, 74, 0.55f));
        // Silent for the first half: startStep 8 * 16 places the eight written bars over bars 8 to
        // 15. The D6 and C#6 near the end follow the "Asus4" to "A" resolution, so those chords
        // and notes must change together. Notes held for four entries last 1 s, long enough for
        // the vibrato to reach full depth at 0.65 s.
        song.AddTrack("lead", new SubtractiveSynth
            {
                Amp = new Adsr(0.08f, 0.4f, 0.8f, 0.5f), Saws = 2, DetuneCents = 7, PulseLevel = 0.2f, PulseWidth = 0.4f, Cutoff = 1800,
                KeyTrack = 0.3f, FilterEnvAmount = 1f, FilterDecay = 0.4f, VibratoDepth = 0.007f, VibratoRate = 5f, VibratoDelay = 0.35f, Gain = 0.17f,
            }, 1f, -0.15f, 0.45f, 0.35f)
            .Add(Melody("""
                D6 - - - A5 - - . | C6 - - - E6 - D6 - | F6 - - - D6 - - . | C6 - - - A5 - Bb5 C6 |
                D6 - - - Bb5 - - . | F6 - - - E6 - D6 - | E6 - - - D6 - - - | C#6 - - - - - . . |
                """, 2, startStep: 8 * 16, velocity: 0.7f));
        song.AddTrack("kick", new SampledDrum(new Kick { StartHz = 150, EndHz = 44, Decay = 0.26f, Gain = 0.75f }))
            .Add(Drums("x...x...x...x...", chords.Length));
        song.AddTrack("clap", new SampledDrum(new Clap { Gain = 0.34f }), 1f, 0, 0.45f)
            .Add(Drums("....x.......x...", chords.Length));
        song.AddTrack("hat", ClosedHat(0.08f), 1f, 0.3f, 0.1f)
            .Add(Drums("gogxgogxgogxgogx", chords.Length));
        // Hits fall on steps 2, 6, 10 and 14, midway between the kicks on 0, 4, 8 and 12, so the
        // two never sound on the same step.
        song.AddTrack("open", OpenHat(0.1f), 1f, -0.3f, 0.25f)
            .Add(Drums("..x...x...x...x.", chords.Length));
        return song;
    }
}
