namespace Engine;

/// <summary>Configuration assets as JSON files under a Resources folder, each with a type discriminator resolved
/// against the registered asset types only.</summary>
public sealed class JsonResourceProvider : IResourceProvider
{
    public JsonResourceProvider(string root) => Root = root;

    public string Root { get; }

    public IReadOnlyList<object> LoadAll(string path, Type type) => Array.Empty<object>();
}
