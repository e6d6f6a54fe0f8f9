using System.Globalization;

namespace BalanceSim;

/// <summary>One target of the campaign and whether the run met it.</summary>
public sealed record Verdict(string Target, bool Met, string Detail);

/// <summary>
/// The run judged against the campaign's targets. An era's own figures are taken over the levels its bot played to
/// complete it (all it played when it did not): the difficulty, the choices and the gates. The shop and the earnings
/// are judged over each era's first pass through its levels, the player's way through it, which both bots play: a bot
/// that must replay levels to finish an era gets no credit for the replays, and a shop bought out by replays does not
/// count against the economy.
/// </summary>
public static class Summary
{
    public const float ShortestLevel = 30f, LongestLevel = 60f;
    public const double ShortestEraMinutes = 8, LongestEraMinutes = 15;
    public const double AffordShare = 0.8, EarnRatio = 1.5, LargestGateGrowth = 3;
    /// <summary>Passes through its levels within which the clean bot completes every era.</summary>
    public const int CleanPasses = 2;
    public const int PlayableEras = 2;
    /// <summary>Eras whose difficulty must rise one to the next: the eras with levels of their own.</summary>
    public const int RisingEras = 3;
    public const double RunSeconds = 60;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <param name="seconds">How long the run took on the wall clock, when it is to be judged.</param>
    public static List<Verdict> Judge(IReadOnlyList<Row> rows, int eras, LevelList list, double? seconds = null)
    {
        var verdicts = new List<Verdict>();
        var clean = rows.Where(r => r.Bot == "clean").ToList();
        var careless = rows.Where(r => r.Bot == "careless").ToList();
        var cleanEras = Enumerable.Range(0, eras).Select(e => EraStats.Of(clean, e, list)).ToList();
        var carelessEras = Enumerable.Range(0, eras).Select(e => EraStats.Of(careless, e, list)).ToList();

        var outside = rows.Where(r => r.Duration < ShortestLevel || r.Duration > LongestLevel).ToList();
        string range = rows.Count == 0 ? "no levels" : string.Create(Inv, $"{rows.Min(r => r.Duration):0.0}-{rows.Max(r => r.Duration):0.0} s");
        verdicts.Add(new Verdict("every level lasts 30-60 s", rows.Count > 0 && outside.Count == 0,
            outside.Count == 0 ? range : $"{range}; outside: {string.Join(", ", outside.Take(6).Select(Label))}{(outside.Count > 6 ? ", ..." : "")}"));

        if (clean.Count > 0)
        {
            var played = cleanEras.Where(s => s.Levels > 0).ToList();
            verdicts.Add(new Verdict("an era takes 8-15 min for clean", played.Count > 0 && played.All(s => s.Completed && s.Minutes >= ShortestEraMinutes && s.Minutes <= LongestEraMinutes),
                string.Join(", ", played.Select(s => string.Create(Inv, $"era {s.Era} {s.Minutes:0.0}{(s.Completed ? "" : " (not completed)")}"))) + " min"));

            verdicts.Add(new Verdict("clean completes each era within two passes", played.Count > 0 && played.All(s => s.Completed && s.Levels <= CleanPasses * list.LevelsOfEra(s.Era)),
                string.Join(", ", played.Select(s => $"era {s.Era} {s.LevelsText} of {CleanPasses * list.LevelsOfEra(s.Era)}"))));

            var rising = cleanEras.Take(RisingEras).Where(s => s.Levels > 0).ToList();
            if (rising.Count >= 2)
            {
                verdicts.Add(Rising("clean's soldiers lost per level rise era to era (median)", rising, s => s.MedianSoldiersLost, "0.#"));
                verdicts.Add(Rising("clean's share of pillar rows left standing rises era to era (median)", rising, s => s.MedianRowsStanding, "0.00"));
            }

            var noChoice = played.SelectMany(s => s.Played).Where(r => !IsTutorial(r, list) && r.RealChoices == 0).ToList();
            verdicts.Add(new Verdict("clean meets a real choice in every level after the tutorial", noChoice.Count == 0,
                noChoice.Count == 0 ? string.Create(Inv, $"fewest {(played.SelectMany(s => s.Played).Where(r => !IsTutorial(r, list)).Select(r => r.RealChoices).DefaultIfEmpty(0).Min())} a level")
                    : "none in " + string.Join(", ", noChoice.Take(6).Select(Label))));

            verdicts.Add(new Verdict("no gate clean takes shows more than 3x its authored value", played.All(s => s.LargestGateGrowth <= LargestGateGrowth),
                "largest " + string.Join(", ", played.Select(s => string.Create(Inv, $"{s.LargestGateGrowth:0.00}x in era {s.Era}")))));

            var journey = Enumerable.Range(0, eras).SelectMany(e => FirstPass(clean, e, list)).ToList();
            double share = journey.Count == 0 ? 0 : journey.Count(r => r.CouldAfford) / (double)journey.Count;
            verdicts.Add(new Verdict("clean can afford a purchase after >= 80 % of levels", journey.Count > 0 && share >= AffordShare,
                string.Create(Inv, $"{share:P0} ({journey.Count(r => r.CouldAfford)} of {journey.Count})")));
        }

        if (clean.Count > 0 && careless.Count > 0)
        {
            for (int era = 0; era < eras; era++)
            {
                var c = FirstPass(clean, era, list);
                var k = FirstPass(careless, era, list);
                int cg = c.Sum(r => r.GoldEarned), kg = k.Sum(r => r.GoldEarned);
                double ratio = kg > 0 ? cg / (double)kg : double.PositiveInfinity;
                verdicts.Add(new Verdict($"era {era}: clean earns >= 1.5x careless", c.Count > 0 && k.Count > 0 && ratio >= EarnRatio,
                    string.Create(Inv, $"{cg} vs {kg} gold over {c.Count} and {k.Count} levels ({(double.IsInfinity(ratio) ? "inf" : ratio.ToString("0.00", Inv))}x)")));
            }
            // Skill pays in the eras after the first: the careless player needs more levels to complete them.
            var later = Enumerable.Range(1, Math.Max(0, eras - 1)).Where(e => cleanEras[e].Levels > 0 && carelessEras[e].Levels > 0).ToList();
            if (later.Count > 0)
                verdicts.Add(new Verdict("careless needs more levels than clean to complete each era after the first",
                    later.All(e => cleanEras[e].Completed && (!carelessEras[e].Completed || carelessEras[e].Levels > cleanEras[e].Levels)),
                    string.Join(", ", later.Select(e => $"era {e} {carelessEras[e].LevelsText} vs {cleanEras[e].LevelsText}"))));
        }

        if (clean.Count > 0)
        {
            var early = clean.Where(r => r.Era < PlayableEras).ToList();
            var none = early.Where(r => r.PillarRowsBroken < 1).ToList();
            verdicts.Add(new Verdict("eras 0-1: clean breaks >= 1 pillar row in every level", early.Count > 0 && none.Count == 0,
                none.Count == 0 ? string.Create(Inv, $"fewest rows broken: {(early.Count == 0 ? 0 : early.Min(r => r.PillarRowsBroken))}")
                    : "none broken in " + string.Join(", ", none.Take(6).Select(Label))));
        }

        if (seconds is { } s && clean.Count > 0 && careless.Count > 0 && eras <= 3)
            verdicts.Add(new Verdict($"a {eras}-era run of both bots takes under a minute", s < RunSeconds, string.Create(Inv, $"{s:0.0} s")));
        return verdicts;
    }

