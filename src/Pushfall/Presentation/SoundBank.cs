using Pushfall.Engine;

namespace Pushfall.Presentation;

/// <summary>
/// The game's sounds, made by our own code at start-up: short, soft tones that stay pleasant at every pitch the
/// combos reach (up to three times higher). Two or three variants per sound keep repeats from sounding mechanical.
/// </summary>
public static class SoundBank
{
    private const int Rate = 44100;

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
