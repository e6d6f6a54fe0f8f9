using Engine;
using Morvelt.Game;
using Morvelt.Game.Autoplay;

namespace BalanceSim;

/// <summary>
/// One bot's campaign in this process: a fresh save (the real SQLite store) in a temporary folder, the game booted
/// from its splash as a player's first start, then a loop of the bot's pointer events and <see cref="World.Step"/> at
/// a fixed 1/60 s until the wanted number of eras is completed. The world is process-wide, so one process plays one
/// campaign; the simulator runs the bots side by side as processes of their own.
/// </summary>
internal sealed class Worker
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Game seconds after which a level counts as stuck (nothing ends it).</summary>
    public const float StuckSeconds = 600f;

    public required BotTemper Temper { get; init; }
    public required int Eras { get; init; }
    public required int Seed { get; init; }
    /// <summary>How many times the level list may be played in one era before the campaign gives up on it.</summary>
    public int PassesPerEra { get; init; } = 3;
    public string? ContentFolder { get; init; }

    /// <summary>Runs the campaign, handing over each level's record once it is complete. Returns null, or why the
    /// campaign stopped short.</summary>
    public string? Run(Action<LevelPlay> levelDone)
    {
        var folder = Path.Combine(Path.GetTempPath(), "phalanx-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var store = SqliteKeyValueStore.Open(Path.Combine(folder, "save.db"));
        try
        {
            Log.ConsoleEnabled = false;
            Application.PersistentDataPath = folder;
            if (ContentFolder is not null) Application.ContentPath = ContentFolder;
            PlayerPrefs.Store = store;
            GameRandom.InitState(Seed);
            GameStartup.Boot();
            using var bot = new AutoplayBot(Temper, Seed);
            int done = 0;
            bool finished = false;
            bot.Log.LevelDone += l =>
            {
                done++;
                levelDone(l);
                if (l.EraCompleted && EraManager.CurrentEra >= Eras) finished = true;
            };
            int levelCount = Morvelt.Brisko.LevelManagement.SceneLevelDatabase.Instance.Levels.Length;
            int most = Math.Max(1, levelCount * PassesPerEra * Eras);
            int framesInLevel = 0, seenLevels = 0;
            while (true)
            {
                if (finished) return null;
                if (done >= most) return $"stopped after {done} levels without completing {Eras} era(s)";
                Touch.Feed(bot.Think());
                World.Step(FrameTime);
                if (bot.Log.Levels.Count != seenLevels)
                {
                    seenLevels = bot.Log.Levels.Count;
                    framesInLevel = 0;
                }
                if (++framesInLevel * FrameTime > StuckSeconds)
                    return $"stuck in {bot.Log.Current?.Scene ?? "the start"}: nothing ended it in {StuckSeconds:0} s of game time";
            }
        }
        finally
        {
            PlayerPrefs.Store = new InMemoryKeyValueStore();
            store.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
