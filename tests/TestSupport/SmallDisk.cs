using System.Diagnostics;
using Xunit;

namespace TestSupport;

/// <summary>
/// A small disk of its own (a tmpfs of a few hundred kilobytes) mounted for one test, to fill up while the game
/// writes to it. Mounting needs root on Linux (CI runs the tests as root); where the system refuses, the test is
/// skipped and says why. <see cref="Fill"/> takes the free room but a little; <see cref="Free"/> gives it back.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; }
    private string Filler => System.IO.Path.Combine(Path, "filler");

    private SmallDisk(string path) => Path = path;

    /// <summary>Mounts a disk of <paramref name="kilobytes"/>; skips the test when the system refuses.</summary>
    public static SmallDisk Mount(int kilobytes)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a small disk is a tmpfs mount, which needs Linux");
        var path = Directory.CreateTempSubdirectory("pm-small-disk-").FullName;
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        if (code != 0)
        {
            Directory.Delete(path);
            Skip.If(true, $"this test needs a small disk that fills up, and mounting one was refused (it needs root): {output.Trim()}");
        }
        return new SmallDisk(path);
    }

    /// <summary>Fills the disk until <paramref name="leftBytes"/> (or a little less: the disk counts whole pages) stay free.</summary>
    public void Fill(long leftBytes = 0)
    {
        // Unbuffered, so the write that finds the disk full is the one that fails, not the closing flush.
        using (var f = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            var block = new byte[4096];
            try
            {
                while (true) f.Write(block);
            }
            catch (IOException) { }
        }
        var length = new FileInfo(Filler).Length;
        using (var f = new FileStream(Filler, FileMode.Open)) f.SetLength(Math.Max(0, length - leftBytes));
    }

    /// <summary>Gives back all the room <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
