using System.Diagnostics;
using System.Globalization;
using BalanceSim;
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
        public const int ExitUsage = 64;

        public const string Usage = """
            Usage: dotnet run --project tools/BalanceSim -- [options]

            Plays eras of the campaign headless, on a fresh temporary save each, with the clean and the careless
            autoplay bots side by side (one process each), as fast as the machine goes. Writes levels.csv (one row per
            level played), gold.png and power.png, and prints a summary against the economy's targets.

              --eras N        eras to play (default 3)
              --bots LIST     clean, careless or clean,careless (default both)
              --out DIR       where the report goes (default: balance-report)
              --seed N        seed of the game's and the bots' random draws (default 1)
              --content DIR   the content folder to play (default: the checkout's own, so edits count without a build)
              --help          show this text

            Exit codes: 0 every target met, 1 a target missed or a campaign stopped short, 64 bad command line.
            """;

        private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public static int Run(string[] args)
        {
            int eras = 3, seed = 1;
            string outDir = "balance-report";
            string? content = Engine.Application.SourceContentPath;
            var bots = new List<BotTemper> { BotTemper.Clean, BotTemper.Careless };
            BotTemper? workerBot = null;
            try
            {
                for (int i = 0; i < args.Length; i++)
                {
                    string a = args[i];
                    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
                    switch (a)
                    {
                        case "--eras": eras = Whole(a, Value(), 1, 50); break;
                        case "--seed": seed = Whole(a, Value(), int.MinValue, int.MaxValue); break;
                        case "--out": outDir = Value(); break;
                        case "--content":
                            content = Path.GetFullPath(Value());
                            if (!Directory.Exists(Path.Combine(content, "Scenes"))) throw new ArgumentException($"--content: '{content}' holds no Scenes folder");
                            break;
                        case "--bots":
                            bots = Value().Split(',').Select(b => BotTempers.Parse(b) ?? throw new ArgumentException($"--bots: '{b}' is neither clean nor careless")).Distinct().ToList();
                            break;
                        case "--worker":
                            workerBot = BotTempers.Parse(Value()) ?? throw new ArgumentException("--worker: clean or careless");
                            break;
                        case "--help" or "-h":
                            Console.WriteLine(Usage);
                            return ExitMet;
                        default: throw new ArgumentException($"unknown option '{a}'");
                    }
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("BalanceSim: " + e.Message);
                Console.Error.WriteLine("Try --help.");
                return ExitUsage;
            }
            if (workerBot is { } bot) return RunWorker(bot, eras, seed, content);
            return Orchestrate(bots, eras, seed, content, outDir);
        }

        private static int Whole(string flag, string text, int min, int max) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, Inv, out int v) && v >= min && v <= max
                ? v : throw new ArgumentException($"{flag}: '{text}' is not a whole number from {min} to {max}");

        /// <summary>A worker: plays one bot's campaign and writes "row:" lines, then "done" or "short:" with the reason.</summary>
        private static int RunWorker(BotTemper bot, int eras, int seed, string? content)
        {
            var output = Console.Out;
            try
            {
                var why = new Worker { Temper = bot, Eras = eras, Seed = seed, ContentFolder = content }
                    .Run(l => { output.WriteLine("row:" + Row.From(l).ToCsv()); output.Flush(); });
                output.WriteLine(why is null ? "done" : "short:" + why);
                return why is null ? ExitMet : ExitMissed;
            }
            catch (Exception e)
            {
                output.WriteLine($"short:{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
                return ExitMissed;
            }
        }

        private sealed class Campaign(BotTemper bot)
        {
            public readonly BotTemper Bot = bot;
            public readonly List<Row> Rows = new();
            public string? Short;
            public ProgressTask? Task;
        }

        private static int Orchestrate(List<BotTemper> bots, int eras, int seed, string? content, string outDir)
        {
            var clock = Stopwatch.StartNew();
            var campaigns = bots.Select(b => new Campaign(b)).ToList();
            // About one pass of the list per era; the bar only guides the eye.
            const int levelsPerEraGuess = 13;
            AnsiConsole.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new SpinnerColumn())
                .Start(ctx =>
                {
                    foreach (var c in campaigns) c.Task = ctx.AddTask($"{c.Bot.Name(),-9} era 1", maxValue: eras * levelsPerEraGuess);
                    var threads = campaigns.Select(c => new Thread(() => Play(c, eras, seed, content)) { IsBackground = true }).ToList();
                    foreach (var t in threads) t.Start();
                    foreach (var t in threads) t.Join();
                    foreach (var c in campaigns) c.Task!.Value = c.Task.MaxValue;
                });
            double seconds = clock.Elapsed.TotalSeconds;

            var rows = campaigns.SelectMany(c => c.Rows).ToList();
            Directory.CreateDirectory(outDir);
            var csv = Path.Combine(outDir, "levels.csv");
            File.WriteAllLines(csv, new[] { Row.Header }.Concat(rows.Select(r => r.ToCsv())));
            var plots = rows.Count > 0 ? Plots.Write(rows, outDir) : [];

            var verdicts = Summary.Judge(rows, eras);
            var table = new Table().AddColumn("target").AddColumn("").AddColumn("measured");
            foreach (var v in verdicts) table.AddRow(Markup.Escape(v.Target), v.Met ? "[green]met[/]" : "[red]MISSED[/]", Markup.Escape(v.Detail));
            AnsiConsole.Write(table);
            foreach (var c in campaigns.Where(c => c.Short is not null))
                AnsiConsole.MarkupLine($"[red]{c.Bot.Name()} stopped short:[/] {Markup.Escape(c.Short!)}");
            Console.WriteLine(string.Create(Inv, $"{rows.Count} levels played by {campaigns.Count} bot(s) over {eras} era(s) in {seconds:0.0} s"));
            Console.WriteLine($"report: {csv}{string.Concat(plots.Select(p => ", " + p))}");
            bool met = verdicts.All(v => v.Met) && campaigns.All(c => c.Short is null);
            Console.WriteLine(met ? "all targets met" : "some targets missed");
            return met ? ExitMet : ExitMissed;
        }

        /// <summary>Runs one campaign in a process of its own and collects its rows.</summary>
        private static void Play(Campaign c, int eras, int seed, string? content)
        {
            var self = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(Cli).Assembly.Location);
            foreach (var a in new[] { "--worker", c.Bot.Name(), "--eras", eras.ToString(Inv), "--seed", seed.ToString(Inv) }) start.ArgumentList.Add(a);
            if (content is not null)
            {
                start.ArgumentList.Add("--content");
                start.ArgumentList.Add(content);
            }
            using var p = Process.Start(start) ?? throw new InvalidOperationException("could not start a worker");
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("row:", StringComparison.Ordinal) && Row.Parse(line[4..]) is { } row)
                {
                    lock (c.Rows) c.Rows.Add(row);
                    c.Task!.Increment(1);
                    c.Task.Description = $"{c.Bot.Name(),-9} era {(row.EraCompleted ? row.Era + 2 : row.Era + 1)}";
                }
                else if (line.StartsWith("short:", StringComparison.Ordinal)) c.Short = line[6..];
            }
            p.WaitForExit();
            if (p.ExitCode != 0 && c.Short is null) c.Short = $"the worker exited with code {p.ExitCode}";
        }
    }
}
