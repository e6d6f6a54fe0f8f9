using System.Globalization;

namespace BalanceSim;

/// <summary>One target of the economy and whether the run met it.</summary>
public sealed record Verdict(string Target, bool Met, string Detail);

/// <summary>
/// The run judged against the campaign's targets: every level lasts 30 to 60 s of game time; after at least 80 % of
/// its levels the clean bot can afford a purchase; over each era the clean bot earns at least 1.5 times what the
/// careless bot earns; in the first two eras the clean bot breaks at least one pillar row in every level. The shop
/// and the earnings are judged over each era's first pass through the level list, the player's way through it,
/// which both bots play: a bot that must replay levels to finish an era gets no credit for the replays, and a shop
/// bought out by replays does not count against the economy.
/// </summary>
public static class Summary
{
    public const float ShortestLevel = 30f, LongestLevel = 60f;
    public const double AffordShare = 0.8, EarnRatio = 1.5;
    public const int PlayableEras = 2;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static List<Verdict> Judge(IReadOnlyList<Row> rows, int eras)
    {
        var verdicts = new List<Verdict>();
        var clean = rows.Where(r => r.Bot == "clean").ToList();
        var careless = rows.Where(r => r.Bot == "careless").ToList();

        var outside = rows.Where(r => r.Duration < ShortestLevel || r.Duration > LongestLevel).ToList();
        string range = rows.Count == 0 ? "no levels" : string.Create(Inv, $"{rows.Min(r => r.Duration):0.0}-{rows.Max(r => r.Duration):0.0} s");
        verdicts.Add(new Verdict("every level lasts 30-60 s", rows.Count > 0 && outside.Count == 0,
            outside.Count == 0 ? range : $"{range}; outside: {string.Join(", ", outside.Take(6).Select(Label))}{(outside.Count > 6 ? ", ..." : "")}"));

        int last = rows.Count == 0 ? 0 : rows.Max(r => r.LevelIndex);
        if (clean.Count > 0)
        {
            var journey = Enumerable.Range(0, eras).SelectMany(e => FirstPass(clean, e, last)).ToList();
            double share = journey.Count == 0 ? 0 : journey.Count(r => r.CouldAfford) / (double)journey.Count;
            verdicts.Add(new Verdict("clean can afford a purchase after >= 80 % of levels", journey.Count > 0 && share >= AffordShare,
                string.Create(Inv, $"{share:P0} ({journey.Count(r => r.CouldAfford)} of {journey.Count})")));
        }

        if (clean.Count > 0 && careless.Count > 0)
        {
            for (int era = 0; era < eras; era++)
            {
                var c = FirstPass(clean, era, last);
                var k = FirstPass(careless, era, last);
                int cg = c.Sum(r => r.GoldEarned), kg = k.Sum(r => r.GoldEarned);
                double ratio = kg > 0 ? cg / (double)kg : double.PositiveInfinity;
                verdicts.Add(new Verdict($"era {era + 1}: clean earns >= 1.5x careless", c.Count > 0 && k.Count > 0 && ratio >= EarnRatio,
                    string.Create(Inv, $"{cg} vs {kg} gold over {c.Count} and {k.Count} levels ({(double.IsInfinity(ratio) ? "inf" : ratio.ToString("0.00", Inv))}x)")));
            }
        }

        if (clean.Count > 0)
        {
            var early = clean.Where(r => r.Era < PlayableEras).ToList();
            var none = early.Where(r => r.PillarRowsBroken < 1).ToList();
            verdicts.Add(new Verdict("eras 1-2: clean breaks >= 1 pillar row in every level", early.Count > 0 && none.Count == 0,
                none.Count == 0 ? string.Create(Inv, $"fewest rows broken: {(early.Count == 0 ? 0 : early.Min(r => r.PillarRowsBroken))}")
                    : "none broken in " + string.Join(", ", none.Take(6).Select(Label))));
        }
        return verdicts;
    }

    /// <summary>A bot's levels of one era up to the first time it played the last level of the list.</summary>
    public static List<Row> FirstPass(List<Row> rows, int era, int lastLevelIndex)
    {
        var pass = new List<Row>();
        foreach (var r in rows.Where(r => r.Era == era))
        {
            pass.Add(r);
            if (r.LevelIndex == lastLevelIndex) break;
        }
        return pass;
    }

    private static string Label(Row r) => string.Create(Inv, $"{r.Bot} era {r.Era + 1} {r.Level} {r.Duration:0.0} s");
}
