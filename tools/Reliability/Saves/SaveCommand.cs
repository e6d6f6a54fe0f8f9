/*
 * Puts damaged saves before the game and counts which trials pass. Run picks the damages, then
 * does the headless trials one after another and the window trials in parallel, each in a folder
 * that InFolder makes and removes. A trial returns its list of problems, and an empty list is a
 * pass. InFolder also serves the input command.
 */
using System.Collections.Concurrent;

namespace Reliability.Saves;

/// <summary>"saves": every damaged save before the game, headless and in the window; one line per trial.</summary>
internal static class SaveCommand
{
    public static int List()
    {
        foreach (var d in SaveDamages.All) Console.WriteLine($"{d.Name}\t{d.Outcome}\t{d.What}");
        return Cli.ExitPassed;
    }

    public static int Run(string[] args)
    {
        var line = Options.Read(args, ["-j"], ["--headless", "--window"], plain: int.MaxValue);
        int jobs = Options.Jobs(line, Math.Max(1, Environment.ProcessorCount / 2));
        bool headlessOnly = line.Has("--headless");
        bool windowOnly = line.Has("--window");
        // ToList looks up all the names at once, so a misspelt one throws UsageException before
        // the first trial starts. Names must match exactly, including case.
        var damages = line.Plain.Count == 0 ? SaveDamages.All : line.Plain.Select(n => SaveDamages.All.FirstOrDefault(d => d.Name == n) ?? throw new UsageException($"no damaged save named '{n}' (list-saves lists them)")).ToList();

        int trials = 0, failed = 0;
        // Changes the shared counters without a lock, so it must be called from one thread at a
        // time. That is why the parallel window runs only store their results, and the loop after
        // them reports.
        void Report(string kind, SaveDamage d, List<string> problems)
        {
            trials++;
            if (problems.Count == 0) Console.WriteLine($"pass  {kind,-8} {d.Name} ({d.Outcome})");
            else
            {
                failed++;
                foreach (var p in problems) Console.WriteLine($"FAIL  {kind,-8} {d.Name} ({d.Outcome}): {p}");
            }
        }

        if (!windowOnly)
        {
            foreach (var d in damages)
            {
                // A skipped damage is printed but not counted, so it appears in neither total.
                if (d.Unprivileged && !SaveTrials.ModesHold)
                {
                    Console.WriteLine($"skip  headless {d.Name}: file modes do not bind root (the window run covers it)");
                    continue;
                }
                // The store and the game each get a new folder, so the second trial does not meet
                // what the first left of the save.
                Report("store", d, InFolder(f => SaveTrials.Store(d, f)));
                Report("game", d, InFolder(f => SaveTrials.Game(d, f)));
            }
        }
        if (!headlessOnly)
        {
            var results = new ConcurrentDictionary<SaveDamage, List<string>>();
            Parallel.ForEach(damages, new ParallelOptions { MaxDegreeOfParallelism = jobs }, d => results[d] = InFolder(f => SaveRuns.Run(d, f)));
            foreach (var d in damages) Report("window", d, results[d]);
        }
        Console.WriteLine($"{trials - failed} passed, {failed} failed");
        return failed == 0 ? Cli.ExitPassed : Cli.ExitFaults;
    }

    /// <summary>Runs a trial in a fresh folder of its own; an exception is the trial's problem, not the tool's end.</summary>
    internal static List<string> InFolder(Func<string, List<string>> trial)
    {
        var folder = Directory.CreateTempSubdirectory("pm-saves-").FullName;
        try
        {
            return trial(folder);
        }
        catch (Exception e)
        {
            return [$"the trial itself failed: {e.GetType().Name}: {e.Message}"];
        }
        finally
        {
            // A trial may leave a folder without write permission, as the damage with mode 555
            // does, and its entries could then not be deleted. Every folder, the top one first, is
            // therefore set to 755 before the delete. If cleaning up still fails with one of the
            // two caught exceptions, the folder stays behind and the trial's result stands.
            try
            {
                foreach (var dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Prepend(folder))
                    File.SetUnixFileMode(dir, (UnixFileMode)Convert.ToInt32("755", 8));
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
