using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;
using Morvelt.Game.Autoplay;
using Morvelt.Game.Templates;

namespace Bench;

/// <summary>
/// The heaviest level of the shipped campaign, played by the clean autoplay bot with the army it has when it gets
/// there: two passes of the campaign (two eras) are played headless from a fresh install, and of the second pass the
/// level with the most to move and test (colliders and renderers, at its fullest frame) is the one measured, from
/// the save it was loaded on; a replay of it from that save finds its busiest half-second (30 frames).
/// <see cref="BusiestFrame"/>: one <see cref="World.Step"/> of that busiest half-second (the run replayed to it before
/// each iteration). <see cref="WholeLevel"/>: the level from its load to its end panel at fixed 1/60 s steps, with the
/// bot's shopping, tapping and steering of a recorded play fed as its touches. <see cref="WholeLevelLive"/>: the same
/// level with the bot playing it live, its thinking included.
/// Targets: a busiest frame at most 0.5 ms and 0 bytes; a whole level at most 50 ms, played live too.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*CampaignLevelBench*'
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 25, invocationCount: 1)]
public class CampaignLevelBench
{
    private const int Window = 30;
    private const int Seed = 7;

    private IResourceProvider _previousProvider = null!;
    private InMemoryKeyValueStore _atLoad = null!;
    private int _level, _busiestStart;
    private AutoplayBot? _bot;
    private readonly List<Touch[]> _touches = new();

