using Engine;
using Reliability.Crash;

namespace Tools.Tests;

/// <summary>
/// The crash trials' judgement of a save after a kill, on small saves made to order, and a few real kills (the tool
/// runs a hundred): SQLite's integrity check, every acknowledged write there, all or none of the one in flight, and
/// no era lost to a kill in the era-ending window.
/// </summary>
public sealed class CrashTrialTests
{
    private static List<string> Judge(string save, string witness, out (bool Corrupt, bool Lost, bool Half, int Acknowledged) verdict)
    {
        var problems = new List<string>();
        verdict = CrashTrials.Judge(new Dictionary<string, CrashTrials.Row>(), witness.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList(), save, problems);
        return problems;
    }

    private static string Save(TempDir dir, Action<SqliteKeyValueStore> write)
    {
        var save = dir["save.db"];
        using var store = SqliteKeyValueStore.Open(save);
        write(store);
        return save;
    }

    // A purchase: the level and the price in one batch; then a gold payout alone.
    private const string Purchase = "b\nw 1 Firerate i 0\nw 2 Gold f 1112014848\n";
    private const string Committed = "c\n";
    private const string Payout = "w 3 Gold f 1112276992\na 3\n";

    [Theory]
    [InlineData(Purchase, false, false)] // killed in the batch, nothing of it saved: sound
    [InlineData(Purchase + Committed, false, false)] // the batch saved whole: sound
    [InlineData(Purchase + Committed + Payout, true, false)] // the payout was acknowledged but is not there
    [InlineData(Purchase + Committed + "w 3 Gold f 1112276992\n", false, false)] // the payout in flight, not yet there: sound
    public void A_save_is_judged_by_what_it_was_told(string witness, bool lost, bool half)
    {
        using var dir = new TempDir();
        bool batchSaved = witness.Contains(Committed, StringComparison.Ordinal);
        var save = Save(dir, s =>
        {
            if (!batchSaved) return;
            s.SetInt("Firerate", 0);
            s.SetFloat("Gold", 50f); // 1112014848 is 50f
        });
        var problems = Judge(save, witness, out var verdict);
        Assert.Equal((false, lost, half), (verdict.Corrupt, verdict.Lost, verdict.Half));
        Assert.Equal(lost || half, problems.Count > 0);
    }

    [Fact]
    public void Half_of_a_batch_in_the_save_and_a_damaged_file_are_found()
    {
        using var dir = new TempDir();
        var save = Save(dir, s => s.SetInt("Firerate", 0)); // the level of the purchase without its price
        var problems = Judge(save, Purchase, out var verdict);
        Assert.True(verdict.Half, string.Join('\n', problems));
        Assert.Contains(problems, p => p.StartsWith("half of the batch in flight is saved", StringComparison.Ordinal));

        var bytes = File.ReadAllBytes(save);
        new Random(5).NextBytes(bytes.AsSpan(4096, 4096));
        File.WriteAllBytes(save, bytes);
        Judge(save, Purchase, out verdict);
        Assert.True(verdict.Corrupt);
    }

    [Theory]
    [InlineData(0)] // at a random moment
    [InlineData(1)] // as a purchase is written
    [InlineData(4)] // as an era's completion is written
    [InlineData(5)] // between the era's last end line and its era ending: back on that level, or in the next era
    public void A_kill_leaves_a_sound_save_that_the_game_starts_over(int trial)
    {
        using var dir = new TempDir();
        var result = CrashTrials.Run(trial, seed: 2, dir.Path);
        Assert.True(result.Problems.Count == 0, $"{result.KilledAt}: {string.Join("; ", result.Problems)}");
    }
}
