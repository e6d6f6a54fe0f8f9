using System.Text.Json;

namespace Engine;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene (objects kept across loads stay).</summary>
    Single = 0,
    /// <summary>Loads beside the loaded scenes.</summary>
    Additive = 1,
}

public enum UnloadSceneOptions
{
    None = 0,
    /// <summary>Also unloads every object embedded in the scene (scene objects always go with their scene here).</summary>
    UnloadAllEmbeddedSceneObjects = 1,
}

public static partial class SceneManager
{
    public const string BuildListFile = "BuildList.json";

    private sealed record PendingOp(Scene Scene, bool IsLoad, LoadSceneMode Mode, string FullPath);

    private static readonly List<PendingOp> _pending = new();
    private static string? _scenesFolder;
    private static string[]? _buildList;

    /// <summary>A handle that refers to no scene; <see cref="Scene.IsValid"/> is false.</summary>
    public static Scene NoScene { get; } = new("", "", -1) { State = SceneState.Unloaded };

    /// <summary>Raised after each scene load, once its objects are awake.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Folder of the scene documents; the content's Scenes folder unless set (tests, tools).</summary>
    public static string ScenesFolder
    {
        get => _scenesFolder ?? Path.Combine(Application.ContentPath, "Scenes");
        set { _scenesFolder = value; _buildList = null; }
    }

    /// <summary>True while a load or unload request waits for the end of the frame.</summary>
    public static bool HasPendingLoads => _pending.Count > 0;

