using BalanceSim;

namespace Tools.Tests;

/// <summary>The simulator's judgement of a run against the campaign's targets, and its per-era figures, on small
/// hand-made runs.</summary>
public sealed class BalanceSummaryTests
{
    /// <summary>The list here: the tutorial and two levels for era 0 (indices 0 to 2), two for era 1 (3, 4) and two for
    /// era 2 (5, 6).</summary>
    private static readonly LevelList List = new([0, 0, 0, 1, 1, 2, 2], [true, false, false, false, false, false, false]);

    private static readonly int[] LastOfEra = [2, 4, 6];

    /// <summary>A level played; by default a 45 s level that completes its era at the era's last level, with a real
    /// choice, gates that grew 1.5 times, and the losses and the rows standing rising with the era.</summary>
    private static Row Level(string bot, int era, int index, float seconds = 45, int gold = 300, int rows = 2, bool afford = true,
        int? lost = null, int? standing = null, int choices = 1, float growth = 1.5f, bool? completes = null) =>
        new(era, $"Era{era}_Level_{index}", bot, seconds, gold, 0, lost ?? era, rows, 40, 100, index, index, seconds - 5, standing ?? 4 + 2 * era, 1, afford,
            completes ?? index == LastOfEra[era], 2, 3, 1, 1, 2, choices, growth, 10, 50);

    /// <summary>Both bots play each of the three eras once through, the careless one earning a third as much and needing
    /// a second pass in eras 1 and 2.</summary>
    private static List<Row> GoodRun()
    {
        var run = new List<Row>();
        for (int era = 0; era < 3; era++)
        {
            var levels = era == 0 ? new[] { 0, 1, 2 } : new[] { LastOfEra[era] - 1, LastOfEra[era] };
            foreach (var i in levels) run.Add(Level("clean", era, i, seconds: 55));
            foreach (var i in levels) run.Add(Level("careless", era, i, gold: 100, completes: era == 0 && i == 2));
            if (era > 0) foreach (var i in levels) run.Add(Level("careless", era, i, gold: 100));
        }
        return run;
    }

    /// <summary>
    /// Single throws unless exactly one verdict starts with the text, so a reworded target fails
    /// here. "era 1" does not pick up "eras 1-2", whose fourth letter differs.
    /// </summary>
    private static Verdict Target(List<Verdict> verdicts, string start) => verdicts.Single(v => v.Target.StartsWith(start, StringComparison.Ordinal));

