/*
 * Plays random input on a list of levels, several at a time, and prints the verdicts once all runs
 * are done. InputRuns plays and judges each level; the parallel runs share only a dictionary of
 * reports keyed by level. Every option read shortens args, so the leftover check must follow the
 * last read.
 */
using System.Collections.Concurrent;

namespace Reliability.Input;

/// <summary>"input": random events before every level of the list in the real program's window.</summary>
internal static class InputCommand
{
    public static int Run(string[] args)
    {
        int events = Options.Int(ref args, "--events", 10_000);
        int frames = Options.Int(ref args, "--frames", 3_000);
        int seed = Options.Int(ref args, "--seed", 1);
        int jobs = Options.Jobs(ref args, Math.Max(1, Environment.ProcessorCount / 3));
        var only = Options.Value(ref args, "--levels");
        if (args.Length > 0) throw new UsageError($"unexpected argument '{args[0]}'");
        if (events < 1 || frames < 1) throw new UsageError("--events and --frames need at least 1");
        // ToList parses here, so a bad number throws before a run starts and outside
        // Parallel.ForEach, which would wrap the UsageError in an AggregateException that Cli.Run
        // does not catch.
        var levels = only?.Split(',').Select(l => int.TryParse(l, out var n) ? n : throw new UsageError($"--levels: '{l}' is not a level number")).ToList()
            ?? Enumerable.Range(0, InputRuns.LevelCount()).ToList();

        var reports = new ConcurrentDictionary<int, InputRuns.Report>();
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level =>
        {
            InputRuns.Report? report = null;
            var problems = Saves.SaveCommand.InFolder(f =>
            {
                report = InputRuns.Run(level, events, frames, seed, f);
                return report.Problems;
            });
            // report is still null when InputRuns.Run did not return; the problems InFolder gave
            // then stand in, with zero counts.
            reports[level] = report ?? new InputRuns.Report(level, events, 0, 0, 0, problems);
        });
        int failed = 0;
        foreach (var level in levels)
        {
            var r = reports[level];
            if (r.Problems.Count == 0) Console.WriteLine($"pass  level {level}: {r.Events} events over {r.Frames} frames in {r.Runs} run{(r.Runs == 1 ? "" : "s")}, {r.Checks} state checks");
            else
            {
                // Counts levels, not problems: three problems on one level print three lines but
                // add one.
                failed++;
                foreach (var p in r.Problems) Console.WriteLine($"FAIL  level {level}: {p}");
            }
        }
        Console.WriteLine($"{levels.Count - failed} passed, {failed} failed");
        return failed == 0 ? Cli.ExitPassed : Cli.ExitFaults;
    }
}
