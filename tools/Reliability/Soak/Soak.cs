using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;
using Morvelt.Game.Autoplay;

namespace Reliability.Soak;

/// <summary>What the process holds as a level has just come up. <see cref="Outlived"/>: objects of the level played two
/// levels before that are still alive (there should be none).</summary>
public sealed record SoakSample(int Level, int LevelIndex, int Era, long ManagedBytes, int Objects, int Components, int Persistent,
    int Colliders, int Renderers, int Tweens, int Listeners, int Outlived = 0)
{
    public static string Header => "level\tlist index\tera\tmanaged KiB\tobjects\tcomponents\tkept across loads\tcolliders\trenderers\ttweens\tevent listeners\tobjects outliving their level";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Level}\t{LevelIndex}\t{Era}\t{ManagedBytes / 1024}\t{Objects}\t{Components}\t{Persistent}\t{Colliders}\t{Renderers}\t{Tweens}\t{Listeners}\t{Outlived}");
}

/// <summary>
/// The long run: the clean autoplay bot plays level after level headless, in this process, over a real save, through
/// as many eras as the levels take. As each level comes up, after a full garbage collection, the managed memory and
/// the live objects are counted (<see cref="SoakSample"/>). Whatever escapes a frame ends the soak as a problem; an
/// object of a level still alive two levels later is one too.
/// </summary>
public static class SoakRun
{
    public sealed record Report(List<SoakSample> Samples, int Eras, TimeSpan Took, List<string> Problems);

    public static Report Run(int levels, int seed, string folder, Action<SoakSample>? sampled = null, BotTemper temper = BotTemper.Clean, string? contentFolder = null)
    {
        var problems = new List<string>();
        var samples = new List<SoakSample>();
        var clock = Stopwatch.StartNew();
        int eras = 0;
        using var store = SqliteKeyValueStore.Open(Path.Combine(folder, "save.db"));
        HeadlessPlay.Fresh(store, folder, contentFolder);
        // Errors only, and only the first few: a capture of every line would itself grow with the levels played.
        var errors = new FirstErrors();
        Log.AddSink(errors);
        try
        {
            GameRandom.InitState(seed);
            // No sound here, and no record of the sounds played either: it would grow with the levels like a leak.
            Audio.Device = new NullAudioDevice { RecordPlays = false };
            GameStartup.Boot();
            using var bot = new AutoplayBot(temper, seed);
            int done = 0, framesInLevel = 0;
            var loader = SceneLevelLoader.Instance;
            var left = new Queue<LevelLeft>();
            bot.Log.LevelDone += l =>
            {
                done++;
                framesInLevel = 0;
                if (l.EraCompleted) eras++;
                left.Enqueue(LevelLeft.Of(done, loader.CurrentLevelRuntime));
            };
            Scene? sampledScene = null;
            while (done < levels)
            {
                Touch.Feed(bot.Think());
                World.Step(HeadlessPlay.Dt);
                if (++framesInLevel > 600 * 60) throw new InvalidOperationException($"level {done + 1} ({loader.CurrentLevelRuntime.Path}) was not over in 600 s of game time");
                // Counted once per level, a few frames after its scene has loaded, once its objects have started.
                var scene = loader.CurrentLevelRuntime;
                if (scene.IsLoaded && !ReferenceEquals(scene, sampledScene) && framesInLevel >= 5)
                {
                    sampledScene = scene;
                    // The level played two levels before this one is long gone: after a full collection, none of its
                    // objects may be alive. The one just left is not judged yet: parts of it may still be held as this
                    // one comes up.
                    int outlived = 0;
                    if (left.Count > 0 && left.Peek().Level <= done - 1)
                    {
                        var gone = left.Dequeue();
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                        var alive = gone.Alive();
                        outlived = alive.Count;
                        if (outlived > 0 && problems.Count < 5)
                            problems.Add($"{outlived} objects of level {gone.Level} ({gone.Path}) still alive two levels later: " +
                                string.Join(", ", alive.GroupBy(n => n).OrderByDescending(g => g.Count()).Take(5).Select(g => $"{g.Key} x{g.Count()}")));
                    }
                    var sample = Count(done + 1, loader.CurrentLevelIndex, eras, outlived);
                    samples.Add(sample);
                    sampled?.Invoke(sample);
                }
            }
            problems.AddRange(errors.Lines.Select(e => "logged an error: " + e));
        }
        catch (Exception e)
        {
            problems.Add($"{e.GetType().Name} after {samples.Count} levels, in frame {Time.FrameCount}: {e.Message}");
        }
        finally
        {
            Log.RemoveSink(errors);
            World.Reset();
            PlayerPrefs.Store = new InMemoryKeyValueStore();
        }
        return new Report(samples, eras, clock.Elapsed, problems);
    }

