/*
 * Turns the rows of a progress log into three PNG files and returns their paths in the order
 * written. Each plot takes the same route: Line adds the curves, Finish sets titles, axes and
 * legend once the data is in, and Save renders it. The log scale is made by hand, as Line stores
 * base-10 logarithms and Finish labels the axis with the powers they stand for, so both must get
 * the same logScale value for a plot.
 */
using ScottPlot;
using Vexaldin.Game.DevTools.Balance;

namespace Vexaldin.Desktop.Balance;

/// <summary>
/// The plots of a balance run, over game hours: the highest stages (stage.png), gold and gems (money.png, on a
/// log scale: they span nine decades) and the two total damages (damage.png, log scale), each as a PNG.
/// </summary>
public static class BalancePlots
{
    public const int Width = 1000, Height = 560;

    public static IReadOnlyList<string> Write(ProgressLog log, BalanceOptions options, string dir)
    {
        var rows = log.Rows;
        var hours = rows.Select(r => r.GameSeconds / 3600).ToArray();
        var caption = $"seed {options.Seed}, policy {SpendingPolicies.Name(options.Policy)}, {options.TapsPerSecond:0.##} taps/s";
        var written = new List<string>();

        var stage = new Plot();
        Line(stage, hours, rows.Select(r => (double)r.HighestNormal).ToArray(), "highest stage", Colors.SteelBlue);
        Line(stage, hours, rows.Select(r => (double)r.HighestBoss).ToArray(), "highest capture stage", Colors.OrangeRed);
        Finish(stage, "Stages over game time (" + caption + ")", "stage", logScale: false);
        written.Add(Save(stage, dir, "stage.png"));

        var money = new Plot();
        Line(money, hours, rows.Select(r => (double)r.Gold).ToArray(), "gold", Colors.DarkGoldenRod, logScale: true);
        Line(money, hours, rows.Select(r => (double)r.Gems).ToArray(), "gems", Colors.DeepSkyBlue, logScale: true);
        Finish(money, "Money held over game time (" + caption + ")", "amount", logScale: true);
        written.Add(Save(money, dir, "money.png"));

        var damage = new Plot();
        Line(damage, hours, rows.Select(r => (double)r.TotalDamage).ToArray(), "total damage", Colors.Crimson, logScale: true);
        Line(damage, hours, rows.Select(r => (double)r.TotalMonsterDamage).ToArray(), "total monster damage", Colors.SeaGreen, logScale: true);
        Finish(damage, "Damage over game time (" + caption + ")", "damage", logScale: true);
        written.Add(Save(damage, dir, "damage.png"));
        return written;
    }

    // on a log scale a value below 1 (nothing yet) is drawn at 1
    private static void Line(Plot plot, double[] xs, double[] ys, string label, Color color, bool logScale = false)
    {
        // The floor of 1 also keeps zero away from the logarithm, which would give minus infinity:
        // 0 is stored as 0 and 1000 as 3.
        var values = logScale ? ys.Select(y => Math.Log10(Math.Max(y, 1))).ToArray() : ys;
        var line = plot.Add.ScatterLine(xs, values);
        line.LegendText = label;
        line.Color = color;
        line.LineWidth = 2;
    }

    private static void Finish(Plot plot, string title, string yLabel, bool logScale)
    {
        plot.Title(title);
        plot.XLabel("game time (hours)");
        plot.YLabel(logScale ? yLabel + " (log scale)" : yLabel);
        plot.Axes.AutoScale();
        // Read after AutoScale, so the limits reflect the curves; just the right and top ones are
        // kept, and both axes start at 0.
        var limits = plot.Axes.GetLimits();
        var top = limits.Top;
        // The small minimum keeps the axis from collapsing to zero width when no game time has
        // passed.
        plot.Axes.SetLimitsX(0, Math.Max(limits.Right, 1e-3));
        if (logScale)
        {
            // Positions on this axis are exponents. Whole-number ticks therefore fall on powers of
            // ten, and the formatter turns 3 back into 1,000.
            plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
            {
                MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
                IntegerTicksOnly = true,
                LabelFormatter = y => Math.Pow(10, y).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture),
            };
            // Rounds up to a full decade: a top of 4.3 becomes 5, so the axis ends at 100,000.
            plot.Axes.SetLimitsY(0, Math.Max(1, Math.Ceiling(top)));
        }
        else
        {
            // Leaves 5% of headroom, so a top of 200 gives 210; the minimum of 1 covers curves
            // that stay at zero.
            plot.Axes.SetLimitsY(0, Math.Max(1, top * 1.05));
        }
        plot.ShowLegend(Alignment.UpperLeft);
        // Font choice depends on the text already on the plot, so it comes after the titles and
        // labels.
        plot.Font.Automatic();
    }

    private static string Save(Plot plot, string dir, string name)
    {
        var path = Path.Combine(dir, name);
        plot.SavePng(path, Width, Height);
        return path;
    }
}
