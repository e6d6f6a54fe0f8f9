using System.Diagnostics;

namespace Reliability;

/// <summary>
/// Runs the real program (PhalanxMarch.dll, built beside this tool) in a window under a virtual screen. When this
/// tool runs as root, <see cref="RunAsPlayer"/> runs the program as the unprivileged user "nobody", for whom file
/// modes hold as they do for a player.
/// </summary>
public static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, TimeSpan Took);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "PhalanxMarch.dll");

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>The user id "nobody" has, for handing it a data folder.</summary>
    public const int NobodyId = 65534;

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    public static Result Run(IEnumerable<string> args, bool asPlayer = false, TimeSpan? timeout = null, string screen = "1280x1024x24")
    {
        var xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is missing: install the packages 'xvfb xauth'");
        // An authority file of our own: the wrapper's own folder per run is now and then not removed when many end at once.
        var auth = Path.Combine(Path.GetTempPath(), "pm-xauth-" + Guid.NewGuid().ToString("N"));
        try
        {
            List<string> command = ["-a", "-f", auth];
            if (asPlayer && IsRoot)
            {
                var setpriv = FindOnPath("setpriv") ?? throw new InvalidOperationException("setpriv (util-linux) is missing: it runs the program as an unprivileged user");
                // The server takes clients without its cookie, which the other user may not read.
                command.AddRange(["-s", $"-ac -screen 0 {screen}", setpriv, $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups",
                    "env", "HOME=" + Path.GetTempPath()]);
            }
            else command.AddRange(["-s", $"-screen 0 {screen}"]);
            command.AddRange(["dotnet", ProgramDll]);
            command.AddRange(args);
            return Exec(xvfb, command, timeout ?? TimeSpan.FromMinutes(5));
        }
        finally
        {
            File.Delete(auth);
        }
    }

    public static Result Exec(string file, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, stdout.Result, stderr.Result + $"\n(killed: did not finish in {timeout.TotalSeconds:0} s)", clock.Elapsed);
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, clock.Elapsed);
    }

    /// <summary>Hands <paramref name="folder"/> and everything in it to "nobody" (modes kept), when running as root.</summary>
    public static void HandToPlayer(string folder)
    {
        if (!IsRoot) return;
        Saves.SaveDamages.Run("chown", "-R", $"{NobodyId}:{NobodyId}", folder);
    }

    /// <summary>A line of the console output that looks like a stack trace: the player must never see one.</summary>
    public static string? TraceLine(Result r) =>
        (r.Stdout + "\n" + r.Stderr).Split('\n').FirstOrDefault(l => l.StartsWith("   at ", StringComparison.Ordinal));
}
