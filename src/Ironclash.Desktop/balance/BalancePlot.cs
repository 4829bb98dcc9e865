/*
 * Writes the per-level figures to disk twice, as text and as an image, from the same list. Both
 * methods share one rule: a NaN median means that no battle of the level ended, so the CSV leaves
 * the field empty and the plot omits the point.
 */
using System.Globalization;
using System.Text;
using ScottPlot;

namespace Ironclash.Desktop.Balance;

/// <summary>The balance report's outputs: the plot (win rate on the left axis, median battle length on the right) and a CSV of the same figures.</summary>
public static class BalancePlot
{
    public const int Width = 1000;
    public const int Height = 560;

    public static void WriteCsv(string path, IReadOnlyList<BalanceLevel> levels)
    {
        var sb = new StringBuilder("level,battles,wins,win_rate,median_seconds,unfinished\n");
        foreach (var l in levels)
        {
            // The invariant culture keeps the decimal point; a decimal comma would split a figure
            // into two columns.
            sb.Append(CultureInfo.InvariantCulture, $"{l.Level},{l.Battles},{l.Wins},{l.WinRate:0.000},{(double.IsNaN(l.MedianSeconds) ? "" : l.MedianSeconds.ToString("0.0", CultureInfo.InvariantCulture))},{l.Unfinished}\n");
        }
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>
    /// Needs at least one level, as Min and Max throw on an empty array.
    /// </summary>
    public static void WritePng(string path, IReadOnlyList<BalanceLevel> levels, string title)
    {
        var plot = new Plot();
        double[] x = [.. levels.Select(l => (double)l.Level)];
        var win = plot.Add.Scatter(x, levels.Select(l => l.WinRate * 100).ToArray());
        win.LegendText = "win rate (%)";
        win.LineWidth = 3;
        win.MarkerSize = 8;
        // A level left out here still has its win rate point.
        var withLength = levels.Where(l => !double.IsNaN(l.MedianSeconds)).ToList();
        if (withLength.Count > 0)
        {
            var len = plot.Add.Scatter(withLength.Select(l => (double)l.Level).ToArray(), withLength.Select(l => l.MedianSeconds).ToArray());
            len.LegendText = "median battle length (s)";
            len.LineWidth = 2;
            len.LinePattern = LinePattern.Dashed;
            len.MarkerSize = 6;
            len.Axes.YAxis = plot.Axes.Right;
            plot.Axes.Right.Label.Text = "median battle length (s)";
            double top = withLength.Max(l => l.MedianSeconds);
            // Leaves 15% of headroom but never shows less than 10 seconds: 60 gives 69, 4 gives
            // 10.
            plot.Axes.Right.Range.Set(0, Math.Max(10, top * 1.15));
        }
        plot.Title(title);
        plot.Axes.Bottom.Label.Text = "campaign level";
        plot.Axes.Left.Label.Text = "win rate (%)";
        plot.Axes.Left.Range.Set(-3, 103);
        // Half a level of margin keeps the axis from having zero width: level 5 alone spans 4.5 to
        // 5.5.
        plot.Axes.Bottom.Range.Set(x.Min() - 0.5, x.Max() + 0.5);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, Width, Height);
    }
}
