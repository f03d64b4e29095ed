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

    // One histogram over shared bins, each policy's bar beside the others' within a bin.
    private static void Histogram(string file, string title, string label, IReadOnlyList<string> policies, IReadOnlyList<LevelRecord> records,
        Func<LevelRecord, int> value, int size)
    {
        var plot = new Plot();
        var max = Math.Max(1, records.Count == 0 ? 1 : records.Max(value));
        var width = NiceWidth(max / (double)Bins);
        var bars = Math.Max(1, policies.Count);
        for (var p = 0; p < policies.Count; p++)
        {
            var mine = records.Where(r => r.Policy == policies[p]).ToList();
            var counts = new double[Bins + 1];
            foreach (var r in mine)
                counts[Math.Min(Bins, (int)(value(r) / width))]++;
            var list = new List<Bar>();
            for (var b = 0; b < counts.Length; b++)
            {
                if (counts[b] == 0)
                    continue;
                list.Add(new Bar
                {
                    Position = b * width + (p + 0.5) * width / bars,
                    Value = 100 * counts[b] / Math.Max(1, mine.Count),
                    Size = width / bars * 0.9,
                    FillColor = Colour(p),
                    LineWidth = 0,
                });
            }
            plot.Add.Bars(list).LegendText = policies[p];
        }
        plot.Title($"{title}, {size}×{size}");
        plot.XLabel(label + $" (bins of {width:0})");
        plot.YLabel("% of levels");
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(file, Width, Height);
    }

    private static void HighestValue(string file, IReadOnlyList<string> policies, IReadOnlyList<LevelRecord> records, int size)
    {
        var plot = new Plot();
        var bars = Math.Max(1, policies.Count);
        var ticks = new List<Tick>();
        for (var v = 0; v < 12; v++)
            ticks.Add(new Tick(v, (2 << v).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        for (var p = 0; p < policies.Count; p++)
        {
            var mine = records.Where(r => r.Policy == policies[p]).ToList();
            var list = new List<Bar>();
            for (var v = 0; v < 12; v++)
            {
                var n = mine.Count(r => r.HighestValue == 2 << v);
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
