/*
 * Starts the program as a separate process and judges it only from outside: by exit code, output,
 * files left behind and pixels of a screenshot. The windowed tests go through RunDemo, which runs
 * a fixed number of frames under a virtual screen and returns the picture, on which the colour
 * tests then count or locate matching pixels. The command-line tests start the program directly
 * and expect it to end before a window opens, with exit 2 for no display, 64 for bad arguments and
 * 0 for help. Each run with a data folder gets a temporary one, so no save carries over between
 * runs.
 */
namespace EndToEnd.Tests;

/// <summary>The real program in a real window under a virtual screen.</summary>
public class WindowRunTests
{
    /// <summary>
    /// Green is left free, so light and deep blues both pass. White fails, since 255 is not above
    /// 255 + 40.
    /// </summary>
    private static bool SkyBlue((byte R, byte G, byte B, byte A) p) => p.B > 200 && p.B > p.R + 40;
    /// <summary>
    /// The strict order red, green, blue plus a spread above 40 keeps out greys and white, whose
    /// channels are nearly equal.
    /// </summary>
    private static bool Sand((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.R > p.G && p.G > p.B && p.R - p.B > 40;
    // The army's blue, told apart from the turquoise water by blue well above green.
    private static bool ArmyBlue((byte R, byte G, byte B, byte A) p) => p.B > 130 && p.B > p.G + 60 && p.B > p.R + 80;

    /// <summary>
    /// The seed is the same for each call, so two runs with equal frames differ only by their
    /// input. The exit code is checked before the file, so that a failed start reports the
    /// program's own output and not just a missing picture.
    /// </summary>
    private static Picture RunDemo(TempDir dir, string? input, int frames = 60)
    {
        var shot = dir["shots/nested/shot.png"];
        var args = new List<string> { "--demo", "--data-dir", dir["data"], "--frames", frames.ToString(), "--uncapped", "--seed", "7", "--screenshot", shot };
        if (input is not null) args.AddRange(["--input", input]);
        var run = ProgramRun.UnderXvfb(args.ToArray());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        return Png.Read(shot);
    }

    [Fact]
    public void Demo_draws_sky_track_and_army_and_keeps_its_data_in_the_data_folder()
    {
        using var dir = new TempDir();
        var pic = RunDemo(dir, input: null);

        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int w = pic.Width, h = pic.Height;
        // Sky across the top (below the title bar), track in the middle, the army's blue in the lower middle.
        Assert.True(pic.Count(0, h * 12 / 100, w, h * 17 / 100, SkyBlue) > w * 10, "no sky at the top");
        // At 540×960 this is x 189 to 351 and y 432 to 528, about 15,500 pixels, so roughly an
        // eighth of them must be sand.
        Assert.True(pic.Count(w * 35 / 100, h * 45 / 100, w * 65 / 100, h * 55 / 100, Sand) > 2000, "no track in the middle");
        Assert.True(pic.Count(w / 4, h * 58 / 100, w * 3 / 4, h * 80 / 100, ArmyBlue) > 300, "no soldiers in the lower middle");
        Assert.True(pic.DistinctColours(0, 0, w, h) > 500, "the picture is nearly flat");

        Assert.True(File.Exists(dir["data/save.db"]), "the save file is not in the data folder");
        Assert.True(File.Exists(dir["data/log.txt"]), "the log file is not in the data folder");
    }

    [Fact]
    public void Scripted_drag_moves_the_army_to_the_right()
    {
        using var still = new TempDir();
        using var dragged = new TempDir();
        var before = RunDemo(still, input: null, frames: 40);
        // The drag ends at frame 30 of 40, so the army has the last frames to catch up before the
        // picture is taken.
        var after = RunDemo(dragged, input: "drag@5-30:200,700>380,700", frames: 40);

        int w = before.Width, h = before.Height;
        double x0 = before.MeanX(0, h * 55 / 100, w, h * 80 / 100, ArmyBlue);
        double x1 = after.MeanX(0, h * 55 / 100, w, h * 80 / 100, ArmyBlue);
        // A mean of NaN means that no pixel matched. Any comparison with NaN is false, so without
        // this check the next assertion would fail with a misleading distance.
        Assert.False(double.IsNaN(x0) || double.IsNaN(x1), "no army found");
        Assert.True(x1 - x0 > 40, $"army centre moved from {x0:0} to {x1:0} px");
    }
}

/// <summary>Runs that end before a window opens.</summary>
public class CommandLineRunTests
{
    [Fact]
    public void Without_a_display_it_exits_2_with_a_message_instead_of_crashing()
    {
        using var dir = new TempDir();
        // Both variables go, because X11 and Wayland are separate ways to a screen and either one
        // could let a window open on a desktop.
        var run = ProgramRun.Direct(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", dir["data"], "--frames", "5");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display: run under xvfb-run or from a desktop session", run.Stderr);
    }

    [Fact]
    public void A_display_that_cannot_be_opened_counts_as_none()
    {
        // The variable is set here, so testing only for its presence would let the run through;
        // the failed opening itself has to lead to exit 2.
        var run = ProgramRun.Direct(new Dictionary<string, string?> { ["DISPLAY"] = ":987" }, "--frames", "5");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
    }

    /// <summary>
    /// Each row is a whole command line. The flag expected in the message must come first, because
    /// the test takes it from args[0].
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--width", "-5")]
    [InlineData("--seed", "1.5")]
    [InlineData("--input", "tap@x:1,2")]
    [InlineData("--input", "no-such-recording.txt")]
    [InlineData("--input", "key@5:F13")]
    [InlineData("--record")]
    [InlineData("--resize-at", "10:100")]
    [InlineData("--resize-at", "0:100x100")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--fail-at", "0")]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    [InlineData("--autoplay", "sloppy")]
    [InlineData("--autoplay", "clean", "--input", "tap@140:270,480")]
    [InlineData("--input", "")]
    [InlineData("--frames=0")]
    [InlineData("--stats", "--frames", "5", "--stats")]
    [InlineData("--level", "999")]
    public void A_bad_command_line_exits_64_naming_the_problem_in_one_style_before_any_window(params string[] args)
    {
        // Without a display: a check left for the window's start would end in exit 2 instead.
        var run = ProgramRun.Direct(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, args);
        Assert.Equal(64, run.ExitCode);
        // Cuts the value off the joined form: "--frames=0" gives "--frames".
        var flag = args[0].Split('=')[0];
        Assert.StartsWith($"PhalanxMarch: {(flag == "--bogus" ? "unknown option '--bogus'" : flag)}", run.Stderr);
        Assert.EndsWith("Try --help.", run.Stderr.TrimEnd());
        // .NET adds "(Parameter 'x')" to the message of an ArgumentException that names its
        // parameter, so this text would show a raw exception reaching the user.
        Assert.DoesNotContain("(Parameter", run.Stderr);
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        var run = ProgramRun.Direct(new Dictionary<string, string?>(), "--help");
        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith($"Phalanx March {ProgramRun.ProgramVersion}{Environment.NewLine}Usage: ", run.Stdout);
        foreach (var flag in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--reset-progress", "--width", "--height", "--input", "--resize-at", "--stats", "--demo", "--dev", "--fail-at", "--autoplay" })
            Assert.Contains(flag, run.Stdout);
    }
}
