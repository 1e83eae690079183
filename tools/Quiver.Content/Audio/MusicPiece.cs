/*
 * Turns the JSON recipe of a piece of music into a checked object that holds its tempo, key,
 * chords, instruments and parts. Reading goes from the global settings to the instruments and then
 * to the parts, since a part is checked against the instrument names and the bar count already
 * read. The note helpers translate names, numerals and score text into numbers, and the reader
 * uses them mostly to refuse bad text early. The first fault found ends the read with a
 * RecipeException that carries the path of the offending field.
 */
using System.Text.Json;

namespace Quiver.Content.Audio;

/// <summary>What one part of a piece plays.</summary>
public enum PartNotes { Hits, Root, Fifths, Chord, Arp, Melody, Score }

/// <summary>One line of a piece: an instrument, a rhythm on the sixteenth-note grid and what notes it takes.</summary>
public sealed class MusicPart
{
    /// <summary>
    /// Key into the piece's Instruments; Read refuses a part whose name is not there, so the
    /// default empty name has to be replaced unless an instrument is called that.
    /// </summary>
    public string Instrument = "";
    public PartNotes Notes;
    /// <summary>Onsets per bar on a grid of sixteenths: 'x' a note, 'X' an accent, '.' nothing; repeats.</summary>
    public string Rhythm = "x...............";
    public int Octave = 4;
    public float Gain = 1f;
    /// <summary>Sixteenths a note is held; 0 holds it to the next onset.</summary>
    public int Hold;
    /// <summary>Bars (1-based) the part plays in; empty plays everywhere.</summary>
    public List<(int from, int to)> Bars = new();
    /// <summary>Melody: how busy its rhythm is, 0 to 1, and its form ("AABA": one letter per phrase).</summary>
    public float Density = 0.5f;
    public string Form = "AABA";
    /// <summary>Score: notes with lengths in sixteenths ("D5:4 -:2 F#5:2"); bars of the piece repeat it.</summary>
    public string Score = "";

    /// <summary>
    /// Takes a zero-based bar, while the stored ranges are one-based and include both ends, hence
    /// the + 1. With the range (1, 8), bar 7 plays and bar 8 does not. Ranges may overlap, as one
    /// match is enough.
    /// </summary>
    public bool PlaysIn(int bar)
    {
        if (Bars.Count == 0) return true;
        foreach (var (a, b) in Bars) if (bar + 1 >= a && bar + 1 <= b) return true;
        return false;
    }
}

/// <summary>A generated piece: tempo, key, chords per bar, instruments and parts, and a stereo echo.</summary>
public sealed class MusicPiece
{
    /// <summary>
    /// One array for the whole class, so Read hands out a clone; otherwise a change to one
    /// instrument's envelope could reach the others.
    /// </summary>
    private static readonly float[] DefaultAdsr = { 0.01f, 0.2f, 0.7f, 0.2f };

    public float Bpm = 100f;
    public int Bars = 16;
    public int BeatsPerBar = 4;
    public int Key;           // semitones above C
    /// <summary>
    /// Refers to the array inside the Scales table, not a copy, so writing to an element would
    /// change that scale for every piece.
    /// </summary>
    public int[] Scale = Scales["minor"];
    public List<string> Progression = new() { "i" };
    public Dictionary<string, List<VoiceLayer>> Instruments = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the same names as Instruments; Read fills both for each instrument, and code that
    /// adds one must add the other.
    /// </summary>
    public Dictionary<string, float[]> Adsr = new(StringComparer.Ordinal);
    public List<MusicPart> Parts = new();
    public float EchoBeats, EchoFeedback, EchoMix;
    /// <summary>Swing of the off-beat sixteenths, 0 (straight) to 0.5.</summary>
    public float Swing;

    /// <summary>
    /// Semitones above the key note. Each scale has seven entries, matching the degrees 0 to 6 that
    /// Notes.Degree returns. Lookup is case-sensitive.
    /// </summary>
    public static readonly Dictionary<string, int[]> Scales = new(StringComparer.Ordinal)
    {
        ["major"] = new[] { 0, 2, 4, 5, 7, 9, 11 },
        ["minor"] = new[] { 0, 2, 3, 5, 7, 8, 10 },
        ["dorian"] = new[] { 0, 2, 3, 5, 7, 9, 10 },
        ["mixolydian"] = new[] { 0, 2, 4, 5, 7, 9, 10 },
        ["harmonic"] = new[] { 0, 2, 3, 5, 7, 8, 11 },
        ["phrygian"] = new[] { 0, 1, 3, 5, 7, 8, 10 },
    };

