using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Release.Tests;

/// <summary>The Wine session for the smoke tests, made on first use (and only where Wine is installed).</summary>
public sealed class WineFixture : IDisposable
{
    private WineSession? _session;
    public WineSession Session => _session ??= new WineSession();
    public void Dispose() => _session?.Dispose();
}

/// <summary>
/// The Windows build of the release, run under Wine on a virtual screen as a Windows player would run it: it starts,
/// draws what the Linux build draws, saves in %APPDATA%, reads its save at the next start, keeps one copy per data
/// folder, and answers bad command lines and bad content with the Linux build's exit codes, its console quiet.
/// Skipped where Wine is not installed (CI installs it: Debian's wine64).
/// </summary>
[Collection(ReleaseCollection.Name)]
public class WineSmokeTests(ReleaseBuild release, WineFixture wine, ITestOutputHelper output) : IClassFixture<WineFixture>
{
    private const string SilentLine = "[warn] Desktop: no audio output found; the game plays silently.";
    private const string BuyFirerate = "tap@140:143,776", BuyDistance = "tap@140:397,776", TapToPlay = "tap@170:270,420";

    private string Exe => Path.Combine(release.ProgramFolder("win-x64"), "PhalanxMarch.exe");
    private string LinuxProgram => Path.Combine(release.ProgramFolder("linux-x64"), "PhalanxMarch");

    private WineSession Session
    {
        get
        {
            Skip.If(WineSession.Wine is null, "Wine is not installed (Debian: apt-get install wine64): the Windows build cannot be run here");
            return wine.Session;
        }
    }

    /// <summary>The console of a run that went well: nothing but the one line that there is no sound card, and
    /// the game's own warnings that <paramref name="expected"/> begin.</summary>
    private static void Quiet(WineSession.Result run, string what, params string[] expected)
    {
        Assert.True(run.ExitCode == 0, $"{what}: exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.All(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')),
            line => Assert.True(line == SilentLine || expected.Any(e => line.StartsWith(e, StringComparison.Ordinal)), $"{what}: {line}"));
    }

    [SkippableFact]
    public void The_Windows_build_draws_the_splash_and_the_first_menu_as_the_Linux_build_does()
    {
        var s = Session;
        using var dir = new TempDir();
        foreach (var (frames, what) in new[] { (60, "splash"), (140, "menu") })
        {
            string linuxShot = dir[$"linux-{what}.png"], windowsShot = dir[$"windows-{what}.png"];
            var linux = s.RunNative(LinuxProgram, "--data-dir", dir[$"linux-{what}"], "--frames", $"{frames}", "--uncapped", "--seed", "7", "--screenshot", linuxShot);
            Assert.True(linux.ExitCode == 0, linux.Stderr);
            var windows = s.RunRepeatable(Exe, "--data-dir", WineSession.WindowsPath(dir[$"windows-{what}"]), "--frames", $"{frames}", "--uncapped",
                "--seed", "7", "--stats", "--screenshot", WineSession.WindowsPath(windowsShot));
            Quiet(windows, what);
            // Only the figures asked for reach the standard output.
            Assert.All(windows.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Matches(@"^(frames|frame |level |last frame|first )", line));
            var first = Regex.Match(windows.Stdout, @"first frame ms after process start: ([\d.]+)");

            Picture a = Png.Read(linuxShot), b = Png.Read(windowsShot);
            Assert.Equal((540, 960), (b.Width, b.Height));
            int differing = a.Differing(b, 0, 0, a.Width, a.Height);
            double share = differing / (double)(a.Width * a.Height);
            output.WriteLine($"{what} (frame {frames}): {differing} pixels ({share:P2}) differ from the Linux build's; " +
                $"Windows run {windows.Took.TotalSeconds:0.0} s, its first frame {first.Groups[1].Value} ms after its start; Linux run {linux.Took.TotalSeconds:0.0} s");
            Assert.True(share < 0.01, $"{what}: {share:P2} of the pixels differ from the Linux build's frame");
        }
        foreach (var fault in s.Faults) output.WriteLine($"tried again after the emulator's fault: {fault}");
    }

    [SkippableFact]
    public void On_Windows_the_save_is_written_in_APPDATA_and_read_at_the_next_start()
    {
        var s = Session;
        var data = Path.Combine(s.AppData, "PhalanxMarch");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);

