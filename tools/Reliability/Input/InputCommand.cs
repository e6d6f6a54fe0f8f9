/*
 * Plays random input on the chosen levels, several at a time, and prints how each one fared. Run
 * reads the flags, gives each level a temporary folder through SaveCommand.InFolder and lets
 * InputRuns.Run start the program there. The reports meet in a dictionary keyed by level, which is
 * read only after the parallel loop has ended.
 */
using System.Collections.Concurrent;

namespace Reliability.Input;

/// <summary>"input": random events before every level of the list in the real program's window.</summary>
internal static class InputCommand
{
    public static int Run(string[] args)
    {
        var line = Options.Read(args, ["--events", "--frames", "--seed", "-j", "--levels"]);
        int events = line.Whole("--events", 1, 100_000_000, 10_000);
        int frames = line.Whole("--frames", 1, 10_000_000, 3_000);
        int seed = Options.Seed(line);
        int jobs = Options.Jobs(line, Math.Max(1, Environment.ProcessorCount / 3));
        var only = line.Value("--levels");
        var levels = only?.Split(',').Select(l => CommandArgs.Whole("--levels", l, 0, 9_999)).ToList()
            ?? Enumerable.Range(0, InputRuns.LevelCount()).ToList();

        var reports = new ConcurrentDictionary<int, InputRuns.Report>();
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level =>
        {
            // InFolder hands back only the problem list, so the full report is caught here. It
            // stays null when InputRuns.Run throws; the problems then hold the exception's message
            // and the level fails.
            InputRuns.Report? report = null;
            var problems = Saves.SaveCommand.InFolder(f =>
            {
                report = InputRuns.Run(level, events, frames, seed, f);
                return report.Problems;
            });
            reports[level] = report ?? new InputRuns.Report(level, events, 0, 0, 0, problems);
        });
        int failed = 0;
        // Walks the list, not the dictionary, so the lines keep the order asked for, whichever
        // level finished first.
        foreach (var level in levels)
        {
            var r = reports[level];
            if (r.Problems.Count == 0) Console.WriteLine($"pass  level {level}: {r.Events} events over {r.Frames} frames in {r.Runs} run{(r.Runs == 1 ? "" : "s")}, {r.Checks} state checks");
            else
            {
                failed++;
                foreach (var p in r.Problems) Console.WriteLine($"FAIL  level {level}: {p}");
            }
        }
        Console.WriteLine($"{levels.Count - failed} passed, {failed} failed");
        return failed == 0 ? Cli.ExitPassed : Cli.ExitFaults;
    }
}
