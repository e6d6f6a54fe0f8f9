using Desktop;
using Morvelt.CommandLine;

return Entry.Run(args);

namespace Desktop
{
    /// <summary>Command line → checks → the host. Exit codes: 0 done, 1 failure, 2 no display, 3 already running on
    /// the same data folder, 64 bad command line, 65 content error.</summary>
    internal static class Entry
    {
        public const int ExitFailure = 1;
        public const int ExitNoDisplay = 2;
        public const int ExitAlreadyRunning = 3;
        public const int ExitUsage = CommandArgs.ExitUsage;
        public const int ExitContent = 65;

        public static int Run(string[] args)
        {
            ParentConsole.AttachIfStartedFromOne();
            HostOptions options;
            try
            {
                options = HostOptions.Parse(args);
            }
            catch (UsageException e)
            {
                return CommandArgs.Refuse("PhalanxMarch", e.Message, Console.Error);
            }
            if (options.Help)
            {
                Console.WriteLine($"{Engine.Application.GameName} {Engine.Application.Version}");
                Console.WriteLine(HostOptions.Usage);
                return 0;
            }
            if (!DisplayProbe.CanOpenDisplay())
            {
                Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
                return ExitNoDisplay;
            }
            try
            {
                return new DesktopHost(options).Run();
            }
            catch (Exception e)
            {
                // The host reports what escapes the game itself; this is for what escapes the host before or after it.
                Console.Error.WriteLine($"PhalanxMarch: stopped on an error: {e.GetType().Name}: {e.Message}");
                return ExitFailure;
            }
        }
    }
}
