using Engine;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Desktop.Tests;

/// <summary>The live reload over a copy of the shipped content, headless: edits of the level in play reload it through
/// the level loader; a bad edit is one logged line and leaves the running level as it was, until the next save.</summary>
public sealed class LevelWatchTests : WorldTest
{
    private const float Dt = HeadlessHost.DefaultFrameTime;
    // Two looks at the file (one to see the change, one to see it hold still) and the load at the end of that frame.
    private const int ReloadFrames = 2 * LevelWatch.FramesBetweenLooks + 1;

    private int _frame;

    private void Run(LevelWatch watch, int frames)
    {
        for (int i = 0; i < frames; i++) watch.Step(++_frame, Dt);
    }

    [Fact]
    public void Saving_the_level_reloads_it_a_bad_save_is_one_line_and_the_level_goes_on_until_the_file_is_mended()
    {
        using var dir = new TempDir();
        TempDir.CopyTree(Application.SourceContentPath!, dir["content"]);
        Application.ContentPath = dir["content"];
        var file = dir["content/Scenes/Levels/Era0_Level_2.json"];
        string Level(float trackLength) =>
            $$"""{ "placements": [ { "template": "LevelBase", "id": "base", "settings": { "trackLength": {{trackLength}} } } ] }""";
        File.WriteAllText(file, Level(220));
        using var log = Log.Capture();

        GameStartup.BootAtLevel(2);
        using var watch = new LevelWatch();
        Run(watch, 3);
        var first = LevelBase.Active!;
        var loader = SceneLevelLoader.Instance;
        Assert.Equal((2, 2), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        Run(watch, 2 * ReloadFrames);
        Assert.Same(first, LevelBase.Active); // nothing changed, nothing reloads

        File.WriteAllText(file, Level(90));
        Run(watch, ReloadFrames);
        var reloaded = LevelBase.Active!;
        Assert.NotSame(first, reloaded);
        Assert.Equal(90f, reloaded.Settings.trackLength);
        Assert.Equal((2, 2), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex)); // a reload: the same level and number

        File.WriteAllText(file, """{ "placements": [ { "template": "Gaet" } ] }""");
        Run(watch, ReloadFrames + 3 * LevelWatch.FramesBetweenLooks);
        const string line = "content/Scenes/Levels/Era0_Level_2.json: $.placements[0].template: unknown template 'Gaet'";
        Assert.Equal(line, watch.Error);
        Assert.Single(log.MessagesOf(LogLevel.Error), m => m.Contains(line, StringComparison.Ordinal)); // tried once, until the next save
        Assert.Same(reloaded, LevelBase.Active);
        Assert.True(reloaded.GameObject.ActiveInHierarchy, "the running level stays");

        File.WriteAllText(file, Level(120));
        Run(watch, ReloadFrames);
        Assert.Null(watch.Error);
        Assert.Equal(120f, LevelBase.Active!.Settings.trackLength);

        // A file gone for a while (an editor that deletes before it writes) is shown the same way.
        File.Delete(file);
        Run(watch, ReloadFrames);
        Assert.Equal("content/Scenes/Levels/Era0_Level_2.json: $: no such scene document", watch.Error);
        Assert.Equal(120f, LevelBase.Active!.Settings.trackLength);
        File.WriteAllText(file, Level(130));
        Run(watch, ReloadFrames);
        Assert.Null(watch.Error);
        Assert.Equal(130f, LevelBase.Active!.Settings.trackLength);
        Assert.Contains("Desktop: content/Scenes/Levels/Era0_Level_2.json reloaded", log.Messages);

        // A content error about another file is not the watch's to absorb: the host stops on it as ever.
        Assert.False(watch.Absorb(new ContentException("content/Resources/ModuleRegistry.json", "$", "broken")));
    }
}
