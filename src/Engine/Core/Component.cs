/*
 * Ties a component to the one game object that owns it and forwards lookups there. Attach sets the
 * link once, called by GameObject's constructor for the transform and by AddComponent for the
 * rest; nothing here clears it, so IsAttached stays true after destruction. Before that, members
 * that go through GameObject throw.
 */
namespace Engine;

/// <summary>A piece of data or behaviour attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform Transform => GameObject.Transform;
    public bool IsAttached => _gameObject is not null;

    /// <summary>
    /// The name is the owner's, so setting it renames the game object; while unattached it reads as
    /// empty and a write is ignored.
    /// </summary>
    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>
    /// AddComponent calls this before listing the component, so a second attach throws with the
    /// list unchanged.
    /// </summary>
    internal virtual void Attach(GameObject go)
    {
        if (_gameObject is not null) throw new InvalidOperationException("A component belongs to one game object.");
        _gameObject = go;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called by the world when the component is destroyed, after the destroy callback.</summary>
    internal virtual void OnRemoved() { }
}
