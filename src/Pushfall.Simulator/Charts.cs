using System.Globalization;
using ScottPlot;

namespace Pushfall.Simulator;

/// <summary>
/// The run's PNG charts, one per measure with every policy and tuning overlaid on shared axes: how long levels last
/// (survival.png), how the score spreads (score_cdf.png, on a log axis) and the highest value reached
/// (highest_value.png). Levels the move cap stopped are marked; each series has its own colour, line and marker.
/// </summary>
internal static class Charts
{
    private const int Width = 1200, Height = 720, Points = 400;

    private static readonly LinePattern[] Patterns = [LinePattern.Solid, LinePattern.Dashed, LinePattern.Dotted, LinePattern.DenselyDashed, LinePattern.Solid];
    private static readonly MarkerShape[] Markers = [MarkerShape.FilledCircle, MarkerShape.FilledSquare, MarkerShape.FilledTriangleUp, MarkerShape.FilledDiamond, MarkerShape.OpenCircle];

    /// <summary>The files <see cref="Write"/> makes.</summary>
    public static readonly string[] Files = ["survival.png", "score_cdf.png", "highest_value.png"];

    /// <summary>Writes the charts, each to the path <paramref name="pathOf"/> gives for its name.</summary>
    public static void Write(Tally tally, RunInfo run, Func<string, string> pathOf)
    {
        Survival(pathOf("survival.png"), tally, run);
        ScoreCdf(pathOf("score_cdf.png"), tally, run);
        HighestValue(pathOf("highest_value.png"), tally, run);
    }

    // The share of levels still going after k moves, on a log axis of moves; the cap ends every curve it stops.
    private static void Survival(string file, Tally tally, RunInfo run)
    {
        var plot = NewPlot($"Levels still going after k moves, {run.Size}×{run.Size}", "moves played (log scale)", "% of levels still going");
        var i = 0;
        foreach (var s in tally.All)
        {
            var moves = Report.Sorted(s, x => x.Moves);
            if (moves.Count == 0)
                continue;
            var xs = new List<double>();
            var ys = new List<double>();
            var max = Math.Max(1, moves[^1]);
            var capped = s.Samples.Count(x => x.Capped);
            for (var p = 0; p <= Points; p++)
            {
                var k = p == Points ? max : Math.Pow(max, p / (double)Points);
                // A level the cap stopped was still going when it stopped: the curve ends there, at their share.
                xs.Add(Math.Log10(k));
                ys.Add(100.0 * (moves.Count - UpperBound(moves, k) + (p == Points ? capped : 0)) / moves.Count);
            }
            var line = plot.Add.ScatterLine(xs.ToArray(), ys.ToArray(), Colour(i));
            Style(line, i, s, run);
            if (s.Capped > 0)
            {
                var cap = plot.Add.Marker(Math.Log10(run.MaxMoves), 100.0 * s.Samples.Count(x => x.Capped) / s.Samples.Count, MarkerShape.FilledTriangleDown, 14, Colour(i));
                cap.LegendText = "";
            }
            i++;
        }
        if (tally.All.Any(s => s.Capped > 0))
        {
            var capLine = plot.Add.VerticalLine(Math.Log10(run.MaxMoves), 1.5f, Colors.Gray, LinePattern.Dashed);
            capLine.LegendText = $"move cap ({run.MaxMoves}); ▼ the levels it stopped";
        }
        LogAxis(plot.Axes.Bottom);
        plot.Axes.SetLimitsY(0, 102);
        Save(plot, file);
    }

