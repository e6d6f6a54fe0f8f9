/*
 * Checks how JSON resource files become objects, and how a bad file is reported, through
 * JsonResourceProvider, AssetTypes and AssetJson. The small Fx types are the targets: between them
 * they cover the member kinds, reference cycles and declared limits. The static constructor
 * registers them so that "$type" can name them, which has to happen before any load. A typical
 * test writes its JSON with Files, calls LoadAll on the provider it gets back, and looks at the
 * objects, the cache or the ContentException. xUnit builds a new instance for each test, so the
 * temporary folder is not shared.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Tests;

public enum FxKind { Plain, Fancy }

/// <summary>
/// Being abstract, it cannot be built from its declared type alone: a value for a member of this
/// type needs a "$type" or a reference.
/// </summary>
public abstract class FxAsset
{
    /// <summary>
    /// The inherited member is listed first in the unknown-member message, "(members: name,
    /// TargetFrameRate)", so renaming it breaks an expected text.
    /// </summary>
    public string? name;
}

public sealed class FxPreset : FxAsset
{
    public int TargetFrameRate { get; set; }
}

/// <summary>
/// A sibling of FxPreset: it fits where FxAsset is asked for but not where FxPreset is, which the
/// folder filter and the type mismatch case rely on.
/// </summary>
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
    /// <summary>
    /// Starts at 5 so that a null in the file can be seen to replace it; a skipped null would leave
    /// the 5.
    /// </summary>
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
    /// <summary>
    /// JsonInclude opens a private field to content under its exact name, underscore included.
    /// </summary>
    [JsonInclude] private int _hidden;
#pragma warning restore CS0649
    [JsonInclude] internal string Secret { get; private set; } = "";
    /// <summary>
    /// Without JsonInclude a private field is an unknown member to content, so this stays 1.
    /// </summary>
    private int _notIncluded = 1;
    /// <summary>
    /// Lets a test see the two private fields: 4 from the file plus the untouched 1 gives 5. Having
    /// no setter, it is itself refused as a member.
    /// </summary>
    public int ReadOnlyView => _notIncluded + _hidden;
    /// <summary>
    /// The counterpart of Secret: a private setter without JsonInclude makes the property unknown
    /// to content.
    /// </summary>
    public int PrivateSetter { get; private set; }
}

/// <summary>
/// Not registered, and its JSON carries no "$type": the type of the member that holds it is enough
/// to read it.
/// </summary>
public struct FxInner
{
    public int a;
    public string b;
}

/// <summary>
/// Can point to its own type, which allows a cycle between files. It does not derive from FxAsset,
/// so a reference to it from FxSettings.assets is a type error.
/// </summary>
public sealed class FxLoop
{
    public FxLoop? other;
}

/// <summary>
/// Limits that fit one member are declared as attributes, and CheckContent adds what they cannot
/// express. The starting values lie within the limits, so a test file only needs to give the
/// members it is about.
/// </summary>
public sealed class FxLimits : IContentChecked
{
    [ContentRange(20, 2000)] public float length = 100;
    [ContentRange(0, 200)] public int count;
    /// <summary>
    /// The extra value lies outside the range: -1 is taken and 0 is still refused. OrMeans supplies
    /// the end of the message, "or -1 for the default".
    /// </summary>
    [ContentRange(1, 1000, Or = -1, OrMeans = "the default")] public int rate = -1;
    /// <summary>
    /// The range holds for each component, so [-30, 5] fails at limits[0]. Ascending allows equal
    /// neighbours: [2, 2] passes and [5, -5] does not.
    /// </summary>
    [ContentRange(-20, 20, Ascending = true)] public Vector2 limits = new(-1, 1);
    /// <summary>
    /// On a list the range applies to each entry, and the error carries its index, as in
    /// $.volumes[1].
    /// </summary>
    [ContentRange(0, 1)] public List<float> volumes = new();
    /// <summary>
    /// On a text the length counts characters; on the array below it counts entries.
    /// </summary>
    [ContentLength(0, 10)] public string label = "";
    [ContentLength(1, 3)] public string[] names = ["a"];
    /// <summary>
    /// Not nullable, so a null in the file is an error, while the nullable member below accepts
    /// one. The same goes for the entries of the list and the values of the map.
    /// </summary>
    public FxPreset preset = new();
    public FxPreset? maybe;
    public List<FxPreset> list = new();
    public Dictionary<string, FxPreset> map = new();
    public FxLimits? nested;

    public void CheckContent(ContentCheck at)
    {
        // Only the member's name is given; the path in front comes from the ContentCheck, so the
        // same line reports $.label at the top and $.nested.label one level down.
        if (label == "forbidden") throw at.Fail("label", "that label is refused by the object itself");
    }
}

public sealed class AssetsTests : IDisposable
{
    private readonly string _base = Path.Combine(Path.GetTempPath(), "pm-assets-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The expected messages name files as content/Resources/..., the same two folders that end
    /// this path.
    /// </summary>
    private string Root => Path.Combine(_base, "content", "Resources");

    static AssetsTests()
    {
        AssetTypes.Register<FxPreset>();
        AssetTypes.Register<FxOther>();
        AssetTypes.Register<FxSettings>();
        AssetTypes.Register<FxLoop>();
        AssetTypes.Register<FxLimits>();
    }

    public void Dispose()
    {
        // Clean-up must not fail a test that passed. A missing folder is covered too, since
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_base, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes paths relative to Root, with forward slashes and without the extension, creates the
    /// folders on the way and overwrites a file already there. Each call returns a new provider.
    /// </summary>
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

        // The path of a single file gives a list of one, and asking for object lets any registered
        // type through.
        var s = Assert.IsType<FxSettings>(Assert.Single(provider.LoadAll("Settings", typeof(object))));

        Assert.Equal((3, 1.5f, "hi", true, FxKind.Fancy), (s.count, s.speed, s.label, s.enabled, s.kind));
        // The last pair of digits is alpha: hex 80 is 128, hence 128 / 255 and not exactly one
        // half.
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
        // The references from a member, a dictionary and a list, and the direct load below, must
        // all give one object; a copy for any of them would fail here.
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
        // The files were written in the order b, a, c but come back by name, so the FxOther from a
        // is first. Set/Deeper/d is left out because it is not directly in the folder.
        Assert.Equal(new[] { typeof(FxOther), typeof(FxPreset), typeof(FxPreset) }, all.Select(a => a.GetType()));
        // Slashes at either end make no difference. The second call also returns the objects of
        // the first, so all[1], from file b, is presets[0].
        var presets = provider.LoadAll("/Set/", typeof(FxPreset));
        Assert.Equal(2, presets.Count);
        Assert.Same(all[1], presets[0]);
        Assert.Empty(provider.LoadAll("Nowhere", typeof(object)));

        provider.Trim();
        Assert.Equal(0, provider.CachedCount);
        // The test still holds the old object, so a different one here shows that the file was
        // read again after Trim.
        Assert.NotSame(presets[0], provider.LoadAll("Set/b", typeof(FxPreset))[0]);
    }

    [Fact]
    public void Files_that_refer_to_each_other_meet_the_same_objects()
    {
        // A needs B and B needs A, so an object has to be findable by its path before its own
        // members are complete, or the loading would not end.
        var provider = Files(("A", """{"$type": "FxLoop", "other": "@B"}"""), ("B", """{"$type": "FxLoop", "other": "@A"}"""));
        var a = (FxLoop)provider.LoadAll("A", typeof(FxLoop))[0];
        Assert.Same(a, a.other!.other);
    }

    /// <summary>
    /// Pairs of a file's text and a piece of the expected message. Rows that begin at "$" leave out
    /// the file name, which the test checks for every row on its own.
    /// </summary>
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

    /// <summary>
    /// Pairs of the members to set on an FxLimits and the whole message after the file name. The
    /// comparison is exact, so any change of wording has to be made here as well.
    /// </summary>
    public static TheoryData<string, string> ValuesOutsideTheirLimits => new()
    {
        { """{"length": 1e38}""", "$.length: 1e38 is out of range: allowed 20 to 2000" },
        { """{"length": -500}""", "$.length: -500 is out of range: allowed 20 to 2000" },
        { """{"count": 2000000000}""", "$.count: 2000000000 is out of range: allowed 0 to 200" },
        { """{"rate": 0}""", "$.rate: 0 is out of range: allowed 1 to 1000, or -1 for the default" },
        { """{"limits": [5, -5]}""", "$.limits: [5, -5] is out of order: each value must be at least the one before it" },
        { """{"limits": [-30, 5]}""", "$.limits[0]: -30 is out of range: allowed -20 to 20" },
        { """{"volumes": [0.5, -3]}""", "$.volumes[1]: -3 is out of range: allowed 0 to 1" },
        { """{"label": "far too long a label"}""", "$.label: a text of 20 characters is too long: allowed 0 to 10 characters" },
        { """{"names": []}""", "$.names: a list of 0 entries is too short: allowed 1 to 3 entries" },
        { """{"preset": null}""", "$.preset: null is not allowed here: expected a FxPreset (an object with \"$type\" or a reference \"@Path\")" },
        { """{"list": [null]}""", "$.list[0]: null is not allowed here" },
        { """{"map": {"k": null}}""", "$.map.k: null is not allowed here" },
        { """{"names": ["a", null]}""", "$.names[1]: null is not allowed here" },
        { """{"label": "forbidden"}""", "$.label: that label is refused by the object itself" },
        { """{"nested": {"$type": "FxLimits", "count": -1}}""", "$.nested.count: -1 is out of range: allowed 0 to 200" },
        { """{"nested": {"$type": "FxLimits", "label": "forbidden"}}""", "$.nested.label: that label is refused by the object itself" },
    };

    [Theory]
    [MemberData(nameof(ValuesOutsideTheirLimits))]
    public void A_value_outside_its_declared_limits_names_the_file_the_path_and_what_is_allowed(string members, string expected)
    {
        // Drops the opening brace of the row and puts the type in front: {"rate": 0} becomes
        // {"$type": "FxLimits", "rate": 0}.
        var provider = Files(("Limits", """{"$type": "FxLimits", """ + members[1..]));
        var e = Assert.Throws<ContentException>(() => provider.LoadAll("Limits", typeof(object)));
        Assert.Equal("content/Resources/Limits.json: " + expected, e.Message);
    }

    [Fact]
    public void Values_on_the_edges_of_their_limits_and_allowed_nulls_are_taken()
    {
        // Each value sits on a border: length at its top, count at its bottom, rate at its extra
        // value, the label at 10 characters and names at 3 entries. This catches a limit that is
        // compared as exclusive.
        var provider = Files(("Limits", """
            {"$type": "FxLimits", "length": 2000, "count": 0, "rate": -1, "limits": [2, 2], "volumes": [0, 1],
             "label": "0123456789", "names": ["a", "b", "c"], "maybe": null, "nested": null}
            """));
        var l = (FxLimits)provider.LoadAll("Limits", typeof(object))[0];
        Assert.Equal((2000f, 0, -1, new Vector2(2, 2)), (l.length, l.count, l.rate, l.limits));
    }

    [Fact]
    public void References_stay_inside_the_resources_folder_and_name_the_file_that_refers()
    {
        // Root is two folders below _base, so "../../outside" really leads to this file. Since it
        // exists and is valid, the refusal cannot be mistaken for a missing file.
        var outside = Path.Combine(_base, "outside.json");
        Directory.CreateDirectory(_base);
        File.WriteAllText(outside, """{"$type": "FxPreset", "TargetFrameRate": 1}""");
        var provider = Files(
            ("Escape", """{"$type": "FxSettings", "fallback": "@../../outside"}"""),
            ("Folder", """{"$type": "FxSettings", "fallback": "@Sub"}"""),
            ("Sub/Inner", """{"$type": "FxPreset"}"""));
        Directory.CreateDirectory(Path.Combine(Root, "Sub.json"));

        var escape = Assert.Throws<ContentException>(() => provider.LoadAll("Escape", typeof(object)));
        Assert.Equal(("content/Resources/Escape.json", "$.fallback"), (escape.ContentFile, escape.JsonPath));
        Assert.Contains("\"@../../outside\" is refused", escape.Message);
        // Asked for directly, a path that leaves the folder gives an empty list, as an unknown
        // path does; only a reference from a file raises an error.
        Assert.Empty(provider.LoadAll("../../outside", typeof(object)));

        var folder = Assert.Throws<ContentException>(() => provider.LoadAll("Folder", typeof(object)));
        Assert.Equal("content/Resources/Folder.json: $.fallback: the referenced resource \"@Sub\" (content/Resources/Sub.json) is a folder, not a file", folder.Message);
    }

    [Fact]
    public void A_content_file_past_the_size_limit_is_refused_unread()
    {
        // The label alone is as many bytes as the limit, so the JSON around it pushes the file
        // over. The label member has no length limit of its own, which leaves the file size as the
        // only reason to refuse.
        var provider = Files(("Huge", "{\"$type\": \"FxSettings\", \"label\": \"" + new string('x', (int)JsonResourceProvider.MaxFileBytes) + "\"}"));
        var e = Assert.Throws<ContentException>(() => provider.LoadAll("Huge", typeof(object)));
        Assert.StartsWith("content/Resources/Huge.json: $: the file is ", e.Message);
    }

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
    public void Every_bad_value_of_a_file_is_found_in_one_pass_and_the_first_is_the_message()
    {
        var provider = Files(("Bad", """
            {"$type": "FxSettings", "count": "x", "speed": 2, "kind": "odd", "numbers": [1, "a", true],
             "weights": {"k": "v", "ok": 1}, "inner": {"a": "b"}, "nope": 1, "count": 3}
            """));
        var e = Assert.Throws<ContentException>(() => provider.LoadAll("Bad", typeof(object)));
        // Problems come in file order, and valid values such as speed, numbers[0] and weights.ok
        // do not appear. $.count is there twice: first for its wrong type, and last because the
        // member is given again.
        Assert.Equal(["$.count", "$.kind", "$.numbers[1]", "$.numbers[2]", "$.weights.k", "$.inner.a", "$.nope", "$.count"],
            e.Problems.Select(p => p.JsonPath));
        Assert.All(e.Problems, p => Assert.Equal("content/Resources/Bad.json", p.ContentFile));
        Assert.Equal("content/Resources/Bad.json: $.count: expected an integer (Int32), found the string \"x\"", e.Message);
        Assert.Equal("this member is given twice", e.Problems[^1].Problem);
    }

    [Fact]
    public void Malformed_JSON_gives_its_place_once_counted_from_1()
    {
        // The second line has two spaces, 17 characters of quoted name, a colon, a space, 60 and a
        // comma, 24 in all, so the stray second comma is at position 25.
        var provider = Files(("Bad", "{\"$type\": \"FxPreset\",\n  \"TargetFrameRate\": 60,, }"));
        var e = Assert.Throws<ContentException>(() => provider.LoadAll("Bad", typeof(object)));
        Assert.StartsWith("content/Resources/Bad.json: $: malformed JSON at line 2, position 25: ", e.Message);
        // JsonException puts its own zero-based LineNumber and BytePositionInLine into its
        // message; left in, they would contradict the place given in front.
        Assert.DoesNotContain("LineNumber", e.Message);
        Assert.DoesNotContain("BytePositionInLine", e.Message);
        Assert.Single(e.Problems);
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
        // Zero means that Top is not kept either: it was being read when its reference failed.
        Assert.Equal(0, provider.CachedCount);

        // Corrects the file and loads through the same provider, which succeeds only if the failed
        // attempt left nothing behind.
        File.WriteAllText(Path.Combine(Root, "Sub", "Preset.json"), """{"$type": "FxPreset", "TargetFrameRate": 24}""");
        var top = (FxSettings)provider.LoadAll("Top", typeof(object))[0];
        Assert.Equal(24, top.fallback!.TargetFrameRate);
    }

    [Fact]
    public void Populate_and_deserialize_serve_other_loaders_with_the_same_rules()
    {
        var provider = Files(("Presets/Desktop", """{"$type": "FxPreset", "TargetFrameRate": 60}"""));
        // "ignored" is not a registered type. Populate fills an object that already exists, so
        // "$type" has nothing to choose and raises no error.
        using var doc = JsonDocument.Parse("""{"count": 2, "fallback": "@Presets/Desktop", "$type": "ignored"}""");

        // The label is set beforehand and missing from the JSON, so it shows that Populate changes
        // only the members it is given.
        var target = new FxSettings { label = "kept" };
        // The file name and the path are the caller's own and are used as the start of each error:
        // a bad count is reported at $.objects[3].settings.count.
        AssetJson.Populate(target, doc.RootElement, "content/Scenes/Level1.json", "$.objects[3].settings", provider);
        Assert.Equal((2, "kept", 60), (target.count, target.label, target.fallback!.TargetFrameRate));

        using var bad = JsonDocument.Parse("""{"count": "two"}""");
        var e = Assert.Throws<ContentException>(() => AssetJson.Populate(new FxSettings(), bad.RootElement, "content/Scenes/Level1.json", "$.objects[3].settings"));
        Assert.Equal("content/Scenes/Level1.json: $.objects[3].settings.count: expected an integer (Int32), found the string \"two\"", e.Message);

        using var preset = JsonDocument.Parse("""{"$type": "FxPreset", "TargetFrameRate": 5}""");
        // Asked for as the abstract base, so the concrete class has to come from "$type".
        var asBase = AssetJson.Deserialize<FxAsset>(preset.RootElement, "f.json");
        Assert.Equal(5, Assert.IsType<FxPreset>(asBase).TargetFrameRate);

        // A hook reads values its own way (scene-local references), and leaves the rest to the rules.
        using var hooked = JsonDocument.Parse("""{"fallback": "#door", "count": 1}""");
        var door = new FxPreset();
        var viaHook = new FxSettings();
        AssetJson.Populate(viaHook, hooked.RootElement, "f.json", "$", provider,
            (Type t, JsonElement v, string path, out object? r) =>
            {
                // The result is set on every call, but only a return of true makes it count; for
                // false the normal rules read the value, which is how count still becomes 1. The
                // kind is tested first because GetString throws on a number.
                r = door;
                return v.ValueKind == JsonValueKind.String && v.GetString() == "#door";
            });
        Assert.Same(door, viaHook.fallback);
        Assert.Equal(1, viaHook.count);
    }
}
