/*
 * Has analytics written to a file in the test's folder and compares the lines read back with the
 * expected status, label and score. Each test boots the services, loads a level, steps a frame,
 * emits the start event and reports a completion. Labels are one above the virtual index, so index
 * 0 reads Level 1.
 */
using System.Text.Json;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.Persistence;
using Morvelt.Game;
using FrameworkTestSupport;

namespace Game.Tests;

/// <summary>The analytics labels follow the virtual level index through the real loader and progression manager.</summary>
public sealed class LevelsAnalyticsTests : LevelsTestBase
{
    private string ReportsPath => Path.Combine(Folder, "analytics.jsonl");

    private SceneLevelLoader BootWithAnalytics()
    {
        // Set before the boot, so that whatever the services report while starting goes to the
        // test's file too.
        Analytics.FilePathOverride = ReportsPath;
        return Boot(Normal(3), LevelLoadMethodAfterCompletion.Linear, extra: new PelorinManager());
    }

    private (string status, string label, int score)[] Reports()
    {
        // Closed before reading so that the file holds all reports so far; the first test shows
        // that later events are still recorded.
        Analytics.Close();
        if (!File.Exists(ReportsPath)) return [];
        return File.ReadAllLines(ReportsPath).Select(static l =>
        {
            var r = JsonDocument.Parse(l).RootElement;
            return (r.GetProperty("status").GetString()!, r.GetProperty("label").GetString()!, r.GetProperty("score").GetInt32());
        }).ToArray();
    }

    private static void Play() => EventBus<LevelStartEvent>.Emit(null!, new LevelStartEvent());

    [Fact]
    public void The_first_level_ever_is_level_1_for_start_and_complete()
    {
        var loader = BootWithAnalytics();
        loader.LoadFirstLevel();
        World.Step(1f / 60f);
        Assert.Empty(Reports()); // loading alone reports nothing

        Play();
        Progression.HandleLevelComplete(true, score: 250);
        // The score of 250 passed in does not reach the report, which holds -1 for both events.
        Assert.Equal(new[] { ("Start", "Level 1", -1), ("Complete", "Level 1", -1) }, Reports());
    }

    [Fact]
    public void A_restored_virtual_index_of_4_starts_level_6_and_a_reload_repeats_the_label()
    {
        PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = 1;
        PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value = 4;
        var loader = BootWithAnalytics();
        loader.LoadFirstLevel();
        World.Step(1f / 60f);
        // Both indices are one past the last successful level: 1 gives 2 and 4 gives 5, hence the
        // label Level 6.
        Assert.Equal((2, 5), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));

        Play();
        loader.ReloadCurrentLevel(); // given up without completing: the same number again
        World.Step(1f / 60f);
        Play();
        // A completion with an overriding virtual index is reported with the index the completion carries.
        Progression.HandleLevelComplete(false, virtualLevelIndexOverride: 9);
        Assert.Equal(new[] { ("Start", "Level 6", -1), ("Start", "Level 6", -1), ("Complete", "Level 10", -1) }, Reports());
    }
}