    [GlobalSetup]
    public void Setup()
    {
        Application.ContentPath = BenchContent.Find();
        _previousProvider = BenchContent.BootShippedGame();
        var store = (InMemoryKeyValueStore)PlayerPrefs.Store;
        GameRandom.InitState(Seed);
        SceneManager.LoadScene(0);
        var bot = new AutoplayBot(BotTemper.Clean, Seed);
        var loader = SceneLevelLoader.Instance;
        int levels = SceneLevelDatabase.Instance.LevelCount;
        var saves = new Dictionary<int, InMemoryKeyValueStore>();
        var load = new Dictionary<int, int>();
        int played = 0;
        Scene? current = null;
        bot.Log.LevelDone += _ => played++;
        // Two passes of the campaign, two eras; the second one's levels are weighed by their busiest half-second.
        while (played < 2 * levels - 1)
        {
            if (loader.CurrentLevelRuntime is { IsLoaded: true } scene && !ReferenceEquals(scene, current))
            {
                current = scene;
                if (played >= levels) saves[loader.CurrentLevelIndex] = store.Copy();
            }
            Touch.Feed(bot.Think());
            World.Step(HeadlessHost.DefaultFrameTime);
            if (played >= levels && current is not null)
                load[loader.CurrentLevelIndex] = Math.Max(load.GetValueOrDefault(loader.CurrentLevelIndex), Load());
        }
        bot.Dispose();
        _level = load.MaxBy(kv => kv.Value).Key;
        _atLoad = saves[_level];

        // The level replayed from its save plays the same way every time: its busiest half-second is found in a replay.
        // The bot's touches are kept, frame by frame, so the whole level can be replayed without its thinking, which is
        // a player's work and not the game's.
        Restart();
        var perFrame = new List<int>();
        var level = LevelBase.Active!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double thinking = 0;
        while (!level.EndPanel.Manager.HasEnded && perFrame.Count < 60 * 600)
        {
            var t0 = clock.Elapsed.TotalMilliseconds;
            var touches = _bot!.Think();
            thinking += clock.Elapsed.TotalMilliseconds - t0;
            _touches.Add(touches.ToArray());
            Touch.Feed(touches);
            World.Step(HeadlessHost.DefaultFrameTime);
            perFrame.Add(Load());
        }
        int best = 0;
        for (int i = 0, sum = 0; i < perFrame.Count; i++)
        {
            sum += perFrame[i] - (i >= Window ? perFrame[i - Window] : 0);
            if (i >= Window - 1 && sum > best)
            {
                best = sum;
                _busiestStart = i - Window + 1;
            }
        }
        ToTheBusiestMoment();
        Console.WriteLine($"// CampaignLevelBench: the heaviest level is {SceneLevelDatabase.Instance.Levels[_level].SceneReference.ScenePath} " +
            $"(list index {_level}, {perFrame.Count} frames to its end panel); its busiest half-second begins {_busiestStart} frames after its load, " +
            $"with {PhysicsWorld.ColliderCount} colliders, {GameObject.FindAll<Spear>().Count(static s => s.IsFlying)} spears and " +
            $"{GameObject.FindAll<EnemyArrow>().Count} arrows in flight, {LevelBase.Active!.Army.Manager.spearmens.Count} spearmen and " +
            $"{LevelBase.Active.Army.Manager.shieldmens.Count} shieldmen; the bot thought for {thinking:0} ms of the level's {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    /// <summary>What a frame has to move and test: the colliders (soldiers, spears and arrows in flight, the track's
    /// objects) and the renderers.</summary>
    private static int Load() => PhysicsWorld.ColliderCount * 4 + RenderWorld.Renderers.Count;

    /// <summary>A fresh world on the save the level was loaded on, the level loaded, the bot ready.</summary>
    private void Restart()
    {
        _bot?.Dispose();
        BenchContent.BootShippedGame(store: _atLoad.Copy());
        GameRandom.InitState(Seed);
        SceneLevelLoader.Instance.LoadLevelWithIndex(_level, isReload: false, overwriteVirtualIndex: false);
        _bot = new AutoplayBot(BotTemper.Clean, Seed);
        World.Step(HeadlessHost.DefaultFrameTime);
    }

    [IterationSetup(Target = nameof(BusiestFrame))]
    public void ToTheBusiestMoment()
    {
        Restart();
        for (int i = 0; i < _busiestStart; i++)
        {
            Touch.Feed(_bot!.Think());
            World.Step(HeadlessHost.DefaultFrameTime);
        }
    }

    [Benchmark(OperationsPerInvoke = Window)]
    public void BusiestFrame()
    {
        for (int i = 0; i < Window; i++) World.Step(HeadlessHost.DefaultFrameTime);
    }

    /// <summary>A fresh world on the level's save, the level not yet loaded: the load is part of the whole level.</summary>
    [IterationSetup(Targets = [nameof(WholeLevel), nameof(WholeLevelLive)])]
    public void BeforeTheLevelsLoad()
    {
        _bot?.Dispose();
        _bot = null;
        BenchContent.BootShippedGame(store: _atLoad.Copy());
        GameRandom.InitState(Seed);
    }

    /// <summary>The level from its load to its end panel, the bot's touches of the recorded play fed frame by frame.</summary>
    [Benchmark]
    public int WholeLevel()
    {
        SceneLevelLoader.Instance.LoadLevelWithIndex(_level, isReload: false, overwriteVirtualIndex: false);
        World.Step(HeadlessHost.DefaultFrameTime);
        for (int i = 0; i < _touches.Count; i++)
        {
            Touch.Feed(_touches[i]);
            World.Step(HeadlessHost.DefaultFrameTime);
        }
        return _touches.Count;
    }

    /// <summary>The level from its load to its end panel as <see cref="WholeLevel"/> plays it, with the bot thinking
    /// each frame instead of its touches being replayed: the same play, as it is seeded the same way.</summary>
    [Benchmark]
    public int WholeLevelLive()
    {
        SceneLevelLoader.Instance.LoadLevelWithIndex(_level, isReload: false, overwriteVirtualIndex: false);
        _bot = new AutoplayBot(BotTemper.Clean, Seed);
        World.Step(HeadlessHost.DefaultFrameTime);
        for (int i = 0; i < _touches.Count; i++)
        {
            Touch.Feed(_bot.Think());
            World.Step(HeadlessHost.DefaultFrameTime);
        }
        return _touches.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bot?.Dispose();
        World.Reset();
        Resources.Provider = _previousProvider;
    }
}
