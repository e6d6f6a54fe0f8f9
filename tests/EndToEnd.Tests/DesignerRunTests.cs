namespace EndToEnd.Tests;

/// <summary>The flags a level designer uses, in the real window: starting straight on a level, and the live reload
/// that shows a bad edit of the level in play on screen and in the log while the game goes on.</summary>
public class DesignerRunTests
{
    private static bool Banner((byte R, byte G, byte B, byte A) p) => p.R > 120 && p.G < 70 && p.B < 60;

    [Fact]
    public void Level_starts_on_that_level_of_the_list_through_the_loader_and_a_level_past_the_list_is_a_bad_command_line()
    {
        using var dir = new TempDir();
        var run = ProgramRun.UnderXvfb("--data-dir", dir["data"], "--frames", "20", "--uncapped", "--level", "2");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var log = File.ReadAllText(dir["data/log.txt"]);
        Assert.Contains("SceneLevelLoader: Loading Levels/Era0_Level_2.json", log);
        Assert.DoesNotContain("Splash", log.Replace("SplashScreen", "", StringComparison.Ordinal)); // straight on, without the splash

        var bad = ProgramRun.UnderXvfb("--data-dir", dir["bad"], "--frames", "20", "--uncapped", "--level", "999");
        Assert.Equal(64, bad.ExitCode);
        Assert.Contains("--level: there is no level 999: the level list holds levels 0 to", bad.Stderr);
    }

    [Fact]
    public async Task Under_watch_a_bad_edit_of_the_level_in_play_is_one_line_in_the_log_and_on_screen_and_the_game_goes_on()
    {
        using var dir = new TempDir();
        TempDir.CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), dir["content"]);
        var level = dir["content/Scenes/Levels/Level_Tutorial.json"];
        var log = dir["data/log.txt"];

        // Paced at 60 frames a second, the run lasts ten seconds: the edit lands once the level is up, in its first seconds.
        var run = Task.Run(() => ProgramRun.UnderXvfb("--data-dir", dir["data"], "--content", dir["content"], "--watch",
            "--level", "0", "--frames", "600", "--screenshot", dir["shot.png"]));
        var loaded = DateTime.UtcNow.AddMinutes(1);
        while (!(File.Exists(log) && ReadShared(log).Contains("Desktop: watching content/Scenes/Levels/Level_Tutorial.json", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < loaded && !run.IsCompleted, "the level never loaded");
            await Task.Delay(50);
        }
        File.WriteAllText(level, """{ "placements": [ { "template": "LevelBase", "settings": { "trackLength": "long" } } ] }""");
        var result = await run;

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        const string line = "content/Scenes/Levels/Level_Tutorial.json: $.placements[0].settings.trackLength: expected a number, found the string \"long\"";
        Assert.Single(result.Stderr.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        Assert.Single(File.ReadAllLines(log), l => l.Contains("error Desktop: content error: " + line, StringComparison.Ordinal));
        var shot = Png.Read(dir["shot.png"]);
        Assert.True(shot.Count(0, 0, shot.Width, shot.Height / 20, Banner) > shot.Width * shot.Height / 20 / 2, "no error banner across the top");
        Assert.True(shot.Count(0, shot.Height / 4, shot.Width, shot.Height, GameRunTests.Sand) > 5000, "the level is no longer drawn under the banner");
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
