namespace Pushfall.Presentation.Synthesis;

/// <summary>Levels of sampled sound: RMS, the loudest short window, decibels, and the fade every clip ends in.</summary>
public static class Levels
{
    /// <summary>The length of the window a sound's short-term level is measured over.</summary>
    public const float ShortTermSeconds = 0.05f;

    /// <summary>The fade every clip ends in.</summary>
    public const float EndFadeSeconds = 0.03f;

    /// <summary>Root mean square of the samples.</summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += (double)s * s;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The RMS of the loudest window of <see cref="ShortTermSeconds"/>: how loud a short sound is as heard.</summary>
    public static double ShortTermRms(ReadOnlySpan<float> samples, int rate)
    {
        var window = Math.Max(1, (int)(ShortTermSeconds * rate));
        if (samples.Length <= window)
            return Rms(samples) * Math.Sqrt(samples.Length / (double)window);
        double sum = 0;
        for (var i = 0; i < window; i++)
            sum += (double)samples[i] * samples[i];
        var loudest = sum;
        for (var i = window; i < samples.Length; i++)
        {
            sum += (double)samples[i] * samples[i] - (double)samples[i - window] * samples[i - window];
            loudest = Math.Max(loudest, sum);
        }
        return Math.Sqrt(Math.Max(0, loudest) / window);
    }

    /// <summary>The largest magnitude of the samples.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>A level in decibels relative to full scale.</summary>
    public static double Dbfs(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    /// <summary>The linear level of a number of decibels relative to full scale.</summary>
    public static float FromDbfs(double dbfs) => (float)Math.Pow(10, dbfs / 20);

    /// <summary>Scales the samples so their short-term level is <paramref name="dbfs"/>.</summary>
    public static void ToShortTerm(float[] samples, int rate, double dbfs) => Scale(samples, FromDbfs(dbfs) / ShortTermRms(samples, rate));

    /// <summary>Scales the samples so their RMS is <paramref name="dbfs"/>.</summary>
    public static void ToRms(float[] samples, double dbfs) => Scale(samples, FromDbfs(dbfs) / Rms(samples));

    /// <summary>Fades the last <see cref="EndFadeSeconds"/> to silence, so a clip never stops on a step.</summary>
    public static void FadeEnd(float[] samples, int rate)
    {
        var count = Math.Min(samples.Length, (int)(EndFadeSeconds * rate));
        for (var i = 0; i < count; i++)
            samples[samples.Length - 1 - i] *= Tone.Smooth(i / (float)count);
    }

    private static void Scale(float[] samples, double factor)
    {
        if (!double.IsFinite(factor))
            return;
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (float)(samples[i] * factor);
    }
}
