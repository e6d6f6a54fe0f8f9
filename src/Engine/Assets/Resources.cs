namespace Engine;

/// <summary>Finds resources (configuration assets, clips) by path under the content's Resources folder.</summary>
public interface IResourceProvider
{
    /// <summary>Every resource at <paramref name="path"/> (a file without extension, or a folder's direct files) that is a <paramref name="type"/>.</summary>
    IReadOnlyList<object> LoadAll(string path, Type type);
}

/// <summary>Resource loading by path. The provider is the content folder by default; tests may put their own here.</summary>
public static class Resources
{
    private static IResourceProvider? _provider;

    public static IResourceProvider Provider
    {
        get => _provider ??= new JsonResourceProvider(Path.Combine(Application.ContentPath, "Resources"));
        set => _provider = value;
    }

    /// <summary>Back to the content folder's provider, made anew on first use.</summary>
    internal static void ResetState() => _provider = null;

    public static T[] LoadAll<T>(string path) where T : class
    {
        var found = Provider.LoadAll(path, typeof(T));
        var result = new T[found.Count];
        for (int i = 0; i < found.Count; i++) result[i] = (T)found[i];
        return result;
    }

    /// <summary>The first resource of type T at the path, or null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var all = LoadAll<T>(path);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>How messages show the file behind resource <paramref name="path"/>: "content/Resources/ModuleRegistry.json"
    /// for the content folder, the path itself for other providers.</summary>
    public static string DisplayPathOf(string path) => Provider is JsonResourceProvider json ? json.DisplayPathOf(path) : $"resource \"{path}\"";

    /// <summary>Drops cached resources that nothing holds any more (the content provider caches parsed assets).</summary>
    public static void UnloadUnusedAssets() => (Provider as IResourceCache)?.Trim();
}

public interface IResourceCache
{
    void Trim();
}
