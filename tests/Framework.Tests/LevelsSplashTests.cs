/*
 * Plays a splash screen on the headless host and checks the lifetime events, the log line and the
 * scene that follows. BootWithSplash configures the module, boots a two-level framework, listens
 * for the stages and activates an object with an animator and a SplashScreenController. Each test
 * picks a load behaviour; most then run past the clip and read _stages, the log and the active
 * scene. A second boot inside one test comes after Restart.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using FrameworkTestSupport;

namespace Framework.Tests;

public sealed class LevelsSplashTests : LevelsTestBase
{
    private readonly List<string> _stages = new();

    private SplashScreenConfigModule BootWithSplash(SplashSceneLoadBehaviour behaviour, string[]? before = null, string? sceneToLoad = null)
    {
        var config = new SplashScreenConfigModule();
        config.Configure(behaviour, sceneToLoad is null ? null : new SceneReference(sceneToLoad), before: before);
        Boot(Normal(2), extra: config);
        SceneTemplates.Register(new Template<Transform>("SplashMarker", root =>
        {
            root.Name = "marker";
            return root.Transform;
        }));
        // Counts the markers at the moment the event is raised, which makes the order of event and
        // template spawning visible in the text.
        EventBus<SplashScreenLifetimeEvent>.AddListener((_, e) =>
            _stages.Add($"{e.LifetimeStage} at {Time.GameTime:0.00} markers={GameObject.FindAll<Transform>().Count(t => t.Name == "marker")}"));
        var go = new GameObject("splash");
        // Stays inactive until the animator has its clip and the controller its animator, so the
        // object is complete when it is activated.
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        // The running times in the tests hang on this half second: 0.45 s is still inside the
        // clip, and 0.1 s more is past it.
        animator.Controller = AnimatorController.Single(new AnimationClip("TitleIn", 0.5f));
        go.AddComponent(new SplashScreenController { splashAnimator = animator });
        go.SetActive(true);
        return config;
    }

    [Fact]
    public void Default_splash_waits_for_the_first_clip_then_loads_build_index_one()
    {
        BootWithSplash(SplashSceneLoadBehaviour.SceneWithBuildIndexOne, before: new[] { "SplashMarker" });
        using var log = Log.Capture();
        HeadlessHost.RunSeconds(0.45f);
        Assert.Equal(new[] { "BeforeAnimation at 0.02 markers=0" }, _stages); // raised before its templates spawn
        Assert.NotNull(GameObject.Find("marker"));
        HeadlessHost.RunSeconds(0.1f);
        // Compares the stage name alone, leaving the exact time and marker count open.
        Assert.Equal("AfterAnimation", _stages[^1].Split(' ')[0]);
        Assert.Equal(new[] { "SplashScreenController: SceneLoadBehaviour is SceneWithBuildIndexOne. Will load scene at Startup.json." }, log.Messages);
        Assert.Equal("Startup.json", SceneManager.ActiveScene.Path);
    }

    [Fact]
    public void Disabled_splash_loads_nothing_and_first_level_mode_asks_the_loader()
    {
        BootWithSplash(SplashSceneLoadBehaviour.Disabled);
        using var log = Log.Capture();
        HeadlessHost.RunSeconds(1f);
        Assert.Equal(new[] { "SplashScreenController: SceneLoadBehaviour is Disabled. Will not perform any scene load operations." }, log.Messages);
        // Disabled skips the scene load but not the animation, so both stages are still raised.
        Assert.Equal(2, _stages.Count);

        Restart();
        SceneManager.ScenesFolder = Folder;
        BootWithSplash(SplashSceneLoadBehaviour.LoadFirstLevel);
        HeadlessHost.RunSeconds(1f);
        Assert.Equal("Levels/L0.json", SceneManager.ActiveScene.Path);
        // This mode goes through the level loader, so its session flag is set, which the custom
        // scene mode below leaves false.
        Assert.True(LevelServiceLocator.Instance.ActiveLoader.HasFirstLevelOfTheSessionLoaded);
    }

    [Fact]
    public void Custom_scene_mode_loads_the_configured_scene_and_an_unknown_mode_is_an_argument_error()
    {
        BootWithSplash(SplashSceneLoadBehaviour.CustomScene, sceneToLoad: LevelPath(1));
        using var log = Log.Capture();
        HeadlessHost.RunSeconds(1f);
        Assert.Equal(new[] { "SplashScreenController: SceneLoadBehaviour is CustomScene. Will load scene at Levels/L1.json." }, log.Messages);
        Assert.Equal(LevelPath(1), SceneManager.ActiveScene.Path);
        Assert.False(LevelServiceLocator.Instance.ActiveLoader.HasFirstLevelOfTheSessionLoaded); // the loader is not involved

        Restart();
        SceneManager.ScenesFolder = Folder;
        // The list belongs to the test and outlives Restart. Clearing it makes the count of two at
        // the end cover the second boot alone.
        _stages.Clear();
        // An enum can hold a number it does not define, and the failure comes when the controller
        // picks the scene, not at configuration.
        BootWithSplash((SplashSceneLoadBehaviour)9);
        var ex = Assert.Throws<BriskoCommonException>(() => HeadlessHost.RunSeconds(1f));
        Assert.IsType<ArgumentOutOfRangeException>(ex.InnerException);
        Assert.StartsWith("SceneLoadBehaviour is out of range with a value of 9", ex.Message);
        Assert.Equal(2, _stages.Count); // both stages ran before the scene choice failed
    }

    [Fact]
    public void Out_of_range_stage_is_an_argument_error()
    {
        var config = BootWithSplash(SplashSceneLoadBehaviour.Disabled);
        // Asks the module directly, so no frame has to run. The error names the parameter and
        // keeps the standard exception inside.
        var ex = Assert.Throws<BriskoCommonException>(() => config.GetTemplatesToSpawn((SplashScreenLifetimeStage)7));
        Assert.IsType<ArgumentOutOfRangeException>(ex.InnerException);
        Assert.StartsWith("lifetimeStage is out of range with a value of 7", ex.Message);
    }
}
