using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Desktop;

namespace Reliability.Input;

/// <summary>One step of an input script, at its frame.</summary>
public readonly record struct InputStep(int Frame, string Text);

/// <summary>
/// Random input for the real program, as an input script: pointer presses, moves and releases of four pointers
/// (in order and out of it, inside the window and outside it), every key and pad button the game reads going down
/// and up, the stick, window sizes, focus changes and fullscreen, several events a frame. The same seed gives the
/// same script.
/// </summary>
public static class InputFuzz
{
    private static readonly HostKey[] Keys = Enum.GetValues<HostKey>();

    public static List<InputStep> Script(int events, int frames, int seed, int firstFrame = 2)
    {
        var random = new Random(seed);
        var steps = new List<InputStep>(events);
        var held = new bool[4];
        int w = 540, h = 960;
        for (int i = 0; i < events; i++)
        {
            int frame = firstFrame + (int)((long)i * frames / events);
            int roll = random.Next(1000);
            string step;
            if (roll < 450)
            {
                int id = random.Next(10) < 7 ? 0 : random.Next(1, 4);
                // Mostly the order a finger keeps; now and then a move or a release with nothing pressed, or a second press.
                string verb = random.Next(10) == 0 ? new[] { "down", "move", "up" }[random.Next(3)] : held[id] ? (random.Next(6) == 0 ? "up" : "move") : "down";
                held[id] = verb switch { "down" => true, "up" => false, _ => held[id] };
                step = $"{verb}{(id == 0 ? "" : "#" + id)}@{frame}:{Point(random, w, h)}";
            }
            else if (roll < 750)
            {
                var key = Keys[random.Next(Keys.Length)];
                step = $"{(random.Next(2) == 0 ? "keydown" : "keyup")}@{frame}:{key}";
            }
            else if (roll < 850)
            {
                float x = random.Next(5) switch { 0 => -1f, 1 => 1f, 2 => 0f, _ => (float)(random.NextDouble() * 2 - 1) };
                step = string.Create(CultureInfo.InvariantCulture, $"stick@{frame}:{x:R}");
            }
            else if (roll < 900)
            {
                (w, h) = random.Next(4) == 0 ? (64 + random.Next(200), 64 + random.Next(200)) : (200 + random.Next(1800), 200 + random.Next(1800));
                step = $"resize@{frame}:{w}x{h}";
            }
            else if (roll < 960) step = $"focus@{frame}:{(random.Next(3) == 0 ? "off" : "on")}";
            else if (roll < 965) step = $"fullscreen@{frame}:{(random.Next(2) == 0 ? "on" : "off")}";
            else
            {
                // A tap or a drag, which the script spreads over frames of its own.
                var a = Point(random, w, h);
                step = random.Next(2) == 0 ? $"tap@{frame}:{a}" : $"drag@{frame}-{frame + 1 + random.Next(30)}:{a}>{Point(random, w, h)}";
            }
            steps.Add(new InputStep(frame, step));
        }
        return steps;
    }

    private static string Point(Random random, int w, int h)
    {
        // A tenth of the points lie outside the window, some far outside.
        double x = random.Next(10) == 0 ? random.NextDouble() * w * 3 - w : random.NextDouble() * w;
        double y = random.Next(10) == 0 ? random.NextDouble() * h * 3 - h : random.NextDouble() * h;
        return string.Create(CultureInfo.InvariantCulture, $"{x:0.#},{y:0.#}");
    }

    /// <summary>The steps from <paramref name="from"/> on, their frames moved so the first one falls on frame
    /// <paramref name="firstFrame"/> of a new run.</summary>
    public static string Text(IReadOnlyList<InputStep> steps, int from, int firstFrame, int seed)
    {
        int shift = steps[from].Frame - firstFrame;
        var sb = new StringBuilder();
        sb.Append("seed:").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        for (int i = from; i < steps.Count; i++) sb.Append(Shift(steps[i].Text, shift)).Append('\n');
        return sb.ToString();
    }

    private static readonly Regex FrameNumbers = new(@"@(\d+)(?:-(\d+))?", RegexOptions.Compiled);

    private static string Shift(string step, int by) =>
        by == 0 ? step : FrameNumbers.Replace(step, m =>
            "@" + (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - by).ToString(CultureInfo.InvariantCulture)
            + (m.Groups[2].Success ? "-" + (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) - by).ToString(CultureInfo.InvariantCulture) : ""));
}
