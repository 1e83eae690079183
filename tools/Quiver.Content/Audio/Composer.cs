/*
 * Render walks the parts in order, turns each into timed notes by one of three routes (grid
 * rhythm, written score or generated melody) and adds every note's layers to one interleaved float
 * buffer. Notes are counted in sixteenth steps and become seconds only when they are played.
 * Pitches travel as zero-based scale degrees that may run below 0 or above 6, and are folded into
 * octaves when turned into MIDI. The echo comes last because it works on the finished mix.
 * Randomness all derives from the seed, so the order of draws is part of the result.
 */
namespace Quiver.Content.Audio;

/// <summary>
/// Turns a <see cref="MusicPiece"/> into sound: chords per bar from the progression, a bass, pads and
/// arpeggios on those chords, drum grids, and a melody made from seeded motifs that repeat by the
/// piece's form and bend to each bar's chord.
/// </summary>
public static class Composer
{
    private static readonly int[] Tonic = { 0 };

    /// <summary>Rhythm cells for a melody bar, from sparse to busy.</summary>
    private static readonly string[] Cells =
    {
        "x...............", "x.......x.......", "x.....x.x.......", "x...x...x.......", "x..x..x...x.....",
        "x...x.x.x...x...", "x.x.x...x..x....", "x..x..x.x..x..x.", "x.x.x.x.x...x.x.", "x.xxx.x.x.x.x.x.",
    };
    private static readonly string[] EndCells = { "x...............", "x.......x.......", "x...x...x.......", "x.x.x..........." };
    /// <summary>
    /// Repeated entries act as weights: a move of one degree up or down fills 6 of the 14 slots,
    /// while leaps of 3 or 4 get one slot each.
    /// </summary>
    private static readonly int[] Steps = { -2, -1, -1, -1, 0, 1, 1, 1, 2, 2, 3, -3, 4, -4 };

    public static int TotalFrames(MusicPiece m, int rate) => (int)MathF.Round(m.Seconds * rate);

    /// <summary>Renders the piece plus <paramref name="tailSeconds"/> of ringing out.</summary>
    public static float[] Render(MusicPiece m, int rate, int channels, float tailSeconds, int seed)
    {
        var buf = new float[(TotalFrames(m, rate) + (int)(tailSeconds * rate)) * channels];
        var rng = new Rng(seed);
        for (int pi = 0; pi < m.Parts.Count; pi++)
        {
            var part = m.Parts[pi];
            // A melody draws from its own generator, seeded by the part's index, so the draws made
            // while synthesising other parts cannot change its tune. Reordering the parts does
            // change it.
            var notes = part.Notes switch
            {
                PartNotes.Melody => Melody(m, part, new Rng(seed * 31 + pi)),
                PartNotes.Score => Score(m, part),
                _ => Grid(m, part),
            };
            foreach (var n in notes) PlayNote(buf, channels, rate, m, part, n, rng);
        }
        if (m.EchoBeats > 0f && m.EchoFeedback > 0f) Echo(buf, channels, (int)(m.EchoBeats * 60f / m.Bpm * rate), m.EchoFeedback, m.EchoMix);
        return buf;
    }

    private readonly record struct Note(int Step, int Length, int Midi, float Velocity);

    private static int StepsPerBar(MusicPiece m) => m.BeatsPerBar * 4;

    /// <summary>The chord of a bar as scale degrees (root first).</summary>
    private static int[] Chord(MusicPiece m, int bar)
    {
        var (deg, seventh) = Notes.Degree(m.Progression[bar % m.Progression.Count])!.Value;
        // Degrees may pass 6: a triad on degree 4 is 4, 6, 8, and the 8 later becomes degree 1 an
        // octave up.
        return seventh ? new[] { deg, deg + 2, deg + 4, deg + 6 } : new[] { deg, deg + 2, deg + 4 };
    }

    /// <summary>MIDI note of a scale degree (any integer) in an octave.</summary>
    private static int Degree(MusicPiece m, int degree, int octave)
    {
        // Floor, not truncation, keeps negative degrees in range: -1 gives o = -1 and d = 6, the
        // top scale note of the octave below. Octave 4 with key 0 and degree 0 gives MIDI 60.
        int o = (int)Math.Floor(degree / 7.0);
        int d = degree - o * 7;
        return 12 * (octave + 1 + o) + m.Key + m.Scale[d];
    }