    /// <summary>
    /// Length of one sixteenth, a quarter of a beat: at 100 bpm, 60 / 100 / 4 = 0.15 s.
    /// </summary>
    public float StepSeconds => 60f / Bpm / 4f;
    /// <summary>
    /// Covers the bars alone, with no echo tail: 16 bars of 4 beats make 256 steps, or 38.4 s at
    /// 100 bpm.
    /// </summary>
    public float Seconds => Bars * BeatsPerBar * 4 * StepSeconds;

    internal static MusicPiece Read(Reader rd)
    {
        var m = new MusicPiece
        {
            Bpm = rd.Float("bpm", 100f, 30f, 300f),
            Bars = rd.Int("bars", 16, 1, 512),
            BeatsPerBar = rd.Int("beatsPerBar", 4, 2, 8),
            Swing = rd.Float("swing", 0f, 0f, 0.5f),
        };
        var key = rd.String("key", "C");
        m.Key = Notes.PitchClass(key) ?? throw new RecipeException($"{rd.Path}.key: \"{key}\" is not a note name");
        var scale = rd.String("scale", "minor");
        m.Scale = Scales.TryGetValue(scale, out var sc) ? sc
            : throw new RecipeException($"{rd.Path}.scale: \"{scale}\" is not one of {string.Join(", ", Scales.Keys)}");
        m.Progression = rd.Strings("progression");
        if (m.Progression.Count == 0) m.Progression.Add("i");
        // The numerals stay as text in the piece; parsing them here only makes a bad one fail at
        // read time.
        foreach (var c in m.Progression)
            if (Notes.Degree(c) is null) throw new RecipeException($"{rd.Path}.progression: \"{c}\" is not a chord numeral (i to vii, optional 7)");
        (m.EchoBeats, m.EchoFeedback) = rd.Pair("echo", 0f, 0f);
        m.EchoMix = rd.Float("echoMix", 0.25f, 0f, 1f);
        // 0 is accepted and 0.95 is refused; a feedback echo dies away only while its gain stays
        // below 1.
        if (m.EchoFeedback is < 0f or >= 0.95f) throw new RecipeException($"{rd.Path}.echo: feedback must be 0 to 0.95");

        var inst = rd.Object("instruments");
        foreach (var (name, el) in inst.Properties())
        {
            var ir = new Reader(el, $"{inst.Path}.{name}");
            // Checked before any field is read, so a value of the wrong kind is reported with its
            // own path.
            if (el.ValueKind != JsonValueKind.Object) throw new RecipeException($"{ir.Path}: expected an object");
            m.Adsr[name] = ir.Floats("adsr", (float[])DefaultAdsr.Clone(), 0f, 10f);
            var layers = new List<VoiceLayer>();
            foreach (var (lel, lpath) in ir.Array("layers")) layers.Add(SoundRecipe.ReadLayer(new Reader(lel, lpath), instrument: true));
            ir.RejectUnknown();
            if (layers.Count == 0) throw new RecipeException($"{ir.Path}.layers: an instrument needs a layer");
            m.Instruments[name] = layers;
        }

        foreach (var (el, path) in rd.Array("parts"))
        {
            var pr = new Reader(el, path);
            var p = new MusicPart
            {
                Instrument = pr.String("instrument", ""),
                Notes = pr.Enum("notes", PartNotes.Hits),
                Rhythm = pr.String("rhythm", "x...............").Replace("|", "").Replace(" ", ""),
                Octave = pr.Int("octave", 4, 0, 8),
                Gain = pr.Float("gain", 1f, 0f, 4f),
                Hold = pr.Int("hold", 0, 0, 256),
                Density = pr.Float("density", 0.5f, 0f, 1f),
                Form = pr.String("form", "AABA"),
                Score = pr.String("score", ""),
            };
            // "1-8, 12" gives (1, 8) and (12, 12): a lone number splits into one piece, which is
            // then both first and last. An empty string yields no ranges, which PlaysIn takes as
            // every bar.
            foreach (var range in pr.String("bars", "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var ab = range.Split('-');
                if (!int.TryParse(ab[0], out int from) || !int.TryParse(ab[^1], out int to) || from < 1 || to < from)
                    throw new RecipeException($"{path}.bars: \"{range}\" is not a bar range like 1-8");
                p.Bars.Add((from, to));
            }
            pr.RejectUnknown();
            if (!m.Instruments.ContainsKey(p.Instrument)) throw new RecipeException($"{path}.instrument: no instrument \"{p.Instrument}\"");
            // Trim stops at the first foreign character from either end, so anything left over
            // proves there is one: "x.q.x" leaves "q".
            if (p.Rhythm.Length == 0 || p.Rhythm.Trim('x', 'X', '.').Length != 0) throw new RecipeException($"{path}.rhythm: use x, X and . only");
            // An empty form is refused for every kind of part, and testing it first keeps the
            // remainder from dividing by zero. The division rule binds only melodies without bar
            // ranges: 16 bars fit "AABA" at 4 bars a phrase, but not "ABC".
            if (p.Form.Length == 0 || p.Bars.Count == 0 && m.Bars % p.Form.Length != 0 && p.Notes == PartNotes.Melody)
                throw new RecipeException($"{path}.form: the {m.Bars} bars must divide into its {p.Form.Length} phrases");
            // The result is dropped, as the part keeps its text; the call is there to raise score
            // errors now.
            if (p.Notes == PartNotes.Score) Notes.ParseScore(p.Score, path);
            m.Parts.Add(p);
        }
        rd.RejectUnknown();
        if (m.Parts.Count == 0) throw new RecipeException($"{rd.Path}.parts: a piece needs parts");
        return m;
    }
}

/// <summary>Note names, chord numerals and scores.</summary>
public static class Notes
{
    private static readonly char[] ScoreSeparators = { ' ', '|', '\n' };

