using Engine;

namespace EndToEnd.Tests;

/// <summary>
/// Runs of the real program that meet a bad file, a failing frame or a save it may not write: each ends with one
/// clear line, a log entry and an exit code from the README's table, never a stack trace on the console.
/// </summary>
public class FaultRunTests
{
    private static bool Backdrop((byte R, byte G, byte B, byte A) p) => p.R < 30 && p.G < 35 && p.B is > 25 and < 50;
    private static bool Banner((byte R, byte G, byte B, byte A) p) => p.R > 120 && p.G < 70 && p.B < 60;

    private static void NoTraceOnTheConsole(ProgramRun.Result run)
    {
        Assert.DoesNotContain("   at ", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stdout);
    }

    [Fact]
    public void A_content_error_exits_65_with_one_line_naming_the_file_and_path_and_shows_it_in_the_window()
    {
        using var dir = new TempDir();
        var program = ProgramRun.CopyProgram(dir["program"]);
        var level = dir["program/content/Scenes/Levels/Level_Tutorial.json"];
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"trackLength\": 160", "\"trackLength\": \"long\"", StringComparison.Ordinal));

        var run = ProgramRun.UnderXvfb(program, false, "--data-dir", dir["data"], "--frames", "300", "--uncapped", "--screenshot", dir["shot.png"]);

        Assert.True(run.ExitCode == 65, $"exit {run.ExitCode}\n{run.Stderr}");
        const string line = "content/Scenes/Levels/Level_Tutorial.json: $.placements[0].settings.trackLength: expected a number, found the string \"long\"";
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        NoTraceOnTheConsole(run);
        var log = File.ReadAllText(dir["data/log.txt"]);
        Assert.Contains(line, log);
        Assert.Contains("   at Engine.SceneBuild", log); // the trace is kept, in the log only

        // The window showed the message (a dark page with text on it) rather than closing on the player.
        var shot = Png.Read(dir["shot.png"]);
        Assert.True(shot.Count(0, 0, shot.Width, shot.Height, Backdrop) > shot.Width * shot.Height / 2, "no message page");
        Assert.True(shot.DistinctColours(0, 0, shot.Width, shot.Height / 2) > 20, "no text on the message page");
    }

    [Fact]
    public void A_behaviour_that_throws_during_play_exits_1_with_the_error_and_the_frame_in_the_log()
    {
        using var dir = new TempDir();
        var run = ProgramRun.UnderXvfb("--data-dir", dir["data"], "--frames", "300", "--uncapped", "--fail-at", "150");

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Stderr}");
        NoTraceOnTheConsole(run);
        Assert.Contains("InvalidOperationException in frame 150 (scene Levels/Level_Tutorial.json): a deliberate failure in frame 150", run.Stderr);
        var log = File.ReadAllText(dir["data/log.txt"]);
        Assert.Contains("error Desktop: InvalidOperationException in frame 150 (scene Levels/Level_Tutorial.json)", log);
        Assert.Contains("at Desktop.DeliberateFailure.Update", log);
        // The save and the log were closed: the save opens again with its journal folded in.
        Assert.False(File.Exists(dir["data/save.db-wal"]), "the save was not closed");
    }

    [Theory]
    [InlineData("0444")]
    [InlineData("0000")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")] // file modes, and the virtual screen the whole suite needs
    public void A_save_the_game_may_not_write_is_played_in_memory_and_left_as_it_was(string mode)
    {
        using var dir = new TempDir();
        File.SetUnixFileMode(dir.Path, (UnixFileMode)Convert.ToInt32("755", 8));
        var data = Directory.CreateDirectory(dir["data"]).FullName;
        File.SetUnixFileMode(data, (UnixFileMode)Convert.ToInt32("777", 8));
        var save = Path.Combine(data, "save.db");
        using (var store = SqliteKeyValueStore.Open(save)) store.SetInt("Morvelt.Brisko__LastSuccessfulVirtualLevelIndex", 41);
        var before = File.ReadAllBytes(save);
        File.SetUnixFileMode(save, (UnixFileMode)Convert.ToInt32(mode, 8));

        var run = ProgramRun.UnderXvfb(ProgramRun.ProgramDll, asOtherUser: true, "--data-dir", data, "--frames", "30", "--uncapped", "--screenshot", Path.Combine(data, "shot.png"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("progress will not be saved", run.Stderr);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("progress will not be saved", log);
        // A readable save is played from; one that may not be read is left alone rather than taken for damaged.
        Assert.Equal(mode == "0444", log.Contains("found LastSuccessfulVirtualLevelIndex of 41", StringComparison.Ordinal));
        Assert.DoesNotContain("could not save", log);
        Assert.Empty(Directory.GetFiles(data, "*corrupt*"));
        File.SetUnixFileMode(save, (UnixFileMode)Convert.ToInt32("644", 8));
        Assert.Equal(before, File.ReadAllBytes(save));

        var shot = Png.Read(Path.Combine(data, "shot.png"));
        Assert.True(shot.Count(0, 0, shot.Width, shot.Height / 20, Banner) > shot.Width * shot.Height / 40, "no banner across the top");
    }

    [Fact]
    public void A_progress_reset_that_fails_says_so_and_exits_1()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["data/save.db"]); // a folder where the save belongs: nothing can delete it as a file
        var run = ProgramRun.UnderXvfb("--data-dir", dir["data"], "--frames", "5", "--uncapped", "--reset-progress");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("could not reset the progress", run.Stderr);
        Assert.DoesNotContain("progress reset", File.ReadAllText(dir["data/log.txt"]));
        Assert.True(Directory.Exists(dir["data/save.db"]));
    }

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_is_refused_before_the_run()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir["file"], "in the way");
        var run = ProgramRun.UnderXvfb("--data-dir", dir["data"], "--frames", "100000", "--screenshot", dir["file/shot.png"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot write the screenshot", run.Stderr);
        Assert.False(File.Exists(dir["data/log.txt"]), "the run started before the path was checked");
    }
}
