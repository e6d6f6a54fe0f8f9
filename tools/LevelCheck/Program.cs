/*
 * Checks a content folder and turns what it finds into printed lines and an exit code. Run reads
 * the arguments, settles which folder to use, then prints the problems itself or hands over to
 * ListLevels; both take their results from ContentChecker.Check. Standard output carries only what
 * was asked for, so it can be piped, while summaries and refusals go to the error stream.
 */
using System.Globalization;
using Engine;
using LevelCheck;
using Morvelt.CommandLine;

return Cli.Run(args, Console.Out, Console.Error);

namespace LevelCheck
{
    /// <summary>The command line. Exit codes: 0 no problem found, 1 problems found (one line each on the standard
    /// output), 64 bad command line.</summary>
    public static class Cli
    {
        public const int ExitClean = 0;
        public const int ExitProblems = 1;
        public const int ExitUsage = CommandArgs.ExitUsage;

        public const string Usage = """
            Usage: dotnet run --project tools/LevelCheck -- [options] [CONTENT_DIR]

            Checks every scene and module asset of CONTENT_DIR (default: the checkout's content folder):
            each scene is built and started headless as the game would, then the level rules are checked.
            Prints one line per problem, "file: JSON path: what is wrong", and a summary on the error stream.

              --levels    list the levels instead (index, scene, track length, march speed), tab-separated
              --help      show this text

            Exit codes: 0 no problem found, 1 problems found, 64 bad command line.
            """;

        public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
        {
            CommandArgs line;
            try { line = CommandArgs.Read(args, valued: [], switches: ["--levels", "--help", "-h"], plain: 1); }
            catch (UsageException e) { return Bad(stderr, e.Message); }
            // Answered before the folder is looked for, so help also works where there is no
            // content folder.
            if (line.Has("--help") || line.Has("-h"))
            {
                stdout.WriteLine(Usage);
                return ExitClean;
            }
            bool listLevels = line.Has("--levels");
            // Problems name the files under the folder as it was given; the checkout's own as the game names it.
            string? shownAs = line.Plain.Count > 0 ? line.Plain[0] : null;
            // With no argument, shownAs stays null while folder falls back to the checkout's path,
            // so Check can tell the two cases apart.
            string? folder = shownAs ?? Application.SourceContentPath;
            if (folder is null) return Bad(stderr, "no content folder: name one (the checkout's content folder is not where this was built)");
            // One of the two subfolders is enough. A mistyped path has neither and is refused
            // here, before any check runs.
            if (!Directory.Exists(Path.Combine(folder, "Scenes")) && !Directory.Exists(Path.Combine(folder, "Resources")))
                return Bad(stderr, $"'{folder}' is not a content folder (it holds neither Scenes/ nor Resources/)");

            if (listLevels) return ListLevels(folder, shownAs, stdout, stderr);

            var report = ContentChecker.Check(folder, shownAs);
            foreach (var p in report.Problems.All) stdout.WriteLine(p);
            stderr.WriteLine($"LevelCheck: {report.Scenes} scenes and {report.Assets} module assets checked: " +
                (report.Problems.Count == 0 ? "no problems" : $"{report.Problems.Count} problem{(report.Problems.Count == 1 ? "" : "s")}"));
            return report.Problems.Count == 0 ? ExitClean : ExitProblems;
        }

        /// <summary>
        /// The levels come out of the full check, so listing costs as much as checking. Problems
        /// move to the error stream to keep the table clean, and they still make the exit code 1
        /// although the list was printed.
        /// </summary>
        private static int ListLevels(string folder, string? shownAs, TextWriter stdout, TextWriter stderr)
        {
            var report = ContentChecker.Check(folder, shownAs);
            // The invariant culture keeps a length of 120.5 from becoming "120,5" under a locale
            // with decimal commas.
            foreach (var l in report.Levels)
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{l.Index}\t{l.ScenePath}\t{l.TrackLength}\t{l.MoveSpeed}"));
            foreach (var p in report.Problems.All) stderr.WriteLine(p);
            return report.Problems.Count == 0 ? ExitClean : ExitProblems;
        }

        private static int Bad(TextWriter stderr, string message) => CommandArgs.Refuse("LevelCheck", message, stderr);
    }
}
