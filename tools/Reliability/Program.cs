/*
 * Turns the command line into one trial command and its result into the process's exit code.
 * Cli.Run answers help requests, silences the engine's console log and picks the command by its
 * first argument; the command gets the remaining arguments and returns an exit code. Commands read
 * their flags through Options, and a UsageException thrown on the way ends in Bad, as a refusal
 * and not a crash.
 */
using Reliability;
using Reliability.Saves;

// The suite drives the program as a player on Linux does: a virtual screen, file modes, another user, signals.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

return Cli.Run(args);

namespace Reliability
{
    /// <summary>The command line: one command per trial of the reliability suite. Exit codes: 0 every trial passed,
    /// 1 a trial found a fault (one line each), 64 bad command line.</summary>
    public static class Cli
    {
        /// <summary>
        /// ExitUsage is taken from CommandArgs, so the shared reader and this tool agree on the
        /// code for a bad command line.
        /// </summary>
        public const int ExitPassed = 0, ExitFaults = 1, ExitUsage = CommandArgs.ExitUsage;

        public const string Usage = """
            Usage: dotnet run -c Release --project tools/Reliability -- COMMAND [options]

              saves [--headless | --window] [-j N] [NAME...]
                  every damaged save (or those named) before the game: headless in this process (the store, then the
                  whole game over it) and in the real program's window under a virtual screen (-j N runs at a time)
              content [--cases N] [--seed S] [--file PART] [--frames F] [--window W] [-j N] [--verbose]
                  every content file (or those whose path holds PART) broken N ways (default 200): truncated, wrong
                  types, unknown names and members, huge and negative numbers, missing members, deep nesting, paths
                  leaving the content folder, whole-file garbage; each case played headless (the boot, the level's
                  menu, a tap, F frames of the march): it must play or stop on one content error naming the file;
                  then W of the cases (spread over files, kinds and outcomes) in the real program's window, which must
                  end as the headless case did
              input [--events N] [--frames F] [--levels A,B] [--seed S] [-j N]
                  N random events (default 10000: pointers, keys, pad, stick, resizes, focus, fullscreen) over F
                  frames on every level of the list (or those named) in the real program's window, with the state
                  check on: no exception, no error, and the army's lists, the gold and the level numbers hold
              crash [--trials N] [--seed S] [-j N]
                  N kill trials (default 100): the autoplay bot plays headless over a save of its own, every write
                  witnessed, and is killed outright (SIGKILL) as a purchase, a level completion, a gold payout or an
                  era completion is being written, or at a random moment; then the save must pass SQLite's integrity
                  check, hold every write the game was told was saved and all or none of the one in flight, and the
                  game must start over it
              soak [--levels N] [--from L] [--window W] [--seed S] [--csv FILE]
                  N levels (default 500) played headless by the clean bot over a real save, eras and all; the
                  managed memory and the live objects, counted as each level comes up, must not grow by more than
                  5% between the W levels after level L (default 50) and the last W levels (default 50)
              list-saves
                  the damaged saves, one a line: name, what the game must do, what it is
              seed-save FILE
                  writes the good save the damaged ones start from (for trying a damage by hand)

            Exit codes: 0 every trial passed, 1 faults found (one line each), 64 bad command line.
            """;

