using System.Text.Json;
using Engine;
using Morvelt.Brisko.LevelManagement;
using Morvelt.CommandLine;

namespace Desktop;

/// <summary>What the command line asked of the host.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// The default size has the same 9:16 shape as GameWindow.PortraitAspect (540 / 960 = 0.5625).
    /// The Usage text repeats both numbers by hand, so a change here needs one there too.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// Null when the option was not given. Paths are stored in absolute form, so a later change of
    /// the working directory can't redirect them.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means no seed was asked for, which is different from 0, a valid seed.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>Quit after this many frames; the frame time is then a fixed 1/60 s.</summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool ResetProgress { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>
    /// Already parsed when it gets here, so a mistake in the script is reported before a run
    /// begins. Never set together with Autoplay.
    /// </summary>
    public InputScript? Input { get; private set; }
    /// <summary>The autoplay bot plays instead of the player, in this temper.</summary>
    public Morvelt.Game.Autoplay.BotTemper? Autoplay { get; private set; }
    /// <summary>Write what the player does as an input script to this file.</summary>
    public string? RecordPath { get; private set; }
    /// <summary>Show every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }
    /// <summary>Whether --width or --height was given: they then win over the remembered window.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>Resize the window at the start of this frame (from 1) to <see cref="ResizeTo"/>; for tests of the layout.</summary>
    public int? ResizeAtFrame { get; private set; }
    /// <summary>
    /// Stays (0, 0) unless --resize-at was given, so read it only when ResizeAtFrame has a value.
    /// </summary>
    public (int Width, int Height) ResizeTo { get; private set; }
    public bool Stats { get; private set; }
    /// <summary>Check that the game's state holds together every second and at exit (see <see cref="Morvelt.Game.StateCheck"/>).</summary>
    public bool CheckState { get; private set; }
    public bool Demo { get; private set; }
    /// <summary>A developer's run: menus offer developer tools (free gold in the shop).</summary>
    public bool Dev { get; private set; }
    /// <summary>Draw as fast as the machine goes instead of pacing to the target frame rate.</summary>
    public bool Uncapped { get; private set; }
    /// <summary>Raise a deliberate error from a behaviour in this frame (from 1), to try the error report.</summary>
    public int? FailAtFrame { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Start straight on this level of the level list (0 is its first), through the level loader.</summary>
    public int? Level { get; private set; }
    /// <summary>Play from this content folder instead of the program's own.</summary>
    public string? ContentDir { get; private set; }
    /// <summary>Reload the level in play when its scene file changes.</summary>
    public bool Watch { get; private set; }

    public const string Usage = """
        Usage: PhalanxMarch [options]

          --data-dir DIR        keep saves, logs and reports in DIR (default: the user's data folder)
          --seed N              seed the shared random generator (a 32-bit whole number)
          --frames N            quit after N frames, stepping a fixed 1/60 s per frame (reproducible runs)
          --screenshot FILE     write the last drawn frame to FILE (a .png); its folder is created
          --reset-progress      delete the save before starting
          --width W             window width in pixels (default 540)
          --height H            window height in pixels (default 960)
          --input SCRIPT|FILE   scripted input instead of the devices, e.g. "tap@140:270,480;key@170-230:D",
                                or a file of steps such as --record writes
          --record FILE         write what the player does to FILE as an input script, for --input
          --autoplay clean|careless
                                the autoplay bot plays (shop, tap to play, steering, next) through the same
                                pointer events a finger gives; clean plays well, careless wanders
          --resize-at F:WxH     resize the window to W×H pixels at frame F, as a user dragging its edge would
          --stats               print frame-time statistics at exit
          --check-state         check every second and at exit that the army's lists, the gold, the bought
                                levels and the level numbers hold together; a problem is an error (exit 1)
          --uncapped            do not pace frames to the target frame rate
          --verbose             show every log line on the console (by default only warnings and errors;
                                log.txt in the data folder keeps everything)
          --demo                draw the built-in demo scene instead of the game
          --dev                 a developer's run: the shop has a "+100" gold button
          --fail-at F           raise a deliberate error in frame F, to try the error report (exit 1)
          --level N             start straight on level N of the level list (0 is the tutorial), as the
                                level in play: its number is N, completing it leads to level N+1
          --content DIR         play from the content folder DIR (scenes, module assets, clips)
          --watch               reload the level in play when its scene file changes; a bad edit shows
                                as one line on screen and in the log, and the game goes on. Without
                                --content it plays the source tree's content folder, the files you edit
          --help                show this text

        A flag's value follows it or an equals sign (--frames 300, --frames=300); each flag is given once.

        Input scripts: steps separated by ';' or line breaks ('#' starts a comment line). Frames
        count from 1 (the program's first frame); coordinates are window pixels from the top-left
        corner. A pointer step may name a pointer id with '#N' after its verb (default 0, the mouse).
        With a script (or --record) every frame steps a fixed 1/60 s.
          tap@F:X,Y                 press at frame F, release at frame F+1
          down@F:X,Y  move@F:X,Y  up@F:X,Y
          drag@F1-F2:X1,Y1>X2,Y2    press at F1, move in a straight line, release at F2
          key@F:K  key@F1-F2:K      press key K at F and release it at F+1, or hold it from F1 to F2
          keydown@F:K  keyup@F:K    keys: A-Z Digit0-Digit9 F1-F12 Left Right Up Down Space Enter
                                    KeypadEnter Escape Tab Backspace Insert Delete Home End PageUp
                                    PageDown LeftShift RightShift LeftControl RightControl LeftAlt
                                    RightAlt Comma Period Slash Semicolon Apostrophe Minus Equal
                                    LeftBracket RightBracket Backslash Grave Keypad0-Keypad9
                                    KeypadAdd KeypadSubtract KeypadMultiply KeypadDivide
                                    KeypadDecimal; the pad's PadLeft PadRight PadUp PadDown
                                    PadSouth PadEast PadStart
          stick@F:X  stick@F:X,Y    the gamepad's left stick from frame F on: X sideways, Y up (-1)
                                    and down (1), each -1 to 1
          resize@F:WxH              the window's size from frame F on
          focus@F:on|off  fullscreen@F:on|off  quit@F  seed:N
        """;

    private static readonly string[] Valued =
    [
        "--data-dir", "--seed", "--frames", "--screenshot", "--width", "--height", "--input", "--record", "--autoplay",
        "--resize-at", "--fail-at", "--level", "--content",
    ];

    private static readonly string[] Switches =
    [
        "--reset-progress", "--verbose", "--stats", "--check-state", "--uncapped", "--demo", "--dev", "--watch", "--help", "-h",
    ];

    /// <summary>Parses the arguments; a bad one throws <see cref="UsageException"/> with a message for the user that
    /// names the flag. A <c>--level</c> past the level list of the content played is refused here too, before the
    /// window opens.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var line = CommandArgs.Read(args, Valued, Switches);
        var o = new HostOptions { Help = line.Has("--help") || line.Has("-h") };
        if (o.Help) return o;

        if (line.NonEmpty("--data-dir", "a folder") is { } dir) o.DataDir = Path.GetFullPath(dir);
        o.Seed = line.Whole("--seed", int.MinValue, int.MaxValue);
        o.Frames = line.Whole("--frames", 1, 10_000_000);
        if (line.NonEmpty("--screenshot", "a file name") is { } shot)
        {
            if (!string.Equals(Path.GetExtension(shot), ".png", StringComparison.OrdinalIgnoreCase))
                throw new UsageException($"--screenshot: '{shot}' must be a .png file (screenshots are written as PNG)");
            o.ScreenshotPath = Path.GetFullPath(shot);
        }
        o.ResetProgress = line.Has("--reset-progress");
        if (line.Whole("--width", 64, 16384) is { } width) (o.Width, o.SizeGiven) = (width, true);
        if (line.Whole("--height", 64, 16384) is { } height) (o.Height, o.SizeGiven) = (height, true);
        if (line.NonEmpty("--input", "a script or the name of a file of steps") is { } input) o.Input = ParseInput(input);
        if (line.Value("--autoplay") is { } temper)
            o.Autoplay = Morvelt.Game.Autoplay.BotTempers.Parse(temper)
                ?? throw new UsageException($"--autoplay: '{temper}' is neither clean nor careless");
        if (line.NonEmpty("--record", "a file name") is { } record) o.RecordPath = Path.GetFullPath(record);
        o.Verbose = line.Has("--verbose");
        if (line.Value("--resize-at") is { } resize) o.ParseResize("--resize-at", resize);
        o.Stats = line.Has("--stats");
        o.CheckState = line.Has("--check-state");
        o.Uncapped = line.Has("--uncapped");
        o.Demo = line.Has("--demo");
        o.Dev = line.Has("--dev");
        o.FailAtFrame = line.Whole("--fail-at", 1, 10_000_000);
        o.Level = line.Whole("--level", 0, 9_999);
        if (line.Value("--content") is { } content)
        {
            if (string.IsNullOrWhiteSpace(content) || !Directory.Exists(Path.Combine(content, "Scenes")))
                throw new UsageException($"--content: '{content}' is not a content folder (it holds no Scenes folder)");
            o.ContentDir = Path.GetFullPath(content);
        }
        o.Watch = line.Has("--watch");

        if (o.Demo && (o.Level is not null || o.Watch))
            throw new UsageException("--demo shows the built-in demo scene: it takes neither --level nor --watch");
        if (o.Autoplay is not null && o.Input is not null) throw new UsageException("--autoplay and --input both say what the player does: give one of them");
        if (o.Level is { } level) CheckLevel(level, o.PlayedContent ?? Application.ContentPath);
        return o;
    }

    /// <summary>The content folder the game plays when it is not the program's own: --content's, or under --watch
    /// the source tree's (the files a designer edits) when there is one.</summary>
    public string? PlayedContent => ContentDir ?? (Watch ? Application.SourceContentPath : null);

    /// <summary>Refuses a level past the level list of <paramref name="contentFolder"/>. A list that cannot be read
    /// is left to the game's start, which reports it as the content error it is.</summary>
    private static void CheckLevel(int level, string contentFolder)
    {
        int? count = null;
        try
        {
            using var stream = File.OpenRead(Path.Combine(contentFolder, "Resources", SceneLevelDatabase.TypeName + ".json"));
            using var doc = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("Levels", out var levels)
                && levels.ValueKind == JsonValueKind.Array)
                count = levels.GetArrayLength();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        if (count is { } n && n > 0 && level >= n)
            throw new UsageException($"--level: there is no level {level}: the level list holds levels 0 to {n - 1}");
    }

    /// <summary>A file of steps when the value names one, else the steps themselves.</summary>
    private static InputScript ParseInput(string value)
    {
        string text = value;
        string what = "--input";
        if (File.Exists(value) || !value.Contains('@'))
        {
            try { text = File.ReadAllText(value); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                string why = e switch
                {
                    FileNotFoundException or DirectoryNotFoundException => "there is no such file",
                    UnauthorizedAccessException => "it may not be read",
                    ArgumentException => "that is not a file name",
                    _ => e.Message,
                };
                throw new UsageException($"--input: '{value}' is neither a script (steps such as tap@140:270,480) nor a file that can be read: {why}");
            }
            what = $"--input {value}";
        }
        try { return InputScript.Parse(text); }
        catch (FormatException e) { throw new UsageException($"{what}: {e.Message}"); }
    }

    private void ParseResize(string flag, string text)
    {
        int colon = text.IndexOf(':');
        int x = text.IndexOf('x', colon + 1);
        if (colon <= 0 || x < 0) throw new UsageException($"{flag}: '{text}' is not FRAME:WIDTHxHEIGHT");
        ResizeAtFrame = CommandArgs.Whole(flag, text[..colon], 1, 10_000_000);
        ResizeTo = (CommandArgs.Whole(flag, text[(colon + 1)..x], 64, 16384), CommandArgs.Whole(flag, text[(x + 1)..], 64, 16384));
    }
}
