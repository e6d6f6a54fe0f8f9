/*
 * Exercises level loading from choosing an index to activating the scene, together with the
 * progress saved between sessions. A test boots a loader with a list of levels, loads, reports
 * completions through Progression and compares indices, events, log lines and stored preferences.
 * Two counters run side by side: the level index points into the list and wraps, while the virtual
 * index goes on counting and stays put on a reload. Load events are raised inside the load call,
 * but the scene becomes active only at the next World.Step, so tests that look at the active scene
 * step first. Restart stands for a new process over the same store, after which the test must boot
 * again.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.Persistence;
using FrameworkTestSupport;

namespace Framework.Tests;

public sealed class LevelsTests : LevelsTestBase
{
    /// <summary>
    /// One formatted line for each load event, in the order raised, so a single comparison checks
    /// both the content and the order.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Listens from this call on. Tests call it after Boot, and sometimes after a first load, to
    /// keep earlier events out of the list.
    /// </summary>
    private void Record()
    {
        EventBus<LevelLoadStartedEvent>.AddListener((_, e) => _events.Add(
            $"started {e.CurrentLevelIndexBeforeLoad}->{e.CurrentLevelIndexAfterLoad} v{e.VirtualLevelIndexBeforeLoad}->{e.VirtualLevelIndexAfterLoad} reload={e.IsReload}"));
        EventBus<LevelLoadCompletedEvent>.AddListener((_, e) => _events.Add(
            $"completed {e.CurrentLevelIndexBeforeLoad}->{e.CurrentLevelIndexAfterLoad} v{e.VirtualLevelIndexBeforeLoad}->{e.VirtualLevelIndexAfterLoad} reload={e.IsReload} first={e.IsFirstLevelOfSession}"));
    }

    [Fact]
    public void Linear_worked_sequence_resumes_after_a_restart_on_the_same_save_file()
    {
        var save = Path.Combine(Folder, "save.db");
        // Uses a real database file, set before Boot, so that progress has to survive closing and
        // reopening it.
        PlayerPrefs.Store = SqliteKeyValueStore.Open(save);
        var loader = Boot(Normal(3), LevelLoadMethodAfterCompletion.Linear);
        Record();
        // An index of -1 means that nothing has been loaded yet.
        Assert.Equal((-1, -1, false), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex, loader.HasFirstLevelOfTheSessionLoaded));

        loader.LoadFirstLevel();
        // Both events have already arrived when the call returns, before the world has stepped.
        Assert.Equal(new[] { "started -1->0 v-1->0 reload=False", "completed -1->0 v-1->0 reload=False first=True" }, _events);
        World.Step(1f / 60f);
        Assert.Equal("Levels/L0.json", SceneManager.ActiveScene.Path);

        var seen = new List<(int, int)>();
        for (int i = 0; i < 3; i++)
        {
            CompleteAndNext(loader);
            seen.Add((loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        }
        // After index 2, the last of three, the level index wraps to 0 while the virtual index
        // goes on to 3.
        Assert.Equal(new[] { (1, 1), (2, 2), (0, 3) }, seen);
        Assert.Equal("Levels/L0.json", SceneManager.ActiveScene.Path);
        Assert.True(PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value); // index 2, the last, was completed
        // Stores index 0 and virtual index 3 as the last success. The session after the restart
        // goes on from there with 1 and 4.
        Progression.HandleLevelComplete(true); // virtual 3 at index 0

        // Restart: the process ends, a new one opens the same file and boots again.
        PlayerPrefs.Store.Dispose();
        Restart();
        PlayerPrefs.Store = SqliteKeyValueStore.Open(save);
        // Recovery is logged during Boot, so the capture has to begin before it.
        using var log = Log.Capture();
        loader = Boot(Normal(3), LevelLoadMethodAfterCompletion.Linear);
        Assert.Contains("SceneLevelLoader (base): Recovering virtual level index because VirtualLevelIndexPersistence is Persistent and found LastSuccessfulVirtualLevelIndex of 3.", log.Messages);
        Assert.Equal(3, loader.VirtualCurrentLevelIndex);
        loader.LoadFirstLevel();
        Assert.Equal((1, 4), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        World.Step(1f / 60f);
        Assert.Equal("Levels/L1.json", SceneManager.ActiveScene.Path);
        PlayerPrefs.Store.Dispose();
    }

    /// <summary>
    /// The rows cover a stored number that is ignored, one that is recovered, and none stored at
    /// all. In the Volatile row the 4 is in the store, yet counting starts from -1.
    /// </summary>
    [Theory]
    [InlineData(VirtualLevelIndexPersistence.Volatile, 4, -1, "SceneLevelLoader (base): Skipping virtual level index recovery because VirtualLevelIndexPersistence is Volatile.")]
    [InlineData(VirtualLevelIndexPersistence.Persistent, 4, 4, "SceneLevelLoader (base): Recovering virtual level index because VirtualLevelIndexPersistence is Persistent and found LastSuccessfulVirtualLevelIndex of 4.")]
    [InlineData(VirtualLevelIndexPersistence.Persistent, null, -1, "SceneLevelLoader (base): Skipping virtual level index recovery because VirtualLevelIndexPersistence is Persistent, but LastSuccessfulVirtualLevelIndex does not have a value.")]
    public void Virtual_index_recovery_at_start_up(VirtualLevelIndexPersistence persistence, int? stored, int expected, string line)
    {
        // A null row writes nothing, which leaves the preference without a value instead of with a
        // default.
        if (stored is { } v) PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value = v;
        using var log = Log.Capture();
        var loader = Boot(Normal(2), persistence: persistence);
        Assert.Equal(expected, loader.VirtualCurrentLevelIndex);
        Assert.Contains(line, log.MessagesOf(LogLevel.Info));
        loader.LoadFirstLevel();
        // The first load moves on by one from whatever was recovered: 4 becomes 5, and -1 becomes
        // 0.
        Assert.Equal(expected + 1, loader.VirtualCurrentLevelIndex);
    }

    [Fact]
    public void Random_mode_restart_reloads_the_level_drawn_last_despite_later_draws()
    {
        // A list completed once, with its last index (5 of 6 levels) as the latest success, puts
        // the loader into random mode.
        PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = true;
        PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = 5;
        var loader = Boot(Normal(6));
        Assert.True(loader.IsInRandomLevelMode);
        GameRandom.InitState(12345);
        loader.LoadFirstLevel();
        World.Step(1f / 60f);
        CompleteAndNext(loader);
        // The level drawn by the last load is the one the restarted session has to come back to.
        int drawn = loader.CurrentLevelIndex;
        for (int i = 0; i < 50; i++) GameRandom.Range(0, 100); // gameplay keeps drawing from the shared generator

        var stored = PlayerPrefs.GetString(SceneLevelLoader.RandomStateKey);
        // The generator's state is stored as four signed integers in JSON. The pattern fixes the
        // names, their order and the absence of spaces.
        Assert.Matches("""^\{"s0":-?\d+,"s1":-?\d+,"s2":-?\d+,"s3":-?\d+\}$""", stored);

        Restart(); // same store: a restart
        // Seeds the generator differently from the first session, so the same level does not come
        // back merely through the seed.
        GameRandom.InitState(999);
        loader = Boot(Normal(6));
        loader.LoadFirstLevel();
        Assert.Equal(drawn, loader.CurrentLevelIndex);
        Assert.Equal(drawn, loader.FirstLevelIndexOfSession);
    }

    [Fact]
    public void Level_choice_edge_cases()
    {
        // Random with two normal levels alternates.
        PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = true;
        // The draw passes over the current level, so with two levels only the other one is left
        // and the index flips between 0 and 1.
        var loader = Boot(Normal(2));
        loader.LoadLevelWithIndex(0);
        for (int i = 0; i < 6; i++)
        {
            int before = loader.CurrentLevelIndex;
            loader.LoadNextLevel();
            Assert.Equal(1 - before, loader.CurrentLevelIndex);
        }

        // Random with one level falls back to the linear rule: index 0 again, but not as a reload.
        Restart();
        loader = Boot(Normal(1));
        loader.LoadFirstLevel();
        // Recording begins after the first load, which makes the second load the first entry in
        // the list.
        Record();
        loader.LoadNextLevel();
        // No level was completed in this test, so no virtual index was stored and counting started
        // at 0 again after the restart.
        Assert.Equal("started 0->0 v0->1 reload=False", _events[0]);

        // Once the list was completed, the linear successor skips a tutorial.
        Restart();
        loader = Boot(new[] { LevelType.Tutorial, LevelType.Normal, LevelType.Normal }, LevelLoadMethodAfterCompletion.Linear);
        // Starts on the last index. The plain successor would wrap to 0, but that is the tutorial,
        // so index 1 follows.
        loader.LoadLevelWithIndex(2);
        loader.LoadNextLevel();
        Assert.Equal(1, loader.CurrentLevelIndex);

        // Every level but the current a tutorial: no qualifying draw, nothing raised, not left loading.
        Restart();
        loader = Boot(new[] { LevelType.Normal, LevelType.Tutorial });
        loader.LoadLevelWithIndex(0);
        // Drops the line recorded earlier in this test. Record comes after the load of level 0, so
        // only the failing load could add anything.
        _events.Clear();
        Record();
        // The level is chosen before the started event is raised, so a failed choice leaves
        // listeners with no load that was begun but never ended.
        Assert.Throws<PossibleInfiniteLoopException>(loader.LoadNextLevel);
        Assert.Empty(_events);
        Assert.False(loader.IsLoading);
    }

    /// <summary>The tutorial and two levels of era 0, then two of era 1.</summary>
    private SceneLevelLoader BootEras() => Boot(Normal(5), levels:
    [
        new SceneLevel(LevelPath(0), LevelType.Tutorial, era: 0), new SceneLevel(LevelPath(1), era: 0), new SceneLevel(LevelPath(2), era: 0),
        new SceneLevel(LevelPath(3), era: 1), new SceneLevel(LevelPath(4), era: 1),
    ]);

    /// <summary>
    /// Writes the era preference directly. The tests change it between loads without booting again,
    /// and the next load follows it.
    /// </summary>
    private static void SetEra(int era) => PlayerPrefs.SetInt(Constants.PrefsKeys.CurrentEra, era);

    [Fact]
    public void A_list_split_into_eras_keeps_the_player_to_his_eras_levels_until_he_is_past_its_last()
    {
        var loader = BootEras();
        // Both ends of a range belong to it: (0, 2) covers levels 0, 1 and 2.
        Assert.Equal((2, (0, 2), (3, 4)), (SceneLevelDatabase.Instance.EraCount, SceneLevelDatabase.Instance.EraRange(0), SceneLevelDatabase.Instance.EraRange(1)));
        // True for the last index of each era, here 2 and 4.
        Assert.Equal(new[] { false, false, true, false, true }, Enumerable.Range(0, 5).Select(SceneLevelDatabase.Instance.EndsAnEra));
        loader.LoadFirstLevel();
        var seen = new List<int> { loader.CurrentLevelIndex };
        // Era 0 not completed at its last level: its first level again (the tutorial is played once), never era 1's.
        for (int i = 0; i < 4; i++)
        {
            CompleteAndNext(loader);
            seen.Add(loader.CurrentLevelIndex);
        }
        // After level 2 the era is still 0, so the player goes back to level 1 rather than on to
        // level 3.
        Assert.Equal(new[] { 0, 1, 2, 1, 2 }, seen);
        // The era completed at its last level: on to the next era's levels, which then repeat among themselves, even
        // though the last level of the list was completed.
        SetEra(1);
        seen.Clear();
        for (int i = 0; i < 4; i++)
        {
            CompleteAndNext(loader);
            seen.Add(loader.CurrentLevelIndex);
        }
        // The session stood on level 2 when the era changed, so the next load enters era 1 at
        // index 3. After 4 it returns to 3, not to 0.
        Assert.Equal(new[] { 3, 4, 3, 4 }, seen);
        Assert.True(PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value);
        // With eras, having completed the list once is not enough for random mode; the player must
        // also be past the last era.
        Assert.False(loader.IsInRandomLevelMode);

        // A restart after the era's last level resumes with its first, also from a save that holds no index.
        Progression.HandleLevelComplete(true);
        Restart();
        SetEra(1);
        loader = BootEras();
        loader.LoadFirstLevel();
        Assert.Equal(3, loader.CurrentLevelIndex);
        // Without a stored index the start comes from the first level of the player's era, 3, and
        // not from the start of the list.
        PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Delete();
        Restart();
        SetEra(1);
        loader = BootEras();
        loader.LoadFirstLevel();
        Assert.Equal(3, loader.CurrentLevelIndex);

        // Past the last era the draw takes every level but the tutorial, of any era.
        SetEra(2);
        Assert.True(loader.IsInRandomLevelMode);
        var drawn = new HashSet<int>();
        // Forty draws leave each of the four candidates ample chance to appear. The tutorial at
        // index 0 must not.
        for (int i = 0; i < 40; i++)
        {
            CompleteAndNext(loader);
            drawn.Add(loader.CurrentLevelIndex);
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, drawn.Order());
    }

    [Fact]
    public void Index_normalisation_reloads_and_virtual_overwrite()
    {
        var loader = Boot(Normal(5));
        Record();
        using var log = Log.Capture();
        // 7 modulo 5 is 2, so level 2 is loaded with a warning. Negative indices are not wrapped:
        // the -3 below becomes 0.
        loader.LoadLevelWithIndex(7);
        loader.LoadLevelWithIndex(-3);
        // Asking for the current index counts as a reload unless the caller says otherwise, so the
        // virtual index stays at 1 here and moves to 2 on the next call.
        loader.LoadLevelWithIndex(0);                 // current: a reload
        loader.LoadLevelWithIndex(0, isReload: false); // advances
        loader.ReloadCurrentLevel();
        loader.LoadLevelWithIndex(3, overwriteVirtualIndex: true);
        Assert.Equal(new[]
        {
            "SceneLevelLoader (base): Level index too high. Given: 7 LevelCount: 5. Applying modulo operator.",
            "SceneLevelLoader (base): Level index negative. Given: -3. Assuming 0.",
        }, log.MessagesOf(LogLevel.Warning));
        // The virtual index stands still on the two reloads and moves on the other four loads.
        // Completed events are filtered out because they carry the same numbers.
        Assert.Equal(new[]
        {
            "started -1->2 v-1->0 reload=False",
            "started 2->0 v0->1 reload=False",
            "started 0->0 v1->1 reload=True",
            "started 0->0 v1->2 reload=False",
            "started 0->0 v2->2 reload=True",
            "started 0->3 v2->3 reload=False",
        }, _events.Where(e => e.StartsWith("started")));
    }

    [Fact]
    public void Scene_loader_log_lines_in_single_mode_from_start_up_to_a_load()
    {
        // Captured before Boot, so the registration lines are part of the sequence. The whole log
        // is compared, which means that one added or reordered message in start-up or loading
        // fails this test.
        using var log = Log.Capture();
        var loader = Boot(Normal(2));
        loader.LoadFirstLevel();
        // A second first load is only remarked on. It runs through in full and loads L0 again.
        loader.LoadFirstLevel();
        Assert.Equal(new[]
        {
            "LevelServiceLocator: Registering level loader (SceneLevelLoader)",
            "SceneLevelLoader (base): Skipping virtual level index recovery because VirtualLevelIndexPersistence is Persistent, but LastSuccessfulVirtualLevelIndex does not have a value.",
            "LevelServiceLocator: Registering progression manager (ProgressionManager)",
            "LevelServiceLocator: Registering level database (SceneLevelDatabase)",
            "SceneLevelLoader (base): Skipping unload because the loader specified it doesn't need an unload call.",
            "SceneLevelLoader: Loading Levels/L0.json",
            "SceneLevelLoader: Cleaning up",
            "SceneLevelLoader (base): LoadFirstLevel is called, but first level has already loaded. Continuing anyway.",
            "SceneLevelLoader (base): Skipping unload because the loader specified it doesn't need an unload call.",
            "SceneLevelLoader: Loading Levels/L0.json",
            "SceneLevelLoader: Cleaning up",
        }, log.Messages);
    }

    [Fact]
    public void Additive_mode_unloads_the_previous_scene_before_loading_the_next()
    {
        var loader = Boot(Normal(2), mode: LoadSceneMode.Additive, persistence: VirtualLevelIndexPersistence.Volatile);
        // Captured after Boot, which keeps the start-up lines out of the comparison.
        using var log = Log.Capture();
        loader.LoadFirstLevel();
        World.Step(1f / 60f);
        // Keeps hold of the first level's scene, since CurrentLevelRuntime points at the next one
        // after the load below.
        var first = loader.CurrentLevelRuntime;
        Progression.HandleLevelComplete(true);
        loader.LoadNextLevel();
        World.Step(1f / 60f);
        // The first load has no previous level, so its unload is skipped. The second unloads L0
        // before it loads L1, so the log never has the two levels loading side by side.
        Assert.Equal(new[]
        {
            "SceneLevelLoader (base): Skipping unload because previousLevelIndex is -1.",
            "SceneLevelLoader: Loading Levels/L0.json",
            "SceneLevelLoader: Cleaning up",
            "SceneLevelLoader: Unloading Levels/L0.json",
            "SceneLevelLoader: Loading Levels/L1.json",
            "SceneLevelLoader: Cleaning up",
        }, log.Messages);
        Assert.False(first.IsValid());
        Assert.True(loader.CurrentLevelRuntime.IsLoaded);
    }

    [Fact]
    public void Load_completed_is_raised_before_the_engine_activates_the_scene()
    {
        var loader = Boot(Normal(2));
        // Filled in by the listener, to preserve what was true at the moment of the event rather
        // than after the call.
        string? seen = null;
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) =>
            seen = $"{SceneManager.ActiveScene.Path}|valid={loader.CurrentLevelRuntime.IsValid()} loaded={loader.CurrentLevelRuntime.IsLoaded}");
        Scene? loaded = null;
        SceneManager.SceneLoaded += (scene, _) => loaded = scene;
        loader.LoadFirstLevel();
        // At the completed event the level's scene handle is already valid, but the scene is not
        // loaded yet. Listeners must not count on its content being active.
        Assert.Equal("|valid=True loaded=False", seen); // the start-up scene is still the active one
        Assert.Null(loaded);
        // The engine finishes the load in this step: SceneLoaded is raised with the same scene
        // object, which is then active.
        World.Step(1f / 60f);
        Assert.Same(loader.CurrentLevelRuntime, loaded);
        Assert.Equal("Levels/L0.json", SceneManager.ActiveScene.Path);
    }

    [Fact]
    public void Additive_mode_with_a_vanished_previous_scene_logs_and_still_loads()
    {
        var loader = Boot(Normal(2), mode: LoadSceneMode.Additive);
        loader.LoadFirstLevel();
        World.Step(1f / 60f);
        // Makes the loader's record out of date: the index still says 0, but the scene behind it
        // is gone.
        SceneManager.UnloadNow(loader.CurrentLevelRuntime); // something else took the level scene away
        using var log = Log.Capture();
        loader.LoadLevelWithIndex(1);
        Assert.Equal(new[] { "SceneLevelLoader (base): Skipping unload because previousLevelIndex is 0, but previousLevelRuntime is invalid!" },
            log.MessagesOf(LogLevel.Error));
        // The unload is left out rather than tried on an invalid scene, and the new level is
        // loaded all the same.
        Assert.DoesNotContain(log.Messages, m => m.Contains(": Unloading "));
        World.Step(1f / 60f);
        Assert.Equal((1, "Levels/L1.json"), (loader.CurrentLevelIndex, loader.CurrentLevelRuntime.Path));
        Assert.True(loader.CurrentLevelRuntime.IsLoaded);
    }

    [Fact]
    public void A_throwing_load_hook_does_not_leave_the_loader_locked()
    {
        // A level whose scene path leaves the scenes folder: the Load hook raises.
        var loader = Boot(Normal(2), levels: new[] { new SceneLevel("../../outside.json"), new SceneLevel(LevelPath(1)) });
        Assert.Throws<ContentException>(() => loader.LoadLevelWithIndex(0));
        Assert.False(loader.IsLoading);
        // The level never loaded: neither index moved, so the next linear load tries it again rather than skipping it.
        Assert.Equal((-1, -1), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        // From -1 the linear successor is index 0, so the same broken level is tried and fails a
        // second time.
        Assert.Throws<ContentException>(loader.LoadNextLevel);
        Assert.Equal((-1, -1), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        using var log = Log.Capture();
        loader.LoadLevelWithIndex(1);
        // A loader still marked as loading would refuse this request with an error entry, so the
        // absence of errors shows that it was released.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // The virtual index is 0 for the first level that really loaded; the two failed attempts
        // were not counted.
        Assert.Equal((1, 0), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
    }

    /// <summary>
    /// Each row stores just one of the two indices. For a level index, expected is the level that
    /// gets loaded; for a virtual index it is the number recovered, and the first load adds one to
    /// it.
    /// </summary>
    [Theory]
    [InlineData(-50, null, 0)]        // below −1: nothing completed
    [InlineData(99, null, 0)]         // past a list of three: the last level, so the next wraps to the first
    [InlineData(null, -9, -1)]        // a running number below −1 reads as none
    [InlineData(null, int.MaxValue, SceneLevelLoader.MaxVirtualLevelIndex)] // counting on must not wrap
    public void Saved_level_indices_outside_their_range_are_kept_to_it_with_a_warning(int? last, int? virtualIndex, int expected)
    {
        if (last is { } l) PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = l;
        if (virtualIndex is { } v) PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value = v;
        using var log = Log.Capture();
        // Boot and load happen with the damaged number already stored. With three levels, -50 is
        // kept to -1 and leads to 0, while 99 is kept to 2 and wraps to 0.
        var loader = Boot(Normal(3), LevelLoadMethodAfterCompletion.Linear);
        loader.LoadFirstLevel();
        if (last is not null) Assert.Equal(expected, loader.CurrentLevelIndex);
        else Assert.Equal(expected + 1, loader.VirtualCurrentLevelIndex);
        // Exactly one warning is allowed, and it has to name the preference that was out of range.
        Assert.Contains(last is null ? "LastSuccessfulVirtualLevelIndex" : "LastSuccessfulLevelIndex", Assert.Single(log.MessagesOf(LogLevel.Warning)));
    }

    [Fact]
    public void A_load_requested_from_a_load_listener_is_refused()
    {
        var loader = Boot(Normal(3));
        using var log = Log.Capture();
        // Asks for level 2 from inside the started event, when the loader already counts as
        // loading. The inner request is dropped and the outer load of level 0 runs to its end.
        EventBus<LevelLoadStartedEvent>.AddListener((_, _) => loader.LoadLevelWithIndex(2));
        loader.LoadFirstLevel();
        Assert.Equal(new[] { "SceneLevelLoader (base): Already loading a level! Ignoring load request." }, log.MessagesOf(LogLevel.Error));
        Assert.Equal(0, loader.CurrentLevelIndex);
    }

    [Fact]
    public void SmartLoad_follows_the_progression_verdict()
    {
        var loader = Boot(Normal(3), LevelLoadMethodAfterCompletion.Linear);
        using var log = Log.Capture();
        loader.SmartLoad();
        // Level 0 is loaded but was neither won nor lost, so there is nothing to choose between a
        // reload and the next level, and SmartLoad throws.
        var ex = Assert.Throws<BriskoCommonException>(loader.SmartLoad);
        Assert.Equal("SceneLevelLoader (base).SmartLoad: The first level of the session is already loaded, and the current level is not completed yet. Cannot decide what to do.\nWhen a level is presently loaded, you need to call HandleLevelComplete on the active ProgressionManager to declare the current level as completed before trying to load a new level.", ex.Message);
        // A failed completion leads to a reload, so both indices stay at 0. The success further
        // down moves both to 1.
        Progression.HandleLevelComplete(false);
        loader.SmartLoad();
        Assert.Equal((0, 0), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        Progression.HandleLevelComplete(true);
        loader.SmartLoad();
        Assert.Equal((1, 1), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        Assert.Equal(new[]
        {
            "SceneLevelLoader (base).SmartLoad: Calling LoadFirstLevel.\nBecause the first level of the session is not loaded yet.",
            "SceneLevelLoader (base).SmartLoad: Calling ReloadCurrentLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a fail.",
            "SceneLevelLoader (base).SmartLoad: Calling LoadNextLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a success.",
        }, log.Messages.Where(m => m.Contains(".SmartLoad")));
    }

    [Fact]
    public void Progression_records_successes_refuses_repeats_and_forgets_on_the_next_load()
    {
        var loader = Boot(Normal(3), LevelLoadMethodAfterCompletion.Linear);
        var completed = new List<LevelCompletedEvent>();
        EventBus<LevelCompletedEvent>.AddListener((_, e) => completed.Add(e));
        using var log = Log.Capture();
        // Nothing is loaded yet, so this is refused with an error and no event. The listener's
        // first entry is the completion of level 1 below.
        Progression.HandleLevelComplete(true);
        Assert.Equal(new[] { "ProgressionManager: Cannot handle level complete, no levels are loaded yet!" }, log.MessagesOf(LogLevel.Error));

        loader.LoadLevelWithIndex(1);
        Progression.HandleLevelComplete(true, score: 7);
        // The second report for the same load is ignored with a warning, which keeps the event
        // from being raised twice.
        Progression.HandleLevelComplete(true);
        Assert.Equal(new[] { "ProgressionManager: Complete of level 1 already handled! Ignoring." }, log.MessagesOf(LogLevel.Warning));
        Assert.Single(completed);
        // The virtual index is 0 although level 1 was loaded, because it counts loads and this was
        // the first.
        Assert.Equal((1, 0, true, 7), (completed[0].LevelIndex, completed[0].VirtualLevelIndex, completed[0].IsSuccess, completed[0].Score));
        Assert.Equal(1, PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value);
        // Index 1 is not the last of three levels, so the list does not count as completed.
        Assert.False(PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.HasValue);

        loader.LoadNextLevel();
        // The next load clears the handled mark, so the new level can be reported in its turn.
        Assert.False(Progression.DidHandleCompleteForCurrentLevel);
        Progression.HandleLevelComplete(false);
        Assert.True(Progression.DidHandleCompleteForCurrentLevel);
        Assert.False(Progression.WasLatestCompleteASuccess);
        Assert.Equal(1, PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value); // a failure writes nothing
        Assert.False(completed[^1].IsSuccess);

        loader.LoadNextLevel();
        // Records a success for index 2 while another level is loaded. As 2 is the last index, the
        // list now counts as completed, but the loaded level remains unhandled.
        Progression.HandleLevelComplete(true, levelIndexOverride: 2);
        Assert.False(Progression.DidHandleCompleteForCurrentLevel); // another index was recorded
        Assert.True(PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value);
        Assert.True(ProgressionManager.HasAnyProgressionData);
    }

    [Fact]
    public void A_completion_held_for_the_levels_end_is_stored_whole_then_or_dropped_at_the_next_load()
    {
        var loader = Boot(Normal(3), LevelLoadMethodAfterCompletion.Linear);
        var last = PrefsGateway.LevelManagement.LastSuccessfulLevelIndex;
        int completed = 0;
        EventBus<LevelCompletedEvent>.AddListener((_, _) => completed++);
        // Level 2 is the last of three, so its completion has all three entries to store: the
        // level index, the virtual index and the completed-once mark.
        loader.LoadLevelWithIndex(2);
        // Called after the load, because a load drops any hold and what was held with it.
        Progression.HoldProgressUntilLevelEnd();
        Progression.HandleLevelComplete(true);
        // Announced and handled as ever, but nothing is stored before the level's end.
        Assert.Equal((1, true, true, false), (completed, Progression.DidHandleCompleteForCurrentLevel, Progression.HasHeldProgress, last.HasValue));

        // The end's batch: refused by a full disk, none of the three entries; once there is room, all three.
        var disk = new TestSupport.FullDiskStore(PlayerPrefs.Store) { Full = true };
        PlayerPrefs.Store = disk;
        Progression.WriteHeldProgress();
        // One refused batch, not three refused writes: the entries are stored together or not at
        // all.
        Assert.Equal((false, false, 1), (last.HasValue, PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.HasValue, disk.RefusedBatches));
        disk.Full = false;
        // The refused write did not discard the held progress, so calling again is enough to store
        // it.
        Progression.WriteHeldProgress();
        Assert.Equal((2, 0, true), (last.Value, PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value, PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value));

        // Held and never written: the next load drops it, and holds nothing for the level it loads.
        last.Delete();
        loader.LoadLevelWithIndex(2);
        Progression.HoldProgressUntilLevelEnd();
        Progression.HandleLevelComplete(true);
        using var log = Log.Capture();
        loader.LoadLevelWithIndex(0);
        Assert.Equal((false, false), (last.HasValue, Progression.HasHeldProgress));
        Assert.Contains("ProgressionManager: the completion of level 2 was held for its end and is not stored.", log.MessagesOf(LogLevel.Info));
        Progression.HandleLevelComplete(true);
        // The hold ended with the load, so this completion of level 0 is stored at once without
        // WriteHeldProgress.
        Assert.Equal(0, last.Value);
    }

    [Fact]
    public void Progression_without_safety_checks_accepts_every_call()
    {
        var loader = Boot(Normal(3), LevelLoadMethodAfterCompletion.Linear);
        var completed = new List<(int, bool)>();
        EventBus<LevelCompletedEvent>.AddListener((_, e) => completed.Add((e.LevelIndex, e.IsSuccess)));
        using var log = Log.Capture();
        // Without the checks a completion is announced even before any load, with -1 as its level
        // index.
        Progression.HandleLevelComplete(false, canPerformSafetyChecks: false); // nothing loaded yet
        loader.LoadLevelWithIndex(2);
        Progression.HandleLevelComplete(true, canPerformSafetyChecks: false);
        // A repeat is announced again when the checks are off. The call after it turns them on and
        // is refused, so three events are expected and not four.
        Progression.HandleLevelComplete(true, canPerformSafetyChecks: false);
        Progression.HandleLevelComplete(true, canPerformSafetyChecks: true);
        Assert.Equal(new[] { (-1, false), (2, true), (2, true) }, completed);
        Assert.Equal(new[] { "ProgressionManager: Complete of level 2 already handled! Ignoring." }, log.MessagesOf(LogLevel.Warning));
        Assert.Empty(log.MessagesOf(LogLevel.Error));
        Assert.True(PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value);
    }

    [Fact]
    public void Locator_registrations()
    {
        var loader = Boot(Normal(1));
        using var log = Log.Capture();
        // Registering the same instance twice is only logged, while a different instance throws
        // and leaves the first one active.
        LevelServiceLocator.Instance.RegisterActiveLoader(loader);
        Assert.Equal(new[] { "LevelServiceLocator: The same level loader is trying to register itself again. Ignoring." }, log.Messages);
        var ex = Assert.Throws<BriskoCommonException>(() => LevelServiceLocator.Instance.RegisterActiveLoader(new SceneLevelLoader()));
        Assert.Equal("LevelServiceLocator: Multiple level loaders detected! Check the module registry and make sure there is only one level loader registered.", ex.Message);
        Assert.Same(loader, LevelServiceLocator.Instance.ActiveLoader);
        ex = Assert.Throws<BriskoCommonException>(() => LevelServiceLocator.Instance.RegisterActiveDatabase(new SceneLevelDatabase()));
        Assert.Equal("LevelServiceLocator: Multiple level databases detected! Check the module registry and make sure there is only one level database registered.", ex.Message);
        ex = Assert.Throws<BriskoCommonException>(() => LevelServiceLocator.Instance.RegisterActiveProgressionManager(new ProgressionManager()));
        Assert.Equal("LevelServiceLocator: Multiple progression managers detected! Check the module registry and make sure there is only one progression manager registered.", ex.Message);

        // A service asked for before it registers is a configuration error that says which, not a null fault later.
        var empty = new LevelServiceLocator();
        // The getters are wrapped in lambdas so that each read happens inside Assert.Throws and
        // not while the array is being built.
        foreach (var (read, kind) in new (Func<object>, string)[]
                 { (() => empty.ActiveLoader, "level loader"), (() => empty.ActiveDatabase, "level database"), (() => empty.ActiveProgressionManager, "progression manager") })
            Assert.StartsWith($"LevelServiceLocator: No {kind} is registered yet!", Assert.Throws<BriskoCommonException>(read).Message);
    }

    [Fact]
    public void Database_contract_and_empty_list()
    {
        Boot(Normal(1), levels: new[] { new SceneLevel("Levels/Deep/Nested/L0.json", LevelType.Tutorial) });
        ILevelDatabase db = LevelServiceLocator.Instance.ActiveDatabase;
        Assert.Equal(1, db.LevelCount);
        // The name is the scene's file name without its folders or extension, so
        // Levels/Deep/Nested/L0.json reads as L0.
        Assert.Equal(("L0", LevelType.Tutorial), (db[0].Name, db[0].LevelType));
        // The interface's indexer and GetLevelWithIndex hand out the same object, not equal
        // copies.
        Assert.Same(SceneLevelDatabase.Instance.GetLevelWithIndex(0), db[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => db[1]);

        Restart();
        // The empty list is reported while booting, so the log has to be listening before Boot.
        using var log = Log.Capture();
        var loader = Boot(Array.Empty<LevelType>());
        Assert.Equal(new[] { "SceneLevelDatabase (base): Level count is 0. Did you forget to register your levels on the level database?" }, log.MessagesOf(LogLevel.Error));
        loader.LoadFirstLevel(); // nothing to load; refused rather than reading past the list
        Assert.Equal(-1, loader.CurrentLevelIndex);
        Assert.False(loader.IsLoading);

        // In random mode too: refused with the same line rather than drawing until the tries run out.
        Restart();
        // Attaches the log captured earlier again, so that it receives the messages of the session
        // after the restart.
        Log.AddSink(log);
        PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = true;
        loader = Boot(Array.Empty<LevelType>());
        Assert.True(loader.IsInRandomLevelMode);
        // Booting with an empty list logs an error of its own. Clearing it leaves the refusal of
        // the load as the only error to compare.
        log.Clear();
        loader.LoadFirstLevel();
        Assert.Equal(new[] { "SceneLevelLoader (base): No levels to load! The level database is empty. Ignoring load request." }, log.MessagesOf(LogLevel.Error));
        Assert.Equal(-1, loader.CurrentLevelIndex);
    }
}
