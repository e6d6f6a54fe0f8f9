using Engine;
using Morvelt.Game;
using Morvelt.Game.Autoplay;

namespace BalanceSim;

/// <summary>
/// One bot's play of one era in this process: a fresh save (the real SQLite store) in a temporary folder holding what
/// the era's start holds (nothing for the first era, a fresh install; for a later one what completing the era before
/// leaves: the era counter, the new era's gold, no upgrades, the level list completed), the game booted from its splash
/// as a player's start, then a loop of the bot's pointer events and <see cref="World.Step"/> at a fixed 1/60 s until
/// the era is completed. The world is process-wide, so one process plays one era; the simulator runs the bots and
/// the eras side by side as processes of their own.
/// </summary>
internal sealed class Worker
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Game seconds after which a level counts as stuck (nothing ends it).</summary>
    public const float StuckSeconds = 600f;

    public required BotTemper Temper { get; init; }
    /// <summary>The era to play, from 0.</summary>
    public required int Era { get; init; }
    public required int Seed { get; init; }
    /// <summary>How many times the era's levels may be played before the era counts as not completed.</summary>
    public int PassesPerEra { get; init; } = 3;
    public string? ContentFolder { get; init; }

    /// <summary>Plays the era, handing over each level's record once it is complete. Returns null, or why the era was
    /// not completed.</summary>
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
            if (Era > 0) EraStart.Write(Era, Application.ContentPath);
            GameRandom.InitState(Seed + Era);
            GameStartup.Boot();
            using var bot = new AutoplayBot(Temper, Seed + Era);
            int done = 0;
            bool finished = false;
            bot.Log.LevelDone += l =>
            {
                done++;
                levelDone(l);
                if (l.EraCompleted) finished = true;
            };
            int most = Math.Max(1, LevelList.Read(Application.ContentPath).LevelsOfEra(Era) * PassesPerEra);
            int framesInLevel = 0, seenLevels = 0;
            while (true)
            {
                if (finished) return null;
                if (done >= most) return $"era {Era} not completed after {done} levels ({PassesPerEra} passes through its levels)";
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
