using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds the objects of one scene document: every placement's root is made inactive under the scene and handed to
/// its template's builder; then references between placements are resolved and every setting is checked as read.
/// A fault does not stop the build: the placement it belongs to fails, and the others are still built, so one pass
/// finds every fault of the document. A placement that refers to a failed one fails with it, without a problem of its
/// own (the fault is the failed one's). The faults are raised at the end as one <see cref="ContentException"/>, each
/// naming the document and the JSON path.
/// </summary>
internal sealed class SceneBuild
{
    /// <summary>
    /// The closed set of keys a placement may hold. A new key must be added here as well as read in
    /// BuildPlacement, or documents using it are refused.
    /// </summary>
    private static readonly string[] PlacementKeys = { "template", "id", "name", "position", "rotation", "scale", "active", "settings" };

    private readonly Dictionary<string, (GameObject Root, int Index)> _ids = new(StringComparer.Ordinal);
    private readonly List<(int Owner, Action Resolve)> _deferred = new();
    private readonly List<(GameObject? root, bool active)> _placements = new();
    private readonly HashSet<int> _failed = new();
    // Which placement refers to which: a placement that another refers to and fails takes the other down with it.
    private readonly List<(int Owner, int Target)> _references = new();
    private readonly Dictionary<Template, string> _placedOnce = new();
    private readonly ContentProblems _problems = new();
    // The placement being built, or whose deferred step runs: what a fault or a reference belongs to.
    private int _current = -1;

    internal SceneBuild(string displayFile) => DisplayFile = displayFile;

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

    /// <summary>Queues <paramref name="resolve"/> for the end of the build, on behalf of the placement being built.</summary>
    public void Defer(Action resolve) => _deferred.Add((_current, resolve));

    /// <summary>Parses and builds the document <paramref name="json"/> (read from <paramref name="displayFile"/>) into the
    /// active scene. Returns the roots to activate, in document order, with their authored active flag; raises every
    /// fault found as one <see cref="ContentException"/>.</summary>
    public static List<(GameObject root, bool active)> Build(string displayFile, string json)
    {
        var b = new SceneBuild(displayFile);
        b.BuildDocument(json);
        b._problems.ThrowIfAny();
        return b._placements.ConvertAll(static p => (p.root!, p.active));
    }

    /// <summary>Builds as <see cref="Build"/> does, but keeps what built: the root of each placement that built, in
    /// document order (null for one that failed, whose objects are gone), and the faults found. For tools that look
    /// at a document's placements beside its faults; nothing of it is ever activated.</summary>
    public static (List<GameObject?> Placements, IReadOnlyList<ContentException> Problems) Inspect(string displayFile, string json)
    {
        var b = new SceneBuild(displayFile);
        try { b.BuildDocument(json); }
        catch (ContentException e) { return ([], e.Problems); } // not a document of placements at all
        IReadOnlyList<ContentException> problems = [];
        try { b._problems.ThrowIfAny(); }
        catch (ContentException e) { problems = e.Problems; }
        var roots = new List<GameObject?>();
        for (int i = 0; i < b._placements.Count; i++)
        {
            var root = b._placements[i].root;
            if (b._failed.Contains(i) && root is not null && !root.IsDestroyed) World.DestroyNow(root);
            roots.Add(b._failed.Contains(i) ? null : root);
        }
        return (roots, problems);
    }