    private static IEnumerable<Note> Grid(MusicPiece m, MusicPart p)
    {
        int spb = StepsPerBar(m), total = m.Bars * spb, count = 0;
        var r = p.Rhythm;
        for (int s = 0; s < total; s++)
        {
            char c = r[s % r.Length];
            // Skipped steps leave count alone, so arpeggios and alternating fifths resume where
            // they stopped after a muted bar.
            if (c == '.' || !p.PlaysIn(s / spb)) continue;
            int len = p.Hold;
            if (len == 0)
            {
                // With no fixed hold, a note lasts until the next onset, wrapping round the rhythm
                // and stopping at one bar's length.
                len = 1;
                while (len < spb && r[(s + len) % r.Length] == '.') len++;
            }
            float vel = c == 'X' ? 1f : 0.78f;
            var chord = Chord(m, s / spb);
            switch (p.Notes)
            {
                case PartNotes.Hits: yield return new Note(s, len, 60, vel); break;
                case PartNotes.Root: yield return new Note(s, len, Degree(m, chord[0], p.Octave), vel); break;
                case PartNotes.Fifths: yield return new Note(s, len, Degree(m, chord[0] + (count % 2) * 4, p.Octave), vel); break;
                case PartNotes.Arp:
                    // A triad cycles through four values of k: its three notes, then the root an
                    // octave up. The cycle does not restart at bar lines.
                    int k = count % (chord.Length + 1);
                    yield return new Note(s, len, k == chord.Length ? Degree(m, chord[0] + 7, p.Octave) : Degree(m, chord[k], p.Octave), vel);
                    break;
                default:
                    // Dividing by the square root of the note count keeps a chord's combined level
                    // near that of one note: a triad at 0.78 plays each note at about 0.45.
                    foreach (var d in chord) yield return new Note(s, len, Degree(m, d, p.Octave), vel / MathF.Sqrt(chord.Length));
                    break;
            }
            count++;
        }
    }

    private static IEnumerable<Note> Score(MusicPiece m, MusicPart p)
    {
        var score = Notes.ParseScore(p.Score, "score");
        int spb = StepsPerBar(m), total = m.Bars * spb, s = 0;
        while (s < total)
            foreach (var (midi, steps) in score)
            {
                if (s >= total) break;
                // Octave 4 leaves the score as written, and each octave away shifts it by 12
                // semitones. Rests and muted notes still advance s below, which keeps the score in
                // time.
                if (midi >= 0 && p.PlaysIn(s / spb)) yield return new Note(s, steps, midi + (p.Octave - 4) * 12, 0.85f);
                s += steps;
            }
    }

    /// <summary>A motif: onsets and lengths in sixteenths from the phrase start, with a contour in scale degrees.</summary>
    private sealed record Motif(List<(int step, int len, int degree)> Notes);

    private static Motif MakeMotif(int bars, int spb, float density, Rng rng)
    {
        var notes = new List<(int, int, int)>();
        int degree = rng.Next(2) == 0 ? 2 : 4;
        for (int b = 0; b < bars; b++)
        {
            bool last = b == bars - 1;
            string cell;
            if (last) cell = EndCells[rng.Next(EndCells.Length)];
            else
            {
                // Density picks the busyness and the draw moves it by at most one cell: 0.5 rounds
                // 4.5 to the even 4, so cells 3 to 5 can come up.
                int centre = (int)MathF.Round(density * (Cells.Length - 1));
                cell = Cells[Math.Clamp(centre + rng.Next(3) - 1, 0, Cells.Length - 1)];
            }
            for (int i = 0; i < spb; i++)
            {
                if (cell[i % cell.Length] != 'x') continue;
                int len = 1;
                while (i + len < spb && cell[(i + len) % cell.Length] != 'x') len++;
                // The phrase's closing note rings for at least a beat, even past the bar line;
                // with 20 steps per bar, an onset on step 18 grows from 2 to 4. Other notes stop
                // at 6 steps.
                if (last && i + len >= spb) len = Math.Max(len, 4);
                else len = Math.Min(len, 6);
                notes.Add((b * spb + i, len, degree));
                degree = Math.Clamp(degree + Steps[rng.Next(Steps.Length)], -3, 7); // about an octave and a half: singable
            }
        }
        return new Motif(notes);
    }

