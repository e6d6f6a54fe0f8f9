using System.Globalization;

namespace Reliability.Soak;

/// <summary>"soak": levels played one after another headless; the counts at the first and last checkpoints compared.</summary>
internal static class SoakCommand
{
    public const double AllowedGrowth = 0.05;

    public static int Run(string[] args)
    {
        var line = Options.Read(args, ["--levels", "--from", "--seed", "--window", "--csv"]);
        int levels = line.Whole("--levels", 2, 1_000_000, 500);
        int from = line.Whole("--from", 1, 1_000_000, 50);
        int seed = Options.Seed(line);
        int window = line.Whole("--window", 1, 1_000_000, 50);
        var csv = line.NonEmpty("--csv", "a file name");
        if (from >= levels) throw new UsageException("--from must lie between 1 and --levels");

        var folder = Directory.CreateTempSubdirectory("pm-soak-").FullName;
        SoakRun.Report report;
        try
        {
            using var table = csv is null ? null : new StreamWriter(csv);
            table?.WriteLine(SoakSample.Header);
            report = SoakRun.Run(levels, seed, folder, s =>
            {
                table?.WriteLine(s);
                if (s.Level % 50 == 0) Console.WriteLine($"level {s.Level}: era {s.Era}, {s.ManagedBytes / 1024} KiB managed, {s.Objects} objects");
            });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        var problems = new List<string>(report.Problems);
        Console.WriteLine($"{report.Samples.Count} levels in {report.Eras} eras, {report.Took.TotalSeconds:0} s");
        problems.AddRange(Compare(report.Samples, from, levels, window, Console.Out));
        foreach (var p in problems) Console.WriteLine("FAIL  " + p);
        Console.WriteLine(problems.Count == 0 ? "1 passed, 0 failed" : $"0 passed, {problems.Count} failed");
        return problems.Count == 0 ? Cli.ExitPassed : Cli.ExitFaults;
    }

    /// <summary>Each count at the era starts among the <paramref name="window"/> levels after <paramref name="from"/>
    /// against the same at the era starts among the last levels: an era starts from the same save each time (the
    /// upgrades reset, the same gold, the same first level), so its first level is where like meets like, whereas
    /// the army of any other level depends on how the era went. A growth of a median over <see cref="AllowedGrowth"/>
    /// is a problem. For the memory the growth level by level of the list (averaged over the list) is shown too.</summary>
    internal static List<string> Compare(List<SoakSample> samples, int from, int to, int window, TextWriter report)
    {
        var problems = new List<string>();
        var starts = samples.Where((s, i) => i > 0 && s.Era != samples[i - 1].Era).ToList();
        var early = starts.Where(s => s.Level >= from && s.Level < from + window).ToList();
        var late = starts.Where(s => s.Level > to - window && s.Level <= to).ToList();
        if (early.Count == 0 || late.Count == 0)
        {
            problems.Add($"no era began both in levels {from} to {from + window - 1} and in {to - window + 1} to {to}: play more levels or widen --window");
            return problems;
        }
        (string Name, Func<SoakSample, double> Of)[] measures =
        [
            ("managed memory (KiB)", s => s.ManagedBytes / 1024.0), ("objects", s => s.Objects), ("components", s => s.Components),
            ("objects kept across loads", s => s.Persistent), ("colliders", s => s.Colliders), ("renderers", s => s.Renderers),
            ("tweens running", s => s.Tweens), ("event listeners", s => s.Listeners), ("objects outliving their level", s => s.Outlived),
        ];
        report.WriteLine($"at the {early.Count} era starts in levels {from}-{from + window - 1} against the {late.Count} in levels {to - window + 1}-{to} (medians):");
        foreach (var (name, of) in measures)
        {
            double a = Median(early.Select(of)), b = Median(late.Select(of));
            double growth = a == 0 ? (b == 0 ? 0 : double.PositiveInfinity) : (b - a) / a;
            report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-28} {a,10:0.#} -> {b,10:0.#}  ({growth:+0.0%;-0.0%;0.0%})"));
            if (growth > AllowedGrowth) problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name} grew {growth:0.0%} between level {from} and level {to}"));
        }
        var perLevel = MemoryGrowthByLevel(samples, from, from + window - 1, to - window + 1, to);
        if (perLevel.Count > 0)
            report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  managed memory, level by level of the list: {perLevel.Average():+0.0%;-0.0%;0.0%} on average, {perLevel.Max():+0.0%;-0.0%;0.0%} at most"));
        return problems;
    }

    /// <summary>For each level of the list played both in levels <paramref name="earlyFrom"/> to <paramref name="earlyTo"/>
    /// and in <paramref name="lateFrom"/> to <paramref name="lateTo"/>: the growth of the median managed memory as it
    /// came up, late against early. Like meets like, level by level.</summary>
    internal static List<double> MemoryGrowthByLevel(List<SoakSample> samples, int earlyFrom, int earlyTo, int lateFrom, int lateTo) =>
        samples.Select(s => s.LevelIndex).Distinct().Select(index =>
        {
            var e = samples.Where(s => s.LevelIndex == index && s.Level >= earlyFrom && s.Level <= earlyTo).Select(s => s.ManagedBytes / 1024.0).ToList();
            var l = samples.Where(s => s.LevelIndex == index && s.Level >= lateFrom && s.Level <= lateTo).Select(s => s.ManagedBytes / 1024.0).ToList();
            return e.Count == 0 || l.Count == 0 ? (double?)null : (Median(l) - Median(e)) / Median(e);
        }).Where(g => g is not null).Select(g => g!.Value).ToList();

    internal static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
