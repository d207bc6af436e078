namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>
/// Text notation for writing music compactly. Whitespace separates tokens, '|' marks bars for the eye,
/// '.' is a rest and '-' holds the previous note one more token. Each token lasts <c>stepsPerToken</c> steps.
/// </summary>
public static class Patterns
{
    /// <summary>A melody: note names ("E5", "Bb4"), rests and holds. A trailing '!' accents, '?' plays soft.</summary>
    public static List<NoteEvent> Melody(string tokens, double stepsPerToken, double startStep = 0, int transpose = 0, float velocity = 0.8f)
    {
        var notes = new List<NoteEvent>();
        double step = startStep;
        int open = -1;
        foreach (var raw in Tokens(tokens))
        {
            if (raw == "-")
            {
                if (open >= 0) notes[open] = notes[open] with { Length = notes[open].Length + stepsPerToken };
            }
            else if (raw == ".") open = -1;
            else
            {
                string tok = raw;
                float v = velocity;
                if (tok.EndsWith('!')) { v = Math.Min(1f, velocity * 1.2f); tok = tok[..^1]; }
                else if (tok.EndsWith('?')) { v = velocity * 0.6f; tok = tok[..^1]; }
                notes.Add(new NoteEvent(step, stepsPerToken, Pitch.Midi(tok) + transpose, v));
                open = notes.Count - 1;
            }
            step += stepsPerToken;
        }
        return notes;
    }

    /// <summary>
    /// A drum line: one character per step, 'x' full, 'o' medium, 'g' ghost, '.' silent; the pattern repeats
    /// for <paramref name="bars"/> bars starting at <paramref name="startBar"/>.
    /// </summary>
    public static List<NoteEvent> Drums(string pattern, int bars, int stepsPerBar = 16, int startBar = 0, float velocity = 1f)
    {
        string p = pattern.Replace(" ", "").Replace("|", "");
        var notes = new List<NoteEvent>();
        int total = bars * stepsPerBar;
        for (int s = 0; s < total; s++)
        {
            float v = p[s % p.Length] switch { 'x' => 1f, 'o' => 0.6f, 'g' => 0.3f, _ => 0f };
            if (v > 0) notes.Add(new NoteEvent(startBar * stepsPerBar + s, 1, 0, v * velocity));
        }
        return notes;
    }

    /// <summary>
    /// Chords, one symbol per bar, voiced around <paramref name="centreMidi"/> for smooth voice leading and
    /// struck on the rhythm: 'x' starts the chord, '-' holds it, '.' is silence (one char per step).
    /// </summary>
    public static List<NoteEvent> Chords(string[] chordPerBar, string rhythm, int centreMidi = 64, int stepsPerBar = 16, float velocity = 0.7f)
    {
        var notes = new List<NoteEvent>();
        string r = rhythm.Replace(" ", "").Replace("|", "");
        for (int bar = 0; bar < chordPerBar.Length; bar++)
        {
            int[] voicing = Voice(chordPerBar[bar], centreMidi);
            foreach (var (start, len) in Hits(r, stepsPerBar))
                foreach (int m in voicing)
                    notes.Add(new NoteEvent(bar * stepsPerBar + start, len, m, velocity));
        }
        return notes;
    }

    /// <summary>
    /// Arpeggio over each bar's chord: tokens are indices into the chord's voiced tones (0 lowest; values past
    /// the chord size climb an octave), '.' rest, '-' hold.
    /// </summary>
    public static List<NoteEvent> Arpeggio(string[] chordPerBar, string indices, double stepsPerToken, int centreMidi = 67, float velocity = 0.6f)
    {
        var notes = new List<NoteEvent>();
        var toks = Tokens(indices).ToArray();
        int stepsPerBar = 16;
        for (int bar = 0; bar < chordPerBar.Length; bar++)
        {
            int[] v = Voice(chordPerBar[bar], centreMidi);
            double step = bar * stepsPerBar;
            int open = -1;
            for (int t = 0; step < (bar + 1) * stepsPerBar - 1e-9; t++, step += stepsPerToken)
            {
                string tok = toks[t % toks.Length];
                if (tok == "-") { if (open >= 0) notes[open] = notes[open] with { Length = notes[open].Length + stepsPerToken }; continue; }
                if (tok == ".") { open = -1; continue; }
                int idx = int.Parse(tok);
                int m = v[idx % v.Length] + 12 * (idx / v.Length);
                notes.Add(new NoteEvent(step, stepsPerToken, m, velocity));
                open = notes.Count - 1;
            }
        }
        return notes;
    }

    /// <summary>
    /// A bass line over each bar's chord: '1' root, '3' third, '5' fifth, '7' seventh, '8' root an octave up,
    /// '.' rest, '-' hold; one token per <paramref name="stepsPerToken"/> steps, repeated every bar.
    /// </summary>
    public static List<NoteEvent> Bass(string[] chordPerBar, string tokens, double stepsPerToken, int lowestMidi = 31, float velocity = 0.85f)
    {
        var notes = new List<NoteEvent>();
        var toks = Tokens(tokens).ToArray();
        for (int bar = 0; bar < chordPerBar.Length; bar++)
        {
            var (root, iv) = Pitch.Chord(chordPerBar[bar]);
            int rootMidi = lowestMidi + ((root - lowestMidi % 12) + 12) % 12;
            double step = bar * 16;
            int open = -1;
            for (int t = 0; step < (bar + 1) * 16 - 1e-9; t++, step += stepsPerToken)
            {
                string tok = toks[t % toks.Length];
                if (tok == "-") { if (open >= 0) notes[open] = notes[open] with { Length = notes[open].Length + stepsPerToken }; continue; }
                if (tok == ".") { open = -1; continue; }
                int m = tok switch
                {
                    "1" => rootMidi,
                    "3" => rootMidi + (iv.Length > 1 ? iv[1] : 4),
                    "5" => rootMidi + 7,
                    "7" => rootMidi + (iv.Length > 3 ? iv[3] : 10),
                    "8" => rootMidi + 12,
                    _ => throw new FormatException($"Bass token '{tok}'."),
                };
                notes.Add(new NoteEvent(step, stepsPerToken, m, velocity));
                open = notes.Count - 1;
            }
        }
        return notes;
    }

    /// <summary>Chord tones each placed in the octave nearest <paramref name="centre"/>, sorted low to high.</summary>
    public static int[] Voice(string chord, int centre)
    {
        var (root, iv) = Pitch.Chord(chord);
        var tones = new int[iv.Length];
        for (int i = 0; i < iv.Length; i++)
        {
            int pc = (root + iv[i]) % 12;
            int m = centre - 6 + ((pc - (centre - 6)) % 12 + 12) % 12;
            tones[i] = m;
        }
        Array.Sort(tones);
        return tones;
    }

    private static IEnumerable<(int Start, int Length)> Hits(string rhythm, int stepsPerBar)
    {
        for (int s = 0; s < stepsPerBar; s++)
        {
            if (rhythm[s % rhythm.Length] != 'x') continue;
            int len = 1;
            while (s + len < stepsPerBar && rhythm[(s + len) % rhythm.Length] == '-') len++;
            yield return (s, len);
        }
    }

    private static IEnumerable<string> Tokens(string s)
        => s.Split([' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Repeats a bar list.</summary>
    public static string[] Repeat(int times, params string[] bars)
    {
        var r = new string[bars.Length * times];
        for (int i = 0; i < r.Length; i++) r[i] = bars[i % bars.Length];
        return r;
    }
}
