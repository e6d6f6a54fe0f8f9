namespace Engine;

/// <summary>
/// Which layers' colliders may pair: a symmetric matrix over the 32 layers a <see cref="GameObject.Layer"/> can name.
/// The game gives the matrix (from content, through <see cref="Apply"/>); until then every layer meets every layer.
/// Ray casts and overlap queries do not use it: they take a layer mask of their own.
/// </summary>
public static class CollisionLayers
{
    public const int Count = 32;

    // Bit j of _meets[i]: layers i and j pair.
    private static readonly uint[] _meets = new uint[Count];
    private static readonly string?[] _names = new string?[Count];

    static CollisionLayers() => Reset();

    /// <summary>Replaces the matrix and the layer names with those of <paramref name="settings"/>: layers pair only where it says.</summary>
    public static void Apply(CollisionLayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Array.Clear(_meets);
        Array.Clear(_names);
        foreach (var (name, index) in settings.layers)
        {
            CollisionLayerSettings.CheckIndex(index, name);
            _names[index] = name;
        }
        foreach (var (name, others) in settings.collisions)
        {
            int a = settings.IndexOf(name);
            foreach (var other in others) SetCollision(a, settings.IndexOf(other), true);
        }
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pair.</summary>
    public static bool Collide(int a, int b) => (_meets[a & 31] & (1u << (b & 31))) != 0;

    public static void SetCollision(int a, int b, bool collide)
    {
        CollisionLayerSettings.CheckIndex(a, nameof(a));
        CollisionLayerSettings.CheckIndex(b, nameof(b));
        if (collide)
        {
            _meets[a] |= 1u << b;
            _meets[b] |= 1u << a;
        }
        else
        {
            _meets[a] &= ~(1u << b);
            _meets[b] &= ~(1u << a);
        }
    }

    /// <summary>The layer a name was given, or −1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";

    internal static void Reset()
    {
        Array.Fill(_meets, uint.MaxValue);
        Array.Clear(_names);
    }
}

/// <summary>
/// A content file that names the layers and says which of them pair. Layers not named in <see cref="collisions"/>
/// pair with nothing, except where another layer's list names them: pairing is mutual, so one side is enough.
/// <code>
/// { "$type": "CollisionLayerSettings",
///   "layers": { "Default": 0, "Mover": 1, "Wall": 2 },
///   "collisions": { "Default": ["Default", "Mover", "Wall"], "Mover": ["Wall"] } }
/// </code>
/// </summary>
public sealed class CollisionLayerSettings : IContentChecked
{
    /// <summary>Layer names and their numbers, 0 to 31.</summary>
    public Dictionary<string, int> layers = new();

    /// <summary>For a layer, the layers it pairs with.</summary>
    public Dictionary<string, List<string>> collisions = new();

    /// <summary>The number of a named layer; an unknown name is a fault of the file.</summary>
    public int IndexOf(string name) =>
        layers.TryGetValue(name, out var i) ? i : throw new ArgumentException($"no layer is named '{name}'", nameof(name));

    public void CheckContent(ContentCheck at)
    {
        var taken = new Dictionary<int, string>();
        foreach (var (name, index) in layers)
        {
            var where = "layers" + AssetJson.Append("", name);
            if (name.Length == 0) throw at.Fail(where, "a layer needs a name");
            if (index is < 0 or >= CollisionLayers.Count) throw at.Fail(where, $"layer numbers run from 0 to {CollisionLayers.Count - 1}, found {index}");
            if (taken.TryGetValue(index, out var other)) throw at.Fail(where, $"layer {index} is already named '{other}'");
            taken.Add(index, name);
        }
        foreach (var (name, others) in collisions)
        {
            var where = "collisions" + AssetJson.Append("", name);
            if (!layers.ContainsKey(name)) throw at.Fail(where, $"no layer is named '{name}' (layers: {string.Join(", ", layers.Keys)})");
            if (others is null) throw at.Fail(where, "expected a list of layer names, found null");
            for (int i = 0; i < others.Count; i++)
                if (others[i] is null) throw at.Fail($"{where}[{i}]", "expected a layer name, found null");
                else if (!layers.ContainsKey(others[i]))
                    throw at.Fail($"{where}[{i}]", $"no layer is named '{others[i]}' (layers: {string.Join(", ", layers.Keys)})");
        }
    }

    internal static void CheckIndex(int index, string what)
    {
        if (index is < 0 or >= CollisionLayers.Count)
            throw new ArgumentOutOfRangeException(what, index, $"layers run from 0 to {CollisionLayers.Count - 1}");
    }
}
