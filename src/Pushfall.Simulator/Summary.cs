namespace Pushfall.Simulator;

/// <summary>The headline numbers of one policy's levels.</summary>
internal sealed record Summary(string Policy, int Levels, Percentiles Score, Percentiles Moves, double Reached2048, double Reached4096, double LossRate, double CappedRate)
{
    /// <summary>The summary of the levels played by <paramref name="policy"/>.</summary>
    public static Summary Of(string policy, IReadOnlyList<LevelRecord> all)
    {
        var mine = all.Where(r => r.Policy == policy).ToList();
        var n = Math.Max(1, mine.Count);
        return new Summary(
            policy,
            mine.Count,
            Percentiles.Of(mine.Select(r => (double)r.Score)),
            Percentiles.Of(mine.Select(r => (double)r.Moves)),
            mine.Count(r => r.HighestValue >= 2048) / (double)n,
            mine.Count(r => r.HighestValue >= 4096) / (double)n,
            mine.Count(r => r.Lost) / (double)n,
            mine.Count(r => !r.Lost) / (double)n);
    }
}

/// <summary>The 10th, 50th and 90th percentiles of a sample (nearest rank).</summary>
internal readonly record struct Percentiles(double P10, double Median, double P90)
{
    /// <summary>The percentiles of <paramref name="values"/>; zeros when there are none.</summary>
    public static Percentiles Of(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? default : new Percentiles(Rank(sorted, 0.1), Rank(sorted, 0.5), Rank(sorted, 0.9));
    }

    private static double Rank(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
