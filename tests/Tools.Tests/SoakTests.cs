using System.Globalization;
using Reliability.Soak;

namespace Tools.Tests;

/// <summary>The long run at a small size (the tool plays 500 levels): the bot plays three eras headless without an
/// error, nothing a level made outlives it, memory and counts stay flat, and the comparison of the counts finds
/// growth where there is some and none where there is none.</summary>
public sealed class SoakTests : WorldTest
{
    [Fact]
    public void Three_eras_of_levels_play_cleanly_and_leave_nothing_growing_behind()
    {
        using var dir = new TempDir();
        // Like must meet like: over a list of one era (the first era's levels), played in order, every era replays
        // the same levels. The list's 13 levels (the tutorial only the first time): the second era is levels 14 to
        // 25, the third 26 to 37.
        var content = OneEraContent(dir["content"]);
        var report = SoakRun.Run(levels: 37, seed: 2, dir["data"], contentFolder: content);
        // Among the problems: any object of a level still alive two levels later.
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        var samples = report.Samples;
        Assert.Equal(37, samples.Count);
        Assert.Equal(3, report.Eras);
        Assert.All(samples, s => Assert.Equal(0, s.Outlived));
        Assert.All(samples.Where(s => s.Level > 1), s => Assert.Equal(samples[1].Persistent, s.Persistent));

        // The first era warms the process (first loads, first of everything); from the second on, like meets like:
        // each level of the list in the third era against the same level in the second.
        var second = samples.Where(s => s.Era == 1).ToList();
        var third = samples.Where(s => s.Era == 2).ToList();
        var memory = SoakCommand.MemoryGrowthByLevel(samples, second[0].Level, second[^1].Level, third[0].Level, third[^1].Level);
        Assert.Equal(12, memory.Count);
        Assert.True(SoakCommand.Median(memory) <= SoakCommand.AllowedGrowth,
            $"managed memory grew {SoakCommand.Median(memory):P1} from the second era to the third: " + string.Join(", ", memory.Select(g => g.ToString("P0", CultureInfo.InvariantCulture))));
        // An era starts from the same save each time: its first level's counts are the same in every era.
        (string Name, Func<SoakSample, int> Of)[] counts =
        [
            ("objects", s => s.Objects), ("colliders", s => s.Colliders), ("tweens", s => s.Tweens), ("listeners", s => s.Listeners),
        ];
        foreach (var (name, of) in counts) Assert.True(of(third[0]) <= of(second[0]), $"{name}: {of(second[0])} -> {of(third[0])}");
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

    /// <summary>A copy of the shipped content whose level list is the first era's levels alone, played in order.</summary>
    private static string OneEraContent(string folder)
    {
        TempDir.CopyTree(Engine.Application.SourceContentPath!, folder);
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip };
        var list = Path.Combine(folder, "Resources/SceneLevelDatabase.json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(list), documentOptions: options)!.AsObject();
        var first = root["Levels"]!.AsArray().Where(l => (l!["era"]?.GetValue<int>() ?? 0) == 0).Select(l => l!.DeepClone()).ToArray();
        root["Levels"] = new System.Text.Json.Nodes.JsonArray(first);
        File.WriteAllText(list, root.ToJsonString());
        var loader = Path.Combine(folder, "Resources/SceneLevelLoader.json");
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(loader), documentOptions: options)!.AsObject();
        settings["LevelLoadMethodAfterCompletion"] = "Linear";
        File.WriteAllText(loader, settings.ToJsonString());
        return folder;
    }
}
