/*
 * Runs a campaign simulation in two roles from one executable. Without --worker, Orchestrate makes
 * one Campaign per bot and era, and a thread each in Play starts this same program again with
 * --worker and --era. That child goes through RunWorker and answers on standard output, one "row:"
 * line per level and then "done" or "short:" with a reason. Each Campaign collects what its own
 * child sent, and the threads must all be joined before Orchestrate reads them. It then writes the
 * CSV files and plots, prints the tables and turns the verdicts into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using BalanceSim;
using Morvelt.CommandLine;
using Morvelt.Game.Autoplay;
using Spectre.Console;

return Cli.Run(args);

namespace BalanceSim
{
    /// <summary>The command line. Exit codes: 0 every target met, 1 a target missed or a campaign stopped short, 64 bad
    /// command line.</summary>
    internal static class Cli
    {
        public const int ExitMet = 0;
        public const int ExitMissed = 1;
        public const int ExitUsage = CommandArgs.ExitUsage;

        public const string Usage = """
            Usage: dotnet run --project tools/BalanceSim -- [options]

            Plays eras of the campaign headless with the clean and the careless autoplay bots, each era of each bot
            in a process of its own on a fresh temporary save that holds what the era's start holds, all side by
            side, as fast as the machine goes. Writes levels.csv (one row per level played), eras.csv (one row per
            era and bot), gold-eraN.png and power-eraN.png (each era's levels, the bots side by side), and prints the
            per-era table and a summary against the campaign's targets.

              --eras N        eras to play, from era 0 (default 3)
              --bots LIST     clean, careless or clean,careless (default both)
              --out DIR       where the report goes (default: balance-report)
              --seed N        seed of the game's and the bots' random draws (default 1)
              --content DIR   the content folder to play (default: the checkout's own, so edits count without a build)
              --help          show this text

            Exit codes: 0 every target met, 1 a target missed or the clean bot did not complete an era in three passes
            through its levels, 64 bad command line.
            """;

        /// <summary>
        /// Keeps the decimal point and the number formats the same on every machine, both in the
        /// printed report and in the numbers passed to workers as arguments.
        /// </summary>
        private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public static int Run(string[] args)
        {
            int eras = 3, seed = 1;
            string outDir = "balance-report";
            // May be null. Orchestrate then reads the level list from ContentPath, and Play leaves
            // --content out of the worker's command line.
            string? content = Engine.Application.SourceContentPath;
            var bots = new List<BotTemper> { BotTemper.Clean, BotTemper.Careless };
            BotTemper? workerBot = null;
            int workerEra = 0;
            try
            {
                // --worker and --era are how the simulator starts its own worker processes.
                var line = CommandArgs.Read(args, valued: ["--eras", "--seed", "--out", "--content", "--bots", "--worker", "--era"], switches: ["--help", "-h"]);
                if (line.Has("--help") || line.Has("-h"))
                {
                    Console.WriteLine(Usage);
                    return ExitMet;
                }
                // At most 50 eras means a highest era index of 49, which is the upper bound --era
                // accepts below, so every campaign's era is valid for its worker.
                eras = line.Whole("--eras", 1, 50, eras);
                seed = line.Whole("--seed", int.MinValue, int.MaxValue, seed);
                outDir = line.NonEmpty("--out", "a folder") ?? outDir;
                if (line.Value("--content") is { } given)
                {
                    // Checked before anything starts, so a wrong folder ends as a usage error and
                    // not as a failure in each worker.
                    if (string.IsNullOrWhiteSpace(given) || !Directory.Exists(Path.Combine(given, "Scenes")))
                        throw new UsageException($"--content: '{given}' is not a content folder (it holds no Scenes folder)");
                    // Made absolute, so that the path handed on to the workers does not depend on
                    // the current directory.
                    content = Path.GetFullPath(given);
                }
                // Distinct matters here: "clean,clean" would otherwise start two campaigns for
                // each era and count their levels twice. The order given does not matter to the
                // report, which sorts by bot.
                if (line.Value("--bots") is { } list)
                    bots = list.Split(',').Select(b => BotTempers.Parse(b) ?? throw new UsageException($"--bots: '{b}' is neither clean nor careless")).Distinct().ToList();
                if (line.Value("--worker") is { } worker)
                    workerBot = BotTempers.Parse(worker) ?? throw new UsageException($"--worker: '{worker}' is neither clean nor careless");
                workerEra = line.Whole("--era", 0, 49, workerEra);
            }
            catch (UsageException e)
            {
                return CommandArgs.Refuse("BalanceSim", e.Message, Console.Error);
            }
            // The worker role takes only the bot, era, seed and content; --bots, --eras and --out
            // have no effect on it.
            if (workerBot is { } bot) return RunWorker(bot, workerEra, seed, content);
            return Orchestrate(bots, eras, seed, content, outDir);
        }

        /// <summary>A worker: plays one era with one bot and writes "row:" lines, then "done" or "short:" with the reason.</summary>
        private static int RunWorker(BotTemper bot, int era, int seed, string? content)
        {
            // Taken before the game runs, so the protocol lines keep going to this writer even if
            // Console.Out is replaced meanwhile.
            var output = Console.Out;
            try
            {
                // Each row is flushed as soon as its level ends, because the parent advances its
                // progress bar per line received. A null result means the era was completed;
                // otherwise it is the reason for stopping.
                var why = new Worker { Temper = bot, Era = era, Seed = seed, ContentFolder = content }
                    .Run(l => { output.WriteLine("row:" + Row.From(l).ToCsv()); output.Flush(); });
                output.WriteLine(why is null ? "done" : "short:" + why);
                return why is null ? ExitMet : ExitMissed;
            }
            catch (Exception e)
            {
                // The parent reads line by line, so a message with line breaks is flattened; its
                // later lines would carry no prefix and be dropped.
                output.WriteLine($"short:{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
                return ExitMissed;
            }
        }

        /// <summary>One era played by one bot.</summary>
        private sealed class Campaign(BotTemper bot, int era)
        {
            public readonly BotTemper Bot = bot;
            public readonly int Era = era;
            /// <summary>
            /// In the order played, since only the campaign's own Play thread adds to it, as lines
            /// arrive.
            /// </summary>
            public readonly List<Row> Rows = new();
            /// <summary>
            /// Null when the worker finished its era; otherwise why it did not. It decides both the
            /// red lines of the report and, for the clean bot, the exit code.
            /// </summary>
            public string? Short;
            /// <summary>
            /// Null when output is redirected, as no progress bars exist then.
            /// </summary>
            public ProgressTask? Task;
        }

        private static int Orchestrate(List<BotTemper> bots, int eras, int seed, string? content, string outDir)
        {
            // Read once the workers are done, so the time judged covers reading the level list and
            // playing, but not writing the report.
            var clock = Stopwatch.StartNew();
            var list = LevelList.Read(content ?? Engine.Application.ContentPath);
            // One entry per pair: two bots over three eras give six campaigns, hence six threads
            // and six processes at once.
            var campaigns = bots.SelectMany(b => Enumerable.Range(0, eras).Select(e => new Campaign(b, e))).ToList();
            void PlayAll()
            {
                // The threads only wait on their child processes. All are started before the first
                // Join; joining inside the starting loop would play the campaigns one after
                // another.
                var threads = campaigns.Select(c => new Thread(() => Play(c, seed, content)) { IsBackground = true }).ToList();
                foreach (var t in threads) t.Start();
                foreach (var t in threads) t.Join();
            }
            // A progress bar is for a terminal: piped, it would print a line for every change of every bar; and a pipe
            // has no width of its own, so the tables take one that fits them.
            if (Console.IsOutputRedirected)
            {
                AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 150);
                PlayAll();
            }
            else
                AnsiConsole.Progress()
                    .AutoClear(false)
                    .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new SpinnerColumn())
                    .Start(ctx =>
                    {
                        // About one pass of the era's levels; the bar only guides the eye.
                        foreach (var c in campaigns) c.Task = ctx.AddTask($"{c.Bot.Name(),-9} era {c.Era}", maxValue: list.LevelsOfEra(c.Era));
                        // Must come after every Task is set, because Play reads c.Task as rows
                        // arrive.
                        PlayAll();
                        // Fills the bars of eras that ended with fewer rows than the estimate, or
                        // that stopped short.
                        foreach (var c in campaigns) c.Task!.Value = c.Task.MaxValue;
                    });
            double seconds = clock.Elapsed.TotalSeconds;

            // Grouped by campaign, not by arrival, with each campaign's rows kept in playing
            // order. FirstPass and EraStats.Of depend on that order to find where a pass or an era
            // ends.
            var rows = campaigns.OrderBy(c => c.Bot).ThenBy(c => c.Era).SelectMany(c => c.Rows).ToList();
            Directory.CreateDirectory(outDir);
            var csv = Path.Combine(outDir, "levels.csv");
            File.WriteAllLines(csv, new[] { Row.Header }.Concat(rows.Select(r => r.ToCsv())));
            // The bot's name is set from the campaign because EraStats.Of takes it from the rows,
            // and a campaign whose worker sent none would get an empty name.
            var stats = campaigns.OrderBy(c => c.Era).ThenBy(c => c.Bot).Select(c => EraStats.Of(c.Rows, c.Era, list) with { Bot = c.Bot.Name() }).ToList();
            var erasCsv = Path.Combine(outDir, "eras.csv");
            File.WriteAllLines(erasCsv, new[] { EraStats.Header }.Concat(stats.Select(s => s.ToCsv())));
            var plots = rows.Count > 0 ? Plots.Write(rows, outDir) : [];

            AnsiConsole.Write(EraTable(stats));
            var verdicts = Summary.Judge(rows, eras, list, seconds);
            var table = new Table().AddColumn("target").AddColumn("").AddColumn("measured");
            // Target and detail are escaped because square brackets in them would be read as
            // markup.
            foreach (var v in verdicts) table.AddRow(Markup.Escape(v.Target), v.Met ? "[green]met[/]" : "[red]MISSED[/]", Markup.Escape(v.Detail));
            AnsiConsole.Write(table);
            foreach (var c in campaigns.Where(c => c.Short is not null))
                AnsiConsole.MarkupLine($"[red]{c.Bot.Name()}, era {c.Era}:[/] {Markup.Escape(c.Short!)}");
            Console.WriteLine(string.Create(Inv, $"{rows.Count} levels played by {bots.Count} bot(s) over {eras} era(s) in {seconds:0.0} s ({campaigns.Count} processes side by side)"));
            Console.WriteLine($"report: {csv}, {erasCsv}{string.Concat(plots.Select(p => ", " + p))}");
            // A careless player may need more than three passes to finish an era; the clean one may not.
            bool met = verdicts.All(v => v.Met) && campaigns.All(c => c.Short is null || c.Bot == BotTemper.Careless);
            Console.WriteLine(met ? "all targets met" : "some targets missed");
            return met ? ExitMet : ExitMissed;
        }

        /// <summary>The per-era table as it is printed: one row per era and bot.</summary>
        private static Table EraTable(IEnumerable<EraStats> stats)
        {
            var table = new Table().Title("each era, over the levels played to complete it");
            foreach (var h in new[] { "era", "bot", "levels", "min", "lost/level", "rows broken", "gold/level", "cheapest", "real choices", "brutes", "gate growth" })
                table.AddColumn(new TableColumn(h).RightAligned());
            // The lost/level cell shows the median with the mean in brackets: losses of 0, 0 and 9
            // print as "0 (3.0)".
            foreach (var s in stats)
                table.AddRow(
                    s.Era.ToString(Inv), s.Bot, s.LevelsText, s.Minutes.ToString("0.0", Inv),
                    string.Create(Inv, $"{s.MedianSoldiersLost:0.#} ({s.MeanSoldiersLost:0.0})"), s.RowsBrokenShare.ToString("P0", Inv),
                    s.GoldPerLevel.ToString("0", Inv), s.CheapestPrice.ToString("0", Inv), $"{s.RealChoices}/{s.GatePairs}",
                    $"{s.BrutesKilled}/{s.Brutes}", s.LargestGateGrowth.ToString("0.00", Inv) + "x");
            return table;
        }

        /// <summary>Plays one era of one bot in a process of its own and collects its rows.</summary>
        private static void Play(Campaign c, int seed, string? content)
        {
            // Under the dotnet host the process path is the host itself, so the assembly must be
            // its first argument; a program with its own executable takes the options directly.
            var self = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(Cli).Assembly.Location);
            foreach (var a in new[] { "--worker", c.Bot.Name(), "--era", c.Era.ToString(Inv), "--seed", seed.ToString(Inv) }) start.ArgumentList.Add(a);
            if (content is not null)
            {
                start.ArgumentList.Add("--content");
                start.ArgumentList.Add(content);
            }
            using var p = Process.Start(start) ?? throw new InvalidOperationException("could not start a worker");
            // The error text is discarded but must be read: once the pipe's buffer filled, the
            // child would block on writing while this thread waited for its standard output.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string? line;
            // ReadLine returns null when the child closes its output, normally by exiting. Lines
            // with neither prefix, "done" among them, are passed over, as are "row:" lines that
            // Row.Parse rejects.
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("row:", StringComparison.Ordinal) && Row.Parse(line[4..]) is { } row)
                {
                    lock (c.Rows) c.Rows.Add(row);
                    // A bot that needs more than one pass stretches its bar.
                    if (c.Task is { } task)
                    {
                        // With a maximum of 12, the twelfth row finds 11 + 1 >= 12; if the era is
                        // still not completed, the maximum becomes 24 and the bar drops back to
                        // half.
                        if (task.Value + 1 >= task.MaxValue && !row.EraCompleted) task.MaxValue += 12;
                        task.Increment(1);
                    }
                }
                else if (line.StartsWith("short:", StringComparison.Ordinal)) c.Short = line[6..];
            }
            p.WaitForExit();
            // ExitCode can be read only after the exit. A worker that sent its own reason also
            // exits with 1, so this text is only for one that died without a word.
            if (p.ExitCode != 0 && c.Short is null) c.Short = $"the worker exited with code {p.ExitCode}";
        }
    }
}
