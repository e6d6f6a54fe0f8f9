/*
 * Starts the built program under a virtual screen and judges it from outside, by pixel counts in
 * its screenshot, its exit code, its stderr and the files in its data folder. Runs that need a
 * picture after a fixed number of frames go through GameRunTests.RunGame, which also asserts exit
 * code 0; the others call ProgramRun directly. Input is scripted by frame number and begins at
 * frame 140 or later, past the 120-frame splash, so the input frames and the frame count of a run
 * have to be changed together.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The game as a desktop window: fullscreen, one copy per data folder, recording and replaying a run.</summary>
public class DesktopWindowTests
{
    [Fact]
    public void F11_goes_fullscreen_keeping_the_portrait_layout_between_backdrop_bars_and_Alt_Enter_comes_back()
    {
        // RunGame uses the same data and shot.png names inside the folder it is given, so each run
        // needs a folder of its own.
        using var full = new TempDir();
        using var back = new TempDir();
        var (_, pic) = GameRunTests.RunGame(full, 160, "key@140:F11");
        // Alt+Enter toggles instead of pressing the menu's start: the menu is still there afterwards.
        var (_, windowed) = GameRunTests.RunGame(back, 170, "key@140:F11;keydown@150:LeftAlt;key@152:Enter;keyup@155:LeftAlt");

        int w = pic.Width, h = pic.Height;
        Assert.Equal((1280, 1024), (w, h)); // the whole virtual screen
        // At 1280x1024 the 9:16 strip is 576 wide and runs from x0 = 352 to x1 = 928, leaving two
        // bars of 352 pixels.
        int strip = (int)Math.Round(h * 9 / 16.0), x0 = (w - strip) / 2, x1 = x0 + strip;
        // Both sides are one flat colour; the portrait picture between them is the menu as it is in a window.
        var side = pic[5, h / 2];
        // Exact equality with one pixel sampled in the left bar: a single stray pixel in either
        // bar, or bars of two different colours, fails the counts below.
        bool Backdrop((byte R, byte G, byte B, byte A) p) => p == side;
        Assert.Equal(x0 * h, pic.Count(0, 0, x0, h, Backdrop));
        Assert.Equal((w - x1) * h, pic.Count(x1, 0, w, h, Backdrop));
        Assert.True(pic.Count(x0, 0, x1, h, Backdrop) < strip * h / 100, "the picture between the bars is flat");
        Assert.True(pic.Count(x0 + strip / 4, h * 12 / 100, x1 - strip / 4, h * 16 / 100, GameRunTests.Sky) > strip / 2 * h * 4 / 100 * 8 / 10, "no sky across the top");
        // The strip is centred, so its texts must average to the middle of the whole screen, 640
        // give or take 20. The outer 15% on each side is skipped to keep the settings button out
        // of the mean.
        Assert.InRange(pic.MeanX(x0 + strip * 15 / 100, h * 2 / 100, x1 - strip * 15 / 100, h * 10 / 100, GameRunTests.Light), w / 2 - 20, w / 2 + 20);
        Assert.True(pic.Count(x0, 0, x0 + strip * 15 / 100, h * 12 / 100, GameRunTests.Slate) > 1500, "no settings button at the picture's top left");
        Assert.InRange(pic.MeanX(x0 + strip * 15 / 100, h * 78 / 100, x1 - strip * 15 / 100, h * 86 / 100, GameRunTests.Light), w / 2 - 20, w / 2 + 20);

        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
        Assert.True(windowed.Count(windowed.Width * 15 / 100, windowed.Height * 78 / 100, windowed.Width * 85 / 100, windowed.Height * 86 / 100, GameRunTests.Light) > 500,
            "the menu's hint is gone: Enter with Alt held started the level");
    }

    [Fact]
    public void Losing_focus_during_the_run_opens_the_pause_menu_and_coming_back_leaves_it_open()
    {
        using var dir = new TempDir();
        // Space starts the level, focus goes at 180 and returns at 190, and the picture is taken
        // at 200, so a menu that closed on the return would be missed by the checks.
        var (_, pic) = GameRunTests.RunGame(dir, 200, "key@150:Space;focus@180:off;focus@190:on");
        int w = pic.Width, h = pic.Height;
        // The menu's card (slate blue) fills the middle of the picture, with its gold Resume button at the bottom left.
        static bool Card((byte R, byte G, byte B, byte A) p) => p.R is > 30 and < 55 && p.G is > 40 and < 65 && p.B is > 75 and < 110;
        static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 160 and < 215 && p.B < 90;
        Assert.True(pic.Count(w / 3, h * 40 / 100, w * 2 / 3, h * 50 / 100, Card) > w / 3 * h / 10 / 2, "no menu card in the middle");
        Assert.True(pic.Count(0, h * 80 / 100, w / 2, h * 90 / 100, Gold) > 1000, "no Resume button along the card's bottom");
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_3_while_the_first_runs_on()
    {
        using var dir = new TempDir();
        var data = dir["data"];
        // Without --uncapped the frames are paced, so 100000 of them far outlast the test and the
        // first copy ends only when it is killed.
        using var first = ProgramRun.StartUnderXvfb("--data-dir", data, "--frames", "100000");
        try
        {
            var log = Path.Combine(data, "log.txt");
            // The log file appearing is the sign that the first copy is up; an early exit or a
            // minute's wait also ends the loop, and the assertion then fails.
            var wait = Stopwatch.StartNew();
            while (!File.Exists(log) && !first.HasExited && wait.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(50);
            Assert.True(File.Exists(log), "the first copy did not start");

            var second = ProgramRun.UnderXvfb("--data-dir", data, "--frames", "5");
            Assert.Equal(3, second.ExitCode);
            var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"Phalanx March is already running on the data folder {data}.", line);
            Assert.False(first.HasExited, "the first copy stopped");
            // The first copy's log stays where it is.
            Assert.False(File.Exists(Path.Combine(data, "log.prev.txt")));
        }
        finally
        {
            // In the finally block so that a failed assertion leaves no game running; the wait
            // matters because the last run needs the folder released.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // With the first copy gone, the folder is free again.
        Assert.Equal(0, ProgramRun.UnderXvfb("--data-dir", data, "--frames", "5").ExitCode);
    }

    [Fact]
    public void A_recorded_run_plays_back_from_its_file_to_the_same_picture()
    {
        using var dir = new TempDir();
        var recording = dir["rec/run.txt"];
        // Held keys, a drag and the stick all steer here, so the replay has to reproduce each kind
        // of input.
        const string script = "key@150:Space;key@165-190:D;drag@200-220:270,700>200,700;key@225-245:Left;stick@240:0.8;stick@250:0";
        var (_, recorded) = GameRunTests.RunGame(dir, 260, script, "--record", recording, "--seed", "11");
        var text = File.ReadAllText(recording);
        Assert.Contains("seed:11", text);
        // The range key@165-190:D is recorded as separate events, starting with a keydown at 165,
        // and the frame count becomes quit@260.
        Assert.Contains("keydown@165:D", text);
        Assert.Contains("quit@260", text);

        using var replay = new TempDir();
        // No seed and no frame count: both come from the recording.
        var shot = replay["shot.png"];
        // RunGame would add its own --frames and --seed, so the program is called directly;
        // --input takes the recording's path here instead of a script.
        var run = ProgramRun.UnderXvfb("--data-dir", replay["data"], "--uncapped", "--input", recording, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var replayed = Png.Read(shot);
        Assert.Equal((recorded.Width, recorded.Height), (replayed.Width, replayed.Height));
        Assert.Equal(0, recorded.Differing(replayed, 0, 0, recorded.Width, recorded.Height));
        // Equal pictures alone would also come from two runs that both ignored the input, so the
        // army must stand off the track's middle, to either side.
        Assert.True(Math.Abs(GameRunTests.ArmyOffset(replayed)) > 10, "the replay did not steer at all");
    }
}