    /// <summary>
    /// The position in this array is the scale degree, so the order matters.
    /// </summary>
    private static readonly string[] Roman = { "i", "ii", "iii", "iv", "v", "vi", "vii" };

    /// <summary>
    /// The first letter may be in either case, but a later 'b' is a flat, so "bb" is B flat: 11 - 1
    /// = 10.
    /// </summary>
    public static int? PitchClass(string name)
    {
        if (name.Length == 0) return null;
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (pc < 0) return null;
        foreach (var c in name.AsSpan(1))
        {
            if (c == '#') pc++;
            else if (c == 'b') pc--;
            else return null;
        }
        // Wraps names that cross the octave: "Cb" goes from -1 to 11 and "B#" from 12 to 0.
        return (pc + 12) % 12;
    }

    /// <summary>"VI" or "iv7" -> (scale degree 0 to 6, seventh).</summary>
    public static (int degree, bool seventh)? Degree(string numeral)
    {
        // Case is dropped, so "V7" and "v7" both give (4, true) and the result says nothing of
        // major or minor.
        var s = numeral.ToLowerInvariant();
        bool seventh = s.EndsWith('7');
        if (seventh) s = s[..^1];
        int d = System.Array.IndexOf(Roman, s);
        return d < 0 ? null : (d, seventh);
    }

    /// <summary>MIDI note of a name with octave ("F#5"); null when it is not one.</summary>
    public static int? Midi(string note)
    {
        // Walks back over the octave, including a minus sign, so "C-1" splits into "C" and -1.
        int i = note.Length;
        while (i > 0 && (char.IsDigit(note[i - 1]) || note[i - 1] == '-')) i--;
        if (i == note.Length || !int.TryParse(note[i..], out int oct)) return null;
        var pc = PitchClass(note[..i]);
        // The + 1 puts C-1 at 0 and A4 at 5 * 12 + 9 = 69, the note Hz tunes to 440.
        return pc is null ? null : (oct + 1) * 12 + pc.Value;
    }

    /// <summary>
    /// Twelve semitones double the frequency, so 81 gives 880 Hz. Fractions are allowed, for
    /// pitches between notes.
    /// </summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>"D5:4 -:2 F#5:2" -> (midi or -1 for a rest, sixteenths).</summary>
    public static List<(int midi, int steps)> ParseScore(string score, string path)
    {
        var list = new List<(int, int)>();
        foreach (var tok in score.Split(ScoreSeparators, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[1], out int steps) || steps <= 0)
                throw new RecipeException($"{path}.score: \"{tok}\" should be NOTE:sixteenths like D5:4 or -:2");
            // The rest is tested first because Midi returns null for a bare "-". "D5:4 -:2"
            // becomes (74, 4), (-1, 2).
            int midi = parts[0] == "-" ? -1 : Midi(parts[0]) ?? throw new RecipeException($"{path}.score: \"{parts[0]}\" is not a note like C#5");
            list.Add((midi, steps));
        }
        // Reached with an empty score or one made of separators alone.
        if (list.Count == 0) throw new RecipeException($"{path}.score: a score part needs notes");
        return list;
    }
}
