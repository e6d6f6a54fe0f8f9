using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The shipped content's road, headless, frame by frame: the splash holds for its animation, gives way to the start-up
/// scene at build index 1, which loads the tutorial; a completed tutorial and a next-level request bring Level 1.
/// The level services' log lines are checked whole and in order.
/// </summary>
public sealed class ContentRoadTests : WorldTest
{
    private const float Dt = HeadlessHost.DefaultFrameTime;

    private readonly LogCapture _log;

    public ContentRoadTests()
    {
        _log = Log.Capture();
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    private static string Active => SceneManager.ActiveScene.Path;

    /// <summary>Steps until the active scene is <paramref name="path"/>; the game time it took.</summary>
    private static float StepUntilActive(string path, float maxSeconds = 10f)
    {
        float start = Time.UnscaledTime;
        for (int i = 0; i < maxSeconds / Dt && Active != path; i++) World.Step(Dt);
        Assert.Equal(path, Active);
        return Time.UnscaledTime - start;
    }

    /// <summary>The lines of the level services (locator, database, loader, progression, splash), in order.</summary>
    private string[] LevelLines() => _log.Messages.Where(static m =>
        m.StartsWith("LevelServiceLocator:", StringComparison.Ordinal) || m.StartsWith("SceneLevel", StringComparison.Ordinal) ||
        m.StartsWith("ProgressionManager:", StringComparison.Ordinal) || m.StartsWith("SplashScreenController:", StringComparison.Ordinal)).ToArray();

    private const string SkipUnload = "SceneLevelLoader (base): Skipping unload because the loader specified it doesn't need an unload call.";

    [Fact]
    public void Splash_holds_for_its_clip_then_start_up_loads_the_tutorial_and_next_level_brings_level_1()
    {
        var loads = new List<LevelLoadCompletedEvent>();
        var stages = new List<(SplashScreenLifetimeStage stage, float time)>();
        GameStartup.Boot();
        EventBus<LevelLoadCompletedEvent>.AddListener((_, e) => loads.Add(e));
        EventBus<SplashScreenLifetimeEvent>.AddListener((_, e) => stages.Add((e.LifetimeStage, Time.UnscaledTime)));

        StepUntilActive("Splash.json", maxSeconds: 0.1f);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        var controller = SceneManager.ActiveScene.RootObjects.Select(static r => r.GetComponent<SplashScreenController>()).Single(static c => c is not null)!;
        float clip = controller.splashAnimator!.Clips[0].Length;
        Assert.InRange(clip, 1.5f, 2.5f); // about two seconds: long enough to read, short enough not to bore

        // The splash stays for its clip and not markedly longer: the start-up scene arrives within two frames of it.
        float shown = StepUntilActive("Startup.json");
        Assert.InRange(shown, clip, clip + 2.5f * Dt);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(new[] { SplashScreenLifetimeStage.BeforeAnimation, SplashScreenLifetimeStage.AfterAnimation }, stages.Select(static s => s.stage));
        Assert.InRange(stages[1].time - stages[0].time, clip - 1e-4f, clip + Dt + 1e-4f);
        Assert.Empty(loads); // the start-up scene asks for the first level; the splash itself loads none

        StepUntilActive("Levels/Level_Tutorial.json", maxSeconds: 0.1f);
        var loader = LevelServiceLocator.Instance.ActiveLoader;
        Assert.Same(SceneLevelLoader.Instance, loader);
        Assert.Equal((0, 0, true), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex, loader.HasFirstLevelOfTheSessionLoaded));
        var first = Assert.Single(loads);
        Assert.Equal((-1, 0, -1, 0, false, true, "Level_0"),
            (first.CurrentLevelIndexBeforeLoad, first.CurrentLevelIndexAfterLoad, first.VirtualLevelIndexBeforeLoad, first.VirtualLevelIndexAfterLoad,
             first.IsReload, first.IsFirstLevelOfSession, first.CurrentLevelNameAfterLoad)); // the event names levels by index
        World.Step(Dt); // the level's objects start

        // The tutorial is won; a second report of the same win is refused with a warning.
        var progression = LevelServiceLocator.Instance.ActiveProgressionManager;
        progression.HandleLevelComplete(true);
        progression.HandleLevelComplete(true);
        Assert.True(progression.DidHandleCompleteForCurrentLevel);

        loader.LoadNextLevel();
        Assert.Equal(1, loader.CurrentLevelIndex);
        Assert.Equal("Levels/Level_Tutorial.json", Active); // the scene itself changes at the end of the frame
        StepUntilActive("Levels/Era0_Level_1.json", maxSeconds: Dt);
        Assert.Equal(SceneManager.ActiveScene, SceneLevelLoader.Instance.CurrentLevelRuntime);
        Assert.Single(SceneManager.LoadedScenes); // single mode: the tutorial is gone
        Assert.False(progression.DidHandleCompleteForCurrentLevel);
        Assert.Equal((1, 1, 0, 0, false, false, "Level_1"),
            (loads[1].CurrentLevelIndexAfterLoad, loads[1].VirtualLevelIndexAfterLoad, loads[1].CurrentLevelIndexBeforeLoad,
             loads[1].VirtualLevelIndexBeforeLoad, loads[1].IsReload, loads[1].IsFirstLevelOfSession, loads[1].CurrentLevelNameAfterLoad));

        Assert.Equal(new[]
        {
            "LevelServiceLocator: Registering level loader (SceneLevelLoader)",
            "SceneLevelLoader (base): Skipping virtual level index recovery because VirtualLevelIndexPersistence is Persistent, but LastSuccessfulVirtualLevelIndex does not have a value.",
            "LevelServiceLocator: Registering progression manager (ProgressionManager)",
            "LevelServiceLocator: Registering level database (SceneLevelDatabase)",
            "SplashScreenController: SceneLoadBehaviour is SceneWithBuildIndexOne. Will load scene at Startup.json.",
            SkipUnload,
            "SceneLevelLoader: Loading Levels/Level_Tutorial.json",
            "SceneLevelLoader: Cleaning up",
            "ProgressionManager: Complete of level 0 already handled! Ignoring.",
            SkipUnload,
            "SceneLevelLoader: Loading Levels/Era0_Level_1.json",
            "SceneLevelLoader: Cleaning up",
        }, LevelLines());
        Assert.Equal(new[] { "ProgressionManager: Complete of level 0 already handled! Ignoring." }, _log.MessagesOf(LogLevel.Warning).Intersect(LevelLines()));
        Assert.Empty(_log.MessagesOf(LogLevel.Error));
    }

