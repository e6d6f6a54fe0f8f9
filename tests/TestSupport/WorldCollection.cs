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

/// <summary>Base for world tests: resets the world and the store before each test and after it.</summary>
[Collection(WorldCollection.Name)]
public abstract class WorldTest : IDisposable
{
    protected WorldTest()
    {
        Log.ConsoleEnabled = false;
        ResetAll();
    }

    protected static void ResetAll()
    {
        World.Reset();
        PlayerPrefs.Store = new InMemoryKeyValueStore();
    }

    /// <summary>Steps the world frame by frame.</summary>
    protected static void Step(int frames = 1, float dt = HeadlessHost.DefaultFrameTime) => HeadlessHost.Run(frames, dt);

    public virtual void Dispose()
    {
        World.Reset();
        GC.SuppressFinalize(this);
    }
}
