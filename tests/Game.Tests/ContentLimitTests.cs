/*
 * Feeds broken scene files to the real scene loader and checks that the error names the file, the
 * JSON path and the rule. Each test works in a temporary folder that the constructor sets as the
 * scenes folder and Dispose removes. LoadFails covers the common case of one template with one bad
 * setting; the other tests write or copy their scenes themselves. LoadScene only queues a scene,
 * so the exception is expected from the world step that follows.
 */
using Engine;
using Morvelt.Game;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>Scene settings outside what the game can use fail the scene's load with the file, the JSON path and the
/// allowed values: the game never sits on a splash of a billion seconds or draws a label of millions of letters.</summary>
public sealed class ContentLimitTests : WorldTest
{
    /// <summary>
    /// A new GUID for each test instance keeps tests from sharing or deleting each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pm-limits-" + Guid.NewGuid().ToString("N"));

    public ContentLimitTests()
    {
        // Registered here because the tests that call LoadScene directly don't go through a game
        // start.
        GameStartup.RegisterContent();
        Directory.CreateDirectory(_folder);
        SceneManager.ScenesFolder = _folder;
    }

    public override void Dispose()
    {
        base.Dispose();
        // A folder that can't be deleted for an I/O reason is left behind rather than failing the
        // test; other exceptions still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes a scene with a single placement, so the reported path starts at $.placements[0]. The
    /// settings text goes in unquoted and must itself be valid JSON.
    /// </summary>
    private ContentException LoadFails(string template, string settings)
    {
        File.WriteAllText(Path.Combine(_folder, "Bad.json"), $$"""{"placements": [{"template": "{{template}}", "settings": {{settings}}}]}""");
        SceneManager.LoadScene("Bad.json");
        var e = Assert.Throws<ContentException>(() => World.Step(1f / 60f));
        // The error names the file by its content path although it was read from the temporary
        // folder.
        Assert.Equal("content/Scenes/Bad.json", e.ContentFile);
        return e;
    }

    /// <summary>
    /// The cases cover both sides of a range, a text that is too short and a pair out of order. The
    /// expected text repeats the number as the file writes it, such as 1e38.
    /// </summary>
    [Theory]
    [InlineData("SplashTitle", """{"duration": 1e38}""", "$.placements[0].settings.duration: 1e38 is out of range: allowed 0.1 to 60")]
    [InlineData("SplashTitle", """{"duration": 0}""", "$.placements[0].settings.duration: 0 is out of range: allowed 0.1 to 60")]
    [InlineData("SplashTitle", """{"title": ""}""", "$.placements[0].settings.title: a text of 0 characters is too short: allowed 1 to 1000 characters")]
    [InlineData("LevelBase", """{"trackLength": 1e38}""", "$.placements[0].settings.trackLength: 1e38 is out of range: allowed 20 to 2000")]
    [InlineData("LevelBase", """{"trackLength": -500}""", "$.placements[0].settings.trackLength: -500 is out of range: allowed 20 to 2000")]
    [InlineData("LevelBase", """{"firstShieldmenLevel": -5}""", "$.placements[0].settings.firstShieldmenLevel: -5 is out of range: allowed 0 to 1000000")]
    [InlineData("LevelBase", """{"moveSpeed": 1e30}""", "$.placements[0].settings.moveSpeed: 1e30 is out of range: allowed 0.1 to 100")]
    [InlineData("LevelBase", """{"platformLimits": [2, -2]}""", "$.placements[0].settings.platformLimits: [2, -2] is out of order: each value must be at least the one before it")]
    [InlineData("LevelBase", """{"pillarRows": 500}""", "$.placements[0].settings.pillarRows: 500 is out of range: allowed 0 to 30")]
    public void A_setting_outside_its_range_fails_the_load_with_the_range(string template, string settings, string expected)
    {
        Assert.Equal("content/Scenes/Bad.json: " + expected, LoadFails(template, settings).Message);
    }

    [Fact]
    public void A_second_level_base_in_one_scene_is_refused_naming_both()
    {
        // The Saw between the two gives the second LevelBase index 2, which shows that the path
        // counts placements and not level bases.
        File.WriteAllText(Path.Combine(_folder, "Bad.json"), """{"placements": [{"template": "LevelBase"}, {"template": "Saw"}, {"template": "LevelBase"}]}""");
        SceneManager.LoadScene("Bad.json");
        var e = Assert.Throws<ContentException>(() => World.Step(1f / 60f));
        Assert.Equal("content/Scenes/Bad.json: $.placements[2]: a second LevelBase: a scene places one at most (the first is at $.placements[0])", e.Message);
    }

    [Fact]
    public void An_era_ending_is_refused_in_a_level_that_is_not_the_last_of_its_eras_levels()
    {
        // The whole tree is copied because BootAtLevel works with the shipped level list, whose
        // scenes must be found under the changed folder.
        TempDir.CopyTree(Path.Combine(Application.ContentPath, "Scenes"), _folder);
        var level1 = Path.Combine(_folder, "Levels", "Era0_Level_1.json");
        // The text match depends on the file's exact spacing. If nothing matched, the level would
        // load unchanged and the expected exception would be missing.
        File.WriteAllText(level1, File.ReadAllText(level1).Replace("\"settings\": {", "\"settings\": {\"eraEnding\": true, ", StringComparison.Ordinal));

        GameStartup.BootAtLevel(1);
        var e = Assert.Throws<ContentException>(() => World.Step(1f / 60f));
        Assert.Equal("content/Scenes/Levels/Era0_Level_1.json: $.placements[0].settings.eraEnding: " +
            "an era ending in a level that is not the last of era 0's levels in the level list: only the last level of an era ends it", e.Message);

        // At the end of the era's levels, the level with its era ending loads.
        ResetAll();
        // Set again after the reset, so that the second boot also reads the copied scenes.
        SceneManager.ScenesFolder = _folder;
        GameStartup.BootAtLevel(12);
        World.Step(1f / 60f);
        Assert.True(LevelBase.Active is { Settings.eraEnding: true });
    }

    [Fact]
    public void A_label_of_millions_of_letters_is_refused()
    {
        // Ten million letters against a limit of 1000. Only parts of the error are compared here,
        // not the whole message.
        var e = LoadFails("SplashTitle", $$"""{"subtitle": "{{new string('x', 10_000_000)}}"}""");
        Assert.Equal("$.placements[0].settings.subtitle", e.JsonPath);
        Assert.Contains("allowed 0 to 1000 characters", e.Problem);
    }

    [Fact]
    public void Without_its_module_registry_the_start_names_the_missing_file()
    {
        // The provider is static, so it is put back in the finally block even when an assertion
        // fails; otherwise later tests would look for their resources in the temporary folder.
        var previous = Resources.Provider;
        try
        {
            Resources.Provider = new JsonResourceProvider(Path.Combine(_folder, "content", "Resources"));
            var e = Assert.Throws<ContentException>(GameStartup.Boot);
            // With no file to point into, the JSON path is the root.
            Assert.Equal(("content/Resources/ModuleRegistry.json", "$"), (e.ContentFile, e.JsonPath));
        }
        finally
        {
            Resources.Provider = previous;
        }
    }
}
