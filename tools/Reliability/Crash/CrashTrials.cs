using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Microsoft.Data.Sqlite;
using Morvelt.Brisko;
using Morvelt.Game;

namespace Reliability.Crash;

/// <summary>When a trial kills the subject: at a random moment, as it starts a write of a kind, or in the era-ending
/// level between its end line and its era ending (a few of the pillars' payouts in, or as the era's batch begins).</summary>
public enum KillMoment { Anytime, Purchase, LevelCompletion, GoldPayout, EraCompletion, EraEndingWindow }

/// <summary>
/// One crash trial: a save seeded for the trial (a fresh install, or a player one level before the era's end with
/// gold to spend), the <see cref="CrashSubject"/> playing over it, SIGKILL at the trial's moment (as it starts a
/// write of the trial's kind, a few microseconds later, or at a random time), then the save checked: SQLite's
/// integrity check passes; it holds every write the subject was told was saved, and of the one write or batch in
/// flight either all or nothing; after a kill in the era-ending window, the save puts the player back on the era's
/// last level or in the next era, never past the last level in the same era; and the game starts over it, plays, and
/// its state check finds nothing.
/// </summary>
public static class CrashTrials
{
    public sealed record Result(int Trial, KillMoment Moment, string KilledAt, int Acknowledged, bool Corrupt, bool LostWrites, bool HalfDone, List<string> Problems)
    {
        /// <summary>Killed between the era-ending level's end line and the end of its run.</summary>
        public bool InEraWindow { get; init; }
        /// <summary>The save took the player past the era's last level with the era not completed.</summary>
        public bool EraLost { get; init; }
    }

    /// <summary>The kill moment of trial <paramref name="trial"/>: the moments take turns.</summary>
    public static KillMoment MomentOf(int trial) => (KillMoment)(trial % Enum.GetValues<KillMoment>().Length);

    private static readonly string[] UpgradeKeys = ["Firerate", "Distance", "ShieldDamage", "SpearmenCount", "SpearmenLvl", "ShieldmenCount", "ShieldmenLvl"];

