using Reliability.Soak;

namespace Tools.Tests;

/// <summary>The long run at a small size (the tool plays 500 levels): the bot plays more than an era headless without
/// an error, and the comparison of the counts finds growth where there is some and none where there is none.</summary>
public sealed class SoakTests : WorldTest
{
    [Fact]
    public void Levels_played_one_after_another_through_an_era_end_cleanly()
    {
        using var dir = new TempDir();
        var report = SoakRun.Run(levels: 16, seed: 2, dir.Path);
        Assert.Empty(report.Problems);
        Assert.Equal(16, report.Samples.Count);
        Assert.True(report.Eras >= 1, $"{report.Eras} eras");
        // The second era's first level starts from the save the first era's end left: its counts are the first's.
        var starts = report.Samples.Where((s, i) => i > 0 && s.Era != report.Samples[i - 1].Era).ToList();
        Assert.NotEmpty(starts);
        Assert.All(report.Samples.Where(s => s.Level > 1), s => Assert.Equal(report.Samples[1].Persistent, s.Persistent));
    }

    [Fact]
    public void A_count_that_grows_from_era_to_era_is_found()
    {
        // An era of 4 levels; the listeners grow by one an era, the memory stays.
        static List<SoakSample> Samples(int leakPerEra) => Enumerable.Range(1, 200).Select(level =>
        {
            int era = (level - 1) / 4;
            return new SoakSample(level, (level - 1) % 4, era, 10_000_000 + level % 4 * 1000, 500, 900, 11, 40, 300, 5, 60 + era * leakPerEra);
        }).ToList();
        var none = SoakCommand.Compare(Samples(0), 10, 200, 40, TextWriter.Null);
        Assert.Empty(none);
        var leak = SoakCommand.Compare(Samples(1), 10, 200, 40, TextWriter.Null);
        Assert.Contains(leak, p => p.StartsWith("event listeners grew", StringComparison.Ordinal));
        Assert.Single(leak);
    }
}
