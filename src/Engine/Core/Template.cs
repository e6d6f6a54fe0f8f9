using System.Numerics;

namespace Engine;

/// <summary>
/// A spawnable template: a named builder that makes a fresh object tree and returns its root component.
/// The tree is built inactive and activated once complete, so components wake with every field already set.
/// </summary>
public sealed class Template<T> where T : Component
{
    private readonly Func<GameObject, T> _build;

    public Template(string name, Func<GameObject, T> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new GameObject(Name);
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var result = _build(root);
        root.SetActive(true);
        return result;
    }

    public T Instantiate(Transform? parent = null) =>
        Instantiate(parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    public override string ToString() => Name;
}
