using System.Numerics;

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

    public static bool TryGet(string name, out PlacementBuilder builder) => _builders.TryGetValue(name, out builder!);

    /// <summary>Builds a fresh copy of the named template at the template's own pose (or the given one), without a parent,
    /// in the active scene. Its components wake once the whole tree is built. It has no settings and no references.</summary>
    public static GameObject Instantiate(string name, Vector3? position = null, Quaternion? rotation = null)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ContentException($"template '{name}'", "$", $"unknown template '{name}'");
        var root = new GameObject(name);
        root.SetActive(false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        var build = new SceneBuild($"template '{name}'");
        var settings = new PlacementSettings(build, name, null, "$", null);
        try
        {
            builder(root, settings);
            build.RunDeferred();
        }
        catch
        {
            World.DestroyNow(root);
            throw;
        }
        root.SetActive(true);
        return root;
    }
}
