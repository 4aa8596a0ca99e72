/*
 * Draws the win rates of the non-endless levels as one PNG chart, a cluster of bars per level
 * group. Each bar is the human-like player's win rate, and over each cluster runs one line per
 * device with the share of attempts a perfect player can win. One pass over the groups moves a
 * running x position along and collects the group labels, which become the bottom axis only once
 * the loop is done.
 */
using System.Globalization;
using ScottPlot;

namespace LevelReport;

/// <summary>The win rates per level, the chapters and sequels side by side, five levels each.</summary>
public static class DifficultyPlot
{
    /// <summary>
    /// Indexed by position in Device.All, so it needs at least as many entries as there are
    /// devices; a sixth device would run off the end.
    /// </summary>
    static readonly ScottPlot.Color[] lineColours =
    {
        Colors.Black, new ScottPlot.Color(0.55f, 0.2f, 0.1f), new ScottPlot.Color(0.1f, 0.35f, 0.6f), new ScottPlot.Color(0.45f, 0.1f, 0.55f),
        new ScottPlot.Color(0.1f, 0.5f, 0.2f),
    };

    public static void Save(IReadOnlyList<LevelSummary> rows, string path, PlayOptions o, int runs)
    {
        var plot = new Plot();
        // GroupBy keeps the order of first appearance, so the clusters follow the order of the
        // rows.
        var groups = rows.Where(r => !r.Level.Endless).GroupBy(r => r.Level.Group).ToList();
        var ticks = new List<Tick>();
        var palette = new ScottPlot.Palettes.Category10();
        double x0 = 0;
        bool first = true;
        foreach (var g in groups)
        {
            var levels = g.OrderBy(r => r.Level.Number).ToList();
            var xs = levels.Select((_, i) => x0 + i).ToArray();
            // One tick is added at the end of each pass, so the count doubles as the group's
            // index.
            var colour = palette.GetColor(ticks.Count);
            var bars = levels.Select((r, i) => new Bar
            {
                Position = xs[i],
                Value = 100 * r.HumanWinRate,
                FillColor = colour.WithAlpha(0.75),
                LineWidth = 0,
                Size = 0.8,
            }).ToList();
            var barPlot = plot.Add.Bars(bars);
            // Only the first group's series get legend text, or the legend would repeat them for
            // every group.
            if (first) barPlot.LegendText = string.Create(CultureInfo.InvariantCulture, $"human-like player wins (reaction {o.ReactionMs:0} ms)");
            for (int d = 0; d < Device.All.Count; d++)
            {
                int device = d;
                var line = plot.Add.Scatter(xs, levels.Select(r => 100 * r.WinnableShare[device]).ToArray());
                line.Color = lineColours[d];
                line.MarkerSize = 5;
                line.LineWidth = 1.5f;
                if (first) line.LegendText = $"perfect player can win with: {Device.All[d].Name}";
            }
            // Five bars sit at x0 to x0 + 4, so x0 + 2 is the middle one; a group of another size
            // gets an off-centre label.
            ticks.Add(new Tick(x0 + 2, $"{g.Key}\n{levels[0].Level.Title}"));
            // Five levels advance x0 by 6.5: clusters start at 0, 6.5, 13.
            x0 += levels.Count + 1.5;
            first = false;
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.Left.Label.Text = "% of attempts won";
        // The range above 100 % leaves room for the legend at the top.
        plot.Axes.SetLimits(-1, x0 - 1, 0, 125);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            Enumerable.Range(0, 11).Select(i => new Tick(i * 10, $"{i * 10}")).ToArray());
        plot.Title($"Halo Sentry: how often each level is won ({runs} generated attempts a level, levels 1 to 5 of each chapter left to right)");
        plot.ShowLegend(Alignment.UpperCenter);
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.SavePng(path, 1600, 600);
    }
}
