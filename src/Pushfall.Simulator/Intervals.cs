using Pushfall.Core;

namespace Pushfall.Simulator;

/// <summary>Medians with their 95 % intervals, and the percentiles the report shows.</summary>
internal static class Intervals
{
    /// <summary>The value at percentile <paramref name="p"/> (0..1) of a sorted sample, nearest rank; 0 when empty.</summary>
    public static double Rank(IReadOnlyList<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>The median of a sorted sample (the mean of the middle two for an even count).</summary>
    public static double Median(IReadOnlyList<double> sorted) =>
        sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>
    /// A distribution-free 95 % interval for the median of a sorted sample, from its order statistics: the ranks
    /// n/2 ∓ 1.96·√n/2, which hold the median with 95 % probability whatever the distribution.
    /// </summary>
    public static (double Low, double High) MedianInterval(IReadOnlyList<double> sorted)
    {
        var n = sorted.Count;
        if (n == 0)
            return (0, 0);
        var half = 1.96 * Math.Sqrt(n) / 2;
        var lo = Math.Clamp((int)Math.Floor(n / 2.0 - half), 1, n);
        var hi = Math.Clamp((int)Math.Ceiling(n / 2.0 + half) + 1, 1, n);
        return (sorted[lo - 1], sorted[hi - 1]);
    }

    /// <summary>
    /// The median of <paramref name="values"/> and a 95 % percentile bootstrap interval for it: the 2.5th and 97.5th
    /// percentiles of the medians of <paramref name="resamples"/> resamples drawn with replacement, from a fixed seed.
    /// </summary>
    public static (double Median, double Low, double High) BootstrapMedian(IReadOnlyList<double> values, int resamples = 1000, int seed = 2027)
    {
        var n = values.Count;
        if (n == 0)
            return (0, 0, 0);
        var sorted = values.OrderBy(v => v).ToArray();
        var median = Median(sorted);
        var random = new GameRandom(seed);
        var draw = new double[n];
        var medians = new double[resamples];
        for (var b = 0; b < resamples; b++)
        {
            for (var i = 0; i < n; i++)
                draw[i] = values[random.Range(0, n)];
            Array.Sort(draw);
            medians[b] = Median(draw);
        }
        Array.Sort(medians);
        return (median, Rank(medians, 0.025), Rank(medians, 0.975));
    }
}