        // A purchase, then a tap that starts the run.
        Quiet(s.Run(Exe, "--frames", "220", "--uncapped", "--input", $"{BuyFirerate};{TapToPlay}"), "the first start");
        Assert.Contains("\"status\":\"Start\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        Assert.Matches($@"^\S+ \S+ info Phalanx March {Regex.Escape(ReleaseBuild.Version)} on WindowsPlayer, data in C:\\users\\{Regex.Escape(Environment.UserName)}\\AppData\\Roaming\\PhalanxMarch$", log[0]);
        Assert.Contains(log, l => l.EndsWith("StartupConfigurator: using platform preset for WindowsPlayer", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("info raylib: Initializing raylib", StringComparison.Ordinal));
        Assert.Equal(("0", "50"), (Saved(data, "Firerate"), Saved(data, "Gold")));

        // The next start finds the first one's gold: a second purchase spends the last 50.
        Quiet(s.Run(Exe, "--frames", "160", "--uncapped", "--input", BuyDistance), "the restart");
        Assert.Equal(("0", "0", "0"), (Saved(data, "Firerate"), Saved(data, "Distance"), Saved(data, "Gold")));
    }

    private static string? Saved(string data, string key)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, "save.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT * FROM kv WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        using var reader = cmd.ExecuteReader();
        if (!reader.Read()) return null;
        var value = reader.GetValue(reader.GetOrdinal("value"));
        return Convert.ToString(value is double d ? (object)(long)d : value, CultureInfo.InvariantCulture);
    }

    [SkippableFact]
    public void Bad_command_lines_and_bad_content_end_as_on_Linux()
    {
        var s = Session;
        using var dir = new TempDir();
        TempDir.CopyTree(Path.Combine(release.ProgramFolder("linux-x64"), "content"), dir["content"]);
        File.WriteAllText(dir["content/Scenes/Levels/Level_Tutorial.json"], "{ \"placements\": [ ");

        var help = s.Run(Exe, "--help");
        Assert.Equal(0, help.ExitCode);
        Assert.StartsWith($"Phalanx March {ReleaseBuild.Version}", help.Stdout);

        var cases = new (string[] Linux, string[] Windows, int Code)[]
        {
            (["--bogus"], ["--bogus"], 64),
            (["--frames", "0"], ["--frames", "0"], 64),
            (["--data-dir", dir["linux"], "--content", dir["content"], "--level", "0", "--frames", "30"],
             ["--data-dir", WineSession.WindowsPath(dir["windows"]), "--content", WineSession.WindowsPath(dir["content"]), "--level", "0", "--frames", "30"], 65),
        };
        foreach (var (linuxArgs, windowsArgs, code) in cases)
        {
            var linux = s.RunNative(LinuxProgram, linuxArgs);
            var windows = s.Run(Exe, windowsArgs);
            Assert.Equal((code, code), (linux.ExitCode, windows.ExitCode));
            // The same lines, paths apart: one says what is wrong, and nothing of the libraries' own.
            static string[] Lines(string text) => text.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Where(l => l != SilentLine).Select(l => Regex.Replace(l, @"(Z:)?[\\/][^ ':]*", "PATH")).ToArray();
            Assert.Equal(Lines(linux.Stderr), Lines(windows.Stderr));
            Assert.Equal("", windows.Stdout);
        }
    }

    [SkippableFact]
    public void On_a_drive_letter_folder_a_second_copy_stops_a_damaged_save_is_moved_aside_and_the_window_is_remembered()
    {
        var s = Session;
        const string folder = @"C:\users\Public\Phalanx Data";
        var data = Path.Combine(s.Prefix, "drive_c", "users", "Public", "Phalanx Data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "save.db"), "not a save at all");

        // A player's run: no script, no frame count; it ends when its window is closed.
        var first = s.Begin(Exe, "--data-dir", folder);
        var log = Path.Combine(data, "log.txt");
        var until = DateTime.UtcNow.AddSeconds(90);
        while (!(File.Exists(log) && ReadShared(log).Contains("Loading Levels/Level_Tutorial.json", StringComparison.Ordinal)) && DateTime.UtcNow < until)
            Thread.Sleep(250);
        Assert.True(DateTime.UtcNow < until, "the first copy did not reach the level's menu in 90 s");

        var second = s.Run(Exe, "--data-dir", folder, "--frames", "10");
        Assert.Equal(3, second.ExitCode);
        Assert.Equal($"Phalanx March is already running on the data folder {folder}.", second.Stderr.Trim());

        // Closed as a player closes it: the close message to its window.
        s.Run("taskkill", "/im", "PhalanxMarch.exe");
        var closed = s.Finish(first, TimeSpan.FromSeconds(60));
        Quiet(closed, "the player's run", $@"[warn] SqliteKeyValueStore: the save file {folder}\save.db was unusable");
        var aside = Directory.GetFiles(data, "save.db.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("not a save at all", File.ReadAllText(aside[0]));
        Assert.StartsWith("SQLite format 3", File.ReadAllText(Path.Combine(data, "save.db")));
        Assert.Contains("\"width\": 540", File.ReadAllText(Path.Combine(data, "window.json")));
        Assert.Contains($"data in {folder}", File.ReadAllLines(log)[0]);
    }

    private static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }
}
