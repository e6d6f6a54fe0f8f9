using Morvelt.Brisko.LevelManagement;
using Morvelt.CommandLine;
using Morvelt.Game;

namespace Desktop;

/// <summary>
/// Where the host hands over to the game. Called once after the window, the store, the log and the audio device
/// are up and before the first frame; it boots the framework and asks for the first scene (the loads take effect
/// at the end of the first frame).
/// </summary>
internal static class GameBoot
{
    private static bool _started;

    /// <param name="level">Start straight on this level of the level list (--level); a level past the list is a
    /// bad command line.</param>
    public static void Start(int? level = null)
    {
        if (level is not { } index) GameStartup.Boot();
        else
        {
            try { GameStartup.BootAtLevel(index); }
            catch (ArgumentOutOfRangeException e) { throw new UsageException("--level: " + e.Message); }
        }
        _started = true;
    }

    /// <summary>True once the level loader's current level scene has loaded (its objects exist), so the frame about
    /// to be drawn shows a level rather than the splash or the start-up scene.</summary>
    public static bool IsLevelLoaded => _started && SceneLevelLoader.Instance.CurrentLevelRuntime.IsLoaded;
}
