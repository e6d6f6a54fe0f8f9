using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Tests;

public enum FxKind { Plain, Fancy }

public abstract class FxAsset
{
    public string? name;
}

public sealed class FxPreset : FxAsset
{
    public int TargetFrameRate { get; set; }
}

public sealed class FxOther : FxAsset { }

public sealed class FxSettings
{
    public int count;
    public float speed;
    public string? label;
    public bool enabled;
    public FxKind kind;
    public Color tint;
    public Vector2 size;
    public Vector3 offset;
    public int? optional = 5;
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    public Dictionary<string, float> weights = new();
    public Dictionary<FxKind, FxPreset> presets = new();
    public FxPreset? fallback;
    public List<FxAsset> assets = new();
    public FxInner inner = new();
    public FxAsset? inline;
    public int Property { get; set; }
#pragma warning disable CS0649 // set from content only
    [JsonInclude] private int _hidden;
#pragma warning restore CS0649
    [JsonInclude] internal string Secret { get; private set; } = "";
    private int _notIncluded = 1;
    public int ReadOnlyView => _notIncluded + _hidden;
    public int PrivateSetter { get; private set; }
}

public struct FxInner
{
    public int a;
    public string b;
}

public sealed class FxLoop
{
    public FxLoop? other;
}

public sealed class AssetsTests : IDisposable
{
    private readonly string _base = Path.Combine(Path.GetTempPath(), "pm-assets-" + Guid.NewGuid().ToString("N"));
    private string Root => Path.Combine(_base, "content", "Resources");

    static AssetsTests()
    {
        AssetTypes.Register<FxPreset>();
        AssetTypes.Register<FxOther>();
        AssetTypes.Register<FxSettings>();
        AssetTypes.Register<FxLoop>();
    }

    public void Dispose()
    {
        try { Directory.Delete(_base, recursive: true); } catch (IOException) { }
    }

