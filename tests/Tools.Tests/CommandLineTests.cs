/*
 * Runs the command-line tools as child processes and compares their exit code and standard error
 * with the exact refusal expected. The .NET tools go through Run, which finds the built dll, and
 * the contact sheet script goes to bash; both end in Start, which launches the process, drains its
 * output and enforces a time limit. One further test starts no process: it holds the help text and
 * the readme to the default count in the code.
 */
using System.Diagnostics;

namespace Tools.Tests;

/// <summary>Every tool refuses a bad command line the same way: one line "Tool: what is wrong" naming the flag, the
/// hint, and exit 64. The tools run as the programs they are, from their builds beside the tests.</summary>
public class CommandLineTests
{
    /// <summary>
    /// A row gives the tool, the expected first line, then the arguments; a row that stops after
    /// the message runs the tool with none.
    /// </summary>
    [Theory]
    [InlineData("LevelCheck", "LevelCheck: --levels is given twice: give it once", "--levels", "--levels")]
    [InlineData("LevelCheck", "LevelCheck: unknown option '--level'", "--level")] // a mistyped flag is not taken for the folder
    [InlineData("LevelCheck", "LevelCheck: unexpected argument 'two'", "one", "two")]
    [InlineData("BalanceSim", "BalanceSim: --eras: '0' is not a whole number from 1 to 50", "--eras=0")]
    [InlineData("BalanceSim", "BalanceSim: --out needs a value", "--out", "--eras", "2")] // the next flag is not the folder
    [InlineData("BalanceSim", "BalanceSim: --seed is given twice: give it once", "--seed", "1", "--seed=2")]
    [InlineData("Reliability", "Reliability: --levels: 'many' is not a whole number from 2 to 1000000", "soak", "--levels=many")]
    [InlineData("Reliability", "Reliability: -j is given twice: give it once", "crash", "-j", "2", "-j", "3")]
    [InlineData("Reliability", "Reliability: --cases needs a value", "content", "--cases")]
    [InlineData("Reliability", "Reliability: unknown option '--bogus'", "saves", "--bogus")]
    [InlineData("Reliability", "Reliability: unknown command 'frobnicate'", "frobnicate")]
    [InlineData("Reliability", "Reliability: give a command (saves, content, input, crash, soak, list-saves, seed-save)")]
    [InlineData("SfxSynth", "SfxSynth: unexpected argument 'b'", "a", "b")]
    [InlineData("SfxSynth", "SfxSynth: give the folder to write the sounds into")]
    [InlineData("Bench", "Bench: Option 'bogus' is unknown.", "--bogus")]
    [InlineData("LevelStrip", "LevelStrip: give the level file to draw")]
    [InlineData("LevelStrip", "LevelStrip: --columns: '0' is not a whole number from 1 to 12", "--columns=0", "level.json")]
    public void A_bad_command_line_is_one_line_in_the_tools_name_and_exit_64(string tool, string message, params string[] args)
    {
        var (exit, stderr) = Run(tool, args);
        // Checked by Assert.True so that a failure shows what the tool printed, not just two
        // numbers.
        Assert.True(exit == 64, $"exit {exit}: {stderr}");
        // The whole of standard error must be these two lines, so a stack trace or a second
        // complaint fails the test too.
        Assert.Equal([message, "Try --help."], stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Theory]
    [InlineData("contact-sheet: -c: '/no/such/content' is not a content folder (it holds no Scenes folder)", "-c", "/no/such/content")]
    [InlineData("contact-sheet: -j: 'many' is not a whole number from 1 to 9999", "-j", "many")]
    [InlineData("contact-sheet: unknown option '-x'", "-x")]
    public void The_contact_sheet_refuses_a_bad_command_line_the_same_way(string message, params string[] args)
    {
        // The script is found from the source content folder, whose parent also holds tools and
        // README.md.
        var script = Path.Combine(Engine.Application.SourceContentPath!, "..", "tools", "contact-sheet.sh");
        var (exit, stderr) = Start("bash", [script, .. args]);
        Assert.True(exit == 64, $"exit {exit}: {stderr}");
        Assert.Equal([message, "Try -h."], stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void The_content_fuzz_default_count_is_the_same_in_the_help_and_the_readme()
    {
        // The constant is the reference: changing it fails this test until the readme states the
        // new number.
        int cases = Reliability.Content.ContentCommand.DefaultCases;
        Assert.Contains($"broken N ways (default {cases})", Reliability.Cli.Usage);
        var readme = File.ReadAllText(Path.Combine(Engine.Application.SourceContentPath!, "..", "README.md"));
        Assert.Contains($"{cases} ways a file by default", readme);
    }

    private static (int Exit, string Stderr) Run(string tool, string[] args) =>
        Start("dotnet", [Path.Combine(AppContext.BaseDirectory, tool + ".dll"), .. args]);

    private static (int Exit, string Stderr) Start(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument as a single word, so spaces in a path need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs; waiting first could hang, as a child blocks
        // once a pipe nobody reads is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            // The whole tree goes, since bash may have started programs that would outlive it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in a minute");
        }
        // Waits for standard output to close; its text is not part of the check.
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }
}
