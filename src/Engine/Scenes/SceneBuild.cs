/*
 * Turns a scene document's JSON into inactive root objects in whichever scene is active, so the
 * caller must make the target scene active first. Build checks the outer shape, then builds the
 * placements one by one, filling the shared id table and root list as it goes. Lookups by id wait
 * in a queue that runs after the last placement, which lets a placement refer to one further down.
 * The first fault throws and leaves the objects made so far in the scene for the caller to
 * destroy.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds the objects of one scene document: every placement's root is made inactive under the scene and handed to
/// its template's builder; then references between placements are resolved and every setting is checked as read.
/// Any fault raises one <see cref="ContentException"/> naming the document and the JSON path.
/// </summary>
internal sealed class SceneBuild
{
    /// <summary>
    /// The closed set of keys a placement may hold. A new key must be added here as well as read in
    /// BuildPlacement, or documents using it are refused.
    /// </summary>
    private static readonly string[] PlacementKeys = { "template", "id", "name", "position", "rotation", "scale", "active", "settings" };

    /// <summary>
    /// Ids compare by exact case, so "Door" and "door" are two placements. The table is complete
    /// only once the last placement is built.
    /// </summary>
    private readonly Dictionary<string, GameObject> _ids = new(StringComparer.Ordinal);
    private readonly List<Action> _deferred = new();
    private readonly List<(GameObject root, bool active)> _roots = new();

    internal SceneBuild(string displayFile) => DisplayFile = displayFile;

    /// <summary>
    /// An action must not call Defer while this runs, because adding to the list during the loop
    /// makes the enumeration throw.
    /// </summary>
    internal void RunDeferred() { foreach (var resolve in _deferred) resolve(); _deferred.Clear(); }

    public string DisplayFile { get; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "throw" inside
    /// ?? and switch expressions.
    /// </summary>
    public ContentException Error(string jsonPath, string message) => new(DisplayFile, jsonPath, message);

    /// <summary>Reads "#id" values as the placements they name, once every placement is built.</summary>
    public AssetValueHook ResolveHook => (Type expected, JsonElement value, string jsonPath, out object? result) =>
    {
        result = null;
        // False means the value was not handled here; a JSON null takes this way too, even where
        // an object type is expected.
        if (!SceneValues.IsObjectType(expected, value) || value.ValueKind == JsonValueKind.Null) return false;
        if (!SceneValues.IsReferenceText(value)) throw Error(jsonPath, $"expected a reference \"#id\", found {SceneValues.Describe(value)}");
        result = ResolveObject(expected, SceneValues.SplitReference(value.GetString()!), jsonPath);
        return true;
    };

    /// <summary>
    /// For work that needs other placements: during a template's Place call, only ids up to and
    /// including its own placement are registered.
    /// </summary>
    public void Defer(Action resolve) => _deferred.Add(resolve);

    /// <summary>Parses and builds the document <paramref name="json"/> (read from <paramref name="displayFile"/>) into the
    /// active scene. Returns the roots to activate, in document order, with their authored active flag.</summary>
    public static List<(GameObject root, bool active)> Build(string displayFile, string json)
    {
        var b = new SceneBuild(displayFile);
        using (var doc = AssetJson.Parse(json, displayFile))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw b.Error("$", $"expected an object with a \"placements\" array, found {SceneValues.Describe(root)}");
            JsonElement placements = default;
            bool found = false;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "placements") { placements = p.Value; found = true; }
                else throw b.Error("$." + p.Name, $"unknown key '{p.Name}' (a scene document holds only \"placements\")");
            }
            if (!found) throw b.Error("$.placements", "missing: a scene document needs a \"placements\" array");
            if (placements.ValueKind != JsonValueKind.Array) throw b.Error("$.placements", $"expected an array, found {SceneValues.Describe(placements)}");

            int i = 0;
            foreach (var placement in placements.EnumerateArray())
                b.BuildPlacement(placement, "$.placements[" + (i++).ToString(CultureInfo.InvariantCulture) + "]");
            // Runs inside the using block because deferred actions may still read JSON elements,
            // which become unusable once the document is disposed.
            b.RunDeferred();
        }
        return b._roots;
    }

    private void BuildPlacement(JsonElement p, string path)
    {
        if (p.ValueKind != JsonValueKind.Object) throw Error(path, $"expected a placement object, found {SceneValues.Describe(p)}");
        // Checked before any value is read, so a misspelt key such as "postion" is reported
        // instead of silently leaving the default.
        foreach (var prop in p.EnumerateObject())
            if (Array.IndexOf(PlacementKeys, prop.Name) < 0)
                throw Error(path + "." + prop.Name, $"unknown placement key '{prop.Name}' (known: {string.Join(", ", PlacementKeys)})");

        if (!p.TryGetProperty("template", out var t)) throw Error(path + ".template", "missing: every placement names its template");
        if (t.ValueKind != JsonValueKind.String) throw Error(path + ".template", $"expected a template name, found {SceneValues.Describe(t)}");
        var template = t.GetString()!;
        if (!SceneTemplates.TryGet(template, out var found)) throw Error(path + ".template", $"unknown template '{template}'");

        string? id = null;
        if (p.TryGetProperty("id", out var idEl))
        {
            // In a reference, '#' marks the start and '/' parts the id from a child path, so an id
            // holding them could not be told apart: "#door/handle" means child "handle" of "door".
            if (idEl.ValueKind != JsonValueKind.String || idEl.GetString() is not { Length: > 0 } s || s.Contains('/') || s.StartsWith('#'))
                throw Error(path + ".id", "expected a non-empty id without '/' or a leading '#'");
            id = s;
            if (_ids.ContainsKey(id)) throw Error(path + ".id", $"duplicate id '{id}'");
        }
        string name = template;
        if (p.TryGetProperty("name", out var nameEl))
            name = nameEl.ValueKind == JsonValueKind.String ? nameEl.GetString()! : throw Error(path + ".name", $"expected a string, found {SceneValues.Describe(nameEl)}");
        bool active = true;
        if (p.TryGetProperty("active", out var act))
            active = act.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Error(path + ".active", $"expected true or false, found {SceneValues.Describe(act)}") };
        // Stays null when the key is left out, which PlacementSettings can tell from an empty
        // object.
        JsonElement? settingsEl = null;
        if (p.TryGetProperty("settings", out var st))
        {
            if (st.ValueKind != JsonValueKind.Object) throw Error(path + ".settings", $"expected an object, found {SceneValues.Describe(st)}");
            settingsEl = st;
        }

        var go = new GameObject(name);
        // Switched off before the template adds anything, so components do not wake while
        // references are still unresolved. The authored flag is only recorded; the caller applies
        // it after the whole document has succeeded.
        go.SetActive(false);
        _roots.Add((go, active));
        // Registered before Place, so the object can also be found under its own id.
        if (id is not null) _ids.Add(id, go);
        if (p.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = Vec3(pos, path + ".position");
        if (p.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = MathX.Euler(Vec3(rot, path + ".rotation"));
        if (p.TryGetProperty("scale", out var scl)) go.Transform.LocalScale = Vec3(scl, path + ".scale");

        var settings = new PlacementSettings(this, template, id, path + ".settings", settingsEl);
        // A ContentException passes through untouched because it already names the exact JSON
        // path; any other exception is wrapped with the placement's path and kept as the inner
        // one.
        try { found.Place(go, settings); }
        catch (ContentException) { throw; }
        catch (Exception ex) { throw new ContentException(DisplayFile, path, $"template '{template}' failed: {ex.Message}", ex); }
        // Comes after Place, since only then is it known which settings the template read; a
        // setting first read in a deferred action is too late for this check.
        settings.CheckAllConsumed();
    }

    public T Resolve<T>((string id, string? sub) r, string path) where T : class => (T)ResolveObject(typeof(T), r, path);

    /// <summary>
    /// Finds the placement by id, steps down to the child if one is named, then returns the object
    /// itself when the type fits, else its first live component of that type in component order. It
    /// throws rather than return null.
    /// </summary>
    public object ResolveObject(Type type, (string id, string? sub) r, string path)
    {
        if (!_ids.TryGetValue(r.id, out var go)) throw Error(path, $"no placement has id '{r.id}'");
        if (r.sub is not null)
        {
            var child = go.Transform.Find(r.sub) ?? throw Error(path, $"placement '{r.id}' has no child at '{r.sub}'");
            go = child.GameObject;
        }
        if (type.IsInstanceOfType(go)) return go;
        foreach (var c in go.Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        throw Error(path, $"'{(r.sub is null ? r.id : r.id + "/" + r.sub)}' has no {type.Name}");
    }

    private Vector3 Vec3(JsonElement e, string path)
    {
        // The exact length is checked first because the buffer below has three slots.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Error(path, $"expected an array of 3 numbers, found {SceneValues.Describe(e)}");
        Span<float> f = stackalloc float[3];
        int k = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index joins the path, so a bad second number in the third placement reads
            // "$.placements[2].position[1]".
            if (item.ValueKind != JsonValueKind.Number) throw Error(path + "[" + k.ToString(CultureInfo.InvariantCulture) + "]", $"expected a number, found {SceneValues.Describe(item)}");
            f[k++] = item.GetSingle();
        }
        return new Vector3(f[0], f[1], f[2]);
    }
}
