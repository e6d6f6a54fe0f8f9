/*
 * Passes the process arguments to Cli.Run and makes its result the exit code. The first argument
 * picks a command, which gets the remaining ones and returns an exit code of its own. Commands
 * take their options out of that array through Options, which replaces the caller's array with a
 * shorter one, so whatever is left over can be rejected. Bad input is thrown as a UsageError from
 * any depth and turned into a message and exit code 64 in one place, Cli.Run.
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
        public const int ExitPassed = 0, ExitFaults = 1, ExitUsage = 64;

        /// <summary>
        /// Printed as it stands, so the defaults quoted here are copies: a default changed in a
        /// command, such as the 10000 events of input, must be changed here too.
        /// </summary>
        public const string Usage = """
            Usage: dotnet run -c Release --project tools/Reliability -- COMMAND [options]

              saves [--headless | --window] [-j N] [NAME...]
                  every damaged save (or those named) before the game: headless in this process (the store, then the
                  whole game over it) and in the real program's window under a virtual screen (-j N runs at a time)
              content [--cases N] [--seed S] [--file PART] [--frames F] [--verbose]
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

        public static int Run(string[] args)
        {
            // Asking for help succeeds with 0, while giving no command prints the same text but
            // counts as a bad command line, 64.
            if (args.Length == 0 || args[0] is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return args.Length == 0 ? ExitUsage : ExitPassed;
            }
            // The trials' own log lines are theirs to judge; the console shows what the tool finds.
            Engine.Log.ConsoleEnabled = false;
            // Only UsageError is turned into an exit code here; other exceptions leave this
            // method.
            try
            {
                // args[1..] is a copy without the command name. A guard on the argument count that
                // fails drops to the last arm, so seed-save without a file ends as an unknown
                // command with 64. crash-subject, crash-restart and hold-lock are accepted though
                // Usage does not list them.
                return args[0] switch
                {
                    "saves" => SaveCommand.Run(args[1..]),
                    "content" => Content.ContentCommand.Run(args[1..]),
                    "input" => Input.InputCommand.Run(args[1..]),
                    "crash" => Crash.CrashCommand.Run(args[1..]),
                    "soak" => Soak.SoakCommand.Run(args[1..]),
                    "crash-subject" when args.Length == 3 => Crash.CrashSubject.Play(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)),
                    "crash-restart" when args.Length == 2 => Crash.CrashSubject.Restart(args[1]),
                    "list-saves" => SaveCommand.List(),
                    "seed-save" when args.Length == 2 => Seed(args[1]),
                    "hold-lock" when args.Length == 3 => Saves.LockHolder.Hold(args[1], args[2] == "exclusive"),
                    _ => Bad($"unknown command '{args[0]}'"),
                };
            }
            catch (UsageError e)
            {
                return Bad(e.Message);
            }
        }

        private static int Seed(string path)
        {
            SaveDamages.Seed(path);
            return ExitPassed;
        }

        /// <summary>
        /// Writes to stderr, which keeps stdout for results, and returns the code so that a switch
        /// arm or a catch can return it directly.
        /// </summary>
        private static int Bad(string message)
        {
            Console.Error.WriteLine("Reliability: " + message);
            Console.Error.WriteLine("Try --help.");
            return ExitUsage;
        }
    }

    /// <summary>
    /// Its message reaches the user as written, after the tool's name, so it should name the option
    /// or argument at fault.
    /// </summary>
    public sealed class UsageError(string message) : Exception(message);

    /// <summary>Options shared by the commands.</summary>
    internal static class Options
    {
        /// <summary>
        /// Matches only a separate "-j": "-j4" is not found, so the fallback is returned and the
        /// word stays in args.
        /// </summary>
        public static int Jobs(ref string[] args, int fallback)
        {
            int i = Array.IndexOf(args, "-j");
            if (i < 0) return fallback;
            // The tests run left to right: the length test keeps args[i + 1] in range when -j
            // comes last, and n < 1 refuses zero and negative counts.
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out var n) || n < 1) throw new UsageError("-j needs a whole number of runs at a time");
            args = [.. args[..i], .. args[(i + 2)..]];
            return n;
        }

        /// <summary>
        /// Takes negative numbers and zero as well; a caller that needs a range checks it
        /// afterwards, as the input command does for events and frames.
        /// </summary>
        public static int Int(ref string[] args, string name, int fallback)
        {
            var text = Value(ref args, name);
            if (text is null) return fallback;
            return int.TryParse(text, out var n) ? n : throw new UsageError($"{name} needs a whole number");
        }

        /// <summary>
        /// Gives null when the option is absent, which callers use to tell "not given" from a
        /// value. From "--seed 7 -j 2", asking for --seed returns "7" and leaves "-j 2" in args.
        /// </summary>
        public static string? Value(ref string[] args, string name)
        {
            int i = Array.IndexOf(args, name);
            if (i < 0) return null;
            if (i + 1 >= args.Length) throw new UsageError($"{name} needs a value");
            // The next word is taken whatever it looks like, so "--seed --levels" yields
            // "--levels", which Int then refuses as a number.
            var value = args[i + 1];
            // Removes the first occurrence with its value; a repeated option stays in args for the
            // caller's leftover check.
            args = [.. args[..i], .. args[(i + 2)..]];
            return value;
        }

        public static bool Flag(ref string[] args, string flag)
        {
            if (!args.Contains(flag)) return false;
            // Drops every repeat of the flag, unlike Value, which removes one occurrence per call.
            args = args.Where(a => a != flag).ToArray();
            return true;
        }
    }
}
