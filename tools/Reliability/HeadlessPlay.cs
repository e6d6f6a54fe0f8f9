using System.Numerics;
using Engine;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;
using Reliability.Saves;

namespace Reliability;

/// <summary>
/// The game in this process without a window, as the desktop host runs it: a fresh world over a given store, the
/// framework booted, and frames stepped at the fixed 1/60 s. Whatever escapes a frame is caught and named as a
/// problem, with the frame it happened in.
/// </summary>
public static class HeadlessPlay
{
    public const float Dt = HeadlessHost.DefaultFrameTime;

    /// <summary>A new process: the world reset, the log off the console, the data in <paramref name="dataFolder"/>,
    /// the content of <paramref name="contentFolder"/> (default: the program's own).</summary>
    public static void Fresh(IKeyValueStore store, string dataFolder, string? contentFolder = null)
    {
        World.Reset();
        Log.ConsoleEnabled = false;
        Application.PersistentDataPath = dataFolder;
        if (contentFolder is not null) Application.ContentPath = contentFolder;
        Application.Platform = Application.DetectDesktopPlatform(); // as the desktop host sets it
        PlayerPrefs.Store = store;
    }

    /// <summary>Steps until a level's menu is up (its level base awake and started), at most <paramref name="maxFrames"/>.</summary>
    public static bool RunToLevel(int maxFrames = 900)
    {
        bool up = HeadlessHost.RunUntil(() => LevelBase.Active is not null, maxFrames, Dt);
        HeadlessHost.Run(2, Dt); // wake and start the level's objects
        return up;
    }

    /// <summary>Taps the middle of the screen, where the level's menu takes a tap to start the march.</summary>
    public static void TapToStart()
    {
        var middle = new Vector2(Screen.Width / 2f, Screen.Height * 0.57f);
        PointerInput.Down(0, middle);
        World.Step(Dt);
        PointerInput.Up(0, middle);
        World.Step(Dt);
    }

    public static BuyableUpgrade Upgrade(UpgradeType type) =>
        BuyableUpgradeManager.Instance.Upgrades.First(u => u.RelatedUpgradeType == type);

    /// <summary>A new process over the save at <paramref name="save"/>: the modules started as the game starts them,
    /// the Firerate level and the gold they read.</summary>
    public static (int Level, float Gold) Restart(string save, string dataFolder, int busySeconds)
    {
        using var store = SqliteKeyValueStore.Open(save, busySeconds);
        Fresh(store, dataFolder);
        try
        {
            GameStartup.StartModules();
            return (Upgrade(UpgradeType.Firerate).CurrentLevelNumber, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold));
        }
        finally
        {
            World.Reset();
            PlayerPrefs.Store = new InMemoryKeyValueStore();
        }
    }

    /// <summary>Boots the game over <paramref name="store"/>, waits for the level's menu, buys the next Firerate
    /// level when the gold allows (and, when <paramref name="readProgress"/> says, checks the seeded progress was read or
    /// not), starts the march and steps five seconds of it. Gives the Firerate level and the
    /// gold the game holds at the end, or null (with the problem) when something escaped.</summary>
    public static (int Level, float Gold)? BuyAndMarch(IKeyValueStore store, string dataFolder, List<string> problems, bool? readProgress = null)
    {
        Fresh(store, dataFolder);
        try
        {
            GameStartup.Boot();
            if (!RunToLevel()) problems.Add("no level came up");
            // The seed's player has played two levels; a game that did not read them is on its first.
            int playing = LevelServiceLocator.Instance.ActiveLoader.VirtualCurrentLevelIndex;
            if (readProgress is { } read && (playing == SaveDamages.MarkerValue + 1) != read)
                problems.Add($"the game plays level {playing} of the run, so it {(read ? "did not read" : "read")} the progress");
            var firerate = Upgrade(UpgradeType.Firerate);
            if (firerate.NextLevel is { } next && CurrencyManager.Instance.CanAfford(firerate.CurrencyType, next.Price))
                BuyableUpgradeManager.Instance.BuyUpgrade(UpgradeType.Firerate);
            TapToStart();
            HeadlessHost.Run(300, Dt);
            return (firerate.CurrentLevelNumber, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold));
        }
        catch (Exception e)
        {
            problems.Add($"{e.GetType().Name} in frame {Time.FrameCount}: {e.Message}");
            return null;
        }
        finally
        {
            World.Reset();
        }
    }
}
