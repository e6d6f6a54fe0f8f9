using BenchmarkDotNet.ConsoleArguments;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using Morvelt.CommandLine;

// Run all: dotnet run -c Release --project bench/Bench -- --filter '*'
// The benchmark runner reads its own flags; a bad one is refused here like every other program's, as one line and
// exit 64, instead of the runner's whole help and exit 0.
if (BadCommandLine(args) is { } message) return CommandArgs.Refuse("Bench", message, Console.Error);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

static string? BadCommandLine(string[] args)
{
    if (args.Any(a => a is "--help" or "-h" or "-?" or "--version")) return null;
    var said = new AccumulationLogger();
    if (ConfigParser.Parse(args, said).isSuccess) return null;
    var lines = said.GetLog().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    int errors = Array.IndexOf(lines, "ERROR(S):");
    var reasons = errors >= 0 ? lines.Skip(errors + 1).TakeWhile(l => !l.EndsWith(':')) : lines.Take(1);
    return string.Join("; ", reasons.DefaultIfEmpty("the benchmark runner cannot use these arguments"));
}
