using System.Text.Json.Serialization;
using Engine;

namespace Morvelt.Brisko.LevelManagement;

public enum SplashSceneLoadBehaviour
{
    /// <summary>Load nothing.</summary>
    Disabled = 0,
    /// <summary>Load the scene at build index 1.</summary>
    SceneWithBuildIndexOne = 1,
    /// <summary>Load <see cref="SplashScreenConfigModule.SceneToLoad"/>.</summary>
    CustomScene = 2,
    /// <summary>Ask the active level loader for the first level.</summary>
    LoadFirstLevel = 3,
}

/// <summary>What the splash screen spawns around its animation and where it goes afterwards.</summary>
public sealed class SplashScreenConfigModule : SingletonModule<SplashScreenConfigModule>, IContentChecked
{
    public const string TypeName = "SplashScreenConfigModule";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    // Config
    /// <summary>Names of spawnable templates.</summary>
    [JsonInclude] internal string[] TemplatesToSpawnBeforeAnimation { get; private set; } = Array.Empty<string>();
    [JsonInclude] internal string[] TemplatesToSpawnAfterAnimation { get; private set; } = Array.Empty<string>();
    // Scene Loading
    [JsonInclude] internal SplashSceneLoadBehaviour SceneLoadBehaviour { get; private set; } = SplashSceneLoadBehaviour.SceneWithBuildIndexOne;
    [JsonInclude] internal SceneReference? SceneToLoad { get; private set; }

    internal string[] GetTemplatesToSpawn(SplashScreenLifetimeStage lifetimeStage) => lifetimeStage switch
    {
        SplashScreenLifetimeStage.AfterAnimation => TemplatesToSpawnAfterAnimation,
        SplashScreenLifetimeStage.BeforeAnimation => TemplatesToSpawnBeforeAnimation,
        _ => throw BriskoCommonException.FromArgumentOutOfRange(nameof(lifetimeStage), lifetimeStage),
    };

    /// <summary>Read from content, every template named must be known and a custom scene must be given: found now, an
    /// error names this file rather than surfacing when the splash ends.</summary>
    public void CheckContent(ContentCheck at)
    {
        CheckTemplates(at, nameof(TemplatesToSpawnBeforeAnimation), TemplatesToSpawnBeforeAnimation);
        CheckTemplates(at, nameof(TemplatesToSpawnAfterAnimation), TemplatesToSpawnAfterAnimation);
        if (SceneLoadBehaviour == SplashSceneLoadBehaviour.CustomScene && SceneToLoad is null)
            throw at.Fail(nameof(SceneToLoad), "missing: SceneLoadBehaviour is CustomScene, so SceneToLoad must name the scene to load");
    }

    private static void CheckTemplates(ContentCheck at, string member, string[] names)
    {
        for (int i = 0; i < names.Length; i++)
            if (!SceneTemplates.TryGet(names[i], out _))
                throw at.Fail($"{member}[{i}]", $"unknown template '{names[i]}'");
    }

    /// <summary>Sets the authored values from code (tests and tools).</summary>
    internal void Configure(SplashSceneLoadBehaviour behaviour, SceneReference? sceneToLoad = null, string[]? before = null, string[]? after = null)
    {
        SceneLoadBehaviour = behaviour;
        SceneToLoad = sceneToLoad;
        TemplatesToSpawnBeforeAnimation = before ?? Array.Empty<string>();
        TemplatesToSpawnAfterAnimation = after ?? Array.Empty<string>();
    }
}
