using Pushfall.Engine;
using Pushfall.Presentation.Synthesis;

namespace Pushfall.Presentation;

/// <summary>
/// The game's sounds, made by our own code once the game is on screen. Every pitched sound is in the music's key and
/// in equal temperament; every one has partials above 250 Hz that small speakers play, sits some 8 dB above the
/// music, and ends in a fade. Two or three variants per sound keep repeats from sounding mechanical.
/// </summary>
public static class SoundBank
{
    private const int Rate = 44100;

    /// <summary>
    /// The short-term level (<see cref="Levels.ShortTermRms"/>) every effect is made at: 8 dB above the music as it
    /// plays (<see cref="Music.LevelDbfs"/> under the music source's volume of 0.8).
    /// </summary>
    public const double EffectsDbfs = -16;

    /// <summary>The note the merge chime is made at (C5): combo 1 plays it, each step more rises one degree of the scale.</summary>
    public const int MergeNote = 72;

    /// <summary>
    /// Every sound effect, made once per run on a worker thread (a few megabytes of samples and some milliseconds
    /// that the first frame need not wait for) and shared by every scene.
    /// </summary>
    public static Task<Effects> AllEffects() => effects.Value;

    private static readonly Lazy<Task<Effects>> effects = new(() => Task.Run(() => new Effects(Jump(), PickUp(), Merge(), Push(), Shatter(), LevelUp(), Lose(), Bonus())));

    /// <summary>The sound effects, one array of variants per sound.</summary>
    public sealed record Effects(AudioClip[] Jump, AudioClip[] PickUp, AudioClip[] Merge, AudioClip[] Push, AudioClip[] Shatter, AudioClip[] LevelUp, AudioClip[] Lose, AudioClip[] Bonus);

    /// <summary>The pick-up tick: a short glide up a fourth, G5 to C6.</summary>
    public static AudioClip[] PickUp() => new[]
    {
        Finish("pickup_a", Glide(Tuning.Hz(79), Tuning.Hz(84), 0.08f, 0.25f)),
        Finish("pickup_b", Glide(Tuning.Hz(79), Tuning.Hz(84), 0.07f, 0.4f)),
        Finish("pickup_c", Glide(Tuning.Hz(76), Tuning.Hz(79), 0.08f, 0.3f)),
    };

    /// <summary>The merge chime: a struck bell on <see cref="MergeNote"/>, three timbres; the combo raises its pitch.</summary>
    public static AudioClip[] Merge() => new[]
    {
        Note("merge_a", new Tone(new[] { 1f, 0.45f, 0.18f, 0.08f }, new[] { 4.5f, 8f, 12f, 16f }, 0.004f, 0.05f), MergeNote, 0.7f),
        Note("merge_b", new Tone(new[] { 1f, 0.3f, 0.25f, 0.05f }, new[] { 4f, 9f, 11f, 18f }, 0.003f, 0.05f), MergeNote, 0.7f),
        Note("merge_c", new Tone(new[] { 1f, 0.55f, 0.12f, 0.1f }, new[] { 5f, 7f, 13f, 15f }, 0.005f, 0.05f), MergeNote, 0.65f),
    };

    /// <summary>A soft glide down a minor third, G4 to E4: a node that goes back where it came from.</summary>
    public static AudioClip[] Jump() => new[] { Finish("jump", Glide(Tuning.Hz(67), Tuning.Hz(64), 0.12f, 0.5f)) };

    /// <summary>
    /// The push: a soft knock as the row settles one cell in. Its body (D3 or C3, falling) is low, but its partials and
    /// the knock on top (E5 or D5, in the key) sit where laptop speakers play, so it is heard on them too.
    /// </summary>
    public static AudioClip[] Push() => new[]
    {
        Finish("push_a", Thud(Tuning.Hz(50), Tuning.Hz(76), 0.2f, 11)),
        Finish("push_b", Thud(Tuning.Hz(48), Tuning.Hz(74), 0.21f, 12)),
    };

    /// <summary>The shatter: a short spray of glassy ticks over a breath of noise.</summary>
    public static AudioClip[] Shatter() => new[]
    {
        Finish("shatter_a", Glass(21)),
        Finish("shatter_b", Glass(22)),
        Finish("shatter_c", Glass(23)),
    };

    /// <summary>A level-up: four bell notes climbing the C major chord.</summary>
    public static AudioClip[] LevelUp() => new[] { Arpeggio("levelup", new[] { 72, 76, 79, 84 }, 0.085f, 0.6f) };

    /// <summary>The loss: three soft notes falling down the D minor chord, slow and low.</summary>
    public static AudioClip[] Lose() => new[] { Arpeggio("lose", new[] { 69, 65, 62 }, 0.2f, 0.8f) };

