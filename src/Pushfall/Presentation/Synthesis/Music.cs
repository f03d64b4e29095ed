namespace Pushfall.Presentation.Synthesis;

/// <summary>
/// The music: two minutes and a half in C major at 80 beats a minute, twelve four-bar phrases over five chord
/// progressions, before it comes round again. Each phrase draws its melody and its arpeggio's pattern from a seed
/// of its own, so a progression that returns never returns the same. Voiced for small speakers: the chords sit
/// from middle C up, the bass carries bright partials, and the melody rings an octave above.
/// </summary>
public static class Music
{
    /// <summary>Samples per second of the music.</summary>
    public const int Rate = 22050;

    /// <summary>Seconds per beat (80 a minute).</summary>
    public const float Beat = 0.75f;

    /// <summary>Beats per bar.</summary>
    public const int BeatsPerBar = 4;

    /// <summary>Bars per phrase.</summary>
    public const int BarsPerPhrase = 4;

    /// <summary>The RMS the music is made at (the music source's volume lowers it further).</summary>
    public const double LevelDbfs = -22;

    // How long the last notes of a phrase ring on past its end.
    private const float TailSeconds = 2.5f;

    /// <summary>Seconds per bar.</summary>
    public const float Bar = Beat * BeatsPerBar;

    // A chord: its root as a pitch class, then its tones as semitones above the root.
    private static readonly int[] Cmaj7 = { 0, 0, 4, 7, 11 };
    private static readonly int[] Cadd9 = { 0, 0, 4, 7, 14 };
    private static readonly int[] Dm7 = { 2, 0, 3, 7, 10 };
    private static readonly int[] Em7 = { 4, 0, 3, 7, 10 };
    private static readonly int[] Fmaj7 = { 5, 0, 4, 7, 11 };
    private static readonly int[] Fadd9 = { 5, 0, 4, 7, 14 };
    private static readonly int[] G = { 7, 0, 4, 7, 12 };
    private static readonly int[] G6 = { 7, 0, 4, 7, 9 };
    private static readonly int[] G7 = { 7, 0, 4, 7, 10 };
    private static readonly int[] Am7 = { 9, 0, 3, 7, 10 };

    private static readonly int[][][] Progressions =
    {
        new[] { Cmaj7, Am7, Fmaj7, G6 },
        new[] { Am7, Fmaj7, Cadd9, G },
        new[] { Fmaj7, G, Em7, Am7 },
        new[] { Dm7, G7, Cmaj7, Cadd9 },
        new[] { Fadd9, Em7, Dm7, G },
    };

    // The order the progressions come in; the last ends on G, leading back to the first's C.
    private static readonly int[] Form = { 0, 0, 1, 2, 0, 3, 1, 4, 2, 3, 0, 4 };

    // Phrases that leave the melody out and let the arpeggio breathe.
    private static readonly bool[] Melodic = { false, true, true, true, true, true, true, false, true, true, true, true };

    // Where in the bar the arpeggio plays, in eighths, one pattern per phrase drawn from these.
    private static readonly int[][] ArpeggioPatterns =
    {
        new[] { 0, 2, 4, 6 },
        new[] { 0, 1, 2, 4, 5, 6 },
        new[] { 0, 3, 4, 6, 7 },
        new[] { 0, 2, 3, 4, 6 },
        new[] { 0, 1, 2, 3, 4, 5, 6, 7 },
    };

    // Melody rhythms, in eighths from the bar's start, with each note's length in eighths.
    private static readonly (int At, int Length)[][] Rhythms =
    {
        new[] { (0, 3), (3, 1), (4, 4) },
        new[] { (0, 2), (2, 2), (4, 2), (6, 2) },
        new[] { (1, 2), (4, 3), (7, 1) },
        new[] { (0, 4), (4, 2), (6, 2) },
        new[] { (0, 6), (6, 2) },
        new[] { (0, 1), (1, 1), (2, 2), (4, 4) },
    };

    private static readonly Tone Pad = new(new[] { 1f, 0.32f, 0.14f, 0.05f }, new[] { 0.05f, 0.15f, 0.3f, 0.4f }, 0.7f, 1.1f);
    private static readonly Tone Bass = new(new[] { 1f, 0.8f, 0.55f, 0.35f, 0.2f, 0.1f }, new[] { 1.2f, 1.6f, 2.2f, 3f, 4f, 5f }, 0.02f, 0.3f);
    private static readonly Tone Pluck = new(new[] { 1f, 0.45f, 0.2f, 0.08f }, new[] { 4f, 7f, 10f, 14f }, 0.006f, 0.15f);
    private static readonly Tone Bell = new(new[] { 1f, 0.3f, 0.1f, 0.04f }, new[] { 1.6f, 3.5f, 6f, 9f }, 0.012f, 0.25f);

    /// <summary>The number of bars before the music comes round again.</summary>
    public static int Bars => Form.Length * BarsPerPhrase;

    /// <summary>The length of the music in seconds.</summary>
    public static float Seconds => Bars * Bar;

