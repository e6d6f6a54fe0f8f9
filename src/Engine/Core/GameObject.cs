namespace Engine;

/// <summary>A node of the scene graph that owns components. Every game object has exactly one <see cref="Transform"/>.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // Kept up to date by the world's activation walk, so the check every pass makes is one read.
    internal bool CachedActiveInHierarchy;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = SceneManager.ActiveScene;
        if (parent is not null && parent.GameObject.IsDestroyed)
        {
            Log.Warning($"GameObject: '{name}' cannot be made under the destroyed object '{parent.GameObject.Name}'; it is made at the root of the active scene.");
            parent = null;
        }
        if (parent is not null) Transform.SetParentRaw(parent);
        else Scene.AddRoot(this);
        CachedActiveInHierarchy = ComputeActiveInHierarchy();
    }

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    private int _layer;

    /// <summary>0 to 31: which colliders this object's colliders meet (<see cref="CollisionLayers"/>) and which ray
    /// cast masks see it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (Transform.ColliderCount > 0) PhysicsWorld.NoteObject(this);
        }
    }

    /// <summary>The scene this object belongs to; children follow their root.</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => CachedActiveInHierarchy;

    /// <summary>Active itself, not destroyed, and under an active parent (read from the parent's kept value).</summary>
    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.GameObject.CachedActiveInHierarchy);

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = CachedActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ComputeActiveInHierarchy();
        if (wasActive != isActive) World.PropagateActivation(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (used by templates that set fields before the component wakes).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: a foreach over the read-only list would box its enumerator, a piece of garbage per call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null) return;
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Finds an active game object by name in every loaded scene (slow; for tools and tests).</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManager.AllScenes())
            foreach (var root in scene.RootObjects)
            {
                var t = root.Transform.FindDeep(name);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
        return null;
    }

    /// <summary>Every live component of type T in every loaded scene, active ones only unless asked.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.AllScenes())
            foreach (var root in scene.RootObjects)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }
}
