namespace Engine;

/// <summary>A loaded scene: a set of root objects. A handle stays usable after unload; <see cref="IsValid"/> then says false.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private static int _nextHandle;

    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        Handle = ++_nextHandle;
    }

    public string Name { get; }
    /// <summary>Path of the scene document relative to the content's scene folder ("" for scenes made in code).</summary>
    public string Path { get; }
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; } = true;
    public bool IsValid() => IsLoaded;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => Path.Length > 0 ? Path : Name;
}
