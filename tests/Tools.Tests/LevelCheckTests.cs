using System.Text.Json.Nodes;
using Engine;
using LevelCheck;

namespace Tools.Tests;

/// <summary>
/// The level checker over the shipped content (no problems) and over a copy of it with faults put in: the broken
/// level files in BrokenLevels/ (each says what it expects in its "// expect:" lines, one line per problem) joined to the level list, plus
/// faults in the lists and the module assets. Every fault is one line naming its file (under the folder as it was
/// given) and JSON path; a file's faults are all found in one pass.
/// </summary>
public sealed class LevelCheckTests : WorldTest
{
    private static (int Exit, string[] Lines, string Summary) RunCli(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = Cli.Run(args, stdout, stderr);
        return (exit, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
    }

    [Fact]
    public void The_shipped_content_has_no_problems()
    {
        var source = Application.SourceContentPath;
        Assert.NotNull(source);
        var (exit, lines, summary) = RunCli(source);
        Assert.True(exit == Cli.ExitClean, string.Join('\n', lines));
        Assert.Empty(lines);
        Assert.Contains("no problems", summary);
    }

    [Fact]
    public void Levels_lists_each_level_of_the_list_in_play_order_with_its_track_length_and_speed()
    {
        var (exit, lines, _) = RunCli("--levels", Application.SourceContentPath!);
        Assert.Equal(Cli.ExitClean, exit);
        var database = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.SourceContentPath!, "Resources/SceneLevelDatabase.json")), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        var scenes = database.RootElement.GetProperty("Levels").EnumerateArray().Select(l => l.GetProperty("sceneReference").GetProperty("path").GetString()).ToArray();
        Assert.Equal(scenes.Select((s, i) => $"{i}\t{s}"), lines.Select(l => string.Join('\t', l.Split('\t')[..2])));
        Assert.All(lines, l => Assert.True(float.Parse(l.Split('\t')[2], System.Globalization.CultureInfo.InvariantCulture) >= 20, l));
    }

    [Fact]
    public void Every_broken_file_and_list_entry_is_one_line_naming_the_file_and_the_JSON_path()
    {
        using var dir = new TempDir();
        var content = dir["content"];
        TempDir.CopyTree(Application.SourceContentPath!, content);
        var expected = new List<string>();

        // The broken levels join the level list before its last level, so the era still ends where it did.
        var broken = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "BrokenLevels"), "*.json").Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(broken);
        var scenes = new List<string>();
        foreach (var file in broken)
        {
            var scene = "Levels/Broken/" + Path.GetFileName(file);
            Directory.CreateDirectory(Path.Combine(content, "Scenes/Levels/Broken"));
            File.Copy(file, Path.Combine(content, "Scenes", scene));
            scenes.Add(scene);
            foreach (var line in File.ReadLines(file).TakeWhile(l => l.StartsWith("//", StringComparison.Ordinal)))
                if (line.StartsWith("// expect: ", StringComparison.Ordinal))
                    expected.Add($"content/Scenes/{scene}: {line["// expect: ".Length..]}");
        }
        Assert.True(expected.Count >= broken.Length, "each broken level says what it expects");

        // Faults in the lists themselves: a build list entry without its file, a level outside the build list, a
        // level file left out of the level list, a module asset that does not read, and the era's end moved.
        var database = Path.Combine(content, "Resources/SceneLevelDatabase.json");
        var buildList = Path.Combine(content, "Scenes/BuildList.json");
        // Copies stand for plain levels: copies of a level of the last era, which no layout rule holds against them.
        string plainSource = "";
        var levels = Edit(database, root =>
        {
            var list = root["Levels"]!.AsArray();
            int era = EraOf(list[^1]);
            plainSource = (string)list.First(l => EraOf(l) == era)!["sceneReference"]!["path"]!;
            foreach (var scene in scenes) list.Insert(list.Count - 1, Level(scene, era));
            list.Insert(list.Count - 1, Level("Levels/NotBuilt.json", era));
            return list.Count;
        });
        int builds = Edit(buildList, root =>
        {
            var list = root["scenes"]!.AsArray();
            foreach (var scene in scenes) list.Add(scene);
            list.Add("Levels/Gone.json");
            return list.Count;
        });
        // A plain level after the one that ends the last era: that era now ends before its last level, which has none.
        string formerLast = "";
        int lastEra = 0;
        Edit(database, root =>
        {
            var list = root["Levels"]!.AsArray();
            formerLast = (string)list[^1]!["sceneReference"]!["path"]!;
            lastEra = EraOf(list[^1]);
            list.Add(Level("Levels/Plain.json", lastEra));
            return list.Count;
        });
        Edit(buildList, root => { root["scenes"]!.AsArray().Add("Levels/Plain.json"); return 0; });
        File.Copy(Path.Combine(content, "Scenes", plainSource), Path.Combine(content, "Scenes/Levels/Plain.json"));
        expected.Add($"content/Scenes/{formerLast}: $.placements[0].settings.eraEnding: an era ending in a level that is not the last of era {lastEra}'s levels in the level list: only the last level of an era ends it");
        expected.Add($"content/Scenes/Levels/Plain.json: $.placements[0].settings.eraEnding: the last level of era {lastEra}'s levels in the level list ends the era, but it has no era ending: set \"eraEnding\": true");

        File.Copy(Path.Combine(content, "Scenes", plainSource), Path.Combine(content, "Scenes/Levels/NotBuilt.json"));
        File.Copy(Path.Combine(content, "Scenes", plainSource), Path.Combine(content, "Scenes/Levels/Forgotten.json"));
        File.WriteAllText(Path.Combine(content, "Resources/Stray.json"), """{ "$type": "NoSuchModule" }""");
        expected.Add($"content/Scenes/BuildList.json: $.scenes[{builds - 1}]: no scene document content/Scenes/Levels/Gone.json");
        expected.Add($"content/Resources/SceneLevelDatabase.json: $.Levels[{levels - 2}].sceneReference.path: Levels/NotBuilt.json is not in the build list (content/Scenes/BuildList.json)");
        expected.Add("content/Scenes/Levels/Forgotten.json: $: not in the level list (content/Resources/SceneLevelDatabase.json), so it is never played");
        expected.Add(StrayLine(content));

        // Given as a relative path, the folder is named so in every line, in the file column and in the messages.
        var given = Path.GetRelativePath(Environment.CurrentDirectory, content);
        Assert.False(Path.IsPathRooted(given));
        for (int i = 0; i < expected.Count; i++) expected[i] = expected[i].Replace("content/", given + "/", StringComparison.Ordinal);
        var (exit, lines, _) = RunCli(given);

        Assert.Equal(Cli.ExitProblems, exit);
        // An expectation ending in " *" gives the start of the line (the rest is the JSON reader's own wording).
        static bool Matches(string want, string line) => want.EndsWith(" *", StringComparison.Ordinal) ? line.StartsWith(want[..^1], StringComparison.Ordinal) : line == want;
        var missing = expected.Where(e => !lines.Any(l => Matches(e, l))).ToList();
        var extra = lines.Where(l => !expected.Any(e => Matches(e, l))).ToList();
        Assert.True(missing.Count == 0 && extra.Count == 0 && lines.Length == expected.Count,
            $"missing:\n  {string.Join("\n  ", missing)}\nnot expected:\n  {string.Join("\n  ", extra)}");
    }

    [Fact]
    public void A_list_whose_era_ends_twice_or_replays_an_earlier_eras_layout_is_refused()
    {
        using var dir = new TempDir();
        var content = dir["content"];
        TempDir.CopyTree(Application.SourceContentPath!, content);
        var database = Path.Combine(content, "Resources/SceneLevelDatabase.json");
        string ending = "", first = "";
        int era = 0;
        // A new era after the last: a level that ends it before its last level (two era endings in one era), then its
        // last level, a copy of the first era's first level moved along the track by far more than a placement's width.
        Edit(database, root =>
        {
            var list = root["Levels"]!.AsArray();
            ending = (string)list[^1]!["sceneReference"]!["path"]!;
            first = (string)list.First(l => l!["levelType"]!.GetValue<string>() == "Normal")!["sceneReference"]!["path"]!;
            era = EraOf(list[^1]) + 1;
            list.Add(Level("Levels/EndsEarly.json", era));
            list.Add(Level("Levels/Moved.json", era));
            return 0;
        });
        Edit(Path.Combine(content, "Scenes/BuildList.json"), root => { root["scenes"]!.AsArray().Add("Levels/EndsEarly.json"); root["scenes"]!.AsArray().Add("Levels/Moved.json"); return 0; });
        File.Copy(Path.Combine(content, "Scenes", ending), Path.Combine(content, "Scenes/Levels/EndsEarly.json"));
        var moved = Path.Combine(content, "Scenes/Levels/Moved.json");
        File.Copy(Path.Combine(content, "Scenes", first), moved);
        Edit(moved, root =>
        {
            foreach (var p in root["placements"]!.AsArray())
                if (p!["position"] is JsonArray at) at[2] = at[2]!.GetValue<float>() + 3;
            root["placements"]![0]!["settings"]!["eraEnding"] = true;
            return 0;
        });

        var (exit, lines, _) = RunCli(content);

        Assert.Equal(Cli.ExitProblems, exit);
        Assert.Equal(new[]
        {
            $"{content}/Scenes/Levels/EndsEarly.json: $.placements[0].settings.eraEnding: an era ending in a level that is not the last of era {era}'s levels in the level list: only the last level of an era ends it",
            $"{content}/Scenes/Levels/EndsEarly.json: $.placements: the layout of {content}/Scenes/{ending} (era {era - 1}) again in era {era}: *",
        }.Order(), lines.Select(l => l.Contains("the layout of", StringComparison.Ordinal) ? l[..(l.IndexOf(" again in era ", StringComparison.Ordinal) + 14 + era.ToString(System.Globalization.CultureInfo.InvariantCulture).Length + 1)] + " *" : l).Order());
    }

    [Fact]
    public void A_currency_listed_twice_and_an_upgrade_with_no_levels_are_named_in_their_files()
    {
        using var dir = new TempDir();
        var content = dir["content"];
        TempDir.CopyTree(Application.SourceContentPath!, content);
        Edit(Path.Combine(content, "Resources/CurrencyManager.json"), root =>
        {
            root["Currencies"]!.AsArray().Add(new JsonObject { ["Type"] = "Gold", ["InitialAmount"] = 5000 });
            return 0;
        });
        Edit(Path.Combine(content, "Resources/Upgrades/Firerate.json"), root => { root["upgradeLevels"] = new JsonArray(); return 0; });

        var (exit, lines, _) = RunCli(content);

        Assert.Equal(Cli.ExitProblems, exit);
        // Every scene stops on the same two, as the game would at its start: each is said once.
        Assert.Equal(
        [
            $"{content}/Resources/CurrencyManager.json: $.Currencies[2].Type: Gold is listed twice (first at $.Currencies[0]): list each currency once",
            $"{content}/Resources/Upgrades/Firerate.json: $.upgradeLevels: no levels: the table lists at least one level to buy ({{\"Delta\": …, \"Price\": …}})",
        ], lines.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_rule_table_names_only_templates_the_game_registers()
    {
        Morvelt.Game.GameStartup.RegisterContent();
        Assert.All(PlacementRules.ByTemplate.Keys, name => Assert.True(SceneTemplates.TryGet(name, out _), $"no template '{name}'"));
    }

    [Theory]
    [InlineData("--no-such-flag")]
    [InlineData("/no/such/content")]
    public void A_bad_command_line_exits_64(string arg) => Assert.Equal(Cli.ExitUsage, RunCli(arg).Exit);

    /// <summary>What the game's own reader says of an unknown type, so the test follows its wording.</summary>
    private static string StrayLine(string content)
    {
        try
        {
            new JsonResourceProvider(Path.Combine(content, "Resources")).LoadAll("Stray", typeof(object));
            throw new InvalidOperationException("the stray asset read");
        }
        catch (ContentException e) { return e.Message; }
    }

    private static JsonObject Level(string scene, int era = 0) =>
        new() { ["sceneReference"] = new JsonObject { ["path"] = scene }, ["levelType"] = "Normal", ["era"] = era };

    /// <summary>The era of the level list's entry <paramref name="entry"/>.</summary>
    private static int EraOf(JsonNode? entry) => entry?["era"]?.GetValue<int>() ?? 0;

    private static int Edit(string file, Func<JsonObject, int> change)
    {
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        int n = change(root);
        File.WriteAllText(file, root.ToJsonString());
        return n;
    }
}
