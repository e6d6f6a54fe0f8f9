using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Reliability.Input;

/// <summary>
/// Random input before the real program in its window: a level of the list started straight away (--level) with a
/// script of random events (<see cref="InputFuzz"/>) and the state check on (--check-state). The run must end on its
/// own (exit 0) without a stack trace or an error in its log, and its state check must find nothing. A run the
/// random keys quit through the menu's question is started again with the events it had not reached, until every
/// event has been played.
/// </summary>
public static partial class InputRuns
{
    public sealed record Report(int Level, int Events, int Frames, int Runs, int Checks, List<string> Problems);

    /// <summary>The number of levels in the program's level list.</summary>
    public static int LevelCount()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "SceneLevelDatabase.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), Content.Mutation.ReadOptions);
        return doc.RootElement.GetProperty("Levels").GetArrayLength();
    }

    public static Report Run(int level, int events, int frames, int seed, string folder)
    {
        var problems = new List<string>();
        var steps = InputFuzz.Script(events, frames, seed * 7919 + level);
        var data = Path.Combine(folder, "data");
        int from = 0, runs = 0, checks = 0, played = 0;
        while (from < steps.Count && runs < 40)
        {
            runs++;
            const int FirstFrame = 2;
            int shift = steps[from].Frame - FirstFrame;
            var script = Path.Combine(folder, $"input-{runs}.txt");
            File.WriteAllText(script, InputFuzz.Text(steps, from, FirstFrame, seed));
            int last = steps[^1].Frame - shift + 40;
            var run = ProgramRunner.Run(["--level", level.ToString(CultureInfo.InvariantCulture), "--input", script, "--frames", last.ToString(CultureInfo.InvariantCulture),
                "--uncapped", "--check-state", "--data-dir", data], timeout: TimeSpan.FromMinutes(10));
            string where = $"run {runs} (events {from} on)";
            if (run.ExitCode != 0) problems.Add($"{where}: exit {run.ExitCode}: {string.Join(" | ", run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(3))}");
            if (ProgramRunner.TraceLine(run) is { } trace) problems.Add($"{where}: a stack trace on the console: {trace.Trim()}");
            var logFile = Path.Combine(data, "log.txt");
            var log = File.Exists(logFile) ? File.ReadAllLines(logFile) : [];
            foreach (var line in log.Where(l => l.Split(' ', 4) is [_, _, "error", _]).Take(5)) problems.Add($"{where}: {line}");
            var summary = log.Select(l => StateSummary().Match(l)).LastOrDefault(m => m.Success);
            if (summary is null)
            {
                problems.Add($"{where}: the log has no state check summary");
                break;
            }
            checks += int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture);
            int ran = int.Parse(summary.Groups[2].Value, CultureInfo.InvariantCulture);
            played += ran;
            if (problems.Count > 0 || ran >= last) break;
            // Quit through the menu: go on from the first event the run did not reach.
            int next = steps.FindIndex(from, s => s.Frame - shift > ran);
            if (next <= from) break;
            from = next;
        }
        return new Report(level, events, played, runs, checks, problems);
    }

    [GeneratedRegex(@"state check: (\d+) checks over (\d+) frames")]
    private static partial Regex StateSummary();
}
