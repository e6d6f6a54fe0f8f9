using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Morvelt.Game.Templates;

namespace LevelCheck;

/// <summary>One placement of a scene document as the rules see it: where it is in the file, what it names, and the
/// object the engine built from it.</summary>
public sealed class PlacementView
{
    internal PlacementView(int index, JsonElement json, GameObject root)
    {
        Index = index;
        Json = json;
        Root = root;
        Template = json.GetProperty("template").GetString()!;
        Id = json.TryGetProperty("id", out var id) ? id.GetString() : null;
    }

    public int Index { get; }
    /// <summary>The placement's JSON path, "$.placements[3]".</summary>
    public string Path => "$.placements[" + Index.ToString(CultureInfo.InvariantCulture) + "]";
    public string Template { get; }
    public string? Id { get; }
    /// <summary>The placement as written (already checked by the scene's build).</summary>
    public JsonElement Json { get; }
    /// <summary>The placement's root, as built.</summary>
    public GameObject Root { get; }

    public Vector3 Position => Root.Transform.Position;

    /// <summary>Where the position is written, or the placement itself when it is left at the origin.</summary>
    public string PositionPath => Json.TryGetProperty("position", out _) ? Path + ".position" : Path;

    /// <summary>The JSON path of setting <paramref name="name"/>, whether or not it is written.</summary>
    public string SettingPath(string name) => Path + ".settings." + name;

    /// <summary>A number setting as written, or <paramref name="fallback"/> (the template's default) when absent.</summary>
    public float Number(string name, float fallback) =>
        Json.TryGetProperty("settings", out var s) && s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>How problems name this placement: by its id when it has one.</summary>
    public string Name => Id is { } id ? $"'{id}'" : $"the {Template} at {Path}";

    public T? Get<T>() where T : Component => Root.GetComponent<T>();
}

/// <summary>A level's place in the level list: its index, the era whose campaign plays it, and whether it is that
/// era's last level, whose pillar field closes with the era ending.</summary>
public sealed record ListPlace(int Index, int Era, bool EndsAnEra);

/// <summary>A level scene as it built: its file, its place in the level list, its placements and the built objects.
/// In a scene the game refused (<see cref="Partial"/>) the placements that failed are left out; the rules see the rest.</summary>
public sealed class LevelView
{
    private readonly Dictionary<GameObject, PlacementView> _byRoot = new();
    private readonly IReadOnlyList<JsonElement> _written;

    internal LevelView(string scenePath, Scene scene, IReadOnlyList<PlacementView> placements, IReadOnlyList<JsonElement> written,
        ListPlace? place, bool partial)
    {
        ScenePath = scenePath;
        Scene = scene;
        Placements = placements;
        _written = written;
        Place = place;
        Partial = partial;
        foreach (var p in placements) _byRoot[p.Root] = p;
        foreach (var p in placements)
            if (p.Get<LevelBase>() is { } b) { Base ??= b; BasePlacement ??= p; }
    }

    /// <summary>Relative to the scenes folder: "Levels/Era0_Level_2.json".</summary>
    public string ScenePath { get; }
    /// <summary>As problems name it: "content/Scenes/Levels/Era0_Level_2.json".</summary>
    public string File => ScenePaths.Display(ScenePath);
    public Scene Scene { get; }
    /// <summary>The placements that built, in document order.</summary>
    public IReadOnlyList<PlacementView> Placements { get; }
    /// <summary>Where the level list has this level, or null for a scene that is not in it.</summary>
    public ListPlace? Place { get; }
    public int? ListIndex => Place?.Index;
    /// <summary>The game refused the scene: some placements failed to build and are not in <see cref="Placements"/>.</summary>
    public bool Partial { get; }

    /// <summary>How many placements of the document name <paramref name="template"/>, whether or not they built.</summary>
    public int Written(string template) => _written.Count(p =>
        p.ValueKind == JsonValueKind.Object && p.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == template);

    /// <summary>The level base (the first, should there be several) and its placement; null when none is placed.</summary>
    public LevelBase? Base { get; }
    public PlacementView? BasePlacement { get; }

    /// <summary>Units from the army's start to the end line.</summary>
    public float TrackLength => Base?.Settings.trackLength ?? 0f;

    public IEnumerable<PlacementView> Using(string template) => Placements.Where(p => p.Template == template);

    /// <summary>The placement an object of the scene was built by.</summary>
    public PlacementView? PlacementOf(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
            if (_byRoot.TryGetValue(t.GameObject, out var p)) return p;
        return null;
    }

    /// <summary>Every object of the scene carrying <paramref name="tag"/>, in the order the scene holds them.</summary>
    public IEnumerable<GameObject> Tagged(string tag)
    {
        var stack = new Stack<Transform>();
        foreach (var root in Scene.RootObjects.Reverse()) stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.Tag == tag) yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }
}
