/*
 * Starts the game directly on a level of the shipped list and checks the loader's indexes, the
 * active scene and the saved progress. A good start is followed through a win into the next level,
 * while an index outside the list must throw before a scene load is queued. Scene changes take
 * effect in a world step, so each load is followed by one.
 */
using Engine;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.Persistence;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests;

/// <summary>Starting straight on a level of the shipped list goes through the level loader, so the level after it,
/// the running number and the saved progress are what play would give.</summary>
public sealed class BootAtLevelTests : WorldTest
{
    [Fact]
    public void A_start_on_level_2_plays_it_as_level_2_and_its_completion_leads_to_level_3()
    {
        GameStartup.BootAtLevel(2);
        World.Step(HeadlessHost.DefaultFrameTime);
        var loader = SceneLevelLoader.Instance;
        Assert.Equal("Levels/Era0_Level_2.json", SceneManager.ActiveScene.Path);
        Assert.Equal((2, 2), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));

        // The win is reported while level 2 is still current, so the saved index below is 2
        // although level 3 is then playing.
        LevelServiceLocator.Instance.ActiveProgressionManager.HandleLevelComplete(true);
        loader.LoadNextLevel();
        World.Step(HeadlessHost.DefaultFrameTime);
        Assert.Equal("Levels/Era0_Level_3.json", SceneManager.ActiveScene.Path);
        Assert.Equal((3, 3), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        Assert.Equal(2, PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value);
    }

    [Fact]
    public void A_level_outside_the_list_is_refused_with_the_list_s_range()
    {
        // The modules are started just to read the list's length, so the expected message follows
        // the shipped list.
        GameStartup.StartModules();
        int count = LevelServiceLocator.Instance.ActiveDatabase.LevelCount;
        // The nearest values outside the range: one below the first index, and the count itself,
        // one above the last.
        foreach (int level in new[] { -1, count })
        {
            ResetAll();
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => GameStartup.BootAtLevel(level));
            Assert.Equal($"there is no level {level}: the level list holds levels 0 to {count - 1}", e.Message);
            Assert.False(SceneManager.HasPendingLoads);
        }
    }
}
