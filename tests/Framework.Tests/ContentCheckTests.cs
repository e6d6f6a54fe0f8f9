/*
 * Proves that module JSON holding unusable values is rejected while it is being read, and that the
 * error points at the exact spot. The constructor lays out a temporary content folder with one
 * valid scene, and Refused writes a module file into it, loads it and hands the exception back for
 * the test to inspect. The tests differ in how they build the JSON: level lists with bad scene
 * paths, level lists with bad era orders, and single modules written out whole. Dispose removes
 * the folder again.
 */
using Engine;
using Morvelt.Brisko;
using TestSupport;

namespace Framework.Tests;

/// <summary>Module files with values the game cannot use: each fails as it is read, naming that file, the JSON path
/// and what is allowed, rather than later where the value is used.</summary>
public sealed class ContentCheckTests : WorldTest
{
    /// <summary>
    /// The last folder must be called "content", because Refused expects error locations that start
    /// with "content/". The GUID in its parent keeps parallel or repeated runs apart.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "pm-checks-" + Guid.NewGuid().ToString("N"), "content");

    public ContentCheckTests()
    {
        FrameworkAssetTypes.RegisterAll();
        Directory.CreateDirectory(Path.Combine(_content, "Scenes", "Levels"));
        // L0.json gives the level lists one entry that resolves, so that a failure can be pinned
        // on the entry after it.
        File.WriteAllText(Path.Combine(_content, "Scenes", "Levels", "L0.json"), """{"placements":[]}""");
        SceneManager.ScenesFolder = Path.Combine(_content, "Scenes");
    }