    [Fact]
    public void The_splash_name_and_subtitle_come_in_hidden_and_are_at_rest_and_fully_shown_before_the_splash_ends()
    {
        GameStartup.Boot();
        StepUntilActive("Splash.json", maxSeconds: 0.1f);
        var root = SceneManager.ActiveScene.RootObjects[0].Transform;
        Graphic Shown(string path)
        {
            var names = path.Split('/');
            var t = root.FindDeep(names[0])!;
            return (names.Length > 1 ? t.Find(names[1])! : t).GetComponent<Graphic>()!;
        }
        var parts = new[] { "Title", "Title2", "Tagline", "Emblem/Shield" };
        World.Step(Dt);
        Assert.Equal(new[] { "PHALANX", "MARCH" }, new[] { "Title", "Title2" }.Select(n => ((TextLabel)Shown(n)).Text));
        Assert.All(parts, n => Assert.True(Shown(n).EffectiveAlpha < 0.2f, $"{n} should start hidden"));

        float clip = root.GetComponent<SplashScreenController>()!.splashAnimator!.Clips[0].Length;
        HeadlessHost.RunSeconds(clip - 3 * Dt);
        Assert.Equal("Splash.json", Active);
        Assert.All(parts, n => Assert.Equal(1f, Shown(n).EffectiveAlpha, 3));
        Assert.All(new[] { "Title", "Title2", "Emblem", "Divider" }, n => Assert.Equal(Vector3.One, root.FindDeep(n)!.LocalScale));
    }

    [Fact]
    public void A_relaunch_after_the_tutorial_resumes_at_level_1_with_the_next_level_number()
    {
        GameStartup.Boot();
        StepUntilActive("Levels/Level_Tutorial.json");
        World.Step(Dt);
        LevelServiceLocator.Instance.ActiveProgressionManager.HandleLevelComplete(true);

        // A new process: a fresh world and modules over the same store, and the log read again from its start.
        Restart();
        _log.Clear();
        Log.AddSink(_log);
        GameStartup.Boot();
        StepUntilActive("Levels/Era0_Level_1.json");
        var loader = LevelServiceLocator.Instance.ActiveLoader;
        Assert.Equal((1, 1), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        Assert.Contains("SceneLevelLoader (base): Recovering virtual level index because VirtualLevelIndexPersistence is Persistent and found LastSuccessfulVirtualLevelIndex of 0.", LevelLines());
    }
}