    /// <summary>Builds every placement; a document that is not one of placements raises at once.</summary>
    private void BuildDocument(string json)
    {
        using var doc = AssetJson.Parse(json, DisplayFile);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Error("$", $"expected an object with a \"placements\" array, found {SceneValues.Describe(root)}");
        JsonElement placements = default;
        bool found = false;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name == "placements") { placements = p.Value; found = true; }
            else _problems.Add(Error("$." + p.Name, $"unknown key '{p.Name}' (a scene document holds only \"placements\")"));
        }
        if (!found || placements.ValueKind != JsonValueKind.Array)
        {
            _problems.Add(Error("$.placements", found
                ? $"expected an array, found {SceneValues.Describe(placements)}"
                : "missing: a scene document needs a \"placements\" array"));
            return;
        }

        int i = 0;
        foreach (var placement in placements.EnumerateArray())
        {
            _current = i;
            _placements.Add((null, true));
            var problemsBefore = _problems.Count;
            try { BuildPlacement(placement, i, "$.placements[" + i.ToString(CultureInfo.InvariantCulture) + "]"); }
            catch (ContentException e) { _problems.Add(e); }
            if (_problems.Count > problemsBefore) _failed.Add(i);
            i++;
        }
        RunDeferred();
        _current = -1;
    }

    /// <summary>Runs the queued references and link steps of the placements that built. A step of a placement that
    /// failed is skipped; a step that meets a failed placement fails its own, silently.</summary>
    private void RunDeferred()
    {
        foreach (var (owner, resolve) in _deferred)
        {
            if (_failed.Contains(owner)) continue;
            _current = owner;
            try { resolve(); }
            catch (FailedTarget) { _failed.Add(owner); }
            catch (ContentException e)
            {
                _problems.Add(e);
                _failed.Add(owner);
            }
            catch (Exception) when (_problems.Count > 0)
            {
                // A step that breaks on what a fault left unset fails its placement; the fault is already reported.
                _failed.Add(owner);
            }
        }
        _deferred.Clear();
        // A reference made before its target failed: the placement that made it fails too, and so on along the chain.
        for (bool changed = _failed.Count > 0; changed;)
        {
            changed = false;
            foreach (var (owner, target) in _references)
                if (_failed.Contains(target) && _failed.Add(owner)) changed = true;
        }
    }

    private void BuildPlacement(JsonElement p, int index, string path)
    {
        if (p.ValueKind != JsonValueKind.Object) throw Error(path, $"expected a placement object, found {SceneValues.Describe(p)}");
        // Faults that leave the placement buildable are noted and the build goes on, so its settings are read too.
        var problems = new ContentProblems();
        foreach (var prop in p.EnumerateObject())
            if (Array.IndexOf(PlacementKeys, prop.Name) < 0)
                problems.Add(Error(path + "." + prop.Name, $"unknown placement key '{prop.Name}' (known: {string.Join(", ", PlacementKeys)})"));

        if (!p.TryGetProperty("template", out var t)) problems.Add(Error(path + ".template", "missing: every placement names its template"));
        else if (t.ValueKind != JsonValueKind.String) problems.Add(Error(path + ".template", $"expected a template name, found {SceneValues.Describe(t)}"));
        Template? found = null;
        string template = t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        if (t.ValueKind == JsonValueKind.String && !SceneTemplates.TryGet(template, out found))
            problems.Add(Error(path + ".template", $"unknown template '{template}'"));
        if (found is { OnePerScene: true })
        {
            if (_placedOnce.TryGetValue(found, out var first))
                problems.Add(Error(path, $"a second {template}: a scene places one at most (the first is at {first})"));
            else _placedOnce[found] = path;
        }

        string? id = null;
        if (p.TryGetProperty("id", out var idEl))
        {
            if (idEl.ValueKind != JsonValueKind.String || idEl.GetString() is not { Length: > 0 } s || s.Contains('/') || s.StartsWith('#'))
                problems.Add(Error(path + ".id", "expected a non-empty id without '/' or a leading '#'"));
            else if (_ids.ContainsKey(s)) problems.Add(Error(path + ".id", $"duplicate id '{s}'"));
            else id = s;
        }
        string name = template;
        if (p.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind == JsonValueKind.String) name = nameEl.GetString()!;
            else problems.Add(Error(path + ".name", $"expected a string, found {SceneValues.Describe(nameEl)}"));
        }
        bool active = true;
        if (p.TryGetProperty("active", out var act))
        {
            if (act.ValueKind is JsonValueKind.True or JsonValueKind.False) active = act.ValueKind == JsonValueKind.True;
            else problems.Add(Error(path + ".active", $"expected true or false, found {SceneValues.Describe(act)}"));
        }
        JsonElement? settingsEl = null;
        if (p.TryGetProperty("settings", out var st))
        {
            if (st.ValueKind == JsonValueKind.Object) settingsEl = st;
            else problems.Add(Error(path + ".settings", $"expected an object, found {SceneValues.Describe(st)}"));
        }

        var go = new GameObject(name);
        go.SetActive(false);
        _placements[index] = (go, active);
        // Known by its id even should it fail: a placement that refers to it then fails with it, rather than for an
        // id that seems to be missing.
        if (id is not null) _ids.Add(id, (go, index));
        if (p.TryGetProperty("position", out var pos)) problems.Try(() => go.Transform.LocalPosition = Vec3(pos, path + ".position"));
        if (p.TryGetProperty("rotation", out var rot)) problems.Try(() => go.Transform.LocalRotation = MathX.Euler(Vec3(rot, path + ".rotation")));
        if (p.TryGetProperty("scale", out var scl)) problems.Try(() => go.Transform.LocalScale = Vec3(scl, path + ".scale"));

        // Without its template, or given twice where a scene holds one, nothing more of the placement can be read.
        if (found is not null && (!found.OnePerScene || _placedOnce[found] == path))
        {
            try
            {
                var settings = new PlacementSettings(this, template, id, path + ".settings", settingsEl);
                found.Place(go, settings);
                settings.CheckAllConsumed();
            }
            catch (ContentException e) { problems.Add(e); }
            catch (Exception ex) { problems.Add(new ContentException(DisplayFile, path, $"template '{template}' failed: {ex.Message}", ex)); }
        }
        problems.ThrowIfAny();
    }

    public T Resolve<T>((string id, string? sub) r, string path) where T : class => (T)ResolveObject(typeof(T), r, path);

    public object ResolveObject(Type type, (string id, string? sub) r, string path)
    {
        if (!_ids.TryGetValue(r.id, out var target)) throw Error(path, $"no placement has id '{r.id}'");
        if (_failed.Contains(target.Index)) throw new FailedTarget();
        if (_current >= 0) _references.Add((_current, target.Index));
        var go = target.Root;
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

    /// <summary>Three numbers that a float holds: a larger one would make the object infinite, and it would vanish.</summary>
    private Vector3 Vec3(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Error(path, $"expected an array of 3 numbers, found {SceneValues.Describe(e)}");
        Span<float> f = stackalloc float[3];
        int k = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemPath = path + "[" + k.ToString(CultureInfo.InvariantCulture) + "]";
            if (item.ValueKind != JsonValueKind.Number) throw Error(itemPath, $"expected a number, found {SceneValues.Describe(item)}");
            float v = item.GetSingle();
            if (!float.IsFinite(v)) throw Error(itemPath, $"{item.GetRawText()} is out of range: allowed {ContentRangeAttribute.Number(-float.MaxValue)} to {ContentRangeAttribute.Number(float.MaxValue)}");
            f[k++] = v;
        }
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>A reference to a placement that failed: its placement fails too, and the fault is the target's.</summary>
    private sealed class FailedTarget : Exception;
}
