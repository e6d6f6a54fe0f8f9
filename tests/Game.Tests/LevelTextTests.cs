/*
 * Checks that a level title is built from the loader's running index, with index 0 shown as the
 * tutorial. The test registers a stub loader with the locator, puts a label and LevelText on one
 * object, and reads the label after a frame has been stepped.
 */
using Engine;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game._GAME.Scripts.UI;

namespace Game.Tests;

public sealed class LevelTextTests : GameTest
{
    /// <summary>A loader that only reports indices; the database index is deliberately not the running number.</summary>
    private sealed class FixedLoader(int virtualIndex) : ILevelLoader
    {
        public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion => LevelLoadMethodAfterCompletion.Randomized;
        public VirtualLevelIndexPersistence VirtualLevelIndexPersistence => VirtualLevelIndexPersistence.Persistent;
        public bool IsLoading => false;
        public bool IsInRandomLevelMode => true;
        public int VirtualCurrentLevelIndex => virtualIndex;
        /// <summary>
        /// Differs from each index under test (0, 1 and 12), so a title taken from this property
        /// would fail in all three cases.
        /// </summary>
        public int CurrentLevelIndex => 3;
        public bool HasFirstLevelOfTheSessionLoaded => true;
        public void SmartLoad() { }
        public void LoadFirstLevel() { }
        public void ReloadCurrentLevel() { }
        public void LoadNextLevel() { }
        public void LoadLevelWithIndex(int levelIndex, bool? isReload = null, bool overwriteVirtualIndex = false) { }
    }

    public LevelTextTests() : base(new LevelServiceLocator()) { }

    [Theory]
    [InlineData(0, "Level Tutorial")]
    [InlineData(1, "Level 1")]
    [InlineData(12, "Level 12")]
    public void The_title_shows_the_running_level_number_and_tutorial_for_the_first(int virtualIndex, string expected)
    {
        LevelServiceLocator.Instance.RegisterActiveLoader(new FixedLoader(virtualIndex));
        var go = new GameObject("LevelTitle");
        // A starting text that matches no expected title, so the test passes only if LevelText
        // rewrites it.
        go.AddComponent<TextLabel>().Text = "Level";
        go.AddComponent<LevelText>();
        Step();
        Assert.Equal(expected, go.GetComponent<TextLabel>()!.Text);
    }
}
