using System.Globalization;
using System.Numerics;

namespace Desktop;

public enum PointerAction { Down, Move, Up }

/// <summary>One pointer event for one frame.</summary>
public readonly record struct PointerEvent(PointerAction Action, int PointerId, Vector2 Position);

/// <summary>
/// Scripted pointer input for tests and tools, expanded into events per frame. The syntax is described in
/// <see cref="HostOptions.Usage"/>; frames count from 1.
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<int, List<PointerEvent>> _byFrame = new();

    public int LastFrame => _byFrame.Count == 0 ? 0 : _byFrame.Keys.Max();
    public int EventCount => _byFrame.Values.Sum(l => l.Count);

    /// <summary>The events of <paramref name="frame"/> in the order they were written (empty when none).</summary>
    public IReadOnlyList<PointerEvent> EventsAt(int frame) =>
        _byFrame.TryGetValue(frame, out var list) ? list : Array.Empty<PointerEvent>();

    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        var steps = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (steps.Length == 0) throw new FormatException("the script is empty");
        foreach (var step in steps) script.ParseStep(step);
        return script;
    }

    private void ParseStep(string step)
    {
        int at = step.IndexOf('@');
        int colon = step.IndexOf(':');
        if (at <= 0 || colon < at) throw Bad(step, "expected VERB@FRAME:X,Y");
        string verb = step[..at].Trim().ToLowerInvariant();
        int pointer = 0;
        int hash = verb.IndexOf('#');
        if (hash >= 0)
        {
            pointer = Int(verb[(hash + 1)..], step, "pointer id", 0, 63);
            verb = verb[..hash];
        }
        string frames = step[(at + 1)..colon].Trim();
        string where = step[(colon + 1)..].Trim();

        switch (verb)
        {
            case "tap":
            {
                int f = Frame(frames, step);
                var p = Point(where, step);
                Add(f, new PointerEvent(PointerAction.Down, pointer, p));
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
                int dash = frames.IndexOf('-');
                if (dash < 0) throw Bad(step, "a drag needs a frame range F1-F2");
                int f1 = Frame(frames[..dash], step), f2 = Frame(frames[(dash + 1)..], step);
                if (f2 <= f1) throw Bad(step, "a drag must end after it starts");
                int gt = where.IndexOf('>');
                if (gt < 0) throw Bad(step, "a drag needs two points X1,Y1>X2,Y2");
                var a = Point(where[..gt], step);
                var b = Point(where[(gt + 1)..], step);
                Add(f1, new PointerEvent(PointerAction.Down, pointer, a));
                for (int f = f1 + 1; f <= f2; f++)
                    Add(f, new PointerEvent(PointerAction.Move, pointer, Vector2.Lerp(a, b, (f - f1) / (float)(f2 - f1))));
                Add(f2, new PointerEvent(PointerAction.Up, pointer, b));
                break;
            }
            default: throw Bad(step, $"unknown verb '{verb}' (tap, drag, down, move, up)");
        }
    }

    private void Add(int frame, PointerEvent e)
    {
        if (!_byFrame.TryGetValue(frame, out var list)) _byFrame[frame] = list = new List<PointerEvent>();
        list.Add(e);
    }

    private static int Frame(string text, string step) => Int(text, step, "frame", 1, 10_000_000);

    private static int Int(string text, string step, string what, int min, int max)
    {
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw Bad(step, $"'{text.Trim()}' is not a {what} from {min} to {max}");
        return v;
    }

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

    private static FormatException Bad(string step, string why) => new($"step '{step}': {why}");
}
