namespace Engine;

/// <summary>
/// Loaded scenes. New objects go into the active scene. Objects kept across loads live in the persistent scene,
/// which is never unloaded.
/// </summary>
public static partial class SceneManager
{
    private static readonly List<Scene> _loaded = new();

    public static Scene ActiveScene { get; private set; } = null!;
    public static Scene PersistentScene { get; private set; } = null!;

    public static IReadOnlyList<Scene> LoadedScenes => _loaded;

    static SceneManager() => ResetCore();

    /// <summary>Every loaded scene, the persistent one last.</summary>
    public static IEnumerable<Scene> AllScenes()
    {
        for (int i = 0; i < _loaded.Count; i++) yield return _loaded[i];
        yield return PersistentScene;
    }

    /// <summary>Makes an empty scene and adds it to the loaded ones (code-built scenes, tests).</summary>
    public static Scene CreateScene(string name, string path = "", int buildIndex = -1)
    {
        var scene = new Scene(name, path, buildIndex);
        _loaded.Add(scene);
        return scene;
    }

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene) throw new InvalidOperationException($"Scene '{scene}' cannot be made active.");
        ActiveScene = scene;
    }

    /// <summary>Destroys every object of the scene at once and forgets it. The active scene moves to another loaded scene.</summary>
    public static void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene) return;
        foreach (var root in scene.RootObjects.ToArray()) World.DestroyNow(root);
        scene.State = SceneState.Unloaded;
        _loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = NewestLoadedOrEmpty();
        RaiseUnloaded(scene);
    }

    /// <summary>The scene new objects go to once the active one is gone: the newest loaded scene, else a fresh empty one.</summary>
    private static Scene NewestLoadedOrEmpty() => _loaded.Count > 0 ? _loaded[^1] : CreateScene("Untitled");

    internal static void ResetCore()
    {
        _loaded.Clear();
        PersistentScene = new Scene("DontDestroyOnLoad", "", -1);
        ActiveScene = CreateScene("Untitled");
    }
}
