namespace Engine;

/// <summary>
/// The closed set of types that content files may name in their "$type" discriminator. Data can only ever pick
/// one of these; an unknown name is an error, never a type looked up by reflection.
/// </summary>
public static class AssetTypes
{
    private static readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>Registers T under its short class name (or <paramref name="name"/>). Registering the same pair twice is harmless.</summary>
    public static void Register<T>(string? name = null) => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        name ??= type.Name;
        lock (_byName)
        {
            if (_byName.TryGetValue(name, out var existing) && existing != type)
                throw new InvalidOperationException($"Asset type name '{name}' is already taken by {existing.FullName}.");
            _byName[name] = type;
        }
    }

    public static bool TryResolve(string name, out Type type)
    {
        lock (_byName) return _byName.TryGetValue(name, out type!);
    }

    /// <summary>Whether content may give a <paramref name="type"/> as an asset: it is registered, or a base or interface
    /// of a registered type. Only such members take "@Path" references.</summary>
    public static bool IsAssetType(Type type)
    {
        if (type == typeof(object) || type.IsValueType || type == typeof(string)) return false;
        lock (_byName)
        {
            foreach (var t in _byName.Values)
                if (type.IsAssignableFrom(t)) return true;
        }
        return false;
    }
}