    /// <summary>The bonus: a quick sparkle up two octaves of the C major chord.</summary>
    public static AudioClip[] Bonus() => new[] { Arpeggio("bonus", new[] { 72, 76, 79, 84, 88, 91, 96 }, 0.05f, 0.7f) };

    /// <summary>
    /// The music (see <see cref="Synthesis.Music"/>), made once per run on a worker thread (it takes a few tenths of a
    /// second) and shared.
    /// </summary>
    public static Task<AudioClip> Music() => music.Value;

    private static readonly Lazy<Task<AudioClip>> music = new(() => Task.Run(() => new AudioClip("music", Synthesis.Music.Render(), Synthesis.Music.Rate)));

    // Every effect leaves here at the same short-term level and with a fade at its end.
    private static AudioClip Finish(string name, float[] samples)
    {
        Levels.ToShortTerm(samples, Rate, EffectsDbfs);
        Levels.FadeEnd(samples, Rate);
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Note(string name, Tone tone, int note, float seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        tone.Add(samples, Rate, 0, Tuning.Hz(note), seconds, 1f);
        return Finish(name, samples);
    }

    private static float[] Thud(double hz, double knockHz, float seconds, int seed)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var noise = new Random(seed);
        var phase = 0.0;
        var knockPhase = 0.0;
        var band = 0f;
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var body = 1 - 0.3f * MathF.Min(1, t / seconds);
            phase += 2 * Math.PI * hz * body / Rate;
            knockPhase += 2 * Math.PI * knockHz / Rate;
            // The body with its second to fourth partials, which carry it on small speakers.
            var tone = Math.Sin(phase) + 1.1 * Math.Sin(2 * phase) * Math.Exp(-t * 6) + 0.8 * Math.Sin(3 * phase) * Math.Exp(-t * 10)
                + 0.5 * Math.Sin(4 * phase) * Math.Exp(-t * 14);
            // A short knock, and noise through a band-pass: the brush of the row sliding.
            var white = (float)(noise.NextDouble() * 2 - 1);
            low += 0.35f * (white - low);
            band += 0.2f * (low - band);
            var attack = Tone.Smooth(MathF.Min(1, t / 0.004f));
            samples[i] = attack * (MathF.Exp(-t * 13) * (float)tone + 0.5f * MathF.Exp(-t * 40) * (float)Math.Sin(knockPhase)
                + 1.2f * MathF.Exp(-t * 35) * (low - band));
        }
        return samples;
    }

    private static float[] Glass(int seed)
    {
        const float seconds = 0.32f;
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var random = new Random(seed);
        var previous = 0f;
        var smooth = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Noise high-passed, then softened above some 7 kHz: a short hiss of breaking that does not sizzle.
            var white = (float)(random.NextDouble() * 2 - 1);
            smooth += 0.65f * (white - previous - smooth);
            samples[i] = 0.09f * smooth * MathF.Exp(-t * 22f) * Tone.Smooth(MathF.Min(1, t / 0.002f));
            previous = white;
        }
        for (var k = 0; k < 7; k++)
        {
            var start = (int)(random.NextDouble() * 0.16 * Rate);
            var hz = 1800f + (float)random.NextDouble() * 2600f;
            var level = 0.07f + 0.05f * (float)random.NextDouble();
            for (var i = start; i < n; i++)
            {
                var t = (i - start) / (float)Rate;
                samples[i] += level * MathF.Exp(-t * 45f) * MathF.Sin(2 * MathF.PI * hz * t) * Tone.Smooth(MathF.Min(1, t / 0.001f));
            }
        }
        return samples;
    }

    private static AudioClip Arpeggio(string name, int[] notes, float step, float ring)
    {
        var bell = new Tone(new[] { 1f, 0.3f, 0.12f }, new[] { 5.5f, 12f, 16f }, 0.006f, 0.05f);
        var seconds = step * (notes.Length - 1) + ring;
        var samples = new float[(int)(seconds * Rate)];
        for (var k = 0; k < notes.Length; k++)
            bell.Add(samples, Rate, k * step, Tuning.Hz(notes[k]), seconds - k * step, 1f);
        return Finish(name, samples);
    }

    private static float[] Glide(double startHz, double endHz, float seconds, float second)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            phase += 2 * Math.PI * (startHz + (endHz - startHz) * Math.Min(1, 2 * t)) / Rate;
            var envelope = Tone.Smooth(MathF.Min(1, i / (Rate * 0.004f))) * MathF.Exp(-4f * t);
            samples[i] = envelope * (float)(Math.Sin(phase) + second * Math.Sin(2 * phase));
        }
        return samples;
    }
}
