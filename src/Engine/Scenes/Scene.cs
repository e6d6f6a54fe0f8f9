namespace Engine;

/// <summary>A scene: a set of root objects. A handle exists from the moment its load is requested; it stays usable
/// after unload, when <see cref="IsValid"/> says false.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private static int _nextHandle;

    internal Scene(string name, string path, int buildIndex, bool loaded = true)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        Handle = ++_nextHandle;
        State = loaded ? SceneState.Loaded : SceneState.Loading;
    }

    public string Name { get; }
    /// <summary>Path of the scene document relative to the content's scene folder ("" for scenes made in code).</summary>
    public string Path { get; }
    public int BuildIndex { get; }
    public int Handle { get; }

    internal SceneState State { get; set; }

    /// <summary>True once the scene's objects exist and until it is unloaded.</summary>
    public bool IsLoaded => State == SceneState.Loaded;

    /// <summary>True while the engine knows the scene: its load is pending or done, and it has not been unloaded (or failed).</summary>
    public bool IsValid() => State != SceneState.Unloaded;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>For a scene built from a document: the root of each placement, in document order, so tools can tell
    /// which placement ($.placements[i]) an object came from. Empty for scenes made in code.</summary>
    public IReadOnlyList<GameObject> PlacementRoots { get; internal set; } = Array.Empty<GameObject>();
    public int RootCount => _roots.Count;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => Path.Length > 0 ? Path : Name;
}

internal enum SceneState { Loading, Loaded, Unloaded }