    // The score's cumulative distribution on a log axis; levels the cap stopped are marked on their curve.
    private static void ScoreCdf(string file, Tally tally, RunInfo run)
    {
        var plot = NewPlot($"Score per level: share of levels at or below a score, {run.Size}×{run.Size}", "score (log scale)", "% of levels at or below");
        var i = 0;
        foreach (var s in tally.All)
        {
            var scores = Report.Sorted(s, x => Math.Max(1, x.Score));
            if (scores.Count == 0)
                continue;
            var xs = new List<double>();
            var ys = new List<double>();
            for (var p = 0; p <= Points; p++)
            {
                var at = Math.Min(scores.Count - 1, (int)((long)(scores.Count - 1) * p / Points));
                xs.Add(Math.Log10(scores[at]));
                ys.Add(100.0 * (at + 1) / scores.Count);
            }
            Style(plot.Add.ScatterLine(xs.ToArray(), ys.ToArray(), Colour(i)), i, s, run);
            if (s.Capped > 0)
            {
                // At most 40 of the capped levels, at their place on the curve: their score is only a floor.
                var capped = s.Samples.Where(x => x.Capped).Select(x => (double)Math.Max(1, x.Score)).OrderBy(v => v).ToList();
                var step = Math.Max(1, capped.Count / 40);
                var cx = new List<double>();
                var cy = new List<double>();
                for (var k = 0; k < capped.Count; k += step)
                {
                    cx.Add(Math.Log10(capped[k]));
                    cy.Add(100.0 * UpperBound(scores, capped[k]) / scores.Count);
                }
                var marks = plot.Add.ScatterPoints(cx.ToArray(), cy.ToArray(), Colour(i));
                marks.MarkerShape = MarkerShape.OpenTriangleDown;
                marks.MarkerSize = 9;
            }
            i++;
        }
        if (tally.All.Any(s => s.Capped > 0))
            plot.Add.Marker(double.NaN, double.NaN, MarkerShape.OpenTriangleDown, 9, Colors.Gray).LegendText = "a level the move cap stopped (its score is a floor)";
        LogAxis(plot.Axes.Bottom);
        plot.Axes.SetLimitsY(0, 102);
        Save(plot, file);
    }

    // The share of levels whose highest value reached at least each tile.
    private static void HighestValue(string file, Tally tally, RunInfo run)
    {
        var plot = NewPlot($"Highest value reached in a level, {run.Size}×{run.Size}", "tile", "% of levels reaching at least this tile");
        // A 3×3 board pays its 2048 away: no 4096 ever shows there.
        var values = run.Size >= 4 ? 12 : 11;
        var ticks = new List<Tick>();
        for (var v = 0; v < values; v++)
            ticks.Add(new Tick(v, Core.Game.Number(v).ToString(CultureInfo.InvariantCulture)));
        var i = 0;
        foreach (var s in tally.All)
        {
            if (s.Samples.Count == 0)
                continue;
            var xs = new double[values];
            var ys = new double[values];
            for (var v = 0; v < values; v++)
            {
                xs[v] = v;
                ys[v] = 100.0 * s.Samples.Count(x => x.Highest >= v) / s.Samples.Count;
            }
            Style(plot.Add.ScatterLine(xs, ys, Colour(i)), i, s, run);
            i++;
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.SetLimits(-0.3, values - 0.7, 0, 102);
        Save(plot, file);
    }

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Title(title, size: 20);
        plot.XLabel(x, size: 16);
        plot.YLabel(y, size: 16);
        plot.Axes.Bottom.TickLabelStyle.FontSize = 13;
        plot.Axes.Left.TickLabelStyle.FontSize = 13;
        plot.Grid.MajorLineColor = Colors.Black.WithAlpha(0.12);
        return plot;
    }

    // Colour, line, marker and a legend entry that says how many of the series' levels the cap stopped.
    private static void Style(ScottPlot.Plottables.Scatter line, int i, Series s, RunInfo run)
    {
        line.LineWidth = 2.5f;
        line.LinePattern = Patterns[i % Patterns.Length];
        line.MarkerShape = Markers[i % Markers.Length];
        line.MarkerSize = 7;
        line.MinRenderIndex = 0;
        line.LegendText = s.Capped > 0 ? $"{Report.Name(s)}: {Report.Percent(s.Share(s.Capped))} at the cap" : Report.Name(s);
        // Markers only on a line of few points, so a dense line stays a line.
        if (line.Data.GetScatterPoints().Count > 12)
            line.MarkerSize = 0;
    }

    private static void LogAxis(IAxis axis)
    {
        axis.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = v => Math.Pow(10, v).ToString("#,0", CultureInfo.InvariantCulture),
        };
    }

    private static void Save(Plot plot, string file)
    {
        plot.ShowLegend(Edge.Bottom);
        plot.Legend.FontSize = 14;
        plot.SavePng(file, Width, Height);
    }

    // How many of the sorted values are at most v.
    private static int UpperBound(List<double> sorted, double v)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (sorted[mid] <= v)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private static Color Colour(int index) => new ScottPlot.Palettes.Category10().GetColor(index);
}
