using System.Diagnostics;
using Engine;

namespace EndToEnd.Tests;

/// <summary>
/// Nothing half-saved: a process killed outright (SIGKILL) right after a purchase or an era completion, or in the
/// middle of one (its writes made, not yet committed), leaves on restart either the whole change or none of it.
/// </summary>
public class StoreCrashTests
{
    private static string ProbeDll => Path.Combine(AppContext.BaseDirectory, "StoreCrashProbe.dll");

    private sealed record Save(int Era, int Firerate, int Distance, float Gold, float Diamond);

    // Era 1, Firerate bought up to level 2, Distance up to 0, 500 Gold and 7 Diamonds.
    private static readonly Save Before = new(1, 2, 0, 500f, 7f);
    // The shipped Firerate table's level 3 costs 75.
    private static readonly Save AfterPurchase = Before with { Firerate = 3, Gold = 425f };
    private static readonly Save AfterEra = new(2, -1, -1, 250f, 0f);

    private static void Seed(string path)
    {
        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("CurrentEra", Before.Era);
        store.SetInt("Firerate", Before.Firerate);
        store.SetInt("Distance", Before.Distance);
        store.SetFloat("Gold", Before.Gold);
        store.SetFloat("Diamond", Before.Diamond);
    }

    private static Save Read(string path)
    {
        using var store = SqliteKeyValueStore.Open(path);
        return new Save(store.GetInt("CurrentEra"), store.GetInt("Firerate", -9), store.GetInt("Distance", -9), store.GetFloat("Gold", -9), store.GetFloat("Diamond", -9));
    }

    /// <summary>Starts the probe, waits for <paramref name="signal"/> on its output, then kills it outright.</summary>
    private static void RunAndKill(string save, string change, bool hang, string signal)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ProbeDll, save, change }.Concat(hang ? ["hang"] : Array.Empty<string>())) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        try
        {
            var line = p.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(60)), "the probe said nothing within a minute");
            Assert.True(line.Result == signal, $"the probe said '{line.Result}', not '{signal}'\n{(p.HasExited ? err.Result : "")}");
        }
        finally
        {
            p.Kill(); // SIGKILL: no finally blocks, no disposal, no flush
            p.WaitForExit();
        }
        Assert.Equal(137, p.ExitCode); // 128 + SIGKILL
    }

    [Theory]
    [InlineData("buy", false)]
    [InlineData("buy", true)]
    [InlineData("era", false)]
    [InlineData("era", true)]
    public void A_kill_leaves_the_whole_change_or_none_of_it(string change, bool inTheMiddle)
    {
        using var dir = new TempDir();
        var save = dir["save.db"];
        Seed(save);
        RunAndKill(save, change, inTheMiddle, inTheMiddle ? "inside" : "done");
        var expected = inTheMiddle ? Before : change == "buy" ? AfterPurchase : AfterEra;
        Assert.Equal(expected, Read(save));
    }
}