    private JsonResourceProvider Files(params (string path, string json)[] files)
    {
        foreach (var (path, json) in files)
        {
            var full = Path.Combine(Root, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        return new JsonResourceProvider(Root);
    }

    [Fact]
    public void Every_kind_of_member_is_read_by_the_content_rules()
    {
        var provider = Files(
            ("Presets/Desktop", """{"$type": "FxPreset", "TargetFrameRate": 60, "name": "desk"}"""),
            ("Settings", """
            {
              // comments and trailing commas are fine in hand-written content
              "$type": "FxSettings",
              "count": 3, "speed": 1.5, "label": "hi", "enabled": true, "kind": "Fancy",
              "tint": "#ff000080", "size": [1, 2], "offset": [1, 2.5, -3],
              "optional": null,
              "numbers": [1, 2, 3], "words": ["a", "b"],
              "weights": {"x": 0.5, "odd key": 2},
              "presets": {"Plain": "@Presets/Desktop", "Fancy": {"$type": "FxPreset", "TargetFrameRate": 30}},
              "fallback": "@Presets/Desktop",
              "assets": ["@Presets/Desktop", {"$type": "FxOther", "name": "o"}],
              "inner": {"a": 7, "b": "z"},
              "inline": {"$type": "FxPreset", "TargetFrameRate": 1},
              "Property": 9, "_hidden": 4, "Secret": "s",
            }
            """));

        var s = Assert.IsType<FxSettings>(Assert.Single(provider.LoadAll("Settings", typeof(object))));

        Assert.Equal((3, 1.5f, "hi", true, FxKind.Fancy), (s.count, s.speed, s.label, s.enabled, s.kind));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        Assert.Equal(new Vector2(1, 2), s.size);
        Assert.Equal(new Vector3(1, 2.5f, -3), s.offset);
        Assert.Null(s.optional);
        Assert.Equal(new[] { 1, 2, 3 }, s.numbers);
        Assert.Equal(new[] { "a", "b" }, s.words);
        Assert.Equal(2f, s.weights["odd key"]);
        Assert.Equal(30, s.presets[FxKind.Fancy].TargetFrameRate);
        Assert.Equal((7, "z"), (s.inner.a, s.inner.b));
        Assert.Equal(1, Assert.IsType<FxPreset>(s.inline).TargetFrameRate);
        Assert.Equal(9, s.Property);
        Assert.Equal(5, s.ReadOnlyView); // _hidden 4 + untouched private 1
        Assert.Equal("s", s.Secret);
        // One file, one object, however it is reached.
        Assert.Same(s.fallback, s.presets[FxKind.Plain]);
        Assert.Same(s.fallback, s.assets[0]);
        Assert.Same(s.fallback, provider.LoadAll("Presets/Desktop", typeof(FxPreset))[0]);
        Assert.Equal("o", s.assets[1].name);
    }

    [Fact]
    public void A_folder_loads_its_direct_files_filtered_by_type_and_trim_forgets_them()
    {
        var provider = Files(
            ("Set/b", """{"$type": "FxPreset"}"""),
            ("Set/a", """{"$type": "FxOther"}"""),
            ("Set/c", """{"$type": "FxPreset", "name": "c"}"""),
            ("Set/Deeper/d", """{"$type": "FxPreset"}"""));

        var all = provider.LoadAll("Set", typeof(FxAsset));
        Assert.Equal(new[] { typeof(FxOther), typeof(FxPreset), typeof(FxPreset) }, all.Select(a => a.GetType()));
        var presets = provider.LoadAll("/Set/", typeof(FxPreset));
        Assert.Equal(2, presets.Count);
        Assert.Same(all[1], presets[0]);
        Assert.Empty(provider.LoadAll("Nowhere", typeof(object)));

        provider.Trim();
        Assert.Equal(0, provider.CachedCount);
        Assert.NotSame(presets[0], provider.LoadAll("Set/b", typeof(FxPreset))[0]);
    }

    [Fact]
    public void Files_that_refer_to_each_other_meet_the_same_objects()
    {
        var provider = Files(("A", """{"$type": "FxLoop", "other": "@B"}"""), ("B", """{"$type": "FxLoop", "other": "@A"}"""));
        var a = (FxLoop)provider.LoadAll("A", typeof(FxLoop))[0];
        Assert.Same(a, a.other!.other);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{"$type": "FxPreset", "TargetFrameRate": 60,, }""", "content/Resources/Bad.json: $: malformed JSON at line 1" },
        { """{"$type": "FxPreset", "TargetFrameRate": 60""", "content/Resources/Bad.json: $: malformed JSON" },
        { """{"TargetFrameRate": 60}""", "content/Resources/Bad.json: $: missing \"$type\"" },
        { """[1, 2]""", "content/Resources/Bad.json: $: expected an object with \"$type\", found a list of 2" },
        { """{"$type": "System.IO.File"}""", "content/Resources/Bad.json: $.$type: unknown type \"System.IO.File\"" },
        { """{"$type": "FxPreset", "TargetFramerate": 60}""", "content/Resources/Bad.json: $.TargetFramerate: unknown member \"TargetFramerate\" of FxPreset (members: name, TargetFrameRate)" },
        { """{"$type": "FxPreset", "TargetFrameRate": "60"}""", "content/Resources/Bad.json: $.TargetFrameRate: expected an integer (Int32), found the string \"60\"" },
        { """{"$type": "FxPreset", "TargetFrameRate": 1.5}""", "$.TargetFrameRate: 1.5 is not an integer (Int32)" },
        { """{"$type": "FxPreset", "TargetFrameRate": 1, "TargetFrameRate": 2}""", "$.TargetFrameRate: this member is given twice" },
        { """{"$type": "FxSettings", "presets": {"Plain": {"$type": "FxPreset", "TargetFrameRate": true}}}""", "content/Resources/Bad.json: $.presets.Plain.TargetFrameRate: expected an integer" },
        { """{"$type": "FxSettings", "presets": {"Odd": {"$type": "FxPreset"}}}""", "$.presets.Odd: \"Odd\" is not one of FxKind: Plain, Fancy" },
        { """{"$type": "FxSettings", "kind": "fancy"}""", "$.kind: \"fancy\" is not one of FxKind" },
        { """{"$type": "FxSettings", "kind": 1}""", "$.kind: expected one of FxKind: Plain, Fancy, found the number 1" },
        { """{"$type": "FxSettings", "tint": "red"}""", "$.tint: \"red\" is not a colour" },
        { """{"$type": "FxSettings", "offset": [1, 2]}""", "$.offset: expected [x, y, z], found a list of 2" },
        { """{"$type": "FxSettings", "numbers": [1, "x"]}""", "$.numbers[1]: expected an integer" },
        { """{"$type": "FxSettings", "weights": {"odd key": "x"}}""", "$.weights['odd key']: expected a number" },
        { """{"$type": "FxSettings", "count": null}""", "$.count: null is not allowed here" },
        { """{"$type": "FxSettings", "fallback": {"$type": "FxOther"}}""", "$.fallback.$type: a FxOther cannot stand where FxPreset is expected" },
        { """{"$type": "FxSettings", "inline": {"name": "x"}}""", "$.inline: missing \"$type\": FxAsset is abstract" },
        { """{"$type": "FxSettings", "fallback": "Presets/Desktop"}""", "$.fallback: expected a FxPreset (an object with \"$type\" or a reference \"@Path\"), found the string \"Presets/Desktop\"" },
        { """{"$type": "FxSettings", "fallback": "@Presets/Missing"}""", "content/Resources/Bad.json: $.fallback: the referenced resource \"@Presets/Missing\" (content/Resources/Presets/Missing.json) does not exist" },
        { """{"$type": "FxSettings", "assets": ["@Loop"]}""", "$.assets[0]: \"@Loop\" is a FxLoop, not a FxAsset" },
        { """{"$type": "FxSettings", "ReadOnlyView": 3}""", "$.ReadOnlyView: unknown member" },
        { """{"$type": "FxSettings", "_notIncluded": 3}""", "$._notIncluded: unknown member" },
        { """{"$type": "FxSettings", "PrivateSetter": 3}""", "$.PrivateSetter: unknown member" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_raises_one_error_naming_the_file_and_the_json_path(string json, string expected)
    {
        var provider = Files(("Bad", json), ("Loop", """{"$type": "FxLoop"}"""));
        var e = Assert.Throws<ContentException>(() => provider.LoadAll("Bad", typeof(object)));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("content/Resources/Bad.json: $", e.Message);
    }

    [Fact]
    public void An_error_inside_a_referenced_file_names_that_file_and_leaves_nothing_half_read()
    {
        var provider = Files(
            ("Top", """{"$type": "FxSettings", "fallback": "@Sub/Preset"}"""),
            ("Sub/Preset", """{"$type": "FxPreset", "TargetFrameRate": "fast"}"""));
        var e = Assert.Throws<ContentException>(() => provider.LoadAll("Top", typeof(object)));
        Assert.Equal("content/Resources/Sub/Preset.json", e.ContentFile);
        Assert.Equal("$.TargetFrameRate", e.JsonPath);
        Assert.Equal(0, provider.CachedCount);

        File.WriteAllText(Path.Combine(Root, "Sub", "Preset.json"), """{"$type": "FxPreset", "TargetFrameRate": 24}""");
        var top = (FxSettings)provider.LoadAll("Top", typeof(object))[0];
        Assert.Equal(24, top.fallback!.TargetFrameRate);
    }

    [Fact]
    public void Populate_and_deserialize_serve_other_loaders_with_the_same_rules()
    {
        var provider = Files(("Presets/Desktop", """{"$type": "FxPreset", "TargetFrameRate": 60}"""));
        using var doc = JsonDocument.Parse("""{"count": 2, "fallback": "@Presets/Desktop", "$type": "ignored"}""");

        var target = new FxSettings { label = "kept" };
        AssetJson.Populate(target, doc.RootElement, "content/Scenes/Level1.json", "$.objects[3].settings", provider);
        Assert.Equal((2, "kept", 60), (target.count, target.label, target.fallback!.TargetFrameRate));

        using var bad = JsonDocument.Parse("""{"count": "two"}""");
        var e = Assert.Throws<ContentException>(() => AssetJson.Populate(new FxSettings(), bad.RootElement, "content/Scenes/Level1.json", "$.objects[3].settings"));
        Assert.Equal("content/Scenes/Level1.json: $.objects[3].settings.count: expected an integer (Int32), found the string \"two\"", e.Message);

        using var preset = JsonDocument.Parse("""{"$type": "FxPreset", "TargetFrameRate": 5}""");
        var asBase = AssetJson.Deserialize<FxAsset>(preset.RootElement, "f.json");
        Assert.Equal(5, Assert.IsType<FxPreset>(asBase).TargetFrameRate);

        // A hook reads values its own way (scene-local references), and leaves the rest to the rules.
        using var hooked = JsonDocument.Parse("""{"fallback": "#door", "count": 1}""");
        var door = new FxPreset();
        var viaHook = new FxSettings();
        AssetJson.Populate(viaHook, hooked.RootElement, "f.json", "$", provider,
            (Type t, JsonElement v, string path, out object? r) =>
            {
                r = door;
                return v.ValueKind == JsonValueKind.String && v.GetString() == "#door";
            });
        Assert.Same(door, viaHook.fallback);
        Assert.Equal(1, viaHook.count);
    }
}
