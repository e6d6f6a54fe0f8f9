using System.Runtime.ExceptionServices;
using Engine;

namespace Desktop;

/// <summary>
/// The save opened and the game booted on a thread of their own while the main thread opens the window, the sound
/// device and the renderer, which touch nothing of the game's; the main thread joins it before the first frame and
/// has the world to itself from then on. What escapes the start is thrown again by <see cref="Join"/>, inside the
/// host's fault boundary, as if the start had run there.
/// </summary>
internal sealed class GameStart
{
    private readonly Task _task;

    /// <summary>The store the start opened (also once it failed after opening it), for the host to close.</summary>
    public IKeyValueStore? Store { get; private set; }

    private GameStart(bool game, int? level)
    {
        _task = Task.Factory.StartNew(() =>
        {
            Store = SqliteKeyValueStore.Open(SqliteKeyValueStore.DefaultPath);
            PlayerPrefs.Store = Store;
            if (game) GameBoot.Start(level);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts the save and, unless <paramref name="game"/> is false (the demo), the game.</summary>
    public static GameStart Begin(bool game, int? level) => new(game, level);

    /// <summary>Waits for the start to end; throws what escaped it.</summary>
    public void Join()
    {
        try
        {
            _task.Wait();
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
        }
    }

    /// <summary>Waits for the start without throwing (a run that ends before its first frame), so the store it opened
    /// can be closed.</summary>
    public void Settle()
    {
        try { _task.Wait(); } catch (AggregateException) { }
    }
}
