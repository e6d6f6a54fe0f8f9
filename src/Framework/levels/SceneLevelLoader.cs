/*
 * Supplies the scene-specific steps of the generic LevelLoader: unloading, loading, cleaning up
 * and validating a level that is a Scene. LevelSceneLoadMode decides both how a scene is loaded
 * and whether the previous one needs an explicit unload first. CurrentLevelRuntime links the
 * steps, since Load sets it and Unload reads it.
 */
using System.Text.Json.Serialization;
using Engine;

namespace Morvelt.Brisko.LevelManagement;

/// <summary>The game's level loader: each level is a scene, loaded by path in place of the current one (or beside it).</summary>
public sealed class SceneLevelLoader : LevelLoader<SceneLevelLoader, SceneLevelDatabase, SceneLevel, Scene>
{
    public const string TypeName = "SceneLevelLoader";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    [JsonInclude] public LoadSceneMode LevelSceneLoadMode { get; internal set; } = LoadSceneMode.Single;

    public override Scene CurrentLevelRuntime { get; protected set; } = SceneManager.NoScene;

    public override SceneLevelDatabase LevelDatabase => SceneLevelDatabase.Instance;

    /// <summary>
    /// A Single load replaces the open scene by itself; an Additive load keeps it, so the old level
    /// has to be unloaded explicitly.
    /// </summary>
    protected override bool NeedUnloadBeforeLoad => LevelSceneLoadMode switch
    {
        LoadSceneMode.Single => false,
        LoadSceneMode.Additive => true,
        _ => throw new ArgumentOutOfRangeException(),
    };

    protected override void Unload(int levelIndexToLoad, SceneLevel levelInDatabaseToLoad)
    {
        Log.Info(FormattedLoaderTypeName + ": Unloading " + CurrentLevelRuntime.Path);
        // Acts on the outgoing level, so it must run before Load overwrites CurrentLevelRuntime.
        SceneManager.UnloadSceneAsync(CurrentLevelRuntime, UnloadSceneOptions.UnloadAllEmbeddedSceneObjects);
    }

    protected override void Load(int levelIndexToLoad, SceneLevel levelInDatabaseToLoad)
    {
        var path = levelInDatabaseToLoad.SceneReference.ScenePath;
        Log.Info(FormattedLoaderTypeName + ": Loading " + path);
        SceneManager.LoadScene(path, LevelSceneLoadMode);
        // Fetched by the same path just loaded, so the next Unload targets this scene.
        CurrentLevelRuntime = SceneManager.GetSceneByPath(path);
    }

    protected override void Cleanup(int levelIndexToLoad, SceneLevel levelInDatabaseToLoad)
    {
        Log.Info(FormattedLoaderTypeName + ": Cleaning up");
        Resources.UnloadUnusedAssets();
    }

    protected override bool IsRuntimeLevelValid(Scene runtimeLevel) => runtimeLevel is not null && runtimeLevel.IsValid();
}
