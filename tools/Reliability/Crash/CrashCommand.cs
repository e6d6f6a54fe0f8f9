/*
 * Runs the crash trials in parallel, each worker storing its result under the trial number, and
 * reports only after the loop has ended. The verdict rests on each result's problem list: an empty
 * one passes, and a single failing trial turns the exit code to faults.
 */
using System.Collections.Concurrent;

namespace Reliability.Crash;

/// <summary>"crash": N kill trials, each on a save of its own; one line per trial and the three counts.</summary>
internal static class CrashCommand
{
    public static int Run(string[] args)
    {
        var line = Options.Read(args, ["--trials", "--seed", "-j"]);
        // Kill moments rotate by trial number through six kinds, so fewer than six trials leave
        // some out; 100 gives the first four 17 trials each and the last two 16.
        int trials = line.Whole("--trials", 1, 1_000_000, 100);
        int seed = Options.Seed(line);
        int jobs = Options.Jobs(line, Math.Max(1, Environment.ProcessorCount / 2));

        var results = new ConcurrentDictionary<int, CrashTrials.Result>();
        Parallel.For(0, trials, new ParallelOptions { MaxDegreeOfParallelism = jobs }, t =>
        {
            CrashTrials.Result? result = null;
            var failure = Saves.SaveCommand.InFolder(f =>
            {
                result = CrashTrials.Run(t, seed, f);
                return result.Problems;
            });
            // The result stays null unless the trial returned one; the folder helper's own problem
            // list then stands in.
            results[t] = result ?? new CrashTrials.Result(t, CrashTrials.MomentOf(t), "the trial itself failed", 0, false, false, false, failure);
        });
        int failed = 0;
        // Walking by number keeps the output in trial order, whichever finished first.
        for (int t = 0; t < trials; t++)
        {
            var r = results[t];
            string head = $"trial {t,3} {r.Moment,-15} killed {r.KilledAt}, {r.Acknowledged} writes acknowledged";
            if (r.Problems.Count == 0) Console.WriteLine("pass  " + head);
            else
            {
                // Counted once per trial, however many problems it prints.
                failed++;
                foreach (var p in r.Problems) Console.WriteLine($"FAIL  {head}: {p}");
            }
        }
        var all = results.Values;
        Console.WriteLine($"{trials} kills: {all.Count(r => r.Corrupt)} corrupt saves, {all.Count(r => r.LostWrites)} with lost acknowledged writes, " +
            $"{all.Count(r => r.HalfDone)} with half-done batches, {all.Count(r => r.EraLost)} of {all.Count(r => r.InEraWindow)} in the era-ending window with the era lost; " +
            $"{all.Sum(r => r.Acknowledged)} writes acknowledged in all");
        Console.WriteLine($"{trials - failed} passed, {failed} failed");
        return failed == 0 ? Cli.ExitPassed : Cli.ExitFaults;
    }
}
