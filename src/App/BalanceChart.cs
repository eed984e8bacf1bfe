/*
 * Turns the parsed attempts of a balance run into one PNG of three plots that share a level axis.
 * Save walks the skills in the order given, filters that skill's rows, reduces them to one value
 * per level and adds the curves to the plots, with ColourOf giving a skill the same colour in all
 * three. Titles, limits and legends are set once the curves are in, and the file is written last.
 * Nothing is kept between calls.
 */
using ScottPlot;

namespace LaneBrawler.App;

/// <summary>Draws the balance report's chart (ScottPlot): the clear rate per level by skill with the seeds'
/// spread, the time of a level, and the coins a level earns against the price of the cheapest upgrade.</summary>
internal static class BalanceChart
{
    public const int Width = 1400;
    /// <summary>
    /// Pixels for the whole image; the three stacked rows share it, about 500 each.
    /// </summary>
    public const int Height = 1500;

    private static Color ColourOf(string skill) => skill switch
    {
        "perfect" => Color.FromHex("#1f77b4"),
        "good" => Color.FromHex("#2ca02c"),
        "casual" => Color.FromHex("#ff7f0e"),
        _ => Color.FromHex("#7f7f7f"),
    };

    /// <summary>
    /// The curves cover just the levels found in the rows, while levels only sets the width of the
    /// axes. A failed write is not caught here and reaches the caller.
    /// </summary>
    public static void Save(string path, IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> skills, int levels)
    {
        var chart = new Multiplot();
        while (chart.Count() < 3) chart.AddPlot();
        var clears = chart.GetPlot(0);
        var times = chart.GetPlot(1);
        var coins = chart.GetPlot(2);
        foreach (var skill in skills)
        {
            var mine = rows.Where(r => r.Skill == skill).ToList();
            if (mine.Count == 0) continue;
            var colour = ColourOf(skill);
            // Taken from this skill's own rows, so each level below has at least one row and
            // Average, Min and Max never meet an empty sequence.
            var levelsPlayed = mine.Select(r => r.Level).Distinct().Order().ToArray();
            double[] xs = [.. levelsPlayed.Select(l => (double)l)];

            // Clear rate: the mean over the seeds that reached the level, and the range between the seeds.
            var perSeed = levelsPlayed.Select(l => mine.Where(r => r.Level == l).GroupBy(r => r.Seed)
                .Select(g => 100.0 * BalanceSummary.Rate(g)).ToArray()).ToArray();
            // Each seed weighs the same however many attempts it took: seeds at 50 and 100 % give
            // a mean of 75 and a band from 50 to 100.
            double[] mean = [.. perSeed.Select(v => v.Average())];
            double[] low = [.. perSeed.Select(v => v.Min())];
            double[] high = [.. perSeed.Select(v => v.Max())];
            var band = clears.Add.FillY(xs, low, high);
            band.FillStyle.Color = colour.WithAlpha(0.18);
            band.LineStyle.Width = 0;
            var line = clears.Add.Scatter(xs, mean, colour);
            line.LegendText = skill;
            line.LineWidth = 2;
            // A single level gives a point with no line to join, so its marker is drawn larger to
            // be seen.
            line.MarkerSize = levelsPlayed.Length == 1 ? 8 : 4;

            // Averaged over attempts, not seeds, so a seed that retried a level more often weighs
            // more here.
            double[] seconds = [.. levelsPlayed.Select(l => mine.Where(r => r.Level == l).Average(r => r.Seconds))];
            double[] longest = [.. levelsPlayed.Select(l => mine.Where(r => r.Level == l).Max(r => r.Seconds))];
            var time = times.Add.Scatter(xs, seconds, colour);
            time.LegendText = skill;
            time.LineWidth = 2;
            time.MarkerSize = 3;
            var worst = times.Add.Scatter(xs, longest, colour);
            worst.LineWidth = 1;
            worst.LinePattern = LinePattern.Dotted;
            worst.MarkerSize = 0;

            // Idle appears in the first two plots but not in the coins plot, so this check has to
            // stay below their curves.
            if (skill == "idle") continue;
            double[] earned = [.. levelsPlayed.Select(l => mine.Where(r => r.Level == l).Average(r => (double)r.CoinsEarned))];
            double[] price = [.. levelsPlayed.Select(l => mine.Where(r => r.Level == l).Average(r => (double)r.CheapestPrice))];
            var got = coins.Add.Scatter(xs, earned, colour);
            got.LegendText = $"{skill}: coins earned in the level";
            got.LineWidth = 2;
            got.MarkerSize = 3;
            var cost = coins.Add.Scatter(xs, price, colour);
            cost.LegendText = $"{skill}: cheapest upgrade at the start";
            cost.LineWidth = 1.5f;
            cost.LinePattern = LinePattern.Dashed;
            cost.MarkerSize = 0;
        }
        var limit = times.Add.HorizontalLine(120);
        limit.LegendText = "120 s";
        limit.Color = Colors.Red.WithAlpha(0.6);
        limit.LinePattern = LinePattern.Dashed;

        clears.Title("Clear rate per level (attempts counted; the band is the seeds' range)");
        clears.YLabel("cleared attempts, %");
        // The margins keep curves at 0 and 100 % off the frame, and half a level is left free at
        // either side.
        clears.Axes.SetLimits(0.5, levels + 0.5, -3, 103);
        times.Title("Time of a level from the tap to the end: the mean over the attempts, dotted the longest");
        times.YLabel("seconds");
        times.Axes.SetLimitsX(0.5, levels + 0.5);
        times.Axes.Bottom.Min = 0.5;
        coins.Title("Coins earned in a level against the price of the cheapest upgrade");
        coins.YLabel("coins");
        coins.Axes.SetLimitsX(0.5, levels + 0.5);
        foreach (var p in new[] { clears, times, coins })
        {
            p.XLabel("level");
            p.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
            p.ShowLegend(Alignment.UpperLeft);
        }
        // These replace the upper-left legends the loop has just set, so they must follow it; the
        // coins plot keeps its own.
        clears.ShowLegend(Alignment.LowerCenter, Orientation.Horizontal);
        times.ShowLegend(Alignment.UpperLeft, Orientation.Horizontal);

        chart.Layout = new ScottPlot.MultiplotLayouts.Rows();
        chart.SavePng(path, Width, Height);
    }
}
