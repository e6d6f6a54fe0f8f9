namespace BalanceSim;

/// <summary>PNG plots of a run: the gold each bot earned and had left after shopping, and the army's power, level by
/// level across the run, with the era boundaries marked.</summary>
internal static class Plots
{
    public static readonly ScottPlot.Color Clean = ScottPlot.Color.FromHex("#2b6cb0");
    public static readonly ScottPlot.Color Careless = ScottPlot.Color.FromHex("#dd6b20");

    public static IReadOnlyList<string> Write(IReadOnlyList<Row> rows, string folder)
    {
        var gold = Path.Combine(folder, "gold.png");
        var power = Path.Combine(folder, "power.png");
        Save(rows, gold, "Gold across the run", "gold", [("earned", r => r.GoldEarned, false), ("after shopping", r => r.GoldAfterShopping, true)]);
        Save(rows, power, "Army power across the run", "power at the start", [("", r => r.ArmyPower, false)]);
        return [gold, power];
    }

    private static void Save(IReadOnlyList<Row> rows, string path, string title, string yLabel,
        (string name, Func<Row, double> value, bool dashed)[] series)
    {
        var plot = new ScottPlot.Plot();
        foreach (var (bot, color) in new[] { ("clean", Clean), ("careless", Careless) })
        {
            var mine = rows.Where(r => r.Bot == bot).ToList();
            if (mine.Count == 0) continue;
            double[] xs = Enumerable.Range(1, mine.Count).Select(i => (double)i).ToArray();
            foreach (var (name, value, dashed) in series)
            {
                var line = plot.Add.Scatter(xs, mine.Select(value).ToArray());
                line.Color = color;
                line.LineWidth = 2;
                line.MarkerSize = dashed ? 0 : 4;
                if (dashed) line.LinePattern = ScottPlot.LinePattern.Dashed;
                line.LegendText = name.Length == 0 ? bot : $"{bot}, {name}";
            }
            // Each bot's eras begin where its own run reached them (a bot that replays levels gets there later).
            for (int i = 1; i < mine.Count; i++)
                if (mine[i].Era != mine[i - 1].Era)
                {
                    var v = plot.Add.VerticalLine(i + 0.5);
                    v.Color = color.WithAlpha(0.6);
                    v.LinePattern = ScottPlot.LinePattern.Dotted;
                }
        }
        plot.Title(title);
        plot.XLabel("levels played by each bot (dotted: where its next era begins)");
        plot.YLabel(yLabel);
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1000, 520);
    }
}
