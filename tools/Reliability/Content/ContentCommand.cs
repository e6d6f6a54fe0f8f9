using System.Diagnostics;

namespace Reliability.Content;

/// <summary>"content": every content file broken many ways, each case played headless; faults one line each.</summary>
internal static class ContentCommand
{
    /// <summary>How many ways each file is broken when --cases does not say.</summary>
    public const int DefaultCases = 200;

    public static int Run(string[] args)
    {
        var line = Options.Read(args, ["--cases", "--seed", "--frames", "--window", "-j", "--file"], ["--verbose"]);
        int cases = line.Whole("--cases", 1, 10_000_000, DefaultCases);
        int seed = Options.Seed(line);
        int frames = line.Whole("--frames", 1, 1_000_000, 240);
        bool verbose = line.Has("--verbose");
        int window = line.Whole("--window", 0, 1_000_000, 0);
        int jobs = Options.Jobs(line, Math.Max(1, Environment.ProcessorCount / 2));
        var only = line.NonEmpty("--file", "a part of a content file's path");

        using var fuzzer = new ContentFuzzer { MarchFrames = frames };
        var files = fuzzer.Files.Where(f => only is null || f.Contains(only, StringComparison.Ordinal)).ToList();
        if (files.Count == 0) throw new UsageException($"no content file matches '{only}'");
        var clock = Stopwatch.StartNew();
        var counts = new Dictionary<ContentOutcome, int>();
        var faults = new List<ContentResult>();
        // The cases for the window: of each file, the first of each kind and outcome met.
        var forWindow = new Dictionary<(string, MutationKind, ContentOutcome), ContentResult>();
        foreach (var file in files)
        {
            var (unchanged, why) = fuzzer.RunUnchanged(file);
            if (unchanged != ContentOutcome.Played) Console.WriteLine($"FAIL  {file} as shipped: {why}");
            var perFile = new Dictionary<ContentOutcome, int>();
            foreach (var m in Mutations.For(file, cases, seed))
            {
                var r = fuzzer.Run(m);
                if (r is null) continue;
                perFile[r.Outcome] = perFile.GetValueOrDefault(r.Outcome) + 1;
                counts[r.Outcome] = counts.GetValueOrDefault(r.Outcome) + 1;
                if (r.Outcome != ContentOutcome.Fault && fuzzer.PlayedByTheGame(file)) forWindow.TryAdd((file, m.Kind, r.Outcome), r);
                if (r.Outcome == ContentOutcome.Fault)
                {
                    faults.Add(r);
                    Console.WriteLine($"FAULT {r}  [{m.Kind} {m.Node} {m.Variant}]");
                }
                else if (verbose) Console.WriteLine(r);
            }
            Console.WriteLine($"{file}: {string.Join(", ", Enum.GetValues<ContentOutcome>().Select(o => $"{perFile.GetValueOrDefault(o)} {o}"))}");
        }
        int windowFailed = 0, windowCount = 0;
        if (window > 0)
        {
            // Spread over the files and the kinds: every k-th of the cases met first.
            var picked = forWindow.Values.ToList();
            picked = Enumerable.Range(0, Math.Min(window, picked.Count)).Select(i => picked[i * picked.Count / Math.Min(window, picked.Count)]).ToList();
            windowCount = picked.Count;
            var results = new System.Collections.Concurrent.ConcurrentDictionary<ContentResult, List<string>>();
            Parallel.ForEach(picked, new ParallelOptions { MaxDegreeOfParallelism = jobs },
                r => results[r] = Saves.SaveCommand.InFolder(f => ContentRuns.Run(fuzzer, r, f)));
            foreach (var r in picked)
            {
                if (results[r].Count == 0) Console.WriteLine($"pass  window {r}");
                else
                {
                    windowFailed++;
                    foreach (var p in results[r]) Console.WriteLine($"FAIL  window {r}: {p}");
                }
            }
            Console.WriteLine($"{picked.Count} cases in the window: {picked.Count - windowFailed} as headless, {windowFailed} not");
        }
        int total = counts.Values.Sum();
        Console.WriteLine($"{total} cases over {files.Count} files in {clock.Elapsed.TotalSeconds:0} s: " +
            string.Join(", ", Enum.GetValues<ContentOutcome>().Select(o => $"{counts.GetValueOrDefault(o)} {o}")));
        int failed = faults.Count + windowFailed;
        Console.WriteLine($"{total - faults.Count + windowCount - windowFailed} passed, {failed} failed");
        return failed == 0 ? Cli.ExitPassed : Cli.ExitFaults;
    }
}

/// <summary>The cases of a file: the kinds in turn, each with node and variant drawn from a generator seeded by the file
/// and the run's seed, so a case is the same on every run.</summary>
public static class Mutations
{
    public static IEnumerable<Mutation> For(string file, int cases, int seed)
    {
        var kinds = Enum.GetValues<MutationKind>();
        var random = new Random(StableHash(file) ^ seed);
        for (int i = 0; i < cases; i++) yield return new Mutation(file, kinds[i % kinds.Length], random.Next(), random.Next());
    }

    /// <summary>A hash of a text that is the same in every process (the runtime's own changes per process).</summary>
    public static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return (int)h;
    }
}
