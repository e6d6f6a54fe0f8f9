/*
 * Tests scene loading from JSON documents written to a temporary folder that stands as
 * SceneManager's scenes folder for one test. The constructor registers small templates whose
 * behaviours log their lifecycle callbacks into a shared list. A test then writes documents,
 * requests a load and calls Step, because a requested load is carried out at the end of the frame.
 * Faults in a document therefore surface from Step, while a refused path, a missing scene or a bad
 * build list is thrown by the request itself. The rest covers references between placements,
 * additive scenes, inspection and what a failed load leaves behind.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class SceneTests : WorldTest
{
    private readonly string _folder;
    /// <summary>
    /// Static so that the nested Probe can write to it without holding the test instance. xUnit
    /// builds a new SceneTests for each test and each theory row, and the constructor empties the
    /// list every time.
    /// </summary>
    private static readonly List<string> Calls = new();

    /// <summary>
    /// The public members are part of the expected results: Populate fills them by name, and the
    /// messages for an unknown member list them. Renaming one, or adding another, changes those
    /// texts.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public int value;
        public string label = "";
        public Probe? other;
        public int otherValueAtAwake = -1;
        /// <summary>
        /// Takes a snapshot of the referenced probe's value at waking time. -1 means the reference
        /// was not yet set; any other number proves that it was set before Awake ran.
        /// </summary>
        protected internal override void Awake() { otherValueAtAwake = other?.value ?? -1; Calls.Add("Awake " + Name); }
        protected internal override void OnEnable() => Calls.Add("OnEnable " + Name);
        protected internal override void Start() => Calls.Add("Start " + Name);
        protected internal override void OnDestroy() => Calls.Add("OnDestroy " + Name);
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shared by all tickers and not cleared by the constructor, so a test that counts must set
        /// it to 0 just before the frame it measures.
        /// </summary>
        public static int Ticks;
        protected internal override void Update() => Ticks++;
        /// <summary>
        /// Even with an empty body this override gives Ticker a second per-frame callback besides
        /// Update, and both are declared when the pass sizes are compared.
        /// </summary>
        protected internal override void FixedUpdate() { }
    }

    public SceneTests()
    {
        // A fresh GUID per test keeps documents of the same name, such as Bad.json, from meeting
        // each other. The Levels subfolder is made here because File.WriteAllText does not create
        // folders.
        _folder = Path.Combine(Path.GetTempPath(), "scene-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "Levels"));
        SceneManager.ScenesFolder = _folder;
        Calls.Clear();
        // The templates differ in how they read settings. Probe asks for each one with a fallback,
        // Bag hands all of them to Populate, Needy asks without a fallback and so makes "value"
        // compulsory, and Single may stand only once in a scene.
        SceneTemplates.Register(
            new Template<Probe>("Probe", (root, s) =>
            {
                var p = new Probe { value = s.Get("value", 0), label = s.Get("label", "") };
                // The target may be placed later in the document, so the builder passes a callback
                // rather than reading the object now. It runs once the named placement exists and
                // before anything wakes.
                s.Reference<Probe>("other", o => p.other = o);
                root.AddComponent(p);
                return p;
            }),
            new Template<Probe>("Bag", (root, s) =>
            {
                var p = root.AddComponent<Probe>();
                s.Populate(p);
                return p;
            }),
            new Template<Ticker>("Ticker", root => root.AddComponent<Ticker>()),
            new Template<Ticker>("Single", root => root.AddComponent<Ticker>()) { OnePerScene = true },
            new Template<Probe>("Needy", (root, s) =>
            {
                var p = new Probe { value = s.Get<int>("value") };
                root.AddComponent(p);
                return p;
            }));
    }

    public override void Dispose()
    {
        base.Dispose();
        // Only IOException is swallowed, so a folder still in use does not fail a test that
        // passed. Other exceptions, such as UnauthorizedAccessException, still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Replaces a file that already exists; the relative path's folder has to exist, which holds
    /// for the root and for Levels.
    /// </summary>
    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(_folder, relative), json);

    [Fact]
    public void Load_takes_effect_at_end_of_frame_wakes_after_references_and_starts_next_frame()
    {
        Write("Levels/A.json", """
            {"placements":[
              {"template":"Probe","name":"first","settings":{"value":1,"other":"#b"}},
              {"template":"Probe","id":"b","name":"second","position":[1,2,3],"rotation":[0,90,0],"settings":{"value":7}}
            ]}
            """);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var old = new GameObject("old").AddComponent<Probe>();
        // Lets the old probe wake and start, so that clearing the list afterwards leaves only what
        // the load itself causes.
        Step();
        Calls.Clear();
        var loads = new List<(Scene, LoadSceneMode)>();
        SceneManager.SceneLoaded += (s, m) => loads.Add((s, m));

        // The request returns a handle at once: valid and already findable by path, but not
        // loaded, and with none of its objects built. The missing ".json" is added to the path.
        var handle = SceneManager.LoadScene("Levels/A");
        Assert.True(handle.IsValid());
        Assert.False(handle.IsLoaded);
        Assert.Same(handle, SceneManager.GetSceneByPath("Levels/A.json"));
        Assert.Equal("Levels/A.json", handle.Path);
        Assert.Null(GameObject.Find("first"));

        Step();
        Assert.True(handle.IsLoaded);
        Assert.Same(handle, SceneManager.ActiveScene);
        Assert.Equal(new[] { (handle, LoadSceneMode.Single) }, loads);
        Assert.True(old.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // Old scene goes first; new objects wake only after every placement is built and references are set.
        Assert.Equal(new[] { "OnDestroy old", "Awake first", "OnEnable first", "Awake second", "OnEnable second" }, Calls);
        var first = GameObject.Find("first")!.GetComponent<Probe>()!;
        // "first" wakes before "second" and still reads 7, so settings and references of the whole
        // document were complete before the first Awake. A reference set too late would have left
        // -1.
        Assert.Equal(7, first.otherValueAtAwake);
        var second = GameObject.Find("second")!.Transform;
        Assert.Equal(new Vector3(1, 2, 3), second.Position);
        Assert.Equal(90f, second.EulerAngles.Y, 3);

        Calls.Clear();
        Step();
        Assert.Equal(new[] { "Start first", "Start second" }, Calls);
    }

    [Fact]
    public void Additive_loads_sit_beside_each_other_and_unload_happens_at_end_of_frame()
    {
        Write("A.json", """{"placements":[{"template":"Probe","name":"a"}]}""");
        Write("B.json", """{"placements":[{"template":"Probe","name":"b"}]}""");
        var a = SceneManager.LoadScene("A", LoadSceneMode.Additive);
        var b = SceneManager.LoadScene("B", LoadSceneMode.Additive);
        Step();
        Assert.True(a.IsLoaded && b.IsLoaded);
        // Of two additive loads made in one frame, the later one ends up as the active scene.
        Assert.Same(b, SceneManager.ActiveScene);

        // True means the unload was accepted, not done: the object is still found until the frame
        // ends. Once the scene is gone, the same call answers false.
        Assert.True(SceneManager.UnloadSceneAsync(a, UnloadSceneOptions.UnloadAllEmbeddedSceneObjects));
        Assert.NotNull(GameObject.Find("a"));
        Step();
        Assert.False(a.IsValid());
        Assert.Null(GameObject.Find("a"));
        Assert.NotNull(GameObject.Find("b"));
        Assert.False(SceneManager.UnloadSceneAsync(a));
        // Looking up a scene that is not loaded gives an invalid handle, so callers test IsValid
        // instead of null.
        Assert.False(SceneManager.GetSceneByPath("A").IsValid());

        // Unloading a scene whose load is still pending cancels it.
        var again = SceneManager.LoadScene("A", LoadSceneMode.Additive);
        SceneManager.UnloadSceneAsync(again);
        Step();
        Assert.False(again.IsValid());
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Populate_sets_public_members_from_the_remaining_settings()
    {
        // "bag" refers to a placement further down. Its snapshot of 9 shows that Populate leaves
        // such a reference for later, as the Probe template's callback does.
        Write("P.json", """
            {"placements":[
              {"template":"Bag","name":"bag","settings":{"value":3,"label":"hi","other":"#later"}},
              {"template":"Probe","id":"later","name":"later","settings":{"value":9}}
            ]}
            """);
        SceneManager.LoadScene("P");
        Step();
        var p = GameObject.Find("bag")!.GetComponent<Probe>()!;
        Assert.Equal((3, "hi"), (p.value, p.label));
        // A reference among populated members is set once the placement it names exists, before anything wakes.
        Assert.Equal(9, p.otherValueAtAwake);
    }

    /// <summary>
    /// Each row pairs a document with its complete error text; a trailing '*' means that only the
    /// part before it is compared. Messages name content/Scenes, not the temporary folder, so they
    /// are the same on every machine. In the first row the text is 34 characters long, and position
    /// 35 is where the parser ran out of input.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { "{\"placements\":[{\"template\":\"Probe\"", "content/Scenes/Levels/Bad.json: $: malformed JSON at line 1, position 35: *" },
        { """{"placements":[{"template":"Probe"},{"template":"Gate"}]}""", "content/Scenes/Levels/Bad.json: $.placements[1].template: unknown template 'Gate'" },
        { """{"placements":[{"template":"Probe","settings":{"value":1,"valeu":2}}]}""", "content/Scenes/Levels/Bad.json: $.placements[0].settings.valeu: unknown setting 'valeu' for template 'Probe'" },
        { """{"placements":[{"template":"Needy"}]}""", "content/Scenes/Levels/Bad.json: $.placements[0].settings.value: missing setting 'value' for template 'Needy'" },
        { """{"placements":[{"template":"Probe"},{"template":"Probe","settings":{"other":"#gate2"}}]}""", "content/Scenes/Levels/Bad.json: $.placements[1].settings.other: no placement has id 'gate2'" },
        { """{"placements":[{"template":"Probe","id":"a"},{"template":"Probe","settings":{"other":"#a/Arm"}}]}""", "content/Scenes/Levels/Bad.json: $.placements[1].settings.other: placement 'a' has no child at 'Arm'" },
        { """{"placements":[{"template":"Needy","id":"n","settings":{"value":1}},{"template":"Probe","settings":{"other":"#n/../n"}}]}""", "content/Scenes/Levels/Bad.json: $.placements[1].settings.other: placement 'n' has no child at '../n'" },
        { """{"placements":[{"template":"Probe","settings":{"other":"gate2"}}]}""", "content/Scenes/Levels/Bad.json: $.placements[0].settings.other: expected a reference \"#id\", found \"gate2\"" },
        { """{"placements":[{"template":"Probe","settings":{"value":"seven"}}]}""", "content/Scenes/Levels/Bad.json: $.placements[0].settings.value: expected an integer (Int32), found the string \"seven\"" },
        { """{"placements":[{"template":"Probe","position":[1,2]}]}""", "content/Scenes/Levels/Bad.json: $.placements[0].position: expected an array of 3 numbers, found an array of 2" },
        { """{"placements":[{"template":"Probe","id":"x"},{"template":"Probe","id":"x"}]}""", "content/Scenes/Levels/Bad.json: $.placements[1].id: duplicate id 'x'" },
        { """{"placements":[{"template":"Bag","settings":{"nope":1}}]}""", "content/Scenes/Levels/Bad.json: $.placements[0].settings.nope: unknown member \"nope\" of Probe (members: Enabled, label, Name, other, otherValueAtAwake, value)" },
        { """{"placement":[]}""", "content/Scenes/Levels/Bad.json: $.placement: unknown key 'placement' (a scene document holds only \"placements\")" },
        // Past a float the object would become infinite and vanish.
        { """{"placements":[{"template":"Probe","position":[1e39,0,26]}]}""", "content/Scenes/Levels/Bad.json: $.placements[0].position[0]: 1e39 is out of range: allowed -3.402823E+38 to 3.402823E+38" },
        { """{"placements":[{"template":"Probe","scale":[1,-1e39,1]}]}""", "content/Scenes/Levels/Bad.json: $.placements[0].scale[1]: -1e39 is out of range: allowed -3.402823E+38 to 3.402823E+38" },
        { """{"placements":[{"template":"Single"},{"template":"Probe"},{"template":"Single"}]}""", "content/Scenes/Levels/Bad.json: $.placements[2]: a second Single: a scene places one at most (the first is at $.placements[0])" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_raises_one_error_naming_file_and_path_and_leaves_nothing_behind(string json, string message)
    {
        Write("Good.json", """{"placements":[{"template":"Probe","name":"survivor"}]}""");
        var good = SceneManager.LoadScene("Good");
        // The first frame loads the scene and the second runs Start, so no callback of the good
        // scene is still due when the list is cleared.
        Step(2);
        Calls.Clear();
        Write("Levels/Bad.json", json);
        // The default mode would replace the good scene. That it survives below shows the old
        // scene is taken down only after the new document has been built without faults.
        var bad = SceneManager.LoadScene("Levels/Bad");

        var ex = Assert.Throws<ContentException>(() => Step());
        // The parser's own wording after the position is not ours to pin down.
        if (message.EndsWith('*')) Assert.StartsWith(message.TrimEnd('*'), ex.Message);
        else Assert.Equal(message, ex.Message);
        Assert.False(bad.IsValid());
        Assert.True(good.IsLoaded);
        Assert.Same(good, SceneManager.ActiveScene);
        Assert.Equal(new[] { good }, SceneManager.LoadedScenes);
        Assert.Equal(new[] { "survivor" }, GameObject.FindAll<Probe>(true).Select(p => p.Name));
        // Empty in both directions: the survivor got no OnDestroy, and the probes built before the
        // fault neither woke nor were reported as destroyed.
        Assert.Empty(Calls);
        Step(); // the world goes on
    }

    [Fact]
    public void Every_fault_of_a_document_is_found_in_one_pass_and_what_refers_to_a_failed_placement_adds_none()
    {
        // The document mixes independent faults with consequences. Placement 1 refers to the
        // failed "a" and placement 4 to the failed "g"; neither is reported, since their only
        // trouble comes from elsewhere. Placement 2 also refers to "a" but is listed for its own
        // unknown member.
        Write("Bad.json", """
            {"placements":[
              {"template":"Probe","id":"a","position":[0,"up",0],"settings":{"value":"seven","colour":1}},
              {"template":"Probe","settings":{"other":"#a"}},
              {"template":"Bag","settings":{"other":"#a","nope":2}},
              {"template":"Gaet","id":"g"},
              {"template":"Probe","settings":{"other":"#g"}},
              {"template":"Single"},{"template":"Single"},
              {"template":"Probe","settings":{"other":"#missing"}}
            ],"extra":1}
            """);
        SceneManager.LoadScene("Bad");
        var e = Assert.Throws<ContentException>(() => Step());

        // The order is part of the check: the document's own keys come first, then placements by
        // index. "colour" is absent because Probe's builder stopped at "value" before the unknown
        // setting could be reported.
        Assert.Equal(
        [
            "$.extra: unknown key 'extra' (a scene document holds only \"placements\")",
            "$.placements[0].position[1]: expected a number, found a string",
            // A builder that reads its settings itself stops at its first bad one.
            "$.placements[0].settings.value: expected an integer (Int32), found the string \"seven\"",
            "$.placements[2].settings.nope: unknown member \"nope\" of Probe (members: Enabled, label, Name, other, otherValueAtAwake, value)",
            "$.placements[3].template: unknown template 'Gaet'",
            "$.placements[6]: a second Single: a scene places one at most (the first is at $.placements[5])",
            "$.placements[7].settings.other: no placement has id 'missing'",
        ], e.Problems.Select(p => $"{p.JsonPath}: {p.Problem}"));
        // The thrown exception is itself the first problem, so code that reads only its message
        // still gets a real fault, and code that wants them all walks Problems.
        Assert.Same(e, e.Problems[0]);
        Assert.DoesNotContain(SceneManager.LoadedScenes, s => s.Path == "Bad.json");
        Assert.Empty(GameObject.FindAll<Probe>(true));
    }

    [Fact]
    public void An_inspected_document_keeps_what_built_asleep_beside_its_faults()
    {
        Write("Bad.json", """
            {"placements":[
              {"template":"Probe","id":"a","name":"a","settings":{"value":"seven"}},
              {"template":"Probe","name":"b","settings":{"other":"#a"}},
              {"template":"Probe","id":"c","name":"c","settings":{"value":3}},
              {"template":"Probe","name":"d","settings":{"other":"#c"}},
              {"template":"Probe","name":"e","settings":{"other":"#f"}},
              {"template":"Probe","id":"f","name":"f","settings":{"other":"#missing"}}
            ]}
            """);
        // Inspecting builds at once, without a Step, and returns the faults in its result instead
        // of throwing them.
        var look = SceneManager.InspectScene("Bad");

        // e found f before f failed on its own reference: e goes with it.
        Assert.Equal(["$.placements[0].settings.value", "$.placements[5].settings.other"], look.Problems.Select(p => p.JsonPath));
        // Placements keeps one slot per document entry, null where nothing usable was built, so
        // indexes match the JSON paths. Here a and f fail on their own, while b and e fall with
        // what they refer to.
        Assert.Equal([null, null, "c", "d", null, null], look.Placements.Select(p => p?.Name));
        Assert.Same(look.Placements[2]!.GetComponent<Probe>(), look.Placements[3]!.GetComponent<Probe>()!.other);
        Assert.All(look.Placements.OfType<GameObject>(), p => Assert.False(p.ActiveSelf));
        Assert.Empty(Calls); // nothing woke
        Assert.NotSame(look.Scene, SceneManager.ActiveScene);
    }

    [Fact]
    public void A_failed_load_leaves_no_behaviour_of_its_half_built_scene_in_the_frame()
    {
        Write("Good.json", """{"placements":[{"template":"Ticker"}]}""");
        SceneManager.LoadScene("Good");
        Step(2);
        // Taken after the good scene has settled, so it is the exact state the world must return
        // to once the bad load has been undone.
        var before = World.PassSizes;
        // Three tickers are built before the fourth placement fails.
        Write("Bad.json", """{"placements":[{"template":"Ticker"},{"template":"Ticker"},{"template":"Ticker"},{"template":"Gate"}]}""");
        SceneManager.LoadScene("Bad", LoadSceneMode.Additive);
        Assert.Throws<ContentException>(() => Step());

        // Reset after the failing frame, because the good ticker has been counting since it was
        // loaded. A leftover from the three half-built tickers would push the next count above 1.
        Ticker.Ticks = 0;
        Step();
        Assert.Equal(before, World.PassSizes);
        Assert.Equal(1, Ticker.Ticks); // the good scene's one ticker
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Levels/../../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("..\\outside")]
    [InlineData("")]
    public void Scene_paths_stay_inside_the_scenes_folder(string path)
    {
        // The file really exists just outside the scenes folder, so the two rows that climb to it
        // with forward slashes are turned down for their path and not for a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_folder)!, "outside.json"), """{"placements":[]}""");
        var ex = Assert.Throws<ContentException>(() => SceneManager.LoadScene(path));
        Assert.Contains("is refused", ex.Message);
        // The refusal comes before anything is queued, so a later Step has no trace of the request
        // to carry out.
        Assert.False(SceneManager.HasPendingLoads);
    }

    [Theory]
    [InlineData("""{"scenes":["Splash.json","../outside.json"]}""", "$.scenes[1]: scene path '../outside.json' is refused: scene paths are relative to this folder and may not be empty, absolute or contain '..'")]
    [InlineData("""{"scenes":["/etc/passwd"]}""", "$.scenes[0]: scene path '/etc/passwd' is refused: scene paths are relative to this folder and may not be empty, absolute or contain '..'")]
    [InlineData("""{"scenes":["Splash.json",3]}""", "$.scenes[1]: expected a scene path")]
    [InlineData("""{"scenes":"Splash.json"}""", "$.scenes: expected an array of scene paths")]
    public void A_bad_build_list_raises_one_error_naming_the_list_and_the_entry(string json, string message)
    {
        Write("BuildList.json", json);
        Write("Splash.json", """{"placements":[]}""");
        // Index 0 is asked for even where the fault sits in entry 1, as in the first row: the
        // whole list is checked before any entry is given out. Splash.json exists, so a missing
        // scene cannot be the cause.
        var ex = Assert.Throws<ContentException>(() => SceneManager.GetScenePathByBuildIndex(0));
        Assert.Equal("content/Scenes/BuildList.json: " + message, ex.Message);
        Assert.Throws<ContentException>(() => SceneManager.LoadScene(0));
        Assert.False(SceneManager.HasPendingLoads);
    }

    [Fact]
    public void Build_list_gives_paths_by_index_and_scenes_know_their_index()
    {
        Write("BuildList.json", """{"scenes":["Splash.json","Levels/./L1"]}""");
        Write("Splash.json", """{"placements":[]}""");
        Write("Levels/L1.json", """{"placements":[]}""");
        Assert.Equal(2, SceneManager.SceneCountInBuildSettings);
        // Entries are normalised on reading: "Levels/./L1" loses its "." part and gains the
        // extension, giving the same path form that scene handles carry.
        Assert.Equal("Levels/L1.json", SceneManager.GetScenePathByBuildIndex(1));
        // With two entries, index 2 is the first one past the end. Asking for its path gives an
        // empty string, whereas loading by an index outside the list, as with 5 below, throws.
        Assert.Equal("", SceneManager.GetScenePathByBuildIndex(2));
        // The index is already known on the handle of a pending load; no frame has run yet.
        Assert.Equal(1, SceneManager.LoadScene(1).BuildIndex);
        Assert.Throws<ContentException>(() => SceneManager.LoadScene(5));
        // A scene without a file is reported by the request itself, unlike a fault inside a
        // document, which waits for the end of the frame.
        Assert.Throws<ContentException>(() => SceneManager.LoadScene("Missing"));
    }
}
