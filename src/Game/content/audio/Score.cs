namespace Vexaldin.Game.Content;

/// <summary>Reads the little note language the music is written in.</summary>
internal static class Score
{
    private static readonly int[] Naturals = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>"C4" is 60, "A4" 69; sharps with #, flats with b.</summary>
    public static int Midi(string name)
    {
        var i = 0;
        var pc = Naturals[char.ToUpperInvariant(name[i++]) - 'A'];
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i++] == '#' ? 1 : -1;
        }
        var octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    /// <summary>
    /// A melody: tokens "NOTE:LEN" (length in sixteenths), "." for a rest, "|" between bars for the reader.
    /// A "!" before the note accents it. Yields (start, length, midi or -1, accent).
    /// </summary>
    public static List<(int Start, int Length, int Midi, bool Accent)> Melody(string text)
    {
        var result = new List<(int, int, int, bool)>();
        var pos = 0;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }
            var colon = token.IndexOf(':');
            var len = int.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            var note = token[..colon];
            var accent = note.StartsWith('!');
            if (accent)
            {
                note = note[1..];
            }
            result.Add((pos, len, note == "." ? -1 : Midi(note), accent));
            pos += len;
        }
        return result;
    }

    /// <summary>Length in sixteenths of a melody text.</summary>
    public static int Length(string text)
    {
        var m = Melody(text);
        return m.Count == 0 ? 0 : m[^1].Start + m[^1].Length;
    }

    /// <summary>
    /// A chord name ("Am", "F", "G7", "Dm7", "Fmaj7", "Esus4", "Bdim", "Eb") as its root's pitch class and the
    /// intervals above it.
    /// </summary>
    public static (int Root, int[] Intervals) Chord(string name)
    {
        var i = 1;
        var root = Naturals[char.ToUpperInvariant(name[0]) - 'A'];
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            root += name[i++] == '#' ? 1 : -1;
        }
        var q = name[i..];
        int[] iv = q switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "sus4" => new[] { 0, 5, 7 },
            "dim" => new[] { 0, 3, 6 },
            "madd9" => new[] { 0, 3, 7, 14 },
            "add9" => new[] { 0, 4, 7, 14 },
            _ => throw new FormatException($"unknown chord {name}"),
        };
        return ((root % 12 + 12) % 12, iv);
    }

    /// <summary>The chord's notes voiced from the root in <paramref name="octave"/> ("C4" octave numbering).</summary>
    public static int[] ChordNotes(string name, int octave)
    {
        var (root, iv) = Chord(name);
        var baseMidi = 12 * (octave + 1) + root;
        return iv.Select(x => baseMidi + x).ToArray();
    }

    /// <summary>The chord's tones pulled into one octave starting at <paramref name="lowest"/> (close voicing).</summary>
    public static int[] CloseVoicing(string name, int lowest)
    {
        var (root, iv) = Chord(name);
        return iv.Select(x =>
        {
            var pc = (root + x) % 12;
            var n = lowest + ((pc - lowest) % 12 + 12) % 12;
            return n;
        }).OrderBy(n => n).ToArray();
    }
}
