using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built program (PhalanxMarch.dll beside the tests) and collects its exit code and output.</summary>
public static class ProgramRun
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "PhalanxMarch.dll");

    /// <summary>The version the program was built as, which its help, its log and its window title show.</summary>
    public static string ProgramVersion => System.Diagnostics.FileVersionInfo.GetVersionInfo(ProgramDll).ProductVersion!.Split('+')[0];

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Under a virtual screen; fails with what to install when there is none.</summary>
    public static Result UnderXvfb(params string[] args) => UnderXvfb(ProgramDll, asOtherUser: false, args);

    /// <summary>Under a virtual screen, the program at <paramref name="programDll"/> (a copy with content of its own).
    /// <paramref name="asOtherUser"/> runs it as the unprivileged user "nobody" when the tests run as root, so that
    /// file permissions hold for it as they do for a player.</summary>
    public static Result UnderXvfb(string programDll, bool asOtherUser, params string[] args)
    {
        var xvfb = FindOnPath("xvfb-run")
            ?? throw new Xunit.Sdk.XunitException("xvfb-run is missing: install the Debian packages 'xvfb xauth' (see the README) to run the end-to-end tests");
        // An authority file of our own: without one the wrapper makes and removes a folder per run, and that removal
        // now and then fails when many runs end at once, turning the program's exit code into the wrapper's 5.
        var auth = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pm-xauth-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (!asOtherUser || !IsRoot) return Run(xvfb, ["-a", "-f", auth, "-s", "-screen 0 1280x1024x24", "dotnet", programDll, .. args], null);
            var setpriv = FindOnPath("setpriv") ?? throw new Xunit.Sdk.XunitException("setpriv is missing (util-linux): it runs the program as an unprivileged user");
            // The server takes clients without its cookie, which the other user may not read.
            return Run(xvfb, ["-a", "-f", auth, "-s", "-ac -screen 0 1280x1024x24", setpriv, "--reuid=65534", "--regid=65534", "--clear-groups",
                "env", "HOME=" + System.IO.Path.GetTempPath(), "dotnet", programDll, .. args], null);
        }
        finally
        {
            File.Delete(auth);
        }
    }

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>A copy of the built program in <paramref name="folder"/> with its own content folder, which the caller
    /// may change before running it: the program finds its content beside itself.</summary>
    public static string CopyProgram(string folder)
    {
        var from = AppContext.BaseDirectory;
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(from))
        {
            var name = System.IO.Path.GetFileName(file);
            // The test framework's own files are not part of the program.
            if (name.StartsWith("xunit", StringComparison.Ordinal) || name.StartsWith("Microsoft.TestPlatform", StringComparison.Ordinal)
                || name.StartsWith("Microsoft.VisualStudio", StringComparison.Ordinal) || name.StartsWith("EndToEnd.Tests", StringComparison.Ordinal)) continue;
            File.Copy(file, System.IO.Path.Combine(folder, name));
        }
        TempDir.CopyTree(System.IO.Path.Combine(from, "content"), System.IO.Path.Combine(folder, "content"));
        var natives = System.IO.Path.Combine(from, "runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier);
        if (Directory.Exists(natives)) TempDir.CopyTree(natives, System.IO.Path.Combine(folder, "runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier));
        return System.IO.Path.Combine(folder, "PhalanxMarch.dll");
    }

    /// <summary>Starts the program under a virtual screen without waiting; the caller ends it.</summary>
    public static Process StartUnderXvfb(params string[] args)
    {
        var xvfb = FindOnPath("xvfb-run")
            ?? throw new Xunit.Sdk.XunitException("xvfb-run is missing: install the Debian packages 'xvfb xauth' (see the README) to run the end-to-end tests");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet", ProgramDll, .. args]) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Directly, with the given environment changes (a null value removes the variable).</summary>
    public static Result Direct(IDictionary<string, string?> env, params string[] args) => Run("dotnet", [ProgramDll, .. args], env);

    private static Result Run(string file, string[] args, IDictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in 3 minutes");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
