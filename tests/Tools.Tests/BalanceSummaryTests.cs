using BalanceSim;

namespace Tools.Tests;

/// <summary>The simulator's judgement of a run against the economy's targets, on small hand-made runs.</summary>
public sealed class BalanceSummaryTests
{
    /// <summary>A level played: the list here has levels 0 (the tutorial) to 2.</summary>
    private static Row Level(string bot, int era, int index, float seconds = 45, int gold = 300, int rows = 2, bool afford = true) =>
        new(era, "Level_" + index, bot, seconds, gold, 0, 0, rows, 40, 100, index, index, seconds - 5, 6, 1, afford, index == 2, 2, 3, 1, 1, 1, 1, 1.5f, 10, 50);

    private static List<Row> Run(params Row[] rows) => rows.ToList();

    private static Verdict Target(List<Verdict> verdicts, string start) => verdicts.Single(v => v.Target.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void A_run_that_meets_every_target_is_judged_met()
    {
        var run = Run(
            Level("clean", 0, 0), Level("clean", 0, 1), Level("clean", 0, 2),
            Level("careless", 0, 0, gold: 100), Level("careless", 0, 1, gold: 200), Level("careless", 0, 2, gold: 300));
        var verdicts = Summary.Judge(run, eras: 1);
        Assert.All(verdicts, v => Assert.True(v.Met, v.Target + ": " + v.Detail));
        Assert.Equal("900 vs 600 gold over 3 and 3 levels (1.50x)", Target(verdicts, "era 1").Detail);
    }

    public static TheoryData<string, Row[], string> Misses => new()
    {
        { "every level lasts", [Level("clean", 0, 1, seconds: 61), Level("careless", 0, 1, gold: 100)], "clean era 1 Level_1 61.0 s" },
        { "every level lasts", [Level("clean", 0, 1), Level("careless", 0, 1, seconds: 29.5f, gold: 100)], "careless era 1 Level_1 29.5 s" },
        { "clean can afford", [Level("clean", 0, 0), Level("clean", 0, 1, afford: false), Level("careless", 0, 1, gold: 1)], "50 % (1 of 2)" },
        { "era 1:", [Level("clean", 0, 1, gold: 149), Level("careless", 0, 1, gold: 100)], "(1.49x)" },
        { "eras 1-2", [Level("clean", 1, 1, rows: 0), Level("careless", 1, 1, gold: 1)], "none broken in clean era 2 Level_1" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void Each_target_is_missed_by_the_run_that_falls_short_of_it_and_says_where(string target, Row[] run, string detail)
    {
        var verdict = Target(Summary.Judge(run, eras: run.Max(r => r.Era) + 1), target);
        Assert.False(verdict.Met);
        Assert.Contains(detail, verdict.Detail);
    }

    [Fact]
    public void An_era_is_compared_over_its_first_pass_and_a_third_era_may_break_no_rows()
    {
        // The careless bot needed a second pass; its replays earn it nothing in the comparison.
        var run = Run(
            Level("clean", 2, 1, rows: 0), Level("clean", 2, 2, rows: 0),
            Level("careless", 2, 1, gold: 100), Level("careless", 2, 2, gold: 100), Level("careless", 2, 1, gold: 900));
        var verdicts = Summary.Judge(run, eras: 3);
        Assert.Equal("600 vs 200 gold over 2 and 2 levels (3.00x)", Target(verdicts, "era 3").Detail);
        Assert.False(Target(verdicts, "era 1").Met); // nothing played in era 1 is not a pass
    }

    [Fact]
    public void A_row_reads_back_as_it_was_written()
    {
        var row = Level("clean", 1, 2, seconds: 51.25f, gold: 1234);
        Assert.Equal(row, Row.Parse(row.ToCsv()));
        Assert.Equal(Row.Header.Split(',').Length, row.ToCsv().Split(',').Length);
        Assert.Null(Row.Parse("1,Level_2,clean,not a number"));
    }
}
