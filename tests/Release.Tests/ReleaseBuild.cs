/*
 * Builds the release once through the shell script and gives the tests paths into the result. The
 * constructor does all the work: it runs the script, then unpacks one archive per entry in Rids
 * under a temporary folder, so a constructed instance has them all ready. The path methods only
 * compose names. xUnit shares the instance across the collection and disposes it after the last
 * test, which removes the need for each class to build its own.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Release.Tests;

/// <summary>
/// One release of the checkout, made by tools/release/release.sh as a player's download is made, with every archive
/// unpacked beside it. Made once for all the release tests (about a minute: four self-contained builds).
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public const string Version = "0.0.0-test";
    public static readonly string[] Rids = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];

    private readonly TempDir _dir = new();
    public string Archives => _dir["archives"];
    /// <summary>
    /// Covers the script alone; the clock is read before unpacking begins.
    /// </summary>
    public TimeSpan Took { get; }
    public string Output { get; }

    public ReleaseBuild()
    {
        var clock = Stopwatch.StartNew();
        var (code, output) = Run("bash", Path.Combine(RepoRoot, "tools", "release", "release.sh"), Version, "--out", Archives);
        Took = clock.Elapsed;
        Output = output;
        if (code != 0) throw new InvalidOperationException($"release.sh exited {code}:\n{output}");
        foreach (var rid in Rids)
        {
            var archive = ArchivePath(rid);
            var into = Unpacked(rid);
            // Tar extraction needs an existing target folder, whereas the zip call would create
            // one.
            Directory.CreateDirectory(into);
            if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
            {
                using var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
                TarFile.ExtractToDirectory(gzip, into, overwriteFiles: false);
            }
            else ZipFile.ExtractToDirectory(archive, into);
        }
    }

    /// <summary>
    /// "linux-x64" gives PhalanxMarch-0.0.0-test-linux-x64.tar.gz; the other rids end in .zip. The
    /// constructor opens archives by these names, so they must match what the script writes.
    /// </summary>
    public string ArchivePath(string rid) =>
        Path.Combine(Archives, $"PhalanxMarch-{Version}-{rid}{(rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip")}");

    public string Unpacked(string rid) => _dir[Path.Combine("unpacked", rid)];

    /// <summary>The folder the Windows and Linux archives hold everything in.</summary>
    public string ProgramFolder(string rid) => Path.Combine(Unpacked(rid), $"PhalanxMarch-{Version}-{rid}");

    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries' folder until a parent holds the script.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "tools", "release", "release.sh"))) return dir.FullName;
            throw new InvalidOperationException("the checkout (tools/release/release.sh) is not above the tests");
        }
    }

    public static (int Code, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs: a child blocked on a full pipe would
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in 10 minutes");
        }
        // Standard error follows all of standard output, not interleaved by time.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose() => _dir.Dispose();
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseBuild>
{
    public const string Name = "release";
}
