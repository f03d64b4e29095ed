using ScottPlot;

namespace Pushfall.Simulator;

/// <summary>The run's PNG charts: how score and moves spread for each policy, side by side, and the highest value reached.</summary>
internal static class Charts
{
    private const int Width = 1200, Height = 700, Bins = 30;

    /// <summary>Writes score.png, moves.png and highest_value.png into <paramref name="folder"/>.</summary>
    public static void Write(string folder, IReadOnlyList<string> policies, IReadOnlyList<LevelRecord> records, int size)
    {
        Histogram(Path.Combine(folder, "score.png"), "Score per level", "score", policies, records, r => r.Score, size);
        Histogram(Path.Combine(folder, "moves.png"), "Moves per level", "moves", policies, records, r => r.Moves, size);
        HighestValue(Path.Combine(folder, "highest_value.png"), policies, records, size);
    }

    // One panel per policy, side by side, each with bins of its own: the policies' ranges differ a hundredfold.
    private static void Histogram(string file, string title, string label, IReadOnlyList<string> policies, IReadOnlyList<LevelRecord> records,
        Func<LevelRecord, int> value, int size)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(Math.Max(1, policies.Count));
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Columns();
        for (var p = 0; p < policies.Count; p++)
        {
            var plot = multiplot.GetPlot(p);
            var mine = records.Where(r => r.Policy == policies[p]).Select(value).ToList();
            var max = mine.Count == 0 ? 1 : Math.Max(1, mine.Max());
            var width = NiceWidth(max / (double)Bins);
            var counts = new double[(int)(max / width) + 1];
            foreach (var v in mine)
                counts[(int)(v / width)]++;
            var bars = new List<Bar>();
            for (var b = 0; b < counts.Length; b++)
            {
                if (counts[b] > 0)
                    bars.Add(new Bar { Position = (b + 0.5) * width, Value = 100 * counts[b] / mine.Count, Size = width * 0.9, FillColor = Colour(p), LineWidth = 0 });
            }
            plot.Add.Bars(bars);
            var median = Percentiles.Of(mine.Select(v => (double)v)).Median;
            if (mine.Count > 0)
                plot.Add.VerticalLine(median, 2, Colors.Black, LinePattern.Dashed);
            plot.Title($"{policies[p]}: {title.ToLowerInvariant()}, {size}×{size} (median {median:0}, dashed)");
            plot.XLabel(label + $" (bins of {width:0})");
            plot.YLabel("% of levels");
            plot.Axes.Margins(bottom: 0);
            plot.Axes.SetLimitsX(0, (counts.Length) * width);
        }
        multiplot.SavePng(file, Width * Math.Max(1, policies.Count) / 2 + Width / 2, Height);
    }

    private static void HighestValue(string file, IReadOnlyList<string> policies, IReadOnlyList<LevelRecord> records, int size)
    {
        var plot = new Plot();
        var bars = Math.Max(1, policies.Count);
        var ticks = new List<Tick>();
        for (var v = 0; v < 12; v++)
            ticks.Add(new Tick(v, Pushfall.Core.Game.Number(v).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        for (var p = 0; p < policies.Count; p++)
        {
            var mine = records.Where(r => r.Policy == policies[p]).ToList();
            var list = new List<Bar>();
            for (var v = 0; v < 12; v++)
            {
                var n = mine.Count(r => r.HighestValue == Pushfall.Core.Game.Number(v));
                if (n == 0)
                    continue;
                list.Add(new Bar
                {
                    Position = v - 0.45 + (p + 0.5) * 0.9 / bars,
                    Value = 100.0 * n / Math.Max(1, mine.Count),
                    Size = 0.9 / bars * 0.9,
                    FillColor = Colour(p),
                    LineWidth = 0,
                });
            }
            plot.Add.Bars(list).LegendText = policies[p];
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Title($"Highest value reached in a level, {size}×{size}");
        plot.XLabel("highest tile");
        plot.YLabel("% of levels");
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(file, Width, Height);
    }

    // The smallest of 1, 2 or 5 times a power of ten that is at least the raw width, so bins start at round numbers.
    private static double NiceWidth(double raw)
    {
        var power = Math.Pow(10, Math.Floor(Math.Log10(Math.Max(1, raw))));
        foreach (var step in new[] { 1.0, 2.0, 5.0, 10.0 })
            if (step * power >= raw)
                return step * power;
        return 10 * power;
    }

    private static Color Colour(int index) => new ScottPlot.Palettes.Category10().GetColor(index);
}
