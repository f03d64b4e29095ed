using Pushfall.Engine;

namespace Pushfall.Presentation;

/// <summary>
/// The game's sounds, made by our own code once the game is on screen: short, soft tones that stay pleasant at every
/// pitch the combos reach (up to three times higher). Two or three variants per sound keep repeats from sounding
/// mechanical.
/// </summary>
public static class SoundBank
{
    private const int Rate = 44100;

    /// <summary>
    /// Every sound effect, made once per run on a worker thread (a few megabytes of samples and some milliseconds
    /// that the first frame need not wait for) and shared by every scene.
    /// </summary>
    public static Task<Effects> AllEffects() => effects.Value;

    private static readonly Lazy<Task<Effects>> effects = new(() => Task.Run(() => new Effects(Jump(), PickUp(), Merge(), Push(), Shatter(), LevelUp(), Lose(), Bonus())));

    /// <summary>The sound effects, one array of variants per sound.</summary>
    public sealed record Effects(AudioClip[] Jump, AudioClip[] PickUp, AudioClip[] Merge, AudioClip[] Push, AudioClip[] Shatter, AudioClip[] LevelUp, AudioClip[] Lose, AudioClip[] Bonus);

    /// <summary>The pick-up tick: a short rising blip.</summary>
    public static AudioClip[] PickUp() => new[]
    {
        Blip("pickup_a", 660, 990, 0.07f),
        Blip("pickup_b", 700, 1050, 0.07f),
        Blip("pickup_c", 620, 930, 0.075f),
    };

    /// <summary>The merge chime: a plucked bell whose pitch the combo raises.</summary>
    public static AudioClip[] Merge() => new[]
    {
        Bell("merge_a", 392.00f, 0.32f),
        Bell("merge_b", 440.00f, 0.30f),
        Bell("merge_c", 349.23f, 0.34f),
    };

    /// <summary>A soft whoosh (nothing plays it yet; it keeps the slot of its sound filled).</summary>
    public static AudioClip[] Jump() => new[] { Blip("jump", 300, 180, 0.12f) };

    /// <summary>The push: a low, soft thud as the row settles one cell in.</summary>
    public static AudioClip[] Push() => new[]
    {
        Thud("push_a", 150, 0.16f, 11),
        Thud("push_b", 135, 0.17f, 12),
    };

    /// <summary>The shatter: a short spray of glassy ticks over a breath of noise.</summary>
    public static AudioClip[] Shatter() => new[]
    {
        Glass("shatter_a", 21),
        Glass("shatter_b", 22),
        Glass("shatter_c", 23),
    };

    /// <summary>A level-up: four bell notes climbing a major chord.</summary>
    public static AudioClip[] LevelUp() => new[] { Arpeggio("levelup", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.085f, 0.5f, 0.2f) };

    /// <summary>The loss: three soft notes falling, slow and low.</summary>
    public static AudioClip[] Lose() => new[] { Arpeggio("lose", new[] { 392.00f, 311.13f, 261.63f }, 0.2f, 0.7f, 0.18f) };

    /// <summary>The bonus: a quick sparkle up two octaves of a major chord.</summary>
    public static AudioClip[] Bonus() => new[]
    {
        Arpeggio("bonus", new[] { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f, 1568.0f, 2093.0f }, 0.05f, 0.6f, 0.16f),
    };

    /// <summary>
    /// The music: sixteen seconds of slow, soft chords (C, A minor, F, G, with their sevenths and sixths) and a
    /// few quiet bell notes, that loop seamlessly. Kept low and without sharp attacks, so an hour of it stays in the
    /// background. Made once per run, on a worker thread (it takes a few tens of milliseconds), and shared.
    /// </summary>
    public static Task<AudioClip> Music() => music.Value;

    private const int MusicRate = 22050;
    private const float MusicSeconds = 16f;

    private static readonly Lazy<Task<AudioClip>> music = new(() => Task.Run(MakeMusic));

    private static AudioClip MakeMusic()
    {
        var n = (int)(MusicSeconds * MusicRate);
        var mix = new float[n];
        float[][] chords =
        {
            new[] { 130.81f, 164.81f, 196.00f, 246.94f }, // C maj7
            new[] { 110.00f, 130.81f, 164.81f, 196.00f }, // A min7
            new[] { 87.31f, 110.00f, 130.81f, 164.81f },  // F maj7
            new[] { 98.00f, 123.47f, 146.83f, 164.81f },  // G6
        };
        var chordSeconds = MusicSeconds / chords.Length;
        for (var c = 0; c < chords.Length; c++)
        {
            foreach (var hz in chords[c])
            {
                // Each chord swells in, holds and fades under the next; the last one's tail wraps round to the start.
                Pad(mix, MusicRate, hz, c * chordSeconds, chordSeconds + 1.6f, 1.4f, 1.8f, 0.022f);
                Pad(mix, MusicRate, hz * 2.0f, c * chordSeconds, chordSeconds + 1.6f, 1.8f, 1.8f, 0.006f);
            }
        }
        float[] melody = { 659.25f, 587.33f, 523.25f, 587.33f, 440.00f, 523.25f, 587.33f, 392.00f };
        for (var i = 0; i < melody.Length; i++)
            Chime(mix, MusicRate, melody[i], i * 2f + 0.5f, 1.8f, 0.03f);
        return new AudioClip("music", mix, MusicRate);
    }

