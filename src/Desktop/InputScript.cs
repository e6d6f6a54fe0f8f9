/*
 * Turns a text script of input steps into events that can be looked up by frame number, and builds
 * the same text from live events. Parse splits the text and hands each step to ParseStep, which
 * checks it and files the result under its frame; the first bad step throws a FormatException, so
 * no half-read script is returned. InputSource then asks the per-frame lookups once a frame, and a
 * frame without an entry gives an empty list or null. The static step builders are the writing
 * half used by InputRecorder, so a change to the syntax has to be made in both halves.
 */
using System.Globalization;
using System.Numerics;

namespace Desktop;

public enum PointerAction { Down, Move, Up }

/// <summary>One pointer event for one frame.</summary>
public readonly record struct PointerEvent(PointerAction Action, int PointerId, Vector2 Position);

/// <summary>
/// Scripted input for tests, tools and replays, expanded into events per frame: pointers, keys, the gamepad's stick,
/// window sizes, focus, fullscreen and the frame to quit at, plus the seed of the run. The syntax is described in
/// <see cref="HostOptions.Usage"/>; frames count from 1. <see cref="InputRecorder"/> writes the same syntax.
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<int, List<PointerEvent>> _byFrame = new();
    /// <summary>
    /// Kept as lists because one frame can hold several key events, and their order matters: a
    /// press and release of one key can share a frame.
    /// </summary>
    private readonly Dictionary<int, List<KeyEvent>> _keys = new();
    /// <summary>
    /// Holds only the frames where the script sets the stick, not a value for every frame;
    /// InputSource keeps the last value between them. A second stick step for the same frame
    /// replaces the first, as with the sizes, focus and fullscreen below.
    /// </summary>
    private readonly Dictionary<int, Vector2> _stick = new();
    private readonly Dictionary<int, (int Width, int Height)> _resizes = new();
    private readonly Dictionary<int, bool> _focus = new();
    private readonly Dictionary<int, bool> _fullscreen = new();
    /// <summary>
    /// The highest frame that a step has touched, kept by Seen; it stays 0 for a silent script or
    /// one that names only a seed.
    /// </summary>
    private int _lastFrame;

    /// <summary>The seed the script was recorded with, if it names one.</summary>
    public int? Seed { get; private set; }

    /// <summary>The frame at which the run ends, as the player's quitting did when it was recorded.</summary>
    public int? QuitFrame { get; private set; }

    public int LastFrame => _lastFrame;
    /// <summary>
    /// Counts pointer events after expansion, not steps or keys: a tap counts as 2, and a drag over
    /// frames 10-14 as 6 (one down, four moves, one up).
    /// </summary>
    public int EventCount => _byFrame.Values.Sum(l => l.Count);

    /// <summary>The pointer events of <paramref name="frame"/> in the order they were written (empty when none).</summary>
    public IReadOnlyList<PointerEvent> EventsAt(int frame) =>
        _byFrame.TryGetValue(frame, out var list) ? list : Array.Empty<PointerEvent>();

    public IReadOnlyList<KeyEvent> KeysAt(int frame) =>
        _keys.TryGetValue(frame, out var list) ? list : Array.Empty<KeyEvent>();

    /// <summary>The stick's position (x sideways, y down) from this frame on, when the script sets it here.</summary>
    public Vector2? StickAt(int frame) => _stick.TryGetValue(frame, out var v) ? v : null;

    public (int Width, int Height)? ResizeAt(int frame) => _resizes.TryGetValue(frame, out var s) ? s : null;
    /// <summary>
    /// Null means the script says nothing about focus at this frame, which differs from false, an
    /// explicit "off".
    /// </summary>
    public bool? FocusAt(int frame) => _focus.TryGetValue(frame, out var f) ? f : null;
    public bool? FullscreenAt(int frame) => _fullscreen.TryGetValue(frame, out var f) ? f : null;

    /// <summary>No steps at all: the devices are ignored and nothing is pressed (for a run that the autoplay bot plays).</summary>
    public static InputScript Silent() => new();

    /// <summary>Steps are separated by ';' or line breaks; lines starting with '#' are comments.</summary>
    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        // Counts seed steps too, so a script with only a seed is accepted, while one with only
        // blank lines and comments is refused below.
        int steps = 0;
        foreach (var line in text.Split('\n'))
        {
            // Skips the whole line, including anything after a ';'. A '#' further in is left
            // alone, since it introduces a pointer id, as in "down#2@30:10.5,20".
            if (line.TrimStart().StartsWith('#')) continue;
            // Trimming also removes the '\r' that Windows line endings leave after the split on
            // '\n'.
            foreach (var step in line.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                script.ParseStep(step);
                steps++;
            }
        }
        if (steps == 0) throw new FormatException("the script is empty");
        return script;
    }

    private void ParseStep(string step)
    {
        // The seed has no frame, so it must be handled before the search for '@', which would
        // reject it.
        if (step.StartsWith("seed:", StringComparison.OrdinalIgnoreCase))
        {
            var text = step[5..].Trim();
            Seed = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                ? seed : throw Bad(step, $"'{text}' is not a whole number from -2147483648 to 2147483647");
            return;
        }
        // From here "down#2@30:10.5,20" splits into verb "down", pointer 2, frames "30" and where
        // "10.5,20". An '@' at position 0 means there is no verb and is refused like a missing
        // one.
        int at = step.IndexOf('@');
        if (at <= 0) throw Bad(step, "expected VERB@FRAME:X,Y");
        int colon = step.IndexOf(':', at);
        string verb = step[..at].Trim().ToLowerInvariant();
        int pointer = 0;
        int hash = verb.IndexOf('#');
        if (hash >= 0)
        {
            pointer = Int(verb[(hash + 1)..], step, "pointer id", 0, 63);
            verb = verb[..hash];
        }
        string frames = (colon < 0 ? step[(at + 1)..] : step[(at + 1)..colon]).Trim();
        string where = colon < 0 ? "" : step[(colon + 1)..].Trim();
        // Only quit can stand without a colon, because it needs nothing beyond its frame.
        if (colon < 0 && verb != "quit") throw Bad(step, "expected VERB@FRAME:X,Y");

        switch (verb)
        {
            case "tap":
            {
                int f = Frame(frames, step);
                var p = Point(where, step);
                Add(f, new PointerEvent(PointerAction.Down, pointer, p));
                // The release falls on the next frame, so a tap at frame 5 makes LastFrame at
                // least 6.
                Add(f + 1, new PointerEvent(PointerAction.Up, pointer, p));
                break;
            }
            case "down" or "move" or "up":
            {
                int f = Frame(frames, step);
                var action = verb switch { "down" => PointerAction.Down, "move" => PointerAction.Move, _ => PointerAction.Up };
                Add(f, new PointerEvent(action, pointer, Point(where, step)));
                break;
            }
            case "drag":
            {
                var (f1, f2) = Range(frames, step, "a drag");
                int gt = where.IndexOf('>');
                if (gt < 0) throw Bad(step, "a drag needs two points X1,Y1>X2,Y2");
                var a = Point(where[..gt], step);
                var b = Point(where[(gt + 1)..], step);
                Add(f1, new PointerEvent(PointerAction.Down, pointer, a));
                // Range guarantees f2 > f1, so the division is never by zero. For
                // drag@10-14:0,0>100,40 the moves are (25,10) at 11, (50,20) at 12, (75,30) at 13
                // and (100,40) at 14; the release follows in frame 14, after the last move.
                for (int f = f1 + 1; f <= f2; f++)
                    Add(f, new PointerEvent(PointerAction.Move, pointer, Vector2.Lerp(a, b, (f - f1) / (float)(f2 - f1))));
                Add(f2, new PointerEvent(PointerAction.Up, pointer, b));
                break;
            }
            case "key":
            {
                var key = Key(where, step);
                // A single frame means a press of one frame: 5 gives down at 5 and up at 6, while
                // 5-9 gives down at 5 and up at 9.
                var (f1, f2) = frames.Contains('-') ? Range(frames, step, "a held key") : (Frame(frames, step), Frame(frames, step) + 1);
                AddKey(f1, new KeyEvent(key, true));
                AddKey(f2, new KeyEvent(key, false));
                break;
            }
            case "keydown" or "keyup":
                AddKey(Frame(frames, step), new KeyEvent(Key(where, step), verb == "keydown"));
                break;
            case "stick":
            {
                var parts = where.Split(',', StringSplitOptions.TrimEntries);
                if (parts.Length > 2) throw Bad(step, $"'{where}' is not a stick position X or X,Y from -1 to 1");
                // Split returns at least one part, so parts[0] exists even when the text is empty;
                // StickValue then refuses it. A missing Y counts as 0, which StickStep relies on.
                var x = StickValue(parts[0], step);
                var y = parts.Length == 2 ? StickValue(parts[1], step) : 0f;
                _stick[Seen(Frame(frames, step))] = new Vector2(x, y);
                break;
            }
            case "resize":
            {
                // The separator is a lower-case 'x' only, since this text, unlike the verb, is not
                // lowercased.
                int x = where.IndexOf('x');
                if (x < 0) throw Bad(step, $"'{where}' is not WIDTHxHEIGHT");
                _resizes[Seen(Frame(frames, step))] = (Int(where[..x], step, "width", 64, 16384), Int(where[(x + 1)..], step, "height", 64, 16384));
                break;
            }
            case "focus" or "fullscreen":
            {
                bool on = where.ToLowerInvariant() switch
                {
                    "on" => true,
                    "off" => false,
                    _ => throw Bad(step, $"'{where}' is not on or off"),
                };
                (verb == "focus" ? _focus : _fullscreen)[Seen(Frame(frames, step))] = on;
                break;
            }
            case "quit":
                // If the script has several quit steps, the last one written wins, even when its
                // frame is earlier.
                QuitFrame = Seen(Frame(frames, step));
                break;
            default: throw Bad(step, $"unknown verb '{verb}' (tap, drag, down, move, up, key, keydown, keyup, stick, resize, focus, fullscreen, quit)");
        }
    }

    /// <summary>
    /// Raises LastFrame and returns the frame unchanged, so it can wrap a frame right where it is
    /// used as a dictionary key. Steps may come in any frame order; whatever stores a frame has to
    /// pass through here, or LastFrame falls short.
    /// </summary>
    private int Seen(int frame)
    {
        _lastFrame = Math.Max(_lastFrame, frame);
        return frame;
    }

    /// <summary>
    /// Appends, so events of one frame keep the order of their steps.
    /// </summary>
    private void Add(int frame, PointerEvent e)
    {
        if (!_byFrame.TryGetValue(Seen(frame), out var list)) _byFrame[frame] = list = new List<PointerEvent>();
        list.Add(e);
    }

    private void AddKey(int frame, KeyEvent e)
    {
        if (!_keys.TryGetValue(Seen(frame), out var list)) _keys[frame] = list = new List<KeyEvent>();
        list.Add(e);
    }

    /// <summary>
    /// Splits at the first '-', which is unambiguous because Frame accepts no sign. Equal ends such
    /// as 10-10 are refused; the drag's interpolation depends on that.
    /// </summary>
    private static (int, int) Range(string frames, string step, string what)
    {
        int dash = frames.IndexOf('-');
        if (dash < 0) throw Bad(step, $"{what} needs a frame range F1-F2");
        int f1 = Frame(frames[..dash], step), f2 = Frame(frames[(dash + 1)..], step);
        if (f2 <= f1) throw Bad(step, $"{what} must end after it starts");
        return (f1, f2);
    }

    private static int Frame(string text, string step) => Int(text, step, "frame", 1, 10_000_000);

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-5" and "1,000" all fail, as does a number
    /// too large for an int. The invariant culture makes a script read the same on every machine.
    /// </summary>
    private static int Int(string text, string step, string what, int min, int max)
    {
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw Bad(step, $"'{text.Trim()}' is not a {what} from {min} to {max}");
        return v;
    }

    /// <summary>
    /// Values outside -1 to 1 are refused rather than clamped.
    /// </summary>
    private static float StickValue(string text, string step) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= -1 && v <= 1
            ? v : throw Bad(step, $"'{text}' is not a stick position from -1 to 1");

    private static HostKey Key(string text, string step) =>
        HostKeys.TryParse(text, out var key) ? key : throw Bad(step, $"'{text}' is not a key ({string.Join(", ", HostKeys.All)})");

    /// <summary>
    /// The finite check is needed because float parsing accepts "NaN" and infinities. Coordinates
    /// have no other limit here, so negative ones pass.
    /// </summary>
    private static Vector2 Point(string text, string step)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw Bad(step, $"'{text.Trim()}' is not a point X,Y");
        return new Vector2(x, y);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)" inside
    /// conditional and switch expressions.
    /// </summary>
    private static FormatException Bad(string step, string why) => new($"step '{step}': {why}");

    // ---- the steps a recording writes, one per event ----

    public static string Step(int frame, PointerEvent e)
    {
        string verb = e.Action switch { PointerAction.Down => "down", PointerAction.Move => "move", _ => "up" };
        // Pointer 0 is left out because ParseStep assumes 0 when there is no '#'.
        string id = e.PointerId == 0 ? "" : "#" + e.PointerId.ToString(CultureInfo.InvariantCulture);
        // Round-trip formatting: a replay must land on exactly the same pixel fractions.
        return string.Create(CultureInfo.InvariantCulture, $"{verb}{id}@{frame}:{e.Position.X:R},{e.Position.Y:R}");
    }

    /// <summary>
    /// Writes presses and releases separately, since the "key" verb cannot express both within one
    /// frame.
    /// </summary>
    public static string Step(int frame, KeyEvent e) => string.Create(CultureInfo.InvariantCulture, $"{(e.Down ? "keydown" : "keyup")}@{frame}:{e.Key}");
    /// <summary>
    /// Y is dropped when it is 0, as the parser fills it in: (0.5, 0) at frame 40 becomes
    /// "stick@40:0.5".
    /// </summary>
    public static string StickStep(int frame, Vector2 value) => value.Y == 0
        ? string.Create(CultureInfo.InvariantCulture, $"stick@{frame}:{value.X:R}")
        : string.Create(CultureInfo.InvariantCulture, $"stick@{frame}:{value.X:R},{value.Y:R}");
    public static string ResizeStep(int frame, int width, int height) => string.Create(CultureInfo.InvariantCulture, $"resize@{frame}:{width}x{height}");
    public static string FocusStep(int frame, bool on) => string.Create(CultureInfo.InvariantCulture, $"focus@{frame}:{(on ? "on" : "off")}");
    public static string FullscreenStep(int frame, bool on) => string.Create(CultureInfo.InvariantCulture, $"fullscreen@{frame}:{(on ? "on" : "off")}");
    public static string QuitStep(int frame) => string.Create(CultureInfo.InvariantCulture, $"quit@{frame}");
    /// <summary>
    /// A negative seed is written with its minus sign, which the seed branch of ParseStep allows,
    /// unlike the other whole numbers.
    /// </summary>
    public static string SeedStep(int seed) => string.Create(CultureInfo.InvariantCulture, $"seed:{seed}");
}
