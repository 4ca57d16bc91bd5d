/*
 * Draws the players' wallets into one PNG. Samples fall at different moments for each player, so
 * Save reads every record on a common grid of hours and averages by strategy. There must be at
 * least one record, each with a sample.
 */
using ScottPlot;

namespace Brindlecrest.EconomySim;

/// <summary>Dollars, gold and level against hours played, one line per strategy (its players' mean), in three stacked panels.</summary>
public static class Chart
{
    private const double Step = 0.05;

    public static void Save(IReadOnlyList<PlayerRecord> records, string path, string subtitle)
    {
        var hours = records.Max(r => r.Last.HoursPlayed);
        // One extra point is for zero and one reaches past the end: 1.02 hours give 22 points,
        // from 0 to 1.05.
        var grid = Enumerable.Range(0, (int)(hours / Step) + 2).Select(i => i * Step).ToArray();
        var multiplot = new Multiplot();
        multiplot.AddPlots(3);
        var panels = new (string Title, Func<Sample, double> Value)[]
        {
            ("Dollars", s => s.Dollars),
            ("Gold", s => s.Gold),
            ("Level", s => s.Level),
        };
        for (var p = 0; p < panels.Length; p++)
        {
            var plot = multiplot.GetPlot(p);
            plot.YLabel(panels[p].Title);
            foreach (var group in records.GroupBy(r => r.Strategy.Name))
            {
                // At holds the latest earlier sample, so a player who stopped sooner stays in the
                // mean with the last wallet.
                var values = grid.Select(h => group.Average(r => panels[p].Value(r.At(h, played: true)))).ToArray();
                var line = plot.Add.ScatterLine(grid, values);
                line.LineWidth = 2;
                line.LegendText = group.Key;
            }
            plot.Axes.Margins(bottom: 0);
            plot.Axes.SetLimitsX(0, hours);
            if (p == 0)
            {
                plot.Title("Brindlecrest economy: " + subtitle);
                plot.ShowLegend(Alignment.UpperLeft);
            }
            else
            {
                plot.HideLegend();
            }
            if (p == panels.Length - 1)
                plot.XLabel("hours played");
        }
        // The full path is taken first because a bare file name has no directory part.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        multiplot.SavePng(path, 1200, 1100);
    }
}
