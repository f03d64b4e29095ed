using System.Globalization;
using System.Text;

namespace Pushfall.Simulator;

/// <summary>report.md: what was played, a table per policy, and the authored values the run used.</summary>
internal static class Report
{
    /// <summary>The report's text.</summary>
    public static string Write(SimulationOptions options, AuthoredValues values, IReadOnlyList<Summary> summaries)
    {
        var md = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        md.Append("# Pushfall simulation\n\n");
        md.Append(inv, $"{options.Games} levels per policy on a {options.Size}×{options.Size} board, run seed {options.Seed}, ");
        md.Append(inv, $"at most {options.MaxMoves} moves a level (a level still going then counts as not lost).\n\n");
        // Only a 4×4 board can hold a 4096: a 3×3 board's 2048 pays its bonus and leaves.
        var wide = options.Size >= 4;
        md.Append("| policy | levels | score p10 | score median | score p90 | moves p10 | moves median | moves p90 | reach 2048 | ");
        md.Append(wide ? "reach 4096 | lost | at the move cap |\n" : "lost | at the move cap |\n");
        md.Append(wide ? "|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n" : "|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var s in summaries)
        {
            md.Append(inv, $"| {s.Policy} | {s.Levels} | {s.Score.P10:0} | {s.Score.Median:0} | {s.Score.P90:0} | ");
            md.Append(inv, $"{s.Moves.P10:0} | {s.Moves.Median:0} | {s.Moves.P90:0} | {Percent(s.Reached2048)} | {(wide ? Percent(s.Reached4096) + " | " : "")}{Percent(s.LossRate)} | {Percent(s.CappedRate)} |\n");
        }
        md.Append("\n## Authored values\n\n");
        md.Append("From the game's Gameplay.json where it sets them, the rules' own defaults elsewhere; changed by --set are marked.\n\n");
        md.Append("| field | value |\n|---|---|\n");
        foreach (var (field, value) in values.All())
            md.Append(inv, $"| {field} | {value}{(values.Changed.Contains(field) ? " (--set)" : "")} |\n");
        md.Append("\nCharts: score.png, moves.png, highest_value.png. Every level: games.csv.\n");
        return md.ToString();
    }

    /// <summary>A share as a percentage with one decimal.</summary>
    public static string Percent(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%";
}
