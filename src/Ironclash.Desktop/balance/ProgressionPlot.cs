/*
 * Writes the finished list of steps in two forms, each from its own entry point. WriteCsv gives a
 * row per battle, and WritePng hands the same levels to Draw twice, against hours and against
 * battle number. Both expect the steps in the order they were played.
 */
using System.Globalization;
using System.Text;
using ScottPlot;

namespace Ironclash.Desktop.Balance;

/// <summary>The progression report's outputs: the forest level reached against hours of play and against battles fought, side by side, and a CSV of every battle.</summary>
public static class ProgressionPlot
{
    public const int Width = 1400;
    public const int Height = 560;

    public static void WriteCsv(string path, IReadOnlyList<ProgressionStep> steps)
    {
        // The trailing comma joins onto the stat names; header and rows both take their stat order
        // from ProgressionPolicy.Stats, so the columns line up.
        var sb = new StringBuilder("battle,hours,level,won,seconds,free_coins,battle_coins,coins_left,");
        sb.AppendJoin(',', ProgressionPolicy.Stats).Append('\n');
        foreach (var s in steps)
        {
            // Invariant formatting matters here: a decimal comma would split 0.125 hours into two
            // columns.
            sb.Append(CultureInfo.InvariantCulture, $"{s.Battle},{s.Hours:0.000},{s.Level},{(s.Won ? 1 : 0)},{s.Seconds:0.0},{s.FreeCoins},{s.BattleCoins},{s.CoinsLeft},");
            sb.AppendJoin(',', ProgressionPolicy.Stats.Select(stat => s.Stats[stat].ToString(CultureInfo.InvariantCulture))).Append('\n');
        }
        File.WriteAllText(path, sb.ToString());
    }

    public static void WritePng(string path, IReadOnlyList<ProgressionStep> steps, string title)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Columns();
        // the level a battle was fought at; a won battle's level is reached once it ends
        double[] levels = [.. steps.Select(s => (double)s.Level)];
        Draw(multiplot.GetPlot(0), [.. steps.Select(s => s.Hours)], levels, "hours of play", $"{title}");
        Draw(multiplot.GetPlot(1), [.. steps.Select(s => (double)s.Battle)], levels, "battles fought", "the same, by battle");
        multiplot.SavePng(path, Width, Height);
    }

    private static void Draw(Plot plot, double[] x, double[] levels, string xLabel, string title)
    {
        var line = plot.Add.Scatter(x, levels);
        line.LineWidth = 2;
        line.MarkerSize = 3;
        // Holds each level flat until the next battle's x, then jumps, since no level lies between
        // two whole ones.
        line.ConnectStyle = ConnectStyle.StepHorizontal;
        plot.Title(title, size: 13);
        plot.Axes.Bottom.Label.Text = xLabel;
        plot.Axes.Left.Label.Text = "forest level";
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // Half a level of margin on each side: a best level of 7 gives 0.5 to 7.5. The guard is
        // needed because Max throws on an empty array.
        if (levels.Length > 0) { plot.Axes.Left.Range.Set(0.5, levels.Max() + 0.5); }
    }
}