    // A sine note with slow attack and release, added into a looping buffer: what runs past its end starts again at 0.
    private static void Pad(float[] mix, int rate, float hz, float start, float seconds, float attack, float release, float level)
    {
        var count = (int)(seconds * rate);
        var first = (int)(start * rate);
        Oscillator(hz, rate, out var c, out var s, out var stepC, out var stepS);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            var envelope = MathF.Min(1, t / attack) * MathF.Min(1, (seconds - t) / release);
            envelope *= envelope;
            mix[(first + i) % mix.Length] += level * envelope * s;
            Rotate(ref c, ref s, stepC, stepS);
        }
    }

    // A quiet bell note with a soft attack, also wrapping round the loop.
    private static void Chime(float[] mix, int rate, float hz, float start, float seconds, float level)
    {
        var count = (int)(seconds * rate);
        var first = (int)(start * rate);
        Oscillator(hz, rate, out var c, out var s, out var stepC, out var stepS);
        Oscillator(hz * 2, rate, out var c2, out var s2, out var stepC2, out var stepS2);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            var envelope = MathF.Min(1, t / 0.02f) * MathF.Exp(-t * 2.2f) * MathF.Min(1, (seconds - t) / 0.2f);
            mix[(first + i) % mix.Length] += level * envelope * (s + 0.3f * s2 * MathF.Exp(-t * 3f));
            Rotate(ref c, ref s, stepC, stepS);
            Rotate(ref c2, ref s2, stepC2, stepS2);
        }
    }

    // A sine by rotation, so a long clip costs a few multiplications a sample rather than a sine each.
    private static void Oscillator(float hz, int rate, out float c, out float s, out float stepC, out float stepS)
    {
        var w = 2 * Math.PI * hz / rate;
        c = 1;
        s = 0;
        stepC = (float)Math.Cos(w);
        stepS = (float)Math.Sin(w);
    }

    private static void Rotate(ref float c, ref float s, float stepC, float stepS)
    {
        var nc = c * stepC - s * stepS;
        var ns = s * stepC + c * stepS;
        // Renormalise a little each step so rounding neither grows nor fades the tone over many seconds.
        var k = 1.5f - 0.5f * (nc * nc + ns * ns);
        c = nc * k;
        s = ns * k;
    }

    private static AudioClip Thud(string name, float hz, float seconds, int seed)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var noise = new Random(seed);
        var phase = 0.0;
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            phase += 2 * Math.PI * hz * (1 - 0.45f * t) / Rate;
            // Noise through a one-pole low-pass: the soft brush of the row sliding.
            low += 0.08f * ((float)(noise.NextDouble() * 2 - 1) - low);
            var envelope = MathF.Min(1, i / (Rate * 0.006f)) * MathF.Exp(-7f * t);
            samples[i] = envelope * (0.32f * (float)Math.Sin(phase) + 0.35f * low);
        }
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Glass(string name, int seed)
    {
        const float seconds = 0.32f;
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var random = new Random(seed);
        var previous = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // High-passed noise: a short hiss of breaking.
            var white = (float)(random.NextDouble() * 2 - 1);
            samples[i] = 0.09f * (white - previous) * MathF.Exp(-t * 22f);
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
                samples[i] += level * MathF.Exp(-t * 45f) * MathF.Sin(2 * MathF.PI * hz * t);
            }
        }
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Arpeggio(string name, float[] notes, float step, float ring, float level)
    {
        var seconds = step * (notes.Length - 1) + ring;
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = (int)(k * step * Rate);
            var hz = notes[k];
            for (var i = start; i < n; i++)
            {
                var t = (i - start) / (float)Rate;
                var envelope = MathF.Min(1, t / 0.006f) * MathF.Exp(-t * 5.5f) * MathF.Min(1, (seconds - (i / (float)Rate)) / 0.05f);
                var s = MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(2 * MathF.PI * hz * 2 * t) * MathF.Exp(-t * 12f);
                samples[i] += level * envelope * s;
            }
        }
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Blip(string name, float startHz, float endHz, float seconds)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var hz = startHz + (endHz - startHz) * t;
            phase += 2 * Math.PI * hz / Rate;
            var envelope = MathF.Min(1, i / (Rate * 0.004f)) * MathF.Exp(-5f * t);
            samples[i] = 0.35f * envelope * (float)Math.Sin(phase);
        }
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Bell(string name, float hz, float seconds)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var time = i / (float)Rate;
            var attack = MathF.Min(1, time / 0.005f);
            var body = MathF.Exp(-time * 9f);
            var shimmer = MathF.Exp(-time * 16f);
            var s = MathF.Sin(2 * MathF.PI * hz * time)
                + 0.45f * MathF.Sin(2 * MathF.PI * hz * 2 * time) * shimmer
                + 0.18f * MathF.Sin(2 * MathF.PI * hz * 3.01f * time) * shimmer;
            samples[i] = 0.28f * attack * body * s;
        }
        return new AudioClip(name, samples, Rate);
    }
}
