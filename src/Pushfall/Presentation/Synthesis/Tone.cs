namespace Pushfall.Presentation.Synthesis;

/// <summary>
/// A pitched instrument: whole-number partials over the note (so every tone is exactly in tune), each with its own
/// level and decay, under an attack and a release. Notes are added into a buffer, optionally wrapping round its end
/// (a loop whose last notes ring on into its start).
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
    public void Add(float[] mix, int rate, double start, double hz, float seconds, float level, bool wrap = false)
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
            for (var i = 0; i < count; i++)
            {
                var index = first + i;
                if (index >= mix.Length)
                {
                    if (!wrap)
                        break;
                    index %= mix.Length;
                }
                var envelope = Smooth(MathF.Min(1, i / attackSamples)) * Smooth(MathF.Min(1, (count - i) / releaseSamples));
                mix[index] += (float)(amplitude * s) * envelope;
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
