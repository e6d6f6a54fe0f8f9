using System.Diagnostics;

namespace Release.Tests;

/// <summary>
/// A virtual screen and a Wine prefix of their own, for running the Windows build as a Windows machine would. The
/// prefix has no sound driver (the machine has no sound card, so the game plays silently, as on Linux here) and no
/// crash debugger (a crash ends the program instead of waiting for one).
/// </summary>
public sealed class WineSession : IDisposable
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, TimeSpan Took);

    private readonly TempDir _dir = new();
    private readonly Process _screen;
    private readonly Dictionary<string, string> _env;

    public static string? Wine => First("/usr/lib/wine/wine64", OnPath("wine64"), OnPath("wine"));
    private static string? WineServer => First("/usr/lib/wine/wineserver", OnPath("wineserver"));

    public string Prefix => _dir["prefix"];
    public string Display { get; }

    /// <summary>The Windows user's %APPDATA% folder inside the prefix, as a Linux path.</summary>
    public string AppData => Path.Combine(Prefix, "drive_c", "users", Environment.UserName, "AppData", "Roaming");

    public WineSession()
    {
        var xvfb = OnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is missing: install the Debian packages 'xvfb xauth'");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _screen = Process.Start(psi)!;
        _screen.ErrorDataReceived += (_, _) => { };
        _screen.BeginErrorReadLine();
        Display = ":" + (_screen.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number"));
        _env = new() { ["WINEPREFIX"] = Prefix, ["WINEDEBUG"] = "-all", ["DISPLAY"] = Display };

        // The prefix's first start offers to install helpers this program never needs; they are left out.
        Setup("wineboot", "-i");
        Setup("reg", "add", @"HKCU\Software\Wine\Drivers", "/v", "Audio", "/d", "", "/f");
        Setup("reg", "delete", @"HKLM\Software\Microsoft\Windows NT\CurrentVersion\AeDebug", "/v", "Debugger", "/f");
        WaitForServer();
    }

    private void Setup(params string[] args)
    {
        var r = Start(Wine!, args, new Dictionary<string, string> { ["WINEDLLOVERRIDES"] = "mscoree=;mshtml=" }, TimeSpan.FromMinutes(3));
        if (r.ExitCode != 0) throw new InvalidOperationException($"wine {string.Join(' ', args)} exited {r.ExitCode}: {r.Stderr}");
    }

    private void WaitForServer()
    {
        if (WineServer is { } server) Start(server, ["-w"], null, TimeSpan.FromMinutes(1));
    }

    /// <summary>A Linux path as the Windows program sees it (the whole file system is drive Z:).</summary>
    public static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    /// <summary>Runs the Windows program with <paramref name="args"/>; its output is caught in files, so that helper
    /// processes Wine starts alongside (and which outlive it) do not hold the output open.</summary>
    public Result Run(string exe, params string[] args) => Start(Wine!, [exe, .. args], null, TimeSpan.FromMinutes(3));

    /// <summary><see cref="Run"/> for a run that may be made twice (it leaves nothing the next one reads).</summary>
    public Result RunRepeatable(string exe, params string[] args)
    {
        var r = Run(exe, args);
        // Seen once in many runs, on a machine under heavy load: a fault in one of the emulator's threads as the
        // program ended, after it had done all it was asked. The emulator's, not the program's: tried once more.
        if (r.Stderr.Contains("wine: Unhandled", StringComparison.Ordinal))
        {
            Faults.Add(r.Stderr.Trim());
            r = Run(exe, args);
        }
        return r;
    }

    /// <summary>The emulator's fault reports of the runs tried again.</summary>
    public List<string> Faults { get; } = [];

    /// <summary>Runs a Linux program on the same virtual screen.</summary>
    public Result RunNative(string program, params string[] args) => Start(program, args, null, TimeSpan.FromMinutes(3));

    /// <summary>Starts the Windows program without waiting; <see cref="Finish"/> collects it.</summary>
    public (Process Process, string Out, string Err) Begin(string exe, params string[] args) => Launch(Wine!, [exe, .. args], null);

    public Result Finish((Process Process, string Out, string Err) run, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        if (!run.Process.WaitForExit(timeout))
        {
            run.Process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end in {timeout.TotalSeconds:0} s");
        }
        var result = new Result(run.Process.ExitCode, File.ReadAllText(run.Out), File.ReadAllText(run.Err), clock.Elapsed);
        run.Process.Dispose();
        return result;
    }

    private Result Start(string file, string[] args, Dictionary<string, string>? more, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        var run = Launch(file, args, more);
        var r = Finish(run, timeout);
        return r with { Took = clock.Elapsed };
    }

    private (Process, string, string) Launch(string file, string[] args, Dictionary<string, string>? more)
    {
        string id = Guid.NewGuid().ToString("N");
        string output = _dir[$"out-{id}.txt"], error = _dir[$"err-{id}.txt"];
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var a in (string[])["-c", "exec \"$0\" \"$@\" >\"$PM_OUT\" 2>\"$PM_ERR\" </dev/null", file, .. args]) psi.ArgumentList.Add(a);
        foreach (var (k, v) in _env) psi.Environment[k] = v;
        if (more is not null) foreach (var (k, v) in more) psi.Environment[k] = v;
        psi.Environment["PM_OUT"] = output;
        psi.Environment["PM_ERR"] = error;
        return (Process.Start(psi)!, output, error);
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string? First(params string?[] paths) => paths.FirstOrDefault(p => p is not null && File.Exists(p));

    public void Dispose()
    {
        try
        {
            if (WineServer is { } server) Start(server, ["-k"], null, TimeSpan.FromMinutes(1));
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException) { }
        try { _screen.Kill(); } catch (InvalidOperationException) { }
        _screen.Dispose();
        _dir.Dispose();
    }
}