    private static Verdict Rising(string target, List<EraStats> eras, Func<EraStats, double> of, string format)
    {
        bool met = eras.Zip(eras.Skip(1)).All(p => of(p.Second) > of(p.First));
        return new Verdict(target, met, string.Join(" -> ", eras.Select(s => $"era {s.Era} {of(s).ToString(format, Inv)}")));
    }

    private static bool IsTutorial(Row r, LevelList list) => (uint)r.LevelIndex < (uint)list.Count && list.IsTutorial(r.LevelIndex);

    /// <summary>A bot's levels of one era up to the first time it played the era's last level (past the list's last
    /// era, as many levels as one pass holds).</summary>
    public static List<Row> FirstPass(List<Row> rows, int era, LevelList list)
    {
        var pass = new List<Row>();
        bool own = era < list.EraCount;
        int last = list.Range(era).Last, most = list.LevelsOfEra(era);
        foreach (var r in rows.Where(r => r.Era == era))
        {
            pass.Add(r);
            if (own ? r.LevelIndex == last : pass.Count >= most) break;
        }
        return pass;
    }

    public static string Label(Row r) => string.Create(Inv, $"{r.Bot} era {r.Era} {r.Level} {r.Duration:0.0} s");
}

/// <summary>
/// One era as one bot played it, over the levels it played to complete the era (all it played when it did not): how
/// many it took, the soldiers the track took, the pillar rows, the gold against the cheapest upgrade, the real
/// choices among the gate pairs, the brutes, and the gates' growth. One row of eras.csv.
/// </summary>
public sealed record EraStats(int Era, string Bot, int Levels, bool Completed, double Minutes, double MedianSoldiersLost,
    double MeanSoldiersLost, double RowsBrokenShare, double MedianRowsStanding, double GoldPerLevel, double CheapestPrice,
    int RealChoices, int GatePairs, int BrutesKilled, int Brutes, double LargestGateGrowth)
{
    public const string Header =
        "era,bot,levels_to_complete,completed,minutes,median_soldiers_lost,mean_soldiers_lost,pillar_rows_broken_share," +
        "median_pillar_rows_standing_share,gold_per_level,cheapest_upgrade_price,real_choices,gate_pairs,brutes_killed,brutes,largest_gate_growth";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The levels the figures are over.</summary>
    public IReadOnlyList<Row> Played { get; init; } = [];

    /// <summary>"12", or "36+" for an era not completed in the levels played.</summary>
    public string LevelsText => Completed ? Levels.ToString(Inv) : Levels.ToString(Inv) + "+";

    public static EraStats Of(IReadOnlyList<Row> botRows, int era, LevelList list)
    {
        var all = botRows.Where(r => r.Era == era).ToList();
        int done = all.FindIndex(r => r.EraCompleted);
        var played = done >= 0 ? all.Take(done + 1).ToList() : all;
        string bot = all.Count > 0 ? all[0].Bot : botRows.Count > 0 ? botRows[0].Bot : "";
        if (played.Count == 0) return new EraStats(era, bot, 0, false, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1);
        int rowsStood = played.Sum(r => r.PillarRowsStanding);
        return new EraStats(era, bot, played.Count, done >= 0, played.Sum(r => r.Duration) / 60.0,
            Median(played.Select(r => (double)r.SoldiersLost)), played.Average(r => r.SoldiersLost),
            rowsStood == 0 ? 0 : played.Sum(r => r.PillarRowsBroken) / (double)rowsStood,
            Median(played.Select(r => r.PillarRowsStanding == 0 ? 1.0 : 1.0 - r.PillarRowsBroken / (double)r.PillarRowsStanding)),
            played.Average(r => r.GoldEarned), played.Average(r => r.CheapestPrice),
            played.Sum(r => r.RealChoices), played.Sum(r => r.GatePairs), played.Sum(r => r.BrutesKilled), played.Sum(r => r.Brutes),
            played.Max(r => r.LargestGateGrowth))
        { Played = played };
    }

    public string ToCsv() => string.Join(',',
        Era.ToString(Inv), Bot, Levels.ToString(Inv), Completed ? "1" : "0", Minutes.ToString("0.0", Inv), MedianSoldiersLost.ToString("0.#", Inv),
        MeanSoldiersLost.ToString("0.00", Inv), RowsBrokenShare.ToString("0.00", Inv), MedianRowsStanding.ToString("0.00", Inv),
        GoldPerLevel.ToString("0", Inv), CheapestPrice.ToString("0", Inv), RealChoices.ToString(Inv), GatePairs.ToString(Inv),
        BrutesKilled.ToString(Inv), Brutes.ToString(Inv), LargestGateGrowth.ToString("0.00", Inv));

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