    public override void Dispose()
    {
        base.Dispose();
        // Deletes the GUID folder, the parent of _content. An I/O error, such as a file still held
        // open, is swallowed so that clean-up does not fail a test that passed.
        try { Directory.Delete(Path.GetDirectoryName(_content)!, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes the JSON under the given resource name, reads it back through a provider and returns
    /// the exception. It also checks the file named in the error, so callers compare only the JSON
    /// path and the problem.
    /// </summary>
    private ContentException Refused(string file, string json)
    {
        var path = Path.Combine(_content, "Resources", file + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        var provider = new JsonResourceProvider(Path.Combine(_content, "Resources"));
        // Asking for typeof(object) lets one helper serve modules of different types.
        // Assert.Throws wants exactly ContentException, not a subclass.
        var e = Assert.Throws<ContentException>(() => provider.LoadAll(file, typeof(object)));
        Assert.Equal($"content/Resources/{file}.json", e.ContentFile);
        return e;
    }

    /// <summary>
    /// In a $$ raw string only double braces interpolate, so the single braces come out as JSON.
    /// </summary>
    private static string Level(string path) => $$"""{ "sceneReference": { "path": "{{path}}" }, "levelType": "Normal" }""";

    [Theory]
    [InlineData("Levels/Missing.json", "$.Levels[1].sceneReference.path", "no scene document content/Scenes/Levels/Missing.json")]
    [InlineData("../../outside.json", "$.Levels[1].sceneReference.path", "scene path '../../outside.json' is refused")]
    public void A_level_naming_a_scene_that_cannot_be_loaded_is_named_in_the_level_list(string scene, string jsonPath, string problem)
    {
        // The bad scene is second, after the valid L0, so the expected path is Levels[1] and not
        // merely the first entry.
        var e = Refused("SceneLevelDatabase", $$"""{"$type": "SceneLevelDatabase", "Levels": [{{Level("Levels/L0.json")}}, {{Level(scene)}}]}""");
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// The eras must start at 0 and then stay equal or rise by one. For 0, 1, 0 the third entry
    /// goes back, so index 2 is named; for 0, 2 the gap is noticed at index 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, "$.Levels[0].era", "the list starts with era 1")]
    [InlineData(new[] { 0, 1, 0 }, "$.Levels[2].era", "era 0 after a level of era 1: the levels of an era stand together")]
    [InlineData(new[] { 0, 2 }, "$.Levels[1].era", "era 2 after a level of era 0: era 1 has no levels")]
    [InlineData(new[] { 0, -1 }, "$.Levels[1].era", "-1 is out of range")]
    public void A_level_list_whose_eras_do_not_stand_together_in_order_is_refused(int[] eras, string jsonPath, string problem)
    {
        // Gives every entry a scene that exists, which leaves the era as the only thing to refuse.
        for (int i = 0; i < eras.Length; i++) File.WriteAllText(Path.Combine(_content, "Scenes", $"Levels/E{i}.json"), """{"placements":[]}""");
        var levels = string.Join(", ", eras.Select((era, i) => $$"""{"sceneReference": {"path": "Levels/E{{i}}.json"}, "era": {{era}}}"""));
        var e = Refused("SceneLevelDatabase", $$"""{"$type": "SceneLevelDatabase", "Levels": [{{levels}}]}""");
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    [Theory]
    [InlineData("""{"$type": "SceneLevelDatabase", "Levels": []}""", "$.Levels", "the level list is empty")]
    [InlineData("""{"$type": "SceneLevelDatabase"}""", "$.Levels", "the level list is empty")]
    [InlineData("""{"$type": "SceneLevelDatabase", "Levels": [null]}""", "$.Levels[0]", "null is not allowed here")]
    [InlineData("""{"$type": "SplashScreenConfigModule", "TemplatesToSpawnAfterAnimation": ["Nope"]}""", "$.TemplatesToSpawnAfterAnimation[0]", "unknown template 'Nope'")]
    [InlineData("""{"$type": "SplashScreenConfigModule", "SceneLoadBehaviour": "CustomScene"}""", "$.SceneToLoad", "missing: SceneLoadBehaviour is CustomScene")]
    [InlineData("""{"$type": "StartupConfigurationPreset", "TargetFrameRate": 0}""", "$.TargetFrameRate", "0 is out of range: allowed 1 to 1000, or -1 for the platform's default")]
    [InlineData("""{"$type": "StartupConfigurationPreset", "TargetFrameRate": -7}""", "$.TargetFrameRate", "-7 is out of range")]
    [InlineData("""{"$type": "StartupConfigurator", "fallbackPreset": {"$type": "StartupConfigurationPreset"}, "platformPresets": {"LinuxPlayer": null}}""", "$.platformPresets.LinuxPlayer", "null is not allowed here")]
    [InlineData("""{"$type": "SoundManagerModule", "volume": -3}""", "$.volume", "-3 is out of range: allowed 0 to 1")]
    [InlineData("""{"$type": "CurrencyManager", "Currencies": [{"Type": "Gold", "InitialAmount": -5}]}""", "$.Currencies[0].InitialAmount", "-5 is out of range")]
    [InlineData("""{"$type": "UpgradeableManager", "Upgradeables": [{"Type": "Firerate", "BaseValue": 1, "MaxValue": -2}]}""", "$.Upgradeables[0].MaxValue", "allowed 0 to 1000000, or -1 for no limit")]
    [InlineData("""{"$type": "BuyableUpgrade", "upgradeLevels": [{"Delta": 1, "Price": -50}]}""", "$.upgradeLevels[0].Price", "-50 is out of range: allowed 0 to 1000000000")]
    [InlineData("""{"$type": "BuyableUpgrade", "upgradeLevels": [{"Delta": 1e30, "Price": 5}]}""", "$.upgradeLevels[0].Delta", "1e30 is out of range")]
    [InlineData("""{"$type": "BuyableUpgrade", "RelatedUpgradeType": "Firerate", "upgradeLevels": []}""", "$.upgradeLevels", "no levels: the table lists at least one level to buy")]
    [InlineData("""{"$type": "BuyableUpgrade", "RelatedUpgradeType": "Firerate"}""", "$.upgradeLevels", "no levels")]
    [InlineData("""{"$type": "CurrencyManager", "Currencies": [{"Type": "Gold", "InitialAmount": 100}, {"Type": "Diamond"}, {"Type": "Gold", "InitialAmount": 9000}]}""", "$.Currencies[2].Type", "Gold is listed twice (first at $.Currencies[0]): list each currency once")]
    public void A_module_value_the_game_cannot_use_is_refused_as_it_is_read(string json, string jsonPath, string problem)
    {
        // Cuts the module type out of the JSON to use as the file name. In {"$type": "X"} the
        // first colon is followed by a space and a quote, so the name starts three characters on
        // and ends at the next quote. A row must therefore put $type first, with exactly one space
        // after its colon.
        var type = json[(json.IndexOf(':') + 3)..json.IndexOf('"', json.IndexOf(':') + 3)];
        var e = Refused(type, json);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }
}
