using Engine;
using Xunit;

namespace TestSupport;

/// <summary>
/// Tests that touch the world, the store or process-wide statics (event channels, singleton slots) join this
/// collection: they run one at a time, and each starts from a reset world with an in-memory store.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "World";
}

/// <summary>
/// Base for world tests. Before each test and after it, <see cref="World.Reset"/> puts the whole process state back
/// (objects, scenes, event channels, singletons, application settings, the resource provider, which reads the shipped
/// content, log sinks, and the random generator at its fixed seed); the store is a fresh in-memory one and the data
/// folder (logs, analytics) is this test's own, deleted afterwards. Nothing a test sets reaches the next.
/// </summary>
[Collection(WorldCollection.Name)]
public abstract class WorldTest : IDisposable
{
    /// <summary>This test's data folder; made only when something writes to it.</summary>
    protected string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "pm-test-" + Guid.NewGuid().ToString("N"));

    protected WorldTest()
    {
        Log.ConsoleEnabled = false;
        ResetAll();
    }

    /// <summary>A fresh process with a fresh, empty store.</summary>
    protected void ResetAll()
    {
        Restart();
        PlayerPrefs.Store = new InMemoryKeyValueStore();
    }

    /// <summary>A new process over the same save: everything starts again but the store.</summary>
    protected void Restart()
    {
        World.Reset();
        Application.PersistentDataPath = DataFolder;
    }

    /// <summary>Steps the world frame by frame.</summary>
    protected static void Step(int frames = 1, float dt = HeadlessHost.DefaultFrameTime) => HeadlessHost.Run(frames, dt);

    public virtual void Dispose()
    {
        World.Reset();
        try { Directory.Delete(DataFolder, recursive: true); } catch (DirectoryNotFoundException) { }
        GC.SuppressFinalize(this);
    }
}
