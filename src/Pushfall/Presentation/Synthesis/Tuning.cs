namespace Pushfall.Presentation.Synthesis;

/// <summary>
/// Equal temperament at A = 440 Hz, and the game's key: C major. The music and every pitched effect take their
/// notes from here, so a chime always sits in the key the music is in.
/// </summary>
public static class Tuning
{
    /// <summary>The key's tonic as a pitch class (C).</summary>
    public const int Tonic = 0;

    /// <summary>Semitones above the tonic of each degree of the major scale.</summary>
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static double Hz(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    /// <summary>The frequency ratio of a number of semitones.</summary>
    public static float Ratio(int semitones) => (float)Math.Pow(2, semitones / 12.0);

    /// <summary>Semitones above the tonic of a scale degree counted from 0 (7 is the octave).</summary>
    public static int DegreeSemitones(int degree)
    {
        var octave = Math.DivRem(Math.Max(0, degree), MajorScale.Length, out var step);
        return octave * 12 + MajorScale[step];
    }

    /// <summary>True when the pitch class of a MIDI note is in the key.</summary>
    public static bool InKey(int midiNote) => Array.IndexOf(MajorScale, ((midiNote - Tonic) % 12 + 12) % 12) >= 0;

    /// <summary>The note nearest a frequency, and how far off it is in cents.</summary>
    public static (int Note, double Cents) Nearest(double hz)
    {
        var exact = 69 + 12 * Math.Log2(hz / 440.0);
        var note = (int)Math.Round(exact);
        return (note, (exact - note) * 100);
    }
}