    /// <summary>The objects of a level as the player leaves it, held weakly: once the level is gone they must go too.</summary>
    private sealed record LevelLeft(int Level, string Path, List<(WeakReference<GameObject> Ref, string Name)> Objects)
    {
        public static LevelLeft Of(int level, Scene scene)
        {
            var objects = new List<(WeakReference<GameObject>, string)>();
            foreach (var root in scene.RootObjects) Hold(root.Transform, objects);
            return new LevelLeft(level, scene.Path, objects);
        }

        private static void Hold(Transform t, List<(WeakReference<GameObject>, string)> objects)
        {
            objects.Add((new WeakReference<GameObject>(t.GameObject), t.GameObject.Name));
            for (int i = 0; i < t.ChildCount; i++) Hold(t.GetChild(i), objects);
        }

        public List<string> Alive() => Objects.Where(o => o.Ref.TryGetTarget(out _)).Select(o => o.Name).ToList();
    }

    private sealed class FirstErrors : ILogSink
    {
        public readonly List<string> Lines = new();

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error && Lines.Count < 5) Lines.Add(message);
        }
    }

    private static SoakSample Count(int level, int levelIndex, int eras, int outlived)
    {
        long bytes = GC.GetTotalMemory(forceFullCollection: true);
        int objects = 0, components = 0, persistent = 0;
        foreach (var scene in SceneManager.AllScenes())
        {
            int before = objects;
            foreach (var root in scene.RootObjects) Walk(root.Transform, ref objects, ref components);
            if (scene == SceneManager.PersistentScene) persistent = objects - before;
        }
        return new SoakSample(level, levelIndex, eras, bytes, objects, components, persistent, PhysicsWorld.ColliderCount,
            RenderWorld.Renderers.Count, TweenRunner.ActiveCount, Listeners(), outlived);
    }

    private static void Walk(Transform t, ref int objects, ref int components)
    {
        objects++;
        components += t.GameObject.Components.Count;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), ref objects, ref components);
    }

    // Every event channel the process has made, each a closed form of the bus's generic type.
    private static readonly List<MethodInfo> ListenerCounts = typeof(EventBus<>).Assembly.GetTypes()
        .Concat(typeof(GameStartup).Assembly.GetTypes())
        .Where(t => t.IsValueType && !t.IsEnum && !t.IsGenericTypeDefinition && t.Name.EndsWith("Event", StringComparison.Ordinal))
        .Select(t => TryClose(t))
        .Where(m => m is not null)
        .Cast<MethodInfo>()
        .ToList();

    private static MethodInfo? TryClose(Type eventType)
    {
        try
        {
            var bus = typeof(EventBus<>).MakeGenericType(eventType);
            return bus.GetMethod(nameof(EventBus<int>.GetListenerCount), BindingFlags.Public | BindingFlags.Static);
        }
        catch (ArgumentException)
        {
            return null; // not an event type the bus takes
        }
    }

    private static int Listeners() => ListenerCounts.Sum(m => (int)m.Invoke(null, null)!);
}
