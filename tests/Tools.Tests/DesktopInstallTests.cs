using System.Diagnostics;

namespace Tools.Tests;

/// <summary>The desktop install: the menu entry and the command start the published executable, which runs.</summary>
public class DesktopInstallTests
{
    [Fact]
    public void The_menu_entry_and_the_command_start_the_published_executable()
    {
        using var dir = new TempDir();
        var install = Path.Combine(Engine.Application.SourceContentPath!, "..", "tools", "desktop", "install.sh");
        var (exit, output) = Run("bash", [install], ("PREFIX", dir.Path));
        Assert.True(exit == 0, output);

        var program = dir["lib/phalanx-march/PhalanxMarch"];
        Assert.True(File.Exists(program), "no executable was published");
        var exec = File.ReadAllLines(dir["share/applications/phalanx-march.desktop"]).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.EndsWith(" " + program, exec);
        Assert.DoesNotContain(".dll", exec);
        Assert.Contains($"TryExec={program}", File.ReadAllText(dir["share/applications/phalanx-march.desktop"]));

        // The entry's command line, as a desktop would run it, and the command on the PATH both start the game.
        var words = exec["Exec=".Length..].Split(' ');
        var (entryExit, entryOut) = Run(words[0], [.. words[1..], "--help"]);
        Assert.True(entryExit == 0 && entryOut.Contains("Usage: PhalanxMarch", StringComparison.Ordinal), entryOut);
        var (commandExit, commandOut) = Run(dir["bin/phalanx-march"], ["--help"]);
        Assert.True(commandExit == 0 && commandOut.Contains("Usage: PhalanxMarch", StringComparison.Ordinal), commandOut);
    }

    private static (int Exit, string Output) Run(string program, string[] args, params (string Name, string Value)[] env)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in env) psi.Environment[name] = value;
        // The entry must find the runtime by itself, as it does when a desktop starts it.
        psi.Environment.Remove("DOTNET_ROOT");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish in 5 minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
