/*
 * Runs the splash as one coroutine started from Start: emit and spawn for the stage before the
 * animation, wait for the clip's length, do the same for the stage after it, then follow the
 * configured SceneLoadBehaviour. Templates and destination come from SplashScreenConfigModule,
 * which must be registered by then. Loading the first level also needs an active loader in
 * LevelServiceLocator.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Morvelt.Brisko.LevelManagement;

/// <summary>Plays the splash: announces each stage, spawns the configured templates around the animation, then moves
/// on as <see cref="SplashScreenConfigModule"/> says.</summary>
public sealed class SplashScreenController : Behaviour
{
    /// <summary>Its controller's first clip gives the splash duration.</summary>
    public Animator? splashAnimator;

    private static SplashScreenConfigModule Config => SplashScreenConfigModule.Instance;

    protected override void Start() => StartCoroutine(SplashRoutine());

    private IEnumerator SplashRoutine()
    {
        RunStage(SplashScreenLifetimeStage.BeforeAnimation);
        // A missing animator gives null here, and the pattern below rejects null and an empty list
        // alike.
        var clips = splashAnimator?.Clips;
        if (clips is not { Count: > 0 })
            throw new BriskoCommonException("SplashScreenController: The splash animator has no animation clip, so the splash has no duration. Give the splash animator's controller at least one clip.");
        // Only the first clip counts: if it lasts 2.5 s, the next stage starts about 2.5 s later,
        // however many clips follow.
        yield return new WaitForSeconds(clips[0].Length);
        RunStage(SplashScreenLifetimeStage.AfterAnimation);

        // Read after the wait, so a behaviour configured while the splash plays still takes
        // effect.
        var behaviour = Config.SceneLoadBehaviour;
        string path;
        // Only CustomScene leaves the switch normally, to share the path load below; the other
        // cases finish here or throw.
        switch (behaviour)
        {
            case SplashSceneLoadBehaviour.Disabled:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1} is {2}. Will not perform any scene load operations.",
                    "SplashScreenController", "SceneLoadBehaviour", behaviour));
                yield break;
            case SplashSceneLoadBehaviour.SceneWithBuildIndexOne:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1} is {2}. Will load scene at {3}.",
                    "SplashScreenController", "SceneLoadBehaviour", behaviour, SceneManager.GetScenePathByBuildIndex(1)));
                // By its index, so a build list that names no document there is the file the error names.
                SceneManager.LoadScene(1, LoadSceneMode.Single);
                yield break;
            case SplashSceneLoadBehaviour.CustomScene:
                path = Config.SceneToLoad?.ScenePath ?? "";
                break;
            case SplashSceneLoadBehaviour.LoadFirstLevel:
                // The loader picks the scene and the load mode, so no path is needed here.
                LevelServiceLocator.Instance.ActiveLoader.LoadFirstLevel();
                yield break;
            default:
                throw BriskoCommonException.FromArgumentOutOfRange("SceneLoadBehaviour", behaviour);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1} is {2}. Will load scene at {3}.",
            "SplashScreenController", "SceneLoadBehaviour", behaviour, path));
        SceneManager.LoadScene(path, LoadSceneMode.Single);
    }

    private void RunStage(SplashScreenLifetimeStage stage)
    {
        // Listeners are notified before this stage's templates are instantiated, which then
        // happens in configured order.
        EventBus<SplashScreenLifetimeEvent>.Emit(this, new SplashScreenLifetimeEvent(stage));
        foreach (var template in Config.GetTemplatesToSpawn(stage)) SceneTemplates.Instantiate(template);
    }
}
