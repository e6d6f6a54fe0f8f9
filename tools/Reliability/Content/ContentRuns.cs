namespace Reliability.Content;

/// <summary>
/// A broken content file before the real program in its window: the program plays from a copy of the content with
/// the file broken (straight on the level when it is a level of the list) and must end as the headless case did:
/// exit 0 when that played on, or exit 65 with the same content error, written once to the console, and never a
/// stack trace.
/// </summary>
public static class ContentRuns
{
    public static List<string> Run(ContentFuzzer fuzzer, ContentResult headless, string folder)
    {
        var problems = new List<string>();
        var m = headless.Mutation;
        var content = Path.Combine(folder, "content");
        fuzzer.WriteCopy(m, content);
        List<string> args = ["--content", content, "--data-dir", Path.Combine(folder, "data"), "--frames", "300", "--uncapped"];
        if (fuzzer.LevelIndexOf(m.File) is { } level) args.AddRange(["--level", level.ToString(), "--input", "tap@20:270,540"]);
        else args.AddRange(["--input", "tap@140:270,540"]);
        var run = ProgramRunner.Run(args);

        if (ProgramRunner.TraceLine(run) is { } trace) problems.Add("a stack trace on the console: " + trace.Trim());
        switch (headless.Outcome)
        {
            case ContentOutcome.Played:
                if (run.ExitCode != 0) problems.Add($"exit {run.ExitCode} where the headless case played: {run.Stderr.Trim()}");
                break;
            case ContentOutcome.ContentError:
                if (run.ExitCode != 65) problems.Add($"exit {run.ExitCode}, not 65: {run.Stderr.Trim()}");
                int lines = run.Stderr.Split('\n').Count(l => l.Contains(headless.Detail, StringComparison.Ordinal));
                if (lines != 1) problems.Add($"the content error is on the console {lines} times, not once: {headless.Detail}");
                break;
            default:
                problems.Add("the headless case is a fault: mend that first");
                break;
        }
        return problems;
    }
}
