using Pushfall.Core;

namespace Pushfall.Simulator;

/// <summary>Plays every level of a run on all cores; each level stands alone, so the results do not depend on the threads.</summary>
internal static class Simulation
{
    /// <summary>
    /// Every level, policy by policy in the order given and level by level within a policy. <paramref name="done"/>
    /// hears of each finished level, from any thread.
    /// </summary>
    public static LevelRecord[] Run(SimulationOptions options, RuleSet rules, Action? done = null)
    {
        var perPolicy = options.Games;
        var records = new LevelRecord[options.Policies.Count * perPolicy];
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.Threads > 0 ? options.Threads : Environment.ProcessorCount };
        Parallel.For(0, records.Length, parallel, i =>
        {
            var policy = options.Policies[i / perPolicy];
            var seed = LevelRunner.GameSeed(options.Seed, i % perPolicy);
            records[i] = LevelRunner.Play(rules, policy, options.Size, seed, options.MaxMoves);
            done?.Invoke();
        });
        return records;
    }

    /// <summary>games.csv as text: the header, then one row per level in the run's order.</summary>
    public static string Csv(IEnumerable<LevelRecord> records)
    {
        var text = new System.Text.StringBuilder(LevelRecord.Header).Append('\n');
        foreach (var r in records)
            text.Append(r.ToCsv()).Append('\n');
        return text.ToString();
    }
}
