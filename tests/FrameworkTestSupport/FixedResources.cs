using Engine;

namespace FrameworkTestSupport;

/// <summary>Hands out fixed objects per path, standing in for the content folder.</summary>
public sealed class FixedResources : IResourceProvider
{
    private readonly Dictionary<string, object[]> _byPath = new();

    public FixedResources With(string path, params object[] objects)
    {
        _byPath[path] = objects;
        return this;
    }

    public IReadOnlyList<object> LoadAll(string path, Type type) =>
        _byPath.TryGetValue(path, out var all) ? all.Where(type.IsInstanceOfType).ToArray() : Array.Empty<object>();
}
