namespace Flingfall.Engine.Audio.Synthesis;

/// <summary>Note names, MIDI numbers and chord symbols.</summary>
public static class Pitch
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double Frequency(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>"C4" is 60, "A4" is 69; sharps with '#', flats with 'b'.</summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out int m)) throw new FormatException($"Not a note name: '{name}'.");
        return m;
    }

    public static bool TryMidi(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        int pc = PitchClass(name, out int used);
        if (pc < 0) return false;
        if (!int.TryParse(name[used..], out int octave)) return false;
        midi = (octave + 1) * 12 + pc;
        return true;
    }

    /// <summary>Pitch class (C = 0) of a leading note letter with optional accidental; -1 if none.</summary>
    public static int PitchClass(ReadOnlySpan<char> s, out int used)
    {
        used = 0;
        if (s.Length == 0) return -1;
        char c = char.ToUpperInvariant(s[0]);
        if (c is < 'A' or > 'G') return -1;
        int pc = LetterSemitones[c - 'A'];
        used = 1;
        if (s.Length > 1 && s[1] == '#') { pc++; used = 2; }
        else if (s.Length > 1 && s[1] == 'b') { pc--; used = 2; }
        return (pc + 12) % 12;
    }

    private static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["m9"] = [0, 3, 7, 10, 14],
        ["maj9"] = [0, 4, 7, 11, 14],
        ["add9"] = [0, 4, 7, 14],
        ["6"] = [0, 4, 7, 9],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["5"] = [0, 7],
    };

    /// <summary>Root pitch class and intervals of a chord symbol such as "Fmaj7", "Dm7", "Bb", "Csus4".</summary>
    public static (int Root, int[] Intervals) Chord(string symbol)
    {
        int root = PitchClass(symbol, out int used);
        if (root < 0 || !Qualities.TryGetValue(symbol[used..], out var iv))
            throw new FormatException($"Unknown chord symbol: '{symbol}'.");
        return (root, iv);
    }
}
