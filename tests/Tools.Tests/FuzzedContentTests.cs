using CsCheck;
using Reliability.Content;

namespace Tools.Tests;

/// <summary>
/// Content files broken at random (the reliability tool's mutations, drawn and shrunk by CsCheck) and played
/// headless through the game's own boot and scene build: each case plays on or stops on one content error that names
/// the broken file and a JSON path, never another exception. The tool runs the same cases by the thousand.
/// </summary>
public sealed class FuzzedContentTests(FuzzedContentTests.Copy copy) : WorldTest, IClassFixture<FuzzedContentTests.Copy>
{
    /// <summary>One copy of the content for the class's cases, removed after them.</summary>
    public sealed class Copy : IDisposable
    {
        public ContentFuzzer Fuzzer { get; } = new() { MarchFrames = 60 };
        public void Dispose() => Fuzzer.Dispose();
    }

    private ContentFuzzer Fuzzer => copy.Fuzzer;

    [Fact]
    public void Every_shipped_file_plays_as_it_is()
    {
        foreach (var file in Fuzzer.Files)
        {
            var (outcome, detail) = Fuzzer.RunUnchanged(file);
            Assert.True(outcome == ContentOutcome.Played, $"{file}: {detail}");
        }
    }

    [Fact]
    public void A_broken_file_plays_on_or_stops_on_one_error_naming_it()
    {
        var files = Fuzzer.Files;
        var mutations = Gen.Select(Gen.Int[0, files.Count - 1], Gen.Enum<MutationKind>(), Gen.Int, Gen.Int,
            (f, kind, node, variant) => new Mutation(files[f], kind, node, variant));
        mutations.Sample(m =>
        {
            if (Fuzzer.Run(m) is { Outcome: ContentOutcome.Fault } r) throw new Xunit.Sdk.XunitException(r.ToString());
        }, iter: 400, threads: 1, seed: "0N0XIzNsQ0O2");
    }

    [Theory]
    [InlineData("Resources/BuyableUpgradeManager.json", MutationKind.MissingMember, 4, 0, "$.upgrades: missing: an upgrade for")]
    [InlineData("Resources/ModuleRegistry.json", MutationKind.MissingMember, 5, 0, "$.modules: missing: SceneLevelDatabase")]
    [InlineData("Resources/SceneLevelDatabase.json", MutationKind.MissingMember, 3, 0, "$.Levels[0].sceneReference.path: missing")]
    [InlineData("Resources/StartupConfigurator.json", MutationKind.MissingMember, 1, 0, "$.fallbackPreset: missing")]
    [InlineData("Resources/CollisionLayers.json", MutationKind.WrongType, 11, 4, "$.collisions.Default[0]: expected a layer name, found null")]
    [InlineData("Scenes/BuildList.json", MutationKind.UnknownName, 1, 0, "$.scenes[1]: no scene document content/Scenes/NoSuchName.json")]
    public void Files_that_once_stopped_the_game_with_another_error_name_themselves(string file, MutationKind kind, int node, int variant, string error)
    {
        var r = Fuzzer.Run(new Mutation(file, kind, node, variant));
        Assert.NotNull(r);
        Assert.True(r.Outcome == ContentOutcome.ContentError, r.ToString());
        Assert.True(r.Detail.StartsWith($"content/{file}: {error}", StringComparison.Ordinal), r.Detail);
    }
}

/// <summary>A few broken files before the real program in its window: it ends as the headless case did (exit 0, or
/// exit 65 with that one line on the console), without a stack trace. The tool's --window runs many more.</summary>
[Collection(WorldCollection.Name)] // the headless cases play in the one world
public sealed class FuzzedContentWindowTests
{
    [Fact]
    public void The_program_ends_as_the_headless_case_did()
    {
        using var fuzzer = new ContentFuzzer();
        // Played headless first, then in the windows side by side.
        var cases = new[]
        {
            new Mutation("Resources/ModuleRegistry.json", MutationKind.MissingMember, 5, 0),
            new Mutation("Scenes/Levels/Era0_Level_1.json", MutationKind.HugeNumber, 0, 0),
            new Mutation("Resources/Upgrades/Firerate.json", MutationKind.MissingMember, 9, 0),
        }.Select(m => fuzzer.Run(m)!).ToArray();
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(cases, r =>
        {
            using var dir = new TempDir();
            foreach (var p in ContentRuns.Run(fuzzer, r, dir.Path)) problems.Add($"{r}: {p}");
        });
        Assert.Empty(problems);
    }
}
