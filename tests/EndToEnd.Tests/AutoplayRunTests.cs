namespace EndToEnd.Tests;

/// <summary>The autoplay bot in the real window: it plays the tutorial through the window's pointer path (shopping,
/// tapping to play, steering, pressing the end panel's next button) and goes on to level 1.</summary>
public class AutoplayRunTests
{
    [Fact]
    public void The_clean_bot_plays_the_tutorial_in_the_window_and_presses_on_to_level_1()
    {
        using var dir = new TempDir();
        var run = ProgramRun.UnderXvfb("--data-dir", dir["data"], "--autoplay", "clean", "--frames", "3600", "--uncapped", "--seed", "7");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("SceneLevelLoader: Loading Levels/Era0_Level_1.json", File.ReadAllText(dir["data/log.txt"]));
    }
}