        /// <summary>
        /// Expects the arguments without the program's name, so args[0] is the command. An empty
        /// array is refused before anything indexes it.
        /// </summary>
        public static int Run(string[] args)
        {
            if (args.Length == 0) return Bad("give a command (saves, content, input, crash, soak, list-saves, seed-save)");
            // Help is looked for in every position and before the dispatch, so "saves --help"
            // prints the usage and starts no trial.
            if (args[0] is "--help" or "-h" || args.Skip(1).Any(a => a is "--help" or "-h"))
            {
                Console.WriteLine(Usage);
                return ExitPassed;
            }
            // The trials' own log lines are theirs to judge; the console shows what the tool finds.
            Engine.Log.ConsoleEnabled = false;
            // Only UsageException is turned into a refusal; any other exception that a command
            // lets out passes through Run to the caller.
            try
            {
                // The crash-subject, crash-restart and hold-lock arms are left out of Usage;
                // LockHolder.Start runs this same assembly with hold-lock to get a second process.
                // Their length guards count the command itself, so "hold-lock PATH exclusive" has
                // 3. With another count the arm does not match and the call ends as an unknown
                // command. In the arms with Plain, null means the arguments fit and the right-hand
                // side runs.
                return args[0] switch
                {
                    "saves" => SaveCommand.Run(args[1..]),
                    "content" => Content.ContentCommand.Run(args[1..]),
                    "input" => Input.InputCommand.Run(args[1..]),
                    "crash" => Crash.CrashCommand.Run(args[1..]),
                    "soak" => Soak.SoakCommand.Run(args[1..]),
                    "crash-subject" when args.Length == 3 => Crash.CrashSubject.Play(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)),
                    "crash-restart" when args.Length == 2 => Crash.CrashSubject.Restart(args[1]),
                    "list-saves" => Plain(args, 0) ?? SaveCommand.List(),
                    "seed-save" => Plain(args, 1) ?? Seed(args[1]),
                    "hold-lock" when args.Length == 3 => Saves.LockHolder.Hold(args[1], args[2] == "exclusive"),
                    _ => Bad($"unknown command '{args[0]}'"),
                };
            }
            catch (UsageException e)
            {
                return Bad(e.Message);
            }
        }

        /// <summary>A command of <paramref name="count"/> plain arguments: null when it has them, else the refusal.</summary>
        private static int? Plain(string[] args, int count)
        {
            // The reader gets no flags to accept and count as its number of plain arguments; its
            // result is not needed. The length test below catches missing ones: args still starts
            // with the command, so "seed-save FILE" has length 2 for a count of 1, while
            // "seed-save" alone has 1 and is refused.
            Options.Read(args[1..], [], plain: count);
            return args.Length == count + 1 ? null : Bad($"{args[0]} needs {(count == 1 ? "a file name" : "nothing more")}");
        }

        /// <summary>
        /// Sets the seed's values through the key-value store without deleting a file already at
        /// the path. The store is closed by the time ExitPassed is returned.
        /// </summary>
        private static int Seed(string path)
        {
            SaveDamages.Seed(path);
            return ExitPassed;
        }

        /// <summary>
        /// Refusals go to standard error, apart from the trial results on standard output, and the
        /// returned number becomes the exit code.
        /// </summary>
        private static int Bad(string message) => CommandArgs.Refuse("Reliability", message, Console.Error);
    }

    /// <summary>The readings the commands share: their flags through the one command-line reader, the runs at a
    /// time and the seed.</summary>
    internal static class Options
    {
        /// <summary>
        /// Flags in valued are followed by a value, as in "-j 4"; those in switches stand alone, as
        /// "--window" does for saves. By default a command takes no switches and no plain
        /// arguments.
        /// </summary>
        public static CommandArgs Read(string[] args, string[] valued, string[]? switches = null, int plain = 0) =>
            CommandArgs.Read(args, valued, switches ?? [], plain);

        /// <summary>
        /// The callers work out the fallback from the processor count and raise it to at least 1:
        /// input on 2 processors would otherwise get 2 / 3 = 0, which ParallelOptions rejects.
        /// </summary>
        public static int Jobs(CommandArgs line, int fallback) => line.Whole("-j", 1, 1024, fallback);

        /// <summary>
        /// Any int will do, negative ones too. The fixed default of 1 makes runs without the flag
        /// draw the same random input each time.
        /// </summary>
        public static int Seed(CommandArgs line) => line.Whole("--seed", int.MinValue, int.MaxValue, 1);
    }
}
