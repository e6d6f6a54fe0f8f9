/*
 * Turns the program's arguments into one object of settings that only the parsing code here can
 * set. Parse walks the list once: a switch option sets a flag, while an option with a value takes
 * the next argument and checks its form and range before storing it. Rules that involve two
 * options are checked after the walk, so the order of the arguments doesn't matter to them. What
 * is refused, including a bad input script, surfaces as UsageException, which HostFault reports
 * with the exit code for a bad command line.
 */
using System.Globalization;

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

    /// <summary>
    /// The raw string drops the indentation of its closing quotes from each line, so the text
    /// starts at the left edge. Nothing ties it to the code: a new option needs a case in Parse as
    /// well as a line here, and a new script verb needs one in InputScript.ParseStep.
    /// </summary>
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

        Input scripts: steps separated by ';' or line breaks ('#' starts a comment line). Frames
        count from 1 (the program's first frame); coordinates are window pixels from the top-left
        corner. A pointer step may name a pointer id with '#N' after its verb (default 0, the mouse).
        With a script (or --record) every frame steps a fixed 1/60 s.
          tap@F:X,Y                 press at frame F, release at frame F+1
          down@F:X,Y  move@F:X,Y  up@F:X,Y
          drag@F1-F2:X1,Y1>X2,Y2    press at F1, move in a straight line, release at F2
          key@F:K  key@F1-F2:K      press key K at F and release it at F+1, or hold it from F1 to F2
          keydown@F:K  keyup@F:K    keys: A D Left Right Space Enter KeypadEnter Escape P F11
                                    LeftAlt RightAlt PadLeft PadRight PadSouth PadEast PadStart
          stick@F:X                 the gamepad's left stick sideways from frame F on (-1 to 1)
          resize@F:WxH              the window's size from frame F on
          focus@F:on|off  fullscreen@F:on|off  quit@F  seed:N
        """;

    /// <summary>Parses the arguments; a bad one throws <see cref="UsageException"/> with a message for the user.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        // An option given twice overwrites its first value: "--seed 1 --seed 2" ends with seed 2.
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Kept in a local because Value moves i on, while its message must still name the
            // option and not the value.
            string a = args[i];
            string Value()
            {
                // An argument that begins with two dashes counts as the next option, so "--seed
                // --stats" reports that --seed needs a value. One dash is let through, which is
                // what makes "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                // This moves the loop's own index, so the walk goes on after the value. With
                // "--seed 7 --stats", i goes from 0 to 1 here and the loop then steps to 2. Call
                // Value just once per option, or it swallows the following argument.
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    var dir = Value();
                    // Checked first because Path.GetFullPath throws ArgumentException on an empty
                    // path, which would not be reported as a bad command line.
                    if (string.IsNullOrWhiteSpace(dir)) throw new UsageException("--data-dir needs a folder");
                    o.DataDir = Path.GetFullPath(dir);
                    break;
                case "--seed":
                    var s = Value();
                    // Only a leading sign is allowed besides digits, and the invariant culture
                    // keeps the user's regional settings out of it. A number outside 32 bits fails
                    // the parse too, so 2147483648 gets the same message as "abc".
                    o.Seed = int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new UsageException($"--seed: '{s}' is not a whole number from -2147483648 to 2147483647");
                    break;
                // The upper limit is the one InputScript.Frame puts on frame numbers.
                case "--frames": o.Frames = PositiveInt(a, Value(), 1, 10_000_000); break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) throw new UsageException("--screenshot needs a file name");
                    // Case is ignored, so "shot.PNG" passes. A name with no extension is refused,
                    // not completed.
                    if (!string.Equals(Path.GetExtension(shot), ".png", StringComparison.OrdinalIgnoreCase))
                        throw new UsageException($"--screenshot: '{shot}' must be a .png file (screenshots are written as PNG)");
                    o.ScreenshotPath = Path.GetFullPath(shot);
                    break;
                case "--reset-progress": o.ResetProgress = true; break;
                // Either of the two options alone sets SizeGiven, and the other side keeps its
                // default: "--width 720" asks for 720x960 even when the remembered window was a
                // different size.
                case "--width": o.Width = PositiveInt(a, Value(), 64, 16384); o.SizeGiven = true; break;
                case "--height": o.Height = PositiveInt(a, Value(), 64, 16384); o.SizeGiven = true; break;
                case "--input": o.Input = ParseInput(Value()); break;
                case "--autoplay":
                    var temper = Value();
                    // A null from the bot's own parser means an unknown word, and it becomes a
                    // usage error here.
                    o.Autoplay = Morvelt.Game.Autoplay.BotTempers.Parse(temper)
                        ?? throw new UsageException($"--autoplay: '{temper}' is neither clean nor careless");
                    break;
                case "--record":
                    var record = Value();
                    if (string.IsNullOrWhiteSpace(record)) throw new UsageException("--record needs a file name");
                    o.RecordPath = Path.GetFullPath(record);
                    break;
                case "--verbose": o.Verbose = true; break;
                case "--resize-at": o.ParseResize(a, Value()); break;
                case "--stats": o.Stats = true; break;
                case "--check-state": o.CheckState = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--demo": o.Demo = true; break;
                case "--dev": o.Dev = true; break;
                case "--fail-at": o.FailAtFrame = PositiveInt(a, Value(), 1, 10_000_000); break;
                // Zero is allowed, as it is the first level. The range checks only the form of the
                // number; a level past the end of the list is found later by GameBoot.Start, which
                // also throws UsageException.
                case "--level": o.Level = PositiveInt(a, Value(), 0, 9_999); break;
                case "--content":
                    var content = Value();
                    // Looking for the Scenes folder, not just the folder itself, catches a path
                    // that is one level too high or too low before the game tries to load from it.
                    if (string.IsNullOrWhiteSpace(content) || !Directory.Exists(Path.Combine(content, "Scenes")))
                        throw new UsageException($"--content: '{content}' is not a content folder (it holds no Scenes folder)");
                    o.ContentDir = Path.GetFullPath(content);
                    break;
                case "--watch": o.Watch = true; break;
                // Parsing goes on after --help, so "--help --bogus" still throws for the unknown
                // option.
                case "--help" or "-h": o.Help = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        // These checks come after the loop because either option of a pair may come first.
        if (o.Demo && (o.Level is not null || o.Watch))
            throw new UsageException("--demo shows the built-in demo scene: it takes neither --level nor --watch");
        if (o.Autoplay is not null && o.Input is not null) throw new UsageException("--autoplay and --input both say what the player does: give one of them");
        return o;
    }

    /// <summary>A file of steps when the value names one, else the steps themselves.</summary>
    private static InputScript ParseInput(string value)
    {
        // Starts out as if the value were the steps themselves; both variables are replaced if it
        // turns out to name a file, so that error messages name the file.
        string text = value;
        string what = "--input";
        // Each step with a frame contains '@', so a value without one is taken as a file name even
        // if no such file exists. A mistyped "run.txt" then reports an unreadable file instead of
        // a bad step, while "tap@140:270,480" is parsed directly. An existing file wins even when
        // its name contains '@'.
        if (File.Exists(value) || !value.Contains('@'))
        {
            try { text = File.ReadAllText(value); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                throw new UsageException($"--input: cannot read the script file '{value}' ({e.Message})");
            }
            what = $"--input {value}";
        }
        // InputScript reports mistakes as FormatException and knows nothing of the command line;
        // the option or file name is put in front here.
        try { return InputScript.Parse(text); }
        catch (FormatException e) { throw new UsageException($"{what}: {e.Message}"); }
    }

    /// <summary>
    /// Splits FRAME:WIDTHxHEIGHT. For "30:800x600" the colon is at 2 and the x at 6, which gives
    /// "30", "800" and "600".
    /// </summary>
    private void ParseResize(string flag, string text)
    {
        // Without a colon this is -1, so the search for 'x' starts at 0 and stays valid; the check
        // below then refuses the text.
        int colon = text.IndexOf(':');
        int x = text.IndexOf('x', colon + 1);
        // A colon at position 0 would leave the frame empty. An empty width or height is left for
        // PositiveInt to refuse.
        if (colon <= 0 || x < 0) throw new UsageException($"{flag}: '{text}' is not FRAME:WIDTHxHEIGHT");
        // The frame is stored before the size has been checked, but a bad size throws out of Parse
        // and the half-filled object is never returned.
        ResizeAtFrame = PositiveInt(flag, text[..colon], 1, 10_000_000);
        ResizeTo = (PositiveInt(flag, text[(colon + 1)..x], 64, 16384), PositiveInt(flag, text[(x + 1)..], 64, 16384));
    }

    /// <summary>
    /// Both limits are inclusive, and the caller sets them: --level passes a min of 0, so despite
    /// the name zero can be accepted.
    /// </summary>
    private static int PositiveInt(string flag, string text, int min, int max)
    {
        // NumberStyles.None takes digits only, so "+5", "-5", " 5" and "1,000" are all refused. A
        // number too large for an int fails the parse and gets the same message.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new UsageException($"{flag}: '{text}' is not a whole number from {min} to {max}");
        return v;
    }
}

/// <summary>A bad command line; the host prints the message and exits with code 64.</summary>
public sealed class UsageException(string message) : Exception(message);
