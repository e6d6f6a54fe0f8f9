using System.Text.Json;

namespace Engine;

/// <summary>Typed reads of placement settings through the content rules of <see cref="AssetJson"/>, plus references to
/// other placements ("#id"), which resolve only once the whole document is built.</summary>
internal static class SceneValues
{
    public static object? Read(Type type, JsonElement e, PlacementSettings s, string path) =>
        AssetJson.Deserialize(type, e, s.File, path, Resources.Provider as IAssetReferenceResolver, RefuseEarlyReference(s.File));

    /// <summary>Sets one member of <paramref name="target"/>. Values that are references are set once every placement
    /// is built; the rest at once.</summary>
    public static void PopulateMember(object target, string name, JsonElement value, PlacementSettings s, SceneBuild build)
    {
        var resolver = Resources.Provider as IAssetReferenceResolver;
        // The value belongs to the scene document, which stays open until the deferred reads have run.
        if (LooksLikeReference(value))
            build.Defer(() => AssetJson.PopulateMember(target, name, value, s.File, s.JsonPath, resolver, build.ResolveHook));
        else
            AssetJson.PopulateMember(target, name, value, s.File, s.JsonPath, resolver, RefuseEarlyReference(s.File));
    }

    public static bool IsObjectType(Type t, JsonElement value) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && IsReferenceText(value));

    public static bool IsReferenceText(JsonElement e) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 1 } s && s[0] == '#';

    /// <summary>"#id" or "#id/Child/Path" as the placement id and the child path (null when there is none).</summary>
    public static (string id, string? sub) SplitReference(string reference)
    {
        int slash = reference.IndexOf('/');
        return slash < 0 ? (reference[1..], null) : (reference[1..slash], reference[(slash + 1)..]);
    }

    private static bool LooksLikeReference(JsonElement e)
    {
        if (IsReferenceText(e)) return true;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) return false;
        foreach (var item in e.EnumerateArray())
            if (!IsReferenceText(item) && item.ValueKind != JsonValueKind.Null) return false;
        return true;
    }

    /// <summary>Scene objects cannot be made from JSON, and a reference cannot be read before the document is built.</summary>
    public static AssetValueHook RefuseEarlyReference(string file) => (Type expected, JsonElement value, string jsonPath, out object? result) =>
    {
        result = null;
        if (!IsObjectType(expected, value) || value.ValueKind == JsonValueKind.Null) return false;
        throw new ContentException(file, jsonPath, IsReferenceText(value)
            ? "a reference to another placement cannot be read here: read it with Reference or References, or populate it at the top level of the settings"
            : $"expected a reference \"#id\" to a placement with a {expected.Name}, found {Describe(value)}");
    };

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
