using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The settings of one placement in a scene document, read by its template's builder (a spawn reads an empty set). Every key must be read
/// (a value, a reference or a populate), else the document names a setting the template does not know.
/// References ("#id" or "#id/Child/Path") are resolved after every placement of the document is built.
/// </summary>
public sealed class PlacementSettings
{
    private readonly Dictionary<string, JsonElement> _values;
    private readonly List<string> _order;
    private readonly HashSet<string> _consumed = new(StringComparer.Ordinal);
    private readonly SceneBuild _build;

    internal PlacementSettings(SceneBuild build, string template, string? id, string jsonPath, JsonElement? settings)
    {
        _build = build;
        Template = template;
        Id = id;
        JsonPath = jsonPath;
        _values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        _order = new List<string>();
        if (settings is { } obj)
        {
            foreach (var p in obj.EnumerateObject())
            {
                if (!_values.TryAdd(p.Name, p.Value))
                    throw build.Error(PathOf(p.Name), $"setting '{p.Name}' appears twice");
                _order.Add(p.Name);
            }
        }
    }

    /// <summary>The template this placement uses.</summary>
    public string Template { get; }
    /// <summary>The placement's id in its document, if it has one.</summary>
    public string? Id { get; }
    /// <summary>JSON path of the settings object, e.g. $.placements[3].settings.</summary>
    public string JsonPath { get; }
    /// <summary>Display path of the scene document, e.g. content/Scenes/Levels/Era0_Level_2.json.</summary>
    public string File => _build.DisplayFile;

    public IEnumerable<string> Keys => _order;

    /// <summary>The value of <paramref name="name"/>, or <paramref name="defaultValue"/> when it is absent.</summary>
    public T Get<T>(string name, T defaultValue)
    {
        if (!_values.TryGetValue(name, out var e)) return defaultValue;
        _consumed.Add(name);
        return (T)SceneValues.Read(typeof(T), e, this, PathOf(name))!;
    }

    /// <summary>The value of a setting the placement must give.</summary>
    public T Get<T>(string name)
    {
        if (!_values.TryGetValue(name, out var e)) throw Missing(name);
        _consumed.Add(name);
        return (T)SceneValues.Read(typeof(T), e, this, PathOf(name))!;
    }

    /// <summary>A reference to another placement ("#id", optionally "#id/Child/Path"): the object, its transform or its
    /// component of type T. <paramref name="assign"/> runs once every placement is built; an absent or null setting
    /// leaves the target as it is unless <paramref name="required"/>.</summary>
    public void Reference<T>(string name, Action<T> assign, bool required = false) where T : class
    {
        if (!_values.TryGetValue(name, out var e))
        {
            if (required) throw Missing(name);
            return;
        }
        _consumed.Add(name);
        string path = PathOf(name);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (required) throw _build.Error(path, "a reference is required here, found null");
            return;
        }
        var r = ParseReference(e, path);
        _build.Defer(() => assign(_build.Resolve<T>(r, path)));
    }

    /// <summary>A list of references (["#a", "#b"]) resolved once every placement is built.</summary>
    public void References<T>(string name, Action<T[]> assign) where T : class
    {
        if (!_values.TryGetValue(name, out var e)) return;
        _consumed.Add(name);
        string path = PathOf(name);
        if (e.ValueKind != JsonValueKind.Array) throw _build.Error(path, $"expected an array of references, found {SceneValues.Describe(e)}");
        var refs = new List<(string id, string? sub, string path)>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string ip = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var (id, sub) = ParseReference(item, ip);
            refs.Add((id, sub, ip));
            i++;
        }
        _build.Defer(() =>
        {
            var result = new T[refs.Count];
            for (int k = 0; k < refs.Count; k++) result[k] = _build.Resolve<T>((refs[k].id, refs[k].sub), refs[k].path);
            assign(result);
        });
    }

    /// <summary>Sets members of <paramref name="target"/> from the nested object at <paramref name="name"/>, or, with no
    /// name, from every setting not read so far (each matching a public member by exact name).</summary>
    public void Populate(object target, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (name is not null)
        {
            if (!_values.TryGetValue(name, out var e)) return;
            _consumed.Add(name);
            AssetJson.Populate(target, e, File, PathOf(name), Resources.Provider as IAssetReferenceResolver, SceneValues.RefuseEarlyReference(File));
            return;
        }
        // Each setting is read even when one before it is bad, so the error names every bad setting; the object's
        // own check waits for a complete object.
        var problems = new ContentProblems();
        foreach (var key in _order)
        {
            if (_consumed.Contains(key)) continue;
            _consumed.Add(key);
            problems.Try(() => SceneValues.PopulateMember(target, key, _values[key], this, _build));
        }
        problems.ThrowIfAny();
        ContentLimits.CheckObject(target, File, JsonPath);
    }

    /// <summary>Runs <paramref name="action"/> once every placement of the document is built and its references are set.</summary>
    internal void Defer(Action action) => _build.Defer(action);

    internal string PathOf(string name) => AssetJson.Append(JsonPath, name);

    internal ContentException Error(string jsonPath, string message) => _build.Error(jsonPath, message);

    private ContentException Missing(string name) =>
        _build.Error(PathOf(name), $"missing setting '{name}' for template '{Template}'");

    private (string id, string? sub) ParseReference(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw _build.Error(path, $"expected a reference \"#id\", found {SceneValues.Describe(e)}");
        var s = e.GetString()!;
        if (s.Length < 2 || s[0] != '#') throw _build.Error(path, $"expected a reference \"#id\", found \"{s}\"");
        return SceneValues.SplitReference(s);
    }

    /// <summary>Raises the unknown-setting error for every key (in document order) nobody read.</summary>
    internal void CheckAllConsumed()
    {
        var problems = new ContentProblems();
        foreach (var key in _order)
            if (!_consumed.Contains(key))
                problems.Add(_build.Error(PathOf(key), $"unknown setting '{key}' for template '{Template}'"));
        problems.ThrowIfAny();
    }
}