    /// <summary>
    /// Composes and renders the whole piece, a phrase per worker; its end runs on seamlessly into its start (the
    /// last phrase's ringing notes wrap round into the first).
    /// </summary>
    public static float[] Render()
    {
        var mix = new float[(int)(Seconds * Rate)];
        var phraseSamples = (int)(BarsPerPhrase * Bar * Rate);
        var pieces = new float[Form.Length][];
        Parallel.For(0, Form.Length, phrase => pieces[phrase] = RenderPhrase(phrase));
        for (var phrase = 0; phrase < pieces.Length; phrase++)
        {
            var piece = pieces[phrase];
            var first = phrase * phraseSamples;
            for (var i = 0; i < piece.Length; i++)
                mix[(first + i) % mix.Length] += piece[i];
        }
        Levels.ToRms(mix, LevelDbfs);
        return mix;
    }

    // One phrase and the notes it leaves ringing, from the phrase's start.
    private static float[] RenderPhrase(int phrase)
    {
        var piece = new float[(int)((BarsPerPhrase * Bar + TailSeconds) * Rate)];
        var random = new Random(1009 + phrase * 7919);
        var pattern = ArpeggioPatterns[random.Next(ArpeggioPatterns.Length)];
        var chords = Progressions[Form[phrase]];
        var previous = 72 + 2 * random.Next(4);
        for (var b = 0; b < BarsPerPhrase; b++)
        {
            var chord = chords[b];
            var start = b * (double)Bar;
            AddChord(piece, chord, start);
            AddBass(piece, chord, start, random);
            AddArpeggio(piece, chord, start, pattern, phrase, random);
            if (Melodic[phrase])
                previous = AddMelody(piece, chord, start, previous, random);
        }
        return piece;
    }

    // The chord's tones from middle C up, swelling in and ringing on under the next.
    private static void AddChord(float[] mix, int[] chord, double start)
    {
        for (var t = 1; t < chord.Length; t++)
            Pad.Add(mix, Rate, start, Tuning.Hz(Place(chord[0] + chord[t], 60)), Bar + 1.1f, 0.055f);
    }

    // The root on the first and third beats, sometimes the fifth before the next bar.
    private static void AddBass(float[] mix, int[] chord, double start, Random random)
    {
        var root = Place(chord[0], 40);
        Bass.Add(mix, Rate, start, Tuning.Hz(root), Beat * 2, 0.13f);
        var second = random.Next(3) == 0 ? root + 7 : root;
        Bass.Add(mix, Rate, start + Beat * 2, Tuning.Hz(second), Beat * 2, 0.11f);
    }

    // The chord broken in eighths, climbing or falling by the phrase, now and then skipping a step.
    private static void AddArpeggio(float[] mix, int[] chord, double start, int[] pattern, int phrase, Random random)
    {
        var tones = chord.Length - 1;
        var climbing = (phrase + random.Next(2)) % 2 == 0;
        for (var i = 0; i < pattern.Length; i++)
        {
            var step = climbing ? i : pattern.Length - 1 - i;
            var tone = chord[0] + chord[1 + step % tones] + 12 * (step / tones);
            var level = (pattern[i] % 4 == 0 ? 0.03f : 0.022f) * (0.85f + 0.3f * (float)random.NextDouble());
            Pluck.Add(mix, Rate, start + pattern[i] * Beat / 2, Tuning.Hz(Place(tone, 67)), 0.9f, level);
        }
    }

    // A melody walking the scale, landing on a chord tone on each strong beat; returns the last note.
    private static int AddMelody(float[] mix, int[] chord, double start, int previous, Random random)
    {
        var rhythm = Rhythms[random.Next(Rhythms.Length)];
        foreach (var (at, length) in rhythm)
        {
            int note;
            if (at % 4 == 0)
                note = NearestChordTone(chord, previous + random.Next(-4, 5));
            else
                note = ScaleStep(previous, random.Next(2) == 0 ? -1 : 1);
            note = Math.Clamp(note, 72, 88);
            if (!Tuning.InKey(note))
                note--;
            Bell.Add(mix, Rate, start + at * Beat / 2, Tuning.Hz(note), length * Beat / 2 + 0.9f, 0.06f);
            previous = note;
        }
        return previous;
    }

    // The note of a pitch class at or just above the given floor.
    private static int Place(int pitchClass, int floor) => floor + (((pitchClass - floor) % 12) + 12) % 12;

    private static int NearestChordTone(int[] chord, int near)
    {
        var best = near;
        var distance = int.MaxValue;
        for (var t = 1; t < chord.Length; t++)
        {
            for (var octave = 60; octave <= 96; octave += 12)
            {
                var candidate = octave + (chord[0] + chord[t]) % 12;
                if (Math.Abs(candidate - near) < distance)
                {
                    distance = Math.Abs(candidate - near);
                    best = candidate;
                }
            }
        }
        return best;
    }

    private static int ScaleStep(int from, int direction)
    {
        var note = from + direction;
        while (!Tuning.InKey(note))
            note += direction;
        return note;
    }
}
