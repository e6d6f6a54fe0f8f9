/*
 * Tests that one template declaration serves both a JSON scene document and a direct call from
 * code. The constructor gives the test its own temporary scene folder and registers the templates;
 * Load then writes T.json there, requests the scene and steps the world, after which the placed
 * objects can be looked up. Pot writes down what it sees in Awake, so comparing that string proves
 * that settings, links and parent were already in place at that moment. The failure tests pin the
 * message down to the JSON path.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class TemplateTests : WorldTest
{
    private sealed class Pot : Behaviour
    {
        public int level;
        public Pot? neighbour;
        public string seenAtAwake = "";
        protected internal override void Awake() =>
            seenAtAwake = $"level {level}, neighbour {neighbour?.level.ToString() ?? "none"}, parent {Transform.Parent?.Name ?? "none"}";
    }

    private sealed class PotSettings
    {
        public int level = 1;
        public Pot? neighbour;
    }

    /// <summary>Declared once; placed by a document and spawned by code through the same builder and link.</summary>
    private static readonly Template<Pot, PotSettings> PotTemplate = new("Pot",
        static (root, s) =>
        {
            // Adds one child per level, which lets the tests read the level back from ChildCount:
            // level 3 gives three rings.
            Shapes(root, s.level);
            var pot = root.AddComponent<Pot>();
            pot.level = s.level;
            return pot;
        },
        link: static (pot, s) => pot.neighbour = s.neighbour);

    private static void Shapes(GameObject root, int level)
    {
        for (int i = 0; i < level; i++) new GameObject("Ring", root.Transform);
    }

    private readonly string _folder;

    public TemplateTests()
    {
        // xUnit builds a new instance for each test case, so the GUID keeps their T.json files
        // apart.
        _folder = Path.Combine(Path.GetTempPath(), "template-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        SceneManager.ScenesFolder = _folder;
        // Pot takes a typed settings class with defaults, Plain reads no settings, and Needy asks
        // for level by name, so leaving it out is an error rather than a default.
        SceneTemplates.Register(PotTemplate, new Template<Transform>("Plain", root => root.Transform),
            new Template<Pot>("Needy", (root, s) =>
            {
                var pot = root.AddComponent<Pot>();
                pot.level = s.Get<int>("level");
                return pot;
            }));
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void Load(string json)
    {
        File.WriteAllText(Path.Combine(_folder, "T.json"), json);
        SceneManager.LoadScene("T");
        Step();
    }

    [Fact]
    public void One_declaration_is_placed_by_a_document_and_spawned_by_code_with_the_same_settings_and_links()
    {
        Load("""
            {"placements":[
              {"template":"Pot","name":"first","settings":{"level":3,"neighbour":"#second"}},
              {"template":"Pot","id":"second","name":"second"}
            ]}
            """);
        var placed = GameObject.Find("first")!.GetComponent<Pot>()!;
        // The second pot is listed later and has no settings, yet the first already sees its
        // default level 1: both were built before the first woke.
        Assert.Equal("level 3, neighbour 1, parent none", placed.seenAtAwake);
        Assert.Equal(3, placed.Transform.ChildCount);

        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(5, 0, 0);
        // The position is in world space: under a holder at x = 5 the pot still ends up at x = 1,
        // where a local position would give 6.
        var spawned = PotTemplate.Instantiate(new PotSettings { level = 2, neighbour = placed }, new Vector3(1, 2, 3), Quaternion.Identity, holder.Transform);
        Assert.Equal("level 2, neighbour 3, parent Holder", spawned.seenAtAwake);
        Assert.Equal(("Pot", new Vector3(1, 2, 3), 2), (spawned.Name, spawned.Transform.Position, spawned.Transform.ChildCount));

        // Without settings a spawn takes the defaults; by name it is the same template.
        Assert.Equal("level 1, neighbour none, parent none", PotTemplate.Instantiate().seenAtAwake);
        var byName = SceneTemplates.Instantiate("Pot", new Vector3(0, 0, 9));
        Assert.Equal((1, 9f), (byName.GetComponent<Pot>()!.level, byName.Transform.Position.Z));
    }

    [Theory]
    [InlineData("""{"template":"Pot","settings":{"levle":2}}""", "$.placements[0].settings.levle: unknown member \"levle\" of PotSettings (members: level, neighbour)")]
    [InlineData("""{"template":"Pot","settings":{"level":"high"}}""", "$.placements[0].settings.level: expected an integer (Int32), found the string \"high\"")]
    [InlineData("""{"template":"Plain","settings":{"level":2}}""", "$.placements[0].settings.level: unknown setting 'level' for template 'Plain'")]
    [InlineData("""{"template":"Needy"}""", "$.placements[0].settings.level: missing setting 'level' for template 'Needy'")]
    public void A_placement_with_settings_its_template_does_not_take_names_the_file_and_path(string placement, string message)
    {
        File.WriteAllText(Path.Combine(_folder, "T.json"), $$"""{"placements":[{{placement}}]}""");
        SceneManager.LoadScene("T");
        // Only Step is wrapped, because the content error surfaces when the requested scene is
        // processed, not in LoadScene itself.
        var ex = Assert.Throws<ContentException>(() => Step());
        Assert.EndsWith("T.json: " + message, ex.Message);
    }

    [Fact]
    public void A_spawn_that_fails_leaves_nothing_behind_and_names_what_was_missing()
    {
        var needy = new Template<Pot>("Needy", (root, s) =>
        {
            // Created before the missing setting is read, so the failure hits a hierarchy that
            // already has a root and a child to remove.
            new GameObject("Half-built", root.Transform);
            var pot = root.AddComponent<Pot>();
            pot.level = s.Get<int>("level");
            return pot;
        });
        var ex = Assert.Throws<ContentException>(() => needy.Instantiate());
        Assert.Equal("template 'Needy': $.level: missing setting 'level' for template 'Needy'", ex.Message);
        Assert.Empty(GameObject.FindAll<Transform>(includeInactive: true));

        var unknown = Assert.Throws<ContentException>(() => SceneTemplates.Instantiate("Nothing"));
        Assert.Equal("template 'Nothing': $: unknown template 'Nothing'", unknown.Message);
    }
}
