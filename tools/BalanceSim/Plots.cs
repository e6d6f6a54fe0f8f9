namespace BalanceSim;

/// <summary>
/// PNG plots of a run, one pair per era: the gold each bot earned in each level of the era (against the price of the
/// cheapest upgrade once it was over) and the army's power as it started, level by level, the two bots' bars side
/// by side on the level's name. Each level shows the first time each bot played it, so at one place on the axis both
/// bots are in the same era on the same level; the gold axis starts at 0.
/// </summary>
internal static class Plots
{
    public static readonly ScottPlot.Color Clean = ScottPlot.Color.FromHex("#2b6cb0");
    public static readonly ScottPlot.Color Careless = ScottPlot.Color.FromHex("#dd6b20");
    private static readonly (string Bot, ScottPlot.Color Color)[] Bots = [("clean", Clean), ("careless", Careless)];

    public static IReadOnlyList<string> Write(IReadOnlyList<Row> rows, string folder)
    {
        var written = new List<string>();
        foreach (int era in rows.Select(r => r.Era).Distinct().Order())
        {
            var mine = rows.Where(r => r.Era == era).ToList();
            var gold = Path.Combine(folder, $"gold-era{era}.png");
            var power = Path.Combine(folder, $"power-era{era}.png");
            Save(mine, gold, $"Era {era}: gold earned in each level", "gold", r => r.GoldEarned, cheapest: true);
            Save(mine, power, $"Era {era}: army power as each level starts", "power at the start", r => r.ArmyPower, cheapest: false);
            written.Add(gold);
            written.Add(power);
        }
        return written;
    }

    /// <summary>The era's levels in the order they were first met (the list's order, for an era of its own levels).</summary>
    public static List<string> LevelsOf(IReadOnlyList<Row> eraRows) =>
        eraRows.OrderBy(r => r.LevelIndex < 0 ? int.MaxValue : r.LevelIndex).Select(r => r.Level).Distinct().ToList();

    /// <summary>Each bot's first play of each level.</summary>
    public static Row? FirstPlay(IReadOnlyList<Row> eraRows, string bot, string level) => eraRows.FirstOrDefault(r => r.Bot == bot && r.Level == level);

    private static void Save(List<Row> eraRows, string path, string title, string yLabel, Func<Row, double> value, bool cheapest)
    {
        var levels = LevelsOf(eraRows);
        var plot = new ScottPlot.Plot();
        const double width = 0.38;
        double top = 0;
        foreach (var (bot, color, i) in Bots.Select((b, i) => (b.Bot, b.Color, i)))
        {
            var bars = new List<ScottPlot.Bar>();
            for (int x = 0; x < levels.Count; x++)
            {
                if (FirstPlay(eraRows, bot, levels[x]) is not { } r) continue;
                double v = Math.Max(0, value(r));
                top = Math.Max(top, v);
                bars.Add(new ScottPlot.Bar { Position = x + (i - 0.5) * width, Value = v, Size = width, FillColor = color, LineWidth = 0 });
            }
            if (bars.Count == 0) continue;
            var plotted = plot.Add.Bars(bars);
            plotted.LegendText = bot;
        }
        if (cheapest)
        {
            // The cheapest upgrade once the clean bot's level was over: gold above it buys something.
            var xs = new List<double>();
            var ys = new List<double>();
            for (int x = 0; x < levels.Count; x++)
                if (FirstPlay(eraRows, "clean", levels[x]) is { } r)
                {
                    xs.Add(x);
                    ys.Add(r.CheapestPrice);
                    top = Math.Max(top, r.CheapestPrice);
                }
            if (xs.Count > 0)
            {
                var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
                line.Color = ScottPlot.Colors.Black.WithAlpha(0.6);
                line.LinePattern = ScottPlot.LinePattern.Dashed;
                line.MarkerSize = 0;
                line.LegendText = "cheapest upgrade after clean's level";
            }
        }
        // One era's own levels go by their number (the era is in the title); a draw from every era keeps the full names.
        bool oneEra = levels.Select(EraOfName).Distinct().Count() == 1;
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, levels.Count).Select(i => (double)i).ToArray(), levels.Select(l => oneEra ? Short(l) : l).ToArray());
        plot.Axes.Bottom.TickLabelStyle.Rotation = -35;
        plot.Axes.Bottom.TickLabelStyle.Alignment = ScottPlot.Alignment.MiddleRight;
        plot.Axes.Bottom.MinimumSize = 90;
        plot.Axes.SetLimits(-0.7, Math.Max(1, levels.Count) - 0.3, 0, Math.Max(1, top) * 1.12);
        plot.Title(title);
        plot.YLabel(yLabel);
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1000, 520);
    }

    /// <summary>"Era1_Level_3" as "Level 3".</summary>
    private static string Short(string level)
    {
        int at = level.IndexOf("_Level_", StringComparison.Ordinal);
        return (at >= 0 ? level[(at + 1)..] : level).Replace('_', ' ');
    }

    /// <summary>What comes before "_Level_" in a level's name ("Era1"), or the whole name.</summary>
    private static string EraOfName(string level)
    {
        int at = level.IndexOf("_Level_", StringComparison.Ordinal);
        return at >= 0 ? level[..at] : level;
    }
}