    /// <summary>Requests the scene document at <paramref name="path"/> (relative to the scenes folder). The load happens at
    /// the end of the frame; the returned handle is valid at once and loaded from then on. A path outside the scenes
    /// folder or a missing document is refused here.</summary>
    public static Scene LoadScene(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var (relative, full) = ScenePaths.Resolve(ScenesFolder, path);
        if (!File.Exists(full)) throw new ContentException(ScenePaths.Display(relative), "$", "no such scene document");
        var scene = new Scene(Path.GetFileNameWithoutExtension(relative), relative, BuildIndexOf(relative), loaded: false);
        _pending.Add(new PendingOp(scene, true, mode, full));
        return scene;
    }

    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var path = GetScenePathByBuildIndex(buildIndex);
        if (path.Length == 0)
            throw new ContentException(ScenePaths.Display(BuildListFile), "$.scenes", $"no scene at build index {buildIndex} (the list holds {SceneCountInBuildSettings})");
        // Loaded by its place in the list, the scene is named there: that is the file to mend when it is not there.
        if (!File.Exists(Path.Combine(ScenesFolder, path)))
            throw new ContentException(ScenePaths.Display(BuildListFile), $"$.scenes[{buildIndex}]", $"no scene document {ScenePaths.Display(path)}");
        return LoadScene(path, mode);
    }

    /// <summary>Requests the unload of a scene at the end of the frame; a pending load of it is cancelled. False when the
    /// scene is not valid or is the persistent one.</summary>
    public static bool UnloadSceneAsync(Scene scene, UnloadSceneOptions options = UnloadSceneOptions.None)
    {
        _ = options;
        if (!scene.IsValid() || scene == PersistentScene) return false;
        _pending.Add(new PendingOp(scene, false, LoadSceneMode.Single, ""));
        return true;
    }

    /// <summary>The newest scene (pending or loaded) with that path, else <see cref="NoScene"/>.</summary>
    public static Scene GetSceneByPath(string path)
    {
        if (!ScenePaths.TryNormalize(path, out var relative)) return NoScene;
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].IsLoad && _pending[i].Scene.IsValid() && _pending[i].Scene.Path == relative) return _pending[i].Scene;
        for (int i = _loaded.Count - 1; i >= 0; i--)
            if (_loaded[i].Path == relative) return _loaded[i];
        return NoScene;
    }

    public static int SceneCountInBuildSettings => BuildList.Length;

    /// <summary>The path at <paramref name="buildIndex"/> of the build list, or "" when there is none.</summary>
    public static string GetScenePathByBuildIndex(int buildIndex)
    {
        var list = BuildList;
        return buildIndex >= 0 && buildIndex < list.Length ? list[buildIndex] : "";
    }

    public static int BuildIndexOf(string path)
    {
        if (!ScenePaths.TryNormalize(path, out var relative)) return -1;
        return Array.IndexOf(BuildList, relative);
    }

    private static string[] BuildList => _buildList ??= ReadBuildList();

    private static string[] ReadBuildList()
    {
        var display = ScenePaths.Display(BuildListFile);
        var file = Path.Combine(ScenesFolder, BuildListFile);
        if (!File.Exists(file)) return Array.Empty<string>();
        {
            using var doc = AssetJson.Parse(File.ReadAllText(file), display);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
                throw new ContentException(display, "$.scenes", "expected an array of scene paths");
            var list = new List<string>();
            var problems = new ContentProblems();
            int i = 0;
            foreach (var e in scenes.EnumerateArray())
            {
                var jsonPath = $"$.scenes[{i++}]";
                if (e.ValueKind != JsonValueKind.String) problems.Add(new ContentException(display, jsonPath, "expected a scene path"));
                else
                {
                    try { list.Add(ScenePaths.Resolve(ScenesFolder, e.GetString()!).relative); }
                    catch (ContentException ex) { problems.Add(new ContentException(display, jsonPath, ex.Problem)); }
                }
            }
            problems.ThrowIfAny();
            return list.ToArray();
        }
    }

    /// <summary>Runs at the end of every frame: carries out the load and unload requests made before it, in order.
    /// Requests made by scene-loaded listeners wait for the next frame's end.</summary>
    internal static void ProcessPendingLoads()
    {
        int n = _pending.Count;
        while (n-- > 0 && _pending.Count > 0)
        {
            var op = _pending[0];
            _pending.RemoveAt(0);
            if (op.IsLoad) RunLoad(op);
            else RunUnload(op.Scene);
        }
    }

    private static void RunUnload(Scene scene)
    {
        if (scene.State == SceneState.Loading)
        {
            _pending.RemoveAll(p => p.IsLoad && p.Scene == scene);
            scene.State = SceneState.Unloaded;
            return;
        }
        UnloadNow(scene);
    }

    private static void RunLoad(PendingOp op)
    {
        var scene = op.Scene;
        if (scene.State != SceneState.Loading) return;
        var display = ScenePaths.Display(scene.Path);
        var previousActive = ActiveScene;
        List<(GameObject root, bool active)> roots;
        try
        {
            string json = JsonResourceProvider.ReadContentFile(op.FullPath, display);
            ActiveScene = scene;
            roots = SceneBuild.Build(display, json);
        }
        catch
        {
            // Nothing of a half-built scene stays: its objects never woke, so they go without callbacks.
            foreach (var go in scene.RootObjects.ToArray()) World.DestroyNow(go);
            scene.State = SceneState.Unloaded;
            ActiveScene = previousActive.IsLoaded ? previousActive : NewestLoadedOrEmpty();
            throw;
        }

        scene.State = SceneState.Loaded;
        scene.PlacementRoots = roots.ConvertAll(static r => r.root);
        _loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single)
            foreach (var old in _loaded.ToArray())
                if (old != scene) UnloadNow(old);
        ActiveScene = scene;
        foreach (var (root, active) in roots)
            if (active && !root.IsDestroyed) root.SetActive(true);
        SceneLoaded?.Invoke(scene, op.Mode);
    }

    /// <summary>
    /// For tools that check content: builds the scene document at <paramref name="path"/> at once into a scene of its
    /// own, as a load would, but keeps what built when it meets faults. Nothing of it wakes or is activated, and the
    /// active scene stays as it was; unload it (or reset the world) when done. A fault that the game's load would
    /// raise is in <see cref="SceneInspection.Problems"/> instead.
    /// </summary>
    public static SceneInspection InspectScene(string path)
    {
        var (relative, full) = ScenePaths.Resolve(ScenesFolder, path);
        var display = ScenePaths.Display(relative);
        var scene = new Scene(Path.GetFileNameWithoutExtension(relative), relative, BuildIndexOf(relative));
        _loaded.Add(scene);
        var previousActive = ActiveScene;
        ActiveScene = scene;
        try
        {
            var (roots, problems) = SceneBuild.Inspect(display, JsonResourceProvider.ReadContentFile(full, display));
            return new SceneInspection(scene, roots, problems);
        }
        catch (ContentException e)
        {
            return new SceneInspection(scene, [], e.Problems);
        }
        finally
        {
            ActiveScene = previousActive.IsLoaded ? previousActive : scene;
        }
    }

    internal static void ResetLoading()
    {
        _pending.Clear();
        _scenesFolder = null;
        _buildList = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }

    private static void RaiseUnloaded(Scene scene) => SceneUnloaded?.Invoke(scene);
}

/// <summary>A scene document built for a look (<see cref="SceneManager.InspectScene"/>): the scene, the root of each
/// placement in document order (null for one that failed to build, or that refers to one that did), and the faults
/// found, in document order.</summary>
public sealed record SceneInspection(Scene Scene, IReadOnlyList<GameObject?> Placements, IReadOnlyList<ContentException> Problems);