    public static Result Run(int trial, int seed, string folder)
    {
        var random = new Random(seed * 1_000_003 + trial);
        var moment = MomentOf(trial);
        var save = Path.Combine(folder, "save.db");
        Seed(save, nearEraEnd: trial % 3 != 0 || moment is KillMoment.EraCompletion or KillMoment.EraEndingWindow, random);
        var before = ReadRows(save);

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(CrashTrials).Assembly.Location, "crash-subject", save, (seed + trial).ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        // Which matching write to kill at (not always the first), how long after it, or when for a kill at any time.
        int skip = random.Next(moment == KillMoment.GoldPayout ? 40 : 3);
        int delayMicros = random.Next(4) == 0 ? 0 : random.Next(400);
        var deadline = TimeSpan.FromSeconds(moment == KillMoment.Anytime ? 0.2 + random.NextDouble() * 5 : 60);
        string killedAt = "no write seen";
        bool ready = false, inBatch = false, pastEndLine = false, ended = false, inWindow = false;
        var clock = Stopwatch.StartNew();
        TimeSpan readyAt = TimeSpan.Zero;
        var reader = p.StandardOutput;
        var timer = new Timer(_ => { try { p.Kill(); } catch (InvalidOperationException) { } });
        try
        {
            while (reader.ReadLine() is { } line)
            {
                lines.Add(line);
                if (line == "ready")
                {
                    ready = true;
                    readyAt = clock.Elapsed;
                    // The kill at any time, or the latest one when the trial's write never comes.
                    timer.Change(deadline, Timeout.InfiniteTimeSpan);
                    continue;
                }
                if (line == "b") inBatch = true;
                else if (line is "c" or "r") inBatch = false;
                else if (line == "e") pastEndLine = true;
                else if (line is "g0" or "g1") ended = true;
                if (moment == KillMoment.EraEndingWindow)
                {
                    // Past the first end line (the era's last level, where the seed starts) and before the run's end:
                    // at the end line, a few of the pillars' payouts later, or as the era's batch begins.
                    if (!ready || !pastEndLine || ended) continue;
                    bool atLine = line == "e", atBatch = line == "b", atPayout = !inBatch && line.StartsWith("w ", StringComparison.Ordinal);
                    if (!(atBatch || (atLine && skip == 0) || (atPayout && --skip <= 0))) continue;
                    Spin(delayMicros);
                    p.Kill();
                    inWindow = true;
                    killedAt = (atBatch ? "as the era's batch began" : atLine ? "at the end line" : "at a payout after the end line") + $", {delayMicros} µs after it";
                    break;
                }
                if (!ready || moment == KillMoment.Anytime || !line.StartsWith("w ", StringComparison.Ordinal)) continue;
                var key = line.Split(' ')[2];
                bool matches = moment switch
                {
                    KillMoment.Purchase => inBatch && UpgradeKeys.Contains(key),
                    KillMoment.LevelCompletion => key.StartsWith(Constants.PrefsKeys.PrefsKeyPrefix + "LastSuccessful", StringComparison.Ordinal),
                    KillMoment.GoldPayout => !inBatch && key == "Gold",
                    KillMoment.EraCompletion => key == EraManager.CurrentEraKey,
                    _ => false,
                };
                if (!matches || skip-- > 0) continue;
                Spin(delayMicros);
                p.Kill();
                killedAt = $"{key} ({(inBatch ? "in a batch" : "alone")}, {delayMicros} µs after it began)";
                break;
            }
        }
        finally
        {
            timer.Dispose();
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        // What the subject wrote before it died is still in the pipe.
        lines.AddRange(reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        if (killedAt == "no write seen" && ready) killedAt = $"at {(clock.Elapsed - readyAt).TotalSeconds:0.00} s of play";

        var problems = new List<string>();
        if (!ready) problems.Add($"the subject did not start: {stderr.Result.Split('\n').FirstOrDefault()}");
        if (p.ExitCode != 137) problems.Add($"the subject ended with {p.ExitCode}, not by the kill (137): {stderr.Result.Split('\n').FirstOrDefault()}");

        if (moment == KillMoment.EraEndingWindow && !inWindow && ready) problems.Add($"the subject never reached the era-ending window ({(pastEndLine ? "the run ended first" : "no end line crossed")})");
        var (corrupt, lost, half, count) = Judge(before, lines, save, problems);
        bool eraLost = !corrupt && inWindow && EraLostIn(before, save, problems);
        if (!corrupt)
        {
            var restart = ProgramRunner.Exec("dotnet", [typeof(CrashTrials).Assembly.Location, "crash-restart", save], TimeSpan.FromMinutes(2));
            if (restart.ExitCode != 0) problems.Add("the restart: " + string.Join("; ", restart.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(4)));
        }
        return new Result(trial, moment, killedAt, count, corrupt, lost, half, problems) { InEraWindow = inWindow, EraLost = eraLost };
    }

    private static void Spin(int micros)
    {
        if (micros <= 0) return;
        var spin = Stopwatch.StartNew();
        while (spin.Elapsed.TotalMicroseconds < micros) Thread.SpinWait(20);
    }

    /// <summary>After a kill between the era's last level's end line and its era ending: the save must hold that
    /// level not yet completed in the seed's era, or the era completed; a save on that level's completion in the same
    /// era would start the player on the era's first level with the era lost. Adds the problem and gives true then.</summary>
    internal static bool EraLostIn(Dictionary<string, Row> before, string save, List<string> problems)
    {
        var after = ReadRows(save);
        long Int(Dictionary<string, Row> rows, string key, long absent) => rows.TryGetValue(key, out var r) && r.Value is long v ? v : absent;
        long eraBefore = Int(before, EraManager.CurrentEraKey, 0), eraAfter = Int(after, EraManager.CurrentEraKey, 0);
        long lastBefore = Int(before, Constants.PrefsKeys.LastSuccessfulLevelIndex, -1), lastAfter = Int(after, Constants.PrefsKeys.LastSuccessfulLevelIndex, -1);
        if (eraAfter == eraBefore + 1 || (eraAfter == eraBefore && lastAfter == lastBefore)) return false;
        problems.Add(string.Create(CultureInfo.InvariantCulture,
            $"the era is lost: the save holds era {eraAfter} (seeded {eraBefore}) with level {lastAfter} completed (seeded {lastBefore}), so the player starts past the era's last level without the era"));
        return true;
    }

    /// <summary>The save after the kill against what the witness lines say: it passes the integrity check, holds every
    /// write acknowledged, and of the write or batch in flight all or nothing. Adds a line to <paramref name="problems"/>
    /// for what fails; gives the three findings and the number of writes acknowledged.</summary>
    internal static (bool Corrupt, bool Lost, bool Half, int Acknowledged) Judge(Dictionary<string, Row> before, List<string> lines, string save, List<string> problems)
    {
        var integrity = Saves.SaveRuns.IntegrityOf(save);
        bool corrupt = integrity != "ok";
        if (corrupt) problems.Add("the save fails the integrity check: " + integrity);
        var (acked, inFlight, count) = Replay(before, lines);
        bool lost = false, half = false;
        if (corrupt) return (corrupt, lost, half, count);
        var found = ReadRows(save);
        if (Same(found, acked) || inFlight is not null && Same(found, inFlight)) return (corrupt, lost, half, count);
        // Neither before nor after what was in flight: a write told saved is missing, or half of a batch is there.
        var keys = acked.Keys.Union(found.Keys).Union(inFlight?.Keys ?? Enumerable.Empty<string>()).Where(k => !Equal(Get(found, k), Get(acked, k))).ToList();
        half = inFlight is not null && keys.All(k => Equal(Get(found, k), Get(inFlight, k)) || Equal(Get(found, k), Get(acked, k)));
        lost = !half;
        problems.Add((half ? "half of the batch in flight is saved: " : "acknowledged writes are missing: ") +
            string.Join(", ", keys.Take(6).Select(k => $"{k} is {Show(Get(found, k))}, was told {Show(Get(acked, k))}")));
        return (corrupt, lost, half, count);
    }

    /// <summary>The save a trial starts from: a fresh install, or a player one level before the end of his era (his
    /// era's levels done up to its last one, which is next) with gold for the shop.</summary>
    private static void Seed(string save, bool nearEraEnd, Random random)
    {
        using var store = SqliteKeyValueStore.Open(save);
        if (!nearEraEnd) return;
        var eras = LevelEras();
        int eraCount = eras[^1] + 1;
        // In a list of one era every era replays it; in one split into eras, a player in one of its eras.
        int era = random.Next(eraCount > 1 ? eraCount : 3);
        int eraLast = eraCount > 1 ? Array.LastIndexOf(eras, era) : eras.Length - 1;
        store.SetInt(Constants.PrefsKeys.LastSuccessfulLevelIndex, eraLast - 1);
        store.SetInt(Constants.PrefsKeys.LastSuccessfulVirtualLevelIndex, eraLast - 1 + random.Next(3) * (eras.Length - 1));
        store.SetInt(EraManager.CurrentEraKey, era);
        store.SetFloat("Gold", 500 + random.Next(5000));
    }

    /// <summary>The era of each level of the shipped list, in its order (0 where a level names none).</summary>
    private static int[] LevelEras()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "SceneLevelDatabase.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), Content.Mutation.ReadOptions);
        return doc.RootElement.GetProperty("Levels").EnumerateArray()
            .Select(static l => l.TryGetProperty("era", out var era) ? era.GetInt32() : 0).ToArray();
    }

    internal readonly record struct Row(long Type, object? Value);

    internal static Dictionary<string, Row> ReadRows(string save)
    {
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = save, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM kv;";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = new Row(r.GetInt64(1), r.IsDBNull(2) ? null : r.GetValue(2));
        return rows;
    }

    /// <summary>The save as the witness lines say it must be: every acknowledged write made, and, when a write or a
    /// batch was in flight, the save with it made as well. Also the number of writes acknowledged.</summary>
    private static (Dictionary<string, Row> Acked, Dictionary<string, Row>? InFlight, int Count) Replay(Dictionary<string, Row> start, List<string> lines)
    {
        var acked = new Dictionary<string, Row>(start, StringComparer.Ordinal);
        var pending = new List<(string Key, string Kind, string Value)>();
        int count = 0;
        bool inBatch = false;
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "w": pending.Add((parts[2], parts[3], parts[4])); break;
                case "a" when !inBatch:
                    Apply(acked, pending);
                    count += pending.Count;
                    pending.Clear();
                    break;
                case "b": inBatch = true; pending.Clear(); break;
                case "c":
                    Apply(acked, pending);
                    count += pending.Count;
                    pending.Clear();
                    inBatch = false;
                    break;
                case "r": pending.Clear(); inBatch = false; break;
            }
        }
        if (pending.Count == 0) return (acked, null, count);
        var after = new Dictionary<string, Row>(acked, StringComparer.Ordinal);
        Apply(after, pending);
        return (acked, after, count);
    }

    private static void Apply(Dictionary<string, Row> rows, List<(string Key, string Kind, string Value)> writes)
    {
        foreach (var (key, kind, value) in writes)
        {
            switch (kind)
            {
                case "i": rows[key] = new Row(1, long.Parse(value, CultureInfo.InvariantCulture)); break;
                case "f":
                    float f = BitConverter.Int32BitsToSingle(int.Parse(value, CultureInfo.InvariantCulture));
                    rows[key] = new Row(2, float.IsNaN(f) ? null : (double)f);
                    break;
                case "s": rows[key] = new Row(3, Encoding.UTF8.GetString(Convert.FromBase64String(value))); break;
                case "d": rows.Remove(key); break;
                case "x": rows.Clear(); break;
            }
        }
    }

    private static Row? Get(Dictionary<string, Row> rows, string key) => rows.TryGetValue(key, out var r) ? r : null;

    private static bool Same(Dictionary<string, Row> a, Dictionary<string, Row> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var other) && Equal(kv.Value, other));

    private static bool Equal(Row? a, Row? b) =>
        a is null || b is null ? a is null && b is null : a.Value.Type == b.Value.Type && Equals(a.Value.Value, b.Value.Value);

    private static string Show(Row? r) => r is not { } row ? "absent" : Convert.ToString(row.Value, CultureInfo.InvariantCulture) ?? "null";
}
