using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using Morvelt.Game.Autoplay;

namespace Reliability.Crash;

/// <summary>
/// The process the crash trials kill: the game headless over a real save, played by the clean autoplay bot as fast
/// as the machine goes, every write to the save witnessed on the standard output (<see cref="AckingStore"/>), with
/// "e" when the army crosses a level's end line and "g0" or "g1" when the run ends (1: at the era ending). It says
/// "ready" once booted and plays until it is killed, or its standard input closes.
/// </summary>
public static class CrashSubject
{
    public static int Play(string save, int seed)
    {
        // Whoever started it is gone when its input ends: then there is nobody to kill it.
        new Thread(() =>
        {
            Console.In.ReadToEnd();
            Environment.Exit(0);
        })
        { IsBackground = true }.Start();

        var store = SqliteKeyValueStore.Open(save);
        HeadlessPlay.Fresh(new AckingStore(store, Console.Out), Path.GetDirectoryName(Path.GetFullPath(save))!);
        GameRandom.InitState(seed);
        GameStartup.Boot();
        // The moments between writes that a kill may aim at: the end line crossed, and the run's end (1: the era ending).
        EventBus<EndLineCrossedEvent>.AddListener(static (_, _) => Console.WriteLine("e"));
        EventBus<GameHasEndEvent>.AddListener(static (_, e) => Console.WriteLine(e.isSucces ? "g1" : "g0"));
        using var bot = new AutoplayBot(BotTemper.Clean, seed);
        Console.WriteLine("ready");
        while (true)
        {
            Touch.Feed(bot.Think());
            World.Step(HeadlessPlay.Dt);
        }
    }

    /// <summary>A start after the kill: the game boots over the save, comes to a level's menu and plays a few
    /// seconds; then the state check. Prints each problem on a line of its own, and "ok" when there is none.</summary>
    public static int Restart(string save)
    {
        var problems = new List<string>();
        using (var store = SqliteKeyValueStore.Open(save))
        {
            if (store.MovedAsidePath is not null) problems.Add($"the save was found damaged and moved aside to {store.MovedAsidePath}");
            if (store.NotSavedReason is not null) problems.Add($"the save cannot be used: {store.NotSavedReason}");
            HeadlessPlay.Fresh(store, Path.GetDirectoryName(Path.GetFullPath(save))!);
            using var log = Log.Capture();
            try
            {
                GameStartup.Boot();
                if (!HeadlessPlay.RunToLevel()) problems.Add("no level came up");
                using var bot = new AutoplayBot(BotTemper.Clean, 1);
                for (int i = 0; i < 300; i++)
                {
                    Touch.Feed(bot.Think());
                    World.Step(HeadlessPlay.Dt);
                }
                problems.AddRange(StateCheck.Problems());
            }
            catch (Exception e)
            {
                problems.Add($"{e.GetType().Name} in frame {Time.FrameCount}: {e.Message}");
            }
            problems.AddRange(log.MessagesOf(LogLevel.Error).Select(e => "logged an error: " + e));
            World.Reset();
            PlayerPrefs.Store = new InMemoryKeyValueStore();
        }
        foreach (var p in problems) Console.WriteLine(p);
        if (problems.Count == 0) Console.WriteLine("ok");
        return problems.Count == 0 ? 0 : 1;
    }
}