    /// <summary>The targets but an era's minutes, which a run of two or three levels an era cannot meet (tested apart).</summary>
    private static List<Verdict> Judge(List<Row> run) =>
        Summary.Judge(run, eras: run.Max(r => r.Era) + 1, List, seconds: 20).Where(v => !v.Target.StartsWith("an era takes", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_run_that_meets_every_target_is_judged_met()
    {
        var verdicts = Judge(GoodRun());
        Assert.All(verdicts, v => Assert.True(v.Met, v.Target + ": " + v.Detail));
        Assert.Equal("900 vs 300 gold over 3 and 3 levels (3.00x)", Target(verdicts, "era 0").Detail);
        Assert.Equal("era 1 4 vs 2, era 2 4 vs 2", Target(verdicts, "careless needs more levels").Detail);
        Assert.Equal("era 0 0 -> era 1 1 -> era 2 2", Target(verdicts, "clean's soldiers lost").Detail);
    }

    /// <summary>The good run with one thing changed, and the target that change misses, with where it says so.</summary>
    public static TheoryData<string, Func<Row, Row>, string> Misses => new()
    {
        { "every level lasts", r => r is { Bot: "clean", LevelIndex: 1 } ? r with { Duration = 61 } : r, "clean era 0 Era0_Level_1 61.0 s" },
        { "every level lasts", r => r is { Bot: "careless", LevelIndex: 1 } ? r with { Duration = 29.5f } : r, "careless era 0 Era0_Level_1 29.5 s" },
        { "clean can afford", r => r is { Bot: "clean", Era: 0 } ? r with { CouldAfford = false } : r, "57 % (4 of 7)" },
        { "era 1:", r => r is { Bot: "careless", Era: 1 } ? r with { GoldEarned = 201 } : r, "(1.49x)" },
        { "eras 0-1", r => r is { Bot: "clean", Era: 1, LevelIndex: 3 } ? r with { PillarRowsBroken = 0 } : r, "none broken in clean era 1 Era1_Level_3" },
        // The same losses in era 2 as in era 1: the difficulty does not rise.
        { "clean's soldiers lost", r => r is { Bot: "clean", Era: 2 } ? r with { SoldiersLost = 1 } : r, "era 1 1 -> era 2 1" },
        // Era 1 leaves fewer rows standing than era 0.
        { "clean's share of pillar rows", r => r is { Bot: "clean", Era: 1 } ? r with { PillarRowsStanding = 3 } : r, "era 0 0.50 -> era 1 0.33" },
        { "clean meets a real choice", r => r is { Bot: "clean", LevelIndex: 4 } ? r with { RealChoices = 0 } : r, "none in clean era 1 Era1_Level_4" },
        { "no gate clean takes", r => r is { Bot: "clean", LevelIndex: 5 } ? r with { LargestGateGrowth = 3.2f } : r, "3.20x in era 2" },
        // The careless bot completes era 2 at its first try, as fast as the clean one.
        { "careless needs more levels", r => r is { Bot: "careless", Era: 2, LevelIndex: 6 } ? r with { EraCompleted = true } : r, "era 2 2 vs 2" },
        // The clean bot never reaches era 1's ending.
        { "clean completes each era within two passes", r => r is { Bot: "clean", Era: 1 } ? r with { EraCompleted = false } : r, "era 1 2+ of 4" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void Each_target_is_missed_by_the_run_that_falls_short_of_it_and_says_where(string target, Func<Row, Row> change, string detail)
    {
        var verdict = Target(Judge(GoodRun().Select(change).ToList()), target);
        Assert.False(verdict.Met);
        Assert.Contains(detail, verdict.Detail);
    }

    [Fact]
    public void An_era_takes_its_minutes_to_complete_and_a_run_its_wall_clock_time()
    {
        var run = GoodRun();
        var verdicts = Summary.Judge(run, eras: 3, List, seconds: 75);
        // Three levels of 55 s are not 8 minutes of an era.
        Assert.False(Target(verdicts, "an era takes").Met);
        Assert.StartsWith("era 0 2.8, era 1 1.8", Target(verdicts, "an era takes").Detail);
        var longer = run.Select(r => r with { Duration = r.Duration * 5 }).ToList();
        Assert.True(Target(Summary.Judge(longer, eras: 3, List, seconds: 20), "an era takes").Met);
        Assert.False(Target(verdicts, "a 3-era run").Met);
        Assert.Equal("75.0 s", Target(verdicts, "a 3-era run").Detail);
    }

    [Fact]
    public void An_eras_figures_are_over_the_levels_played_to_complete_it_and_earnings_over_its_first_pass()
    {
        // The careless bot needed a second pass of era 1; the clean one's losses are 1 and 3 there.
        var run = GoodRun().Select(r => r is { Bot: "clean", Era: 1, LevelIndex: 4 } ? r with { SoldiersLost = 3 } : r).ToList();
        var clean = EraStats.Of(run.Where(r => r.Bot == "clean").ToList(), 1, List);
        Assert.Equal((2, true, 2.0), (clean.Levels, clean.Completed, clean.MedianSoldiersLost));
        Assert.Equal(4 / 12.0, clean.RowsBrokenShare, 6); // 2 rows broken of 6 standing, twice
        var careless = EraStats.Of(run.Where(r => r.Bot == "careless").ToList(), 1, List);
        Assert.Equal((4, true, "4"), (careless.Levels, careless.Completed, careless.LevelsText));
        // Its replays earn it nothing in the comparison: the first pass ends at the era's last level.
        Assert.Equal(2, Summary.FirstPass(run.Where(r => r.Bot == "careless").ToList(), 1, List).Count);
        // An era not completed counts every level played, and says so.
        var never = EraStats.Of(run.Where(r => r.Bot == "careless" && r.Era == 2).Select(r => r with { EraCompleted = false }).ToList(), 2, List);
        Assert.Equal((4, false, "4+"), (never.Levels, never.Completed, never.LevelsText));
        // Past the list's last era a pass is as many levels as the list's own.
        var drawn = Enumerable.Range(0, 9).Select(i => Level("clean", 3, 1 + i % 6, completes: false)).ToList();
        Assert.Equal(6, Summary.FirstPass(drawn, 3, List).Count);
    }

    [Fact]
    public void An_eras_plot_puts_each_bots_first_play_of_a_level_at_that_levels_place()
    {
        var run = GoodRun().Where(r => r.Era == 1).ToList();
        Assert.Equal(["Era1_Level_3", "Era1_Level_4"], Plots.LevelsOf(run));
        // The careless bot played level 3 twice: its bar is its first play, in the same era as the clean one's.
        run.Insert(0, Level("careless", 1, 3, gold: 777));
        Assert.Equal(777, Plots.FirstPlay(run, "careless", "Era1_Level_3")!.GoldEarned);
        Assert.Equal(300, Plots.FirstPlay(run, "clean", "Era1_Level_3")!.GoldEarned);
    }

    [Fact]
    public void A_row_reads_back_as_it_was_written()
    {
        var row = Level("clean", 1, 2, seconds: 51.25f, gold: 1234, growth: 2.75f) with { PotsSent = 7, PotsDrunk = 5 };
        Assert.Equal(row, Row.Parse(row.ToCsv()));
        Assert.Equal(Row.Header.Split(',').Length, row.ToCsv().Split(',').Length);
        Assert.Null(Row.Parse("1,Level_2,clean,not a number"));
        var stats = EraStats.Of([row], 1, List);
        Assert.Equal(EraStats.Header.Split(',').Length, stats.ToCsv().Split(',').Length);
    }
}
