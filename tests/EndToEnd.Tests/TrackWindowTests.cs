namespace EndToEnd.Tests;

/// <summary>The level with one of every track object in the real window, in place of the tutorial.</summary>
public class TrackWindowTests
{
    private static bool GainGreen((byte R, byte G, byte B, byte A) p) => p.G > p.R + 40 && p.G > p.B + 25;
    private static bool LossRed((byte R, byte G, byte B, byte A) p) => p.R > p.G + 70 && p.R > p.B + 70;

    [Fact]
    public void The_first_gate_pair_reads_green_for_the_gain_and_red_for_the_loss_from_the_run_camera()
    {
        using var dir = new TempDir();
        var program = ProgramRun.CopyProgram(dir["program"]);
        File.Copy(dir["program/content/Scenes/Showcase/TrackObjects.json"], dir["program/content/Scenes/Levels/Level_Tutorial.json"], overwrite: true);

        // A tap starts the run; a little later the army is some way short of the first pair, which fills the view.
        var run = ProgramRun.UnderXvfb(program, false, "--data-dir", dir["data"], "--frames", "330", "--uncapped", "--seed", "3",
            "--input", "tap@130:270,480", "--screenshot", dir["shot.png"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        var shot = Png.Read(dir["shot.png"]);
        int w = shot.Width, h = shot.Height;
        int greenLeft = shot.Count(w / 10, h * 38 / 100, w / 2, h * 58 / 100, GainGreen);
        int redRight = shot.Count(w / 2, h * 38 / 100, w * 8 / 10, h * 58 / 100, LossRed);
        int greenRight = shot.Count(w / 2, h * 38 / 100, w * 8 / 10, h * 58 / 100, GainGreen);
        int redLeft = shot.Count(w / 10, h * 38 / 100, w / 2, h * 58 / 100, LossRed);
        Assert.True(greenLeft > 2000 && redRight > 2000, $"green on the left {greenLeft}, red on the right {redRight}");
        Assert.True(greenRight < greenLeft / 4 && redLeft < redRight / 4, $"green on the right {greenRight}, red on the left {redLeft}");
    }
}
