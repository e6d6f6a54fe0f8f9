using System.Diagnostics;
using Engine;

namespace EndToEnd.Tests;

/// <summary>
/// The real program in its window on a data folder that fills up while it plays: the save opens, then the disk is
/// filled, and every write after it fails. The window says so across the top, the bot's purchases are refused whole
/// (the state check finds the bought levels and the gold in memory as the save holds them, every second and at the
/// end), and a restart once there is room again starts over what was last saved and saves again.
/// </summary>
public class FullDiskWindowTests
{
    private static bool Banner((byte R, byte G, byte B, byte A) p) => p.R > 120 && p.G < 70 && p.B < 60;

    private static readonly string[] UpgradeKeys = ["Firerate", "Distance", "ShieldDamage", "SpearmenCount", "SpearmenLvl", "ShieldmenCount", "ShieldmenLvl"];

    [SkippableFact]
    public void A_data_folder_that_fills_up_in_play_shows_the_banner_stores_no_half_purchase_and_a_restart_finds_the_save_whole()
    {
        using var disk = SmallDisk.Mount(200);
        using var dir = new TempDir();
        var save = Path.Combine(disk.Path, "save.db");
        using (var store = SqliteKeyValueStore.Open(save)) store.SetFloat("Gold", 1000f); // the bot's shopping money

        string[] Args(string shot, int frames) =>
            ["--data-dir", disk.Path, "--autoplay", "clean", "--frames", frames.ToString(), "--uncapped", "--check-state", "--screenshot", shot];

        // Filled once the save is open (its shared-memory index made), before the first purchase in the menu.
        var full = Run(Args(dir["full.png"], 600), () =>
        {
            var index = save + "-shm";
            var wait = Stopwatch.StartNew();
            while (!(File.Exists(index) && new FileInfo(index).Length >= 32768) && wait.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(5);
            disk.Fill();
        });

        Assert.True(full.ExitCode == 0, $"exit {full.ExitCode}\n{full.Stderr}");
        Assert.DoesNotContain("   at ", full.Stderr + full.Stdout);
        Assert.Contains("was not bought: the save refused it (the disk is full)", full.Stderr);
        var shot = Png.Read(dir["full.png"]);
        Assert.True(shot.Count(0, 0, shot.Width, shot.Height / 60, Banner) > shot.Width * shot.Height / 60 * 8 / 10, "no banner across the top");

        // Room again: what the save holds is whole (the state check above held it to what the game showed), and the
        // game starts over it, shops and saves.
        disk.Free();
        Assert.Equal("ok", Integrity(save));
        var again = Run(Args(dir["again.png"], 300), null);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}\n{again.Stderr}");
        Assert.DoesNotContain("could not save", again.Stderr);
        using var after = SqliteKeyValueStore.Open(save);
        Assert.Contains(UpgradeKeys, k => after.GetInt(k, -1) >= 0);
        Assert.True(after.GetFloat("Gold") < 1000f);
    }

    /// <summary>The program under a virtual screen, with <paramref name="meanwhile"/> run while it plays.</summary>
    private static ProgramRun.Result Run(string[] args, Action? meanwhile)
    {
        var xvfb = ProgramRun.FindOnPath("xvfb-run") ?? throw new Xunit.Sdk.XunitException("xvfb-run is missing: install the Debian packages 'xvfb xauth' (see the README)");
        var auth = Path.Combine(Path.GetTempPath(), "pm-xauth-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-a", "-f", auth, "-s", "-screen 0 1280x1024x24", "dotnet", ProgramRun.ProgramDll, .. args]) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            meanwhile?.Invoke();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the program did not finish in 3 minutes");
            }
            return new ProgramRun.Result(p.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            File.Delete(auth);
        }
    }

    private static string Integrity(string save)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={save};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return cmd.ExecuteScalar() as string ?? "nothing";
    }
}
