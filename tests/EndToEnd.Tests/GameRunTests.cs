using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The real game (splash, start-up, the tutorial level) in a real window under a virtual screen, driven by a
/// scripted tap and drag. Each run costs seconds, so a few runs carry many checks.
/// </summary>
public class GameRunTests
{
    // The splash lasts two seconds (120 fixed frames); the level is up a few frames later.
    private const int TapFrame = 150;
    private const int LastFrame = 260;
    private const string Tap = "tap@150:270,420";
    private const string DragRight = "drag@170-230:270,600>470,600";

    internal static bool Sky((byte R, byte G, byte B, byte A) p) => p.B > 200 && p.B > p.R + 60 && p.G > 140;
    // Sand of the track, told apart from the conveyor's yellow stripes by its blue.
    internal static bool Sand((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 170 && p.B is > 110 and < 200 && p.R > p.G && p.G > p.B;
    // The army's tunic blue: darker and less green than the sky and the water.
    internal static bool ArmyBlue((byte R, byte G, byte B, byte A) p) => p.B > 130 && p.G < 110 && p.R < 80;
    internal static bool Dark((byte R, byte G, byte B, byte A) p) => p.R < 60 && p.G < 60 && p.B < 80;
    // The settings button's slate-blue plate.
    internal static bool Slate((byte R, byte G, byte B, byte A) p) => p.R is > 50 and < 85 && p.G is > 85 and < 115 && p.B is > 125 and < 160;
    internal static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 170 && p.B > 170;
    internal static bool Coin((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 150 && p.B < 90;

    internal static (ProgramRun.Result Run, Picture Shot) RunGame(TempDir dir, int frames, string? input, params string[] more)
    {
        var shot = dir["shot.png"];
        var args = new List<string> { "--data-dir", dir["data"], "--frames", frames.ToString(), "--uncapped", "--screenshot", shot };
        // A flag is given once: a run that names its own seed plays that one.
        if (!more.Contains("--seed")) args.AddRange(["--seed", "7"]);
        args.AddRange(more);
        if (input is not null) args.AddRange(["--input", input]);
        var run = ProgramRun.UnderXvfb(args.ToArray());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        return (run, Png.Read(shot));
    }

    [Fact]
    public void A_tap_starts_the_tutorial_and_a_drag_steers_the_army_right()
    {
        using var still = new TempDir();
        using var dragged = new TempDir();
        var (run, before) = RunGame(still, LastFrame, Tap, "--stats");
        var (_, after) = RunGame(dragged, LastFrame, Tap + ";" + DragRight);

        int w = before.Width, h = before.Height;
        Assert.Equal((540, 960), (w, h));
        Assert.True(before.Count(w / 4, h * 12 / 100, w * 3 / 4, h * 16 / 100, Sky) > w / 2 * h * 4 / 100 * 8 / 10, "no sky across the top");
        Assert.True(before.Count(w / 3, h * 55 / 100, w * 2 / 3, h * 70 / 100, Sand) > 5000, "no track in the middle-lower area");
        Assert.True(before.Count(w / 4, h * 65 / 100, w * 3 / 4, h * 85 / 100, ArmyBlue) > 1000, "no soldiers where the army marches");
        Assert.True(before.DistinctColours(0, 0, w, h) > 2000, "the picture is nearly flat");

        double o0 = ArmyOffset(before), o1 = ArmyOffset(after);
        Assert.True(Math.Abs(o0) < 25, $"without a drag the army stands {o0:0} px off the track's middle");
        Assert.True(o1 - o0 > 40, $"the army moved only {o1 - o0:0} px right of the track's middle");

        // Save, log and the analytics report of the level start stay inside the data folder.
        foreach (var file in new[] { "save.db", "log.txt", "analytics.jsonl" })
            Assert.True(File.Exists(still[Path.Combine("data", file)]), $"{file} is not in the data folder");
        Assert.Contains("\"status\":\"Start\"", File.ReadAllText(still["data/analytics.jsonl"]));
        Assert.StartsWith("SQLite format 3", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(still["data/save.db"]), 0, 15));
        Assert.Contains("Loading Levels/Level_Tutorial.json", File.ReadAllText(still["data/log.txt"]));

        // The level's first drawn frame comes after the splash's two seconds and before the tap, and later than the first frame.
        var first = Regex.Match(run.Stdout, @"^first frame ms after process start: (\d+\.\d+)$", RegexOptions.Multiline);
        var level = Regex.Match(run.Stdout, @"^first level frame ms after process start: (\d+\.\d+) \(frame (\d+)\)$", RegexOptions.Multiline);
        Assert.True(first.Success && level.Success, run.Stdout);
        int levelFrame = int.Parse(level.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(levelFrame, 121, TapFrame);
        Assert.True(double.Parse(level.Groups[1].Value, CultureInfo.InvariantCulture) > double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture), run.Stdout);
    }

    /// <summary>Pixels the army stands right of the track's middle. The run camera follows the army sideways, so
    /// steering shows as the track sliding under the army.</summary>
    internal static double ArmyOffset(Picture p)
    {
        int w = p.Width, h = p.Height;
        double army = p.MeanX(0, h * 60 / 100, w, h * 90 / 100, ArmyBlue);
        double track = p.MeanX(0, h * 70 / 100, w, h * 85 / 100, Sand);
        Assert.False(double.IsNaN(army) || double.IsNaN(track), "no army or no track found");
        return army - track;
    }

    [Fact]
    public void Space_or_Enter_starts_the_level_and_held_keys_steer_right_and_left_with_a_quiet_console()
    {
        using var right = new TempDir();
        using var left = new TempDir();
        var (runRight, toRight) = RunGame(right, LastFrame, "key@150:Space;key@170-230:D");
        var (runLeft, toLeft) = RunGame(left, LastFrame, "key@150:Enter;key@170-230:Left");

        double r = ArmyOffset(toRight), l = ArmyOffset(toLeft);
        Assert.True(r > 40, $"holding D moved the army only {r:0} px right of the track's middle");
        Assert.True(l < -40, $"holding Left moved the army only {-l:0} px left of the track's middle");

        // The console shows our own warnings only: no line of the window library's or the sound system's, and
        // no information. Without a sound card that is the one line saying the game plays silently.
        foreach (var run in new[] { runRight, runLeft })
        {
            Assert.Equal("", run.Stdout);
            Assert.All(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries),
                line => Assert.Equal("[warn] Desktop: no audio output found; the game plays silently.", line));
        }
        // The log keeps everything, the library's lines included.
        var log = File.ReadAllText(right["data/log.txt"]);
        Assert.Matches($@"^\S+ \S+ info Phalanx March {Regex.Escape(ProgramRun.ProgramVersion)} on LinuxPlayer, data in ", log);
        Assert.Contains("info raylib: Initializing raylib", log);
        Assert.Contains("info SceneLevelLoader: Loading Levels/Level_Tutorial.json", log);
    }

    [Fact]
    public void Splash_shows_the_title_on_a_dark_screen_before_the_level()
    {
        using var dir = new TempDir();
        var (_, pic) = RunGame(dir, 60, input: null); // a second in: the title has faded in

        int w = pic.Width, h = pic.Height;
        int area = w * h;
        Assert.True(pic.Count(0, 0, w, h, Dark) > area * 9 / 10, "the splash is not a dark screen");
        Assert.Equal(0, pic.Count(0, 0, w, h * 30 / 100, Sky));
        // The title's light letters sit in a band across the middle, and nowhere near the top or bottom.
        int title = pic.Count(w / 10, h * 40 / 100, w * 9 / 10, h * 50 / 100, Light);
        Assert.True(title > 1500, $"only {title} light pixels where the title should be");
        Assert.Equal(0, pic.Count(0, 0, w, h * 30 / 100, Light) + pic.Count(0, h * 70 / 100, w, h, Light));
    }

    [Fact]
    public void After_a_resize_the_menu_keeps_its_layout_in_the_new_window()
    {
        using var dir = new TempDir();
        // Wider than portrait, after the level is up: the canvas rescales from its reference and stretches sideways.
        var (_, pic) = RunGame(dir, 160, null, "--resize-at", "140:810x1080");

        int w = pic.Width, h = pic.Height;
        Assert.Equal((810, 1080), (w, h));
        // The 3D view fills the new width: sky at the top right (between the title and the gold counter), track across the middle.
        Assert.True(pic.Count(w * 70 / 100, h * 2 / 100, w * 79 / 100, h * 8 / 100, Sky) > w * 9 / 100 * h * 6 / 100 * 8 / 10, "no sky at the top right");
        Assert.True(pic.Count(w / 3, h * 60 / 100, w * 2 / 3, h * 75 / 100, Sand) > 10000, "no track in the middle");
        // The title stays centred at the top, the settings button in the top-left corner, the hint centred over the shop
        // (the middle 70% is searched for the texts, clear of the button and the track's kerbs).
        double title = pic.MeanX(w * 15 / 100, h * 2 / 100, w * 85 / 100, h * 10 / 100, Light);
        Assert.InRange(title, w / 2 - 20, w / 2 + 20);
        Assert.True(pic.Count(0, 0, w * 15 / 100, h * 12 / 100, Slate) > 1500, "no settings button at the top left");
        // The gold counter's coin is at the top right, not the left.
        int coin = pic.Count(w * 75 / 100, 0, w, h * 12 / 100, Coin);
        Assert.True(coin > 600, $"no gold counter at the top right ({coin} gold pixels)");
        Assert.True(pic.Count(0, 0, w * 25 / 100, h * 12 / 100, Coin) < 100, "a gold counter at the top left");
        double hint = pic.MeanX(w * 15 / 100, h * 54 / 100, w * 85 / 100, h * 62 / 100, Light);
        Assert.InRange(hint, w / 2 - 20, w / 2 + 20);
    }
}
