namespace Pelmora.Engine.Audio;

/// <summary>
/// A chord symbol such as "C", "Am", "G7", "Dm7", "Bdim", "Fmaj7", "Esus4" or "A/C#" (slash: the bass note).
/// </summary>
public sealed class Chord
{
    private Chord(string symbol, int root, int[] intervals, int bass)
    {
        Symbol = symbol;
        Root = root;
        Intervals = intervals;
        Bass = bass;
    }

    public string Symbol { get; }

    /// <summary>Pitch class of the root, 0 = C.</summary>
    public int Root { get; }

    /// <summary>Semitones above the root, starting with 0.</summary>
    public IReadOnlyList<int> Intervals { get; }

    /// <summary>Pitch class of the lowest note (the root unless a slash names another).</summary>
    public int Bass { get; }

    public static Chord Parse(string symbol)
    {
        var s = symbol.Trim();
        int slash = s.IndexOf('/');
        string main = slash >= 0 ? s[..slash] : s;
        int i = 0;
        int root = PitchClass(main, ref i, symbol);
        string quality = main[i..];
        int[] intervals = quality switch
        {
            "" or "maj" => [0, 4, 7],
            "m" or "min" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "dim" => [0, 3, 6],
            "dim7" => [0, 3, 6, 9],
            "aug" => [0, 4, 8],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            "6" => [0, 4, 7, 9],
            "m6" => [0, 3, 7, 9],
            "add9" => [0, 4, 7, 14],
            _ => throw new FormatException($"'{symbol}': unknown chord quality '{quality}'"),
        };
        int bass = root;
        if (slash >= 0)
        {
            int j = 0;
            var b = s[(slash + 1)..];
            bass = PitchClass(b, ref j, symbol);
            if (j != b.Length) throw new FormatException($"'{symbol}': bad bass note");
        }
        return new Chord(s, root, intervals, bass);
    }

    /// <summary>
    /// The chord's notes as MIDI numbers in the octave starting at <paramref name="lowest"/>
    /// (each tone placed at the first position at or above it).
    /// </summary>
    public int[] Voicing(int lowest)
    {
        var notes = new int[Intervals.Count];
        for (int k = 0; k < notes.Length; k++)
        {
            int pc = (Root + Intervals[k]) % 12;
            int n = lowest + ((pc - lowest) % 12 + 12) % 12;
            if (Intervals[k] >= 12) n += 12;
            notes[k] = n;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The bass note at or above <paramref name="lowest"/>.</summary>
    public int BassNote(int lowest) => lowest + ((Bass - lowest) % 12 + 12) % 12;

    /// <summary>The root at or above <paramref name="lowest"/>.</summary>
    public int RootNote(int lowest) => lowest + ((Root - lowest) % 12 + 12) % 12;

    public override string ToString() => Symbol;

    private static int PitchClass(string s, ref int i, string whole)
    {
        if (s.Length == 0) throw new FormatException($"'{whole}' is not a chord");
        int pc = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{whole}' is not a chord"),
        };
        i = 1;
        while (i < s.Length && (s[i] == '#' || s[i] == 'b'))
        {
            pc += s[i] == '#' ? 1 : -1;
            i++;
        }
        return (pc + 12) % 12;
    }

    /// <summary>
    /// Reads bars of chords: "C | Am | F G | C" gives one chord per bar, or several sharing a bar evenly.
    /// </summary>
    public static List<(Chord Chord, float Beat, float Beats)> Progression(string bars, int beatsPerBar = 4)
    {
        var result = new List<(Chord, float, float)>();
        float beat = 0f;
        foreach (var bar in bars.Split('|'))
        {
            var symbols = bar.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (symbols.Length == 0) continue;
            float each = beatsPerBar / (float)symbols.Length;
            foreach (var sym in symbols)
            {
                result.Add((Parse(sym), beat, each));
                beat += each;
            }
        }
        return result;
    }
}