    private static IEnumerable<Note> Melody(MusicPiece m, MusicPart p, Rng rng)
    {
        int spb = StepsPerBar(m);
        // Bars left over by the integer division get no melody: 10 bars over 4 phrases gives 2
        // each, leaving the last 2 empty.
        int phrases = p.Form.Length, phraseBars = Math.Max(1, m.Bars / phrases);
        var motifs = new Dictionary<char, Motif>();
        // Each letter gets one motif, made at its first appearance, so a form such as AABA plays
        // the same A three times, with pitches bent only by the chords below.
        foreach (var letter in p.Form)
            if (!motifs.ContainsKey(letter)) motifs[letter] = MakeMotif(phraseBars, spb, p.Density, rng);
        for (int ph = 0; ph < phrases; ph++)
        {
            var motif = motifs[p.Form[ph]].Notes;
            int start = ph * phraseBars * spb;
            for (int i = 0; i < motif.Count; i++)
            {
                var (step, len, degree) = motif[i];
                int s = start + step, bar = s / spb;
                if (bar >= m.Bars || !p.PlaysIn(bar)) continue;
                var chord = Chord(m, bar);
                bool lastOfPhrase = i == motif.Count - 1;
                if (lastOfPhrase)
                    // odd phrases answer on the tonic, even ones ask on a chord tone above it
                    degree = Nearest(ph % 2 == 1 || ph == phrases - 1 ? Tonic : chord, degree);
                else if (step % 4 == 0) degree = Nearest(chord, degree);
                float vel = step % (spb / 2) == 0 ? 0.95f : step % 4 == 0 ? 0.85f : 0.72f;
                yield return new Note(s, len, Degree(m, degree, p.Octave), vel);
            }
        }
    }

    /// <summary>The degree nearest to <paramref name="degree"/> whose pitch class is one of the chord's.</summary>
    private static int Nearest(int[] chord, int degree)
    {
        int best = degree, bestDist = int.MaxValue;
        // Candidates rise from low to high and only a strictly smaller distance wins, so a tie
        // goes to the lower degree. For the tonic, 3 falls to 0 and 4 rises to 7.
        for (int d = degree - 4; d <= degree + 4; d++)
        {
            int pc = ((d % 7) + 7) % 7;
            foreach (var c in chord)
                if (c % 7 == pc && Math.Abs(d - degree) < bestDist) { best = d; bestDist = Math.Abs(d - degree); }
        }
        return best;
    }

    private static void PlayNote(float[] buf, int channels, int rate, MusicPiece m, MusicPart p, Note n, Rng rng)
    {
        float step = m.StepSeconds;
        // Swing delays only the odd sixteenths, leaving beats and eighths in place.
        float t = n.Step * step + (n.Step % 2 == 1 ? m.Swing * step : 0f);
        float gate = n.Length * step * 0.92f;
        var adsr = m.Adsr[p.Instrument];
        float hz = Notes.Hz(n.Midi);
        foreach (var layer in m.Instruments[p.Instrument])
        {
            // A layer with its own frequency curve ignores the note's pitch, and one with its own
            // envelope ignores the gate length.
            var freq = layer.Freq ?? Curve.Constant(hz * layer.Ratio);
            var env = layer.Env ?? Curve.Adsr(adsr[0], adsr[1], adsr[2], adsr[3], gate);
            Synth.Render(buf, channels, rate, (int)((t + layer.Start) * rate), layer, freq, env, p.Gain * n.Velocity, rng);
        }
    }

    /// <summary>A ping-pong echo: each repeat crosses to the other side (mono: a plain feedback delay).</summary>
    private static void Echo(float[] buf, int channels, int delay, float feedback, float mix)
    {
        int frames = buf.Length / channels;
        // A zero delay would read the frame being written, and one as long as the buffer would
        // have no repeat to place.
        if (delay <= 0 || delay >= frames) return;
        var line = new float[buf.Length];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                int i = f * channels + c;
                int from = f - delay;
                float back = from >= 0 ? line[from * channels + (channels - 1 - c)] : 0f;
                // The delay line holds dry sound plus feedback, apart from buf, so the mix level
                // never compounds. In stereo, a left sound returns right at mix, then left at mix
                // times feedback.
                line[i] = buf[i] + feedback * back;
                buf[i] += mix * back;
            }
    }
}
