namespace Engine;

/// <summary>Builds one placement of a scene document: receives the placement's root object (inactive, already
/// under the scene and posed) and a reader over the placement's settings.</summary>
public delegate void PlacementBuilder(GameObject root, PlacementSettings settings);

/// <summary>The named placement builders that scene documents may use. Templates are code; a document can only
/// pick one of the registered names.</summary>
public static class SceneTemplates
{
    private static readonly Dictionary<string, PlacementBuilder> _builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder for <paramref name="name"/>.</summary>
    public static void Register(string name, PlacementBuilder builder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    public static bool TryGet(string name, out PlacementBuilder builder) => _builders.TryGetValue(name, out builder!);

    public static IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>Forgets every builder (tests that want a clean registry).</summary>
    public static void Clear() => _builders.Clear();
}
