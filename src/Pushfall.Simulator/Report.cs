/*
 * Turns the counts and kept samples of a `Tally` into Markdown text; writing it to disk is the
 * caller's part. `Write` fills one `StringBuilder` from top to bottom, so the order of its
 * statements is the order of the report. Counts and shares come from the running totals of each
 * `Series`, while medians, ranks and intervals come from sorted copies of its kept samples, made
 * by `Sorted` and passed to `Intervals`. `Paired` adds its section when the tally holds a second
 * tuning. The values table is built from `RunInfo` instead of the tally.
 */
using System.Globalization;
using System.Text;

namespace Pushfall.Simulator;

/// <summary>What a report says about the run it covers, besides its levels.</summary>
internal sealed record RunInfo(int Size, int Seed, int MaxMoves, int Games, IReadOnlyList<string> Shards, IReadOnlyList<(string Variant, IReadOnlyList<(string Field, string Value)> Values, IReadOnlyList<string> Changed)> Variants);

/// <summary>report.md: what was played, a table per policy and tuning, the paired comparison, and the values used.</summary>
internal static class Report
{
    /// <summary>Above this share of levels at the move cap, the report warns that the figures are cut short.</summary>
    public const double CapWarning = 0.05;

    /// <summary>
    /// Passed to the interpolated appends so that decimals get a point whatever the machine's
    /// culture; the table would otherwise vary with it.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The report's text.</summary>
    public static string Write(RunInfo run, Tally tally)
    {
        var md = new StringBuilder();
        // The highest value named in the text about win bonuses; `RunFile.Bonuses` splits by board
        // size in the same way.
        var top = run.Size >= 4 ? "4096" : "2048";
        md.Append("# Pushfall simulation\n\n");
        // `Max` throws on an empty sequence, so a tally without series is reported as 0 levels.
        // With series of unequal length, the longest gives the number.
        var levels = tally.All.Count == 0 ? 0 : tally.All.Max(s => s.Levels);
        md.Append(Inv, $"{levels} levels per policy and tuning on a {run.Size}×{run.Size} board, run seed {run.Seed}, ");
        md.Append(Inv, $"at most {run.MaxMoves} moves a level (a level still going then counts as not lost)");
        md.Append(run.Shards.Count > 1 ? $", joined from {run.Shards.Count} shards ({string.Join(", ", run.Shards)}).\n\n" : ".\n\n");
        if (tally.All.Any(s => s.Levels > Series.MaxSamples))
            md.Append(Inv, $"Medians, intervals and charts come from the first {Series.MaxSamples} levels of each series; the counts from all of them.\n\n");
        // A level stopped by the cap could have gone on, so its score and moves are lower bounds.
        // The share must exceed the limit: 5 capped levels of 100 give no warning, 6 do.
        foreach (var s in tally.All.Where(s => s.Share(s.Capped) > CapWarning))
        {
            md.Append(Inv, $"**Warning:** {Percent(s.Share(s.Capped))} of {Name(s)}'s levels stopped at the move cap of {run.MaxMoves}: ");
            md.Append("their scores and moves are only floors. Raise `--max-moves`.\n\n");
        }

        md.Append("## Levels\n\nEach median with its 95 % interval (from the order statistics).\n\n");
        // The header, the separator below and each row add the 4096 column on the same condition,
        // `run.Size >= 4`. Change them together, or the cells no longer line up.
        md.Append(Inv, $"| policy | variant | levels | score median [95 % interval] | score p10 | score p90 | moves median [95 % interval] | moves p10 | moves p90 | reach 2048 | {(run.Size >= 4 ? "reach 4096 | " : "")}lost | at the move cap | ms per decision |\n");
        md.Append(run.Size >= 4 ? "|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n" : "|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var s in tally.All)
        {
            // Each measure is sorted once and reused for its median, interval and both ranks.
            var score = Sorted(s, x => x.Score);
            var moves = Sorted(s, x => x.Moves);
            md.Append(Inv, $"| {s.Policy} | {s.Variant} | {s.Levels} | {WithInterval(score)} | {Intervals.Rank(score, 0.1):0} | {Intervals.Rank(score, 0.9):0} | ");
            md.Append(Inv, $"{WithInterval(moves)} | {Intervals.Rank(moves, 0.1):0} | {Intervals.Rank(moves, 0.9):0} | {Percent(s.Share(s.Reached2048))} | ");
            // `DecideMs` sums each level's time per decision times its moves, so dividing by all
            // moves gives a mean weighted by moves. Levels of 100 moves at 0.2 ms and 300 at 0.4
            // ms give (20 + 120) / 400 = 0.350.
            md.Append(Inv, $"{(run.Size >= 4 ? Percent(s.Share(s.Reached4096)) + " | " : "")}{Percent(s.Share(s.Lost))} | {Percent(s.Share(s.Capped))} | {(s.Moves == 0 ? 0 : s.DecideMs / s.Moves):0.000} |\n");
        }

        md.Append("\n## What the levels earned\n\n");
        md.Append(Inv, $"The score split by where the experience came from, over all levels; a level that farms combos paid no bonus ({top} never reached) yet scored more than one bonus is worth.\n\n");
        md.Append("| policy | variant | bonuses per level | moves per bonus | from combos | from highest values | from bonuses | farming levels | top farming level (seed, score) | lowest score (seed, score) |\n");
        md.Append("|---|---|---:|---:|---:|---:|---:|---:|---|---|\n");
        foreach (var s in tally.All)
        {
            // The denominator of the three source shares, at least 1 so that a series without
            // experience shows 0.0% instead of dividing by zero. Experience of 600, 300 and 100
            // gives 60.0%, 30.0% and 10.0%.
            var earned = (double)Math.Max(1, s.ComboExperience + s.MaxNodeExperience + s.BonusExperience);
            // A dash stands for a series without bonuses, where the division would give infinity.
            var perBonus = s.Bonuses == 0 ? "–" : (s.Moves / (double)s.Bonuses).ToString("0.0", Inv);
            md.Append(Inv, $"| {s.Policy} | {s.Variant} | {s.Bonuses / (double)Math.Max(1, s.Levels):0.00} | {perBonus} | {Percent(s.ComboExperience / earned)} | ");
            md.Append(Inv, $"{Percent(s.MaxNodeExperience / earned)} | {Percent(s.BonusExperience / earned)} | {Percent(s.Share(s.Farming))}{(s.Share(s.Farming) > 0.1 ? " ⚠" : "")} | ");
            // `TopFarmer` is null when no level farmed. `Worst` needs no such case: `Tally.Add`
            // creates a series just before counting a level into it.
            md.Append(Inv, $"{(s.TopFarmer is { } f ? $"{f.Seed}, {f.Score}" : "–")} | {s.Worst.Seed}, {s.Worst.Score} |\n");
        }

        if (tally.Variants.Count > 1)
            Paired(md, tally);

        md.Append("\n## Authored values\n\n");
        md.Append("From the game's Gameplay.json (or `--tuning`) where it sets them, the rules' own defaults elsewhere; the fields `--set` or `--vary` changed are marked; after the first tuning, only what differs from it.\n\n");
        foreach (var (variant, values, changed) in run.Variants)
        {
            if (run.Variants.Count > 1)
                md.Append(Inv, $"### {variant}\n\n");
            md.Append("| field | value |\n|---|---|\n");
            foreach (var (field, value) in values)
            {
                // After the first tuning, only what differs from it.
                if (variant != run.Variants[0].Variant && !changed.Contains(field) && run.Variants[0].Values.Contains((field, value)))
                    continue;
                // Reached by every field of the first tuning. A later tuning's changed field is
                // listed even when its value equals the first tuning's, so the mark is not lost.
                md.Append(Inv, $"| {field} | {value}{(changed.Contains(field) ? " (changed)" : "")} |\n");
            }
            md.Append('\n');
        }
        md.Append("Charts: survival.png, score_cdf.png, highest_value.png. Every level: games.csv. Replay a level in the game with `--record DIR --pick SEED`, then `Pushfall.Desktop --replay DIR/POLICY-SEED.moves`.\n");
        return md.ToString();
    }

    /// <summary>A share as a percentage with one decimal.</summary>
    public static string Percent(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    /// <summary>How a series is named in charts and warnings: the policy, with the tuning when there are several.</summary>
    public static string Name(Series s) => s.Variant == Cli.BaseVariant ? s.Policy : $"{s.Policy} ({s.Variant})";

    // The paired comparison: each level of a tuning against the same level (same seed) under the first tuning.
    private static void Paired(StringBuilder md, Tally tally)
    {
        // Tunings are listed in the order their first level was counted, so the order of
        // `Tally.Add` calls decides which one is the baseline.
        var first = tally.Variants[0];
        md.Append(Inv, $"\n## Against {first}, level by level\n\n");
        md.Append("Each level under a tuning minus the same level (same seed) under the first; the median of those differences with a 95 % bootstrap interval.\n\n");
        md.Append("| policy | variant | levels paired | score median | score difference [95 % interval] | moves median | moves difference [95 % interval] |\n");
        md.Append("|---|---|---:|---:|---:|---:|---:|\n");
        foreach (var policy in tally.Policies)
        {
            var baseline = tally.Of(policy, first);
            if (baseline == null)
                continue;
            // Finds a level's partner by seed. `TryAdd` keeps the first sample when two levels
            // share a seed, where `Add` would throw.
            var bySeed = new Dictionary<int, Sample>(baseline.Samples.Count);
            foreach (var x in baseline.Samples)
                bySeed.TryAdd(x.Seed, x);
            foreach (var variant in tally.Variants.Skip(1))
            {
                if (tally.Of(policy, variant) is not { } other)
                    continue;
                var ds = new List<double>();
                var dm = new List<double>();
                foreach (var x in other.Samples)
                {
                    // A level without a partner is left out, so the "levels paired" column shows
                    // `ds.Count` and not the size of the series.
                    if (!bySeed.TryGetValue(x.Seed, out var b))
                        continue;
                    ds.Add(x.Score - b.Score);
                    dm.Add(x.Moves - b.Moves);
                }
                // Holds pairs times resamples to about 20 million on large series: 20,000 pairs
                // get 1000 resamples, 50,000 get 400, and from 200,000 on the floor of 100
                // applies.
                var resamples = ds.Count <= 20_000 ? 1000 : Math.Max(100, 20_000_000 / ds.Count);
                var score = Intervals.BootstrapMedian(ds, resamples);
                var moves = Intervals.BootstrapMedian(dm, resamples);
                // The plain median covers all kept samples of this tuning, paired or not, so it
                // need not equal the baseline's median plus the difference.
                md.Append(Inv, $"| {policy} | {variant} | {ds.Count} | {Intervals.Median(Sorted(other, x => x.Score)):0} | {Signed(score.Median)} [{Signed(score.Low)}, {Signed(score.High)}] | ");
                md.Append(Inv, $"{Intervals.Median(Sorted(other, x => x.Moves)):0} | {Signed(moves.Median)} [{Signed(moves.Low)}, {Signed(moves.High)}] |\n");
            }
        }
    }

    /// <summary>
    /// The format has a section each for positive, negative and zero: 12.4 gives "+12", -12.4 gives
    /// "−12", and 0.3, which rounds to zero, gives "0" without a sign.
    /// </summary>
    private static string Signed(double v) => v.ToString("+0;−0;0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects a list already in ascending order, as `Sorted` returns it.
    /// </summary>
    private static string WithInterval(List<double> sorted)
    {
        var (lo, hi) = Intervals.MedianInterval(sorted);
        return string.Create(CultureInfo.InvariantCulture, $"{Intervals.Median(sorted):0} [{lo:0}, {hi:0}]");
    }

    /// <summary>One measure of a series' kept levels, sorted.</summary>
    public static List<double> Sorted(Series s, Func<Sample, double> measure)
    {
        // Sorting works on a copy, so `Samples` stays in the order counted.
        var list = new List<double>(s.Samples.Count);
        foreach (var x in s.Samples)
            list.Add(measure(x));
        list.Sort();
        return list;
    }
}
