namespace Pushfall.Presentation.Synthesis;

/// <summary>
/// A pitched instrument: whole-number partials over the note (so every tone is exactly in tune), each with its own
/// level and decay, under an attack and a release. Notes are added into a buffer and cut at its end.
/// </summary>
public sealed class Tone(float[] partials, float[] decays, float attack, float release)
{
    /// <summary>Levels of the partials 1, 2, 3… relative to the note.</summary>
    public float[] Partials { get; } = partials;

    /// <summary>Each partial's decay, per second (0 holds).</summary>
    public float[] Decays { get; } = decays;

    /// <summary>Seconds to full level.</summary>
    public float Attack { get; } = attack;

    /// <summary>Seconds of the fade at the note's end.</summary>
    public float Release { get; } = release;

    /// <summary>Adds one note of <paramref name="seconds"/> (release included) at <paramref name="start"/> seconds.</summary>
    public void Add(float[] mix, int rate, double start, double hz, float seconds, float level)
    {
        var count = (int)(seconds * rate);
        var first = (int)Math.Round(start * rate);
        var attackSamples = Math.Max(1f, Attack * rate);
        var releaseSamples = Math.Max(1f, Release * rate);
        for (var p = 0; p < Partials.Length; p++)
        {
            var partialHz = hz * (p + 1);
            // A partial past about 0.45 of the rate would fold back as a tone out of tune.
            if (partialHz > rate * 0.45 || Partials[p] == 0)
                continue;
            var w = 2 * Math.PI * partialHz / rate;
            // A sine by rotation: a few multiplications a sample rather than a sine each.
            double c = 1, s = 0;
            var stepC = Math.Cos(w);
            var stepS = Math.Sin(w);
            var decay = Math.Exp(-Decays[p] / rate);
            var amplitude = (double)level * Partials[p];
            // A partial that has died away (below -100 dB of the note) is not worth its multiplications.
            var end = Decays[p] > 0 ? Math.Min(count, (int)(Math.Log(1e5 * Partials[p]) / Decays[p] * rate) + 1) : count;
            for (var i = 0; i < end; i++)
            {
                var index = first + i;
                if (index >= mix.Length)
                    break;
                var sample = (float)(amplitude * s);
                // The ramps cost two cosines a sample, so only where they are not yet, or no longer, at full level.
                if (i < attackSamples)
                    sample *= Smooth(i / attackSamples);
                if (count - i < releaseSamples)
                    sample *= Smooth((count - i) / releaseSamples);
                mix[index] += sample;
                var nc = c * stepC - s * stepS;
                s = s * stepC + c * stepS;
                c = nc;
                amplitude *= decay;
            }
        }
    }

    // A raised-cosine ramp from 0 to 1: no corner at either end, so no click.
    internal static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
}
