using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built program (PhalanxMarch.dll beside the tests) and collects its exit code and output.</summary>
public static class ProgramRun
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "PhalanxMarch.dll");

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
    public static Result UnderXvfb(params string[] args)
    {
        var xvfb = FindOnPath("xvfb-run")
            ?? throw new Xunit.Sdk.XunitException("xvfb-run is missing: install the Debian packages 'xvfb xauth' (see the README) to run the end-to-end tests");
        return Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", ProgramDll, .. args], null);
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

/// <summary>A fresh folder for one test's data and screenshots, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("pm-e2e-").FullName;
    public string this[string name] => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
