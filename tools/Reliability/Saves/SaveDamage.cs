using System.Diagnostics;
using System.Text;
using Engine;
using Microsoft.Data.Sqlite;

namespace Reliability.Saves;

/// <summary>What the game must make of a save it finds damaged or out of its reach.</summary>
public enum SaveOutcome
{
    /// <summary>Nothing worth keeping was there: the game makes its save in the file and saves every change.</summary>
    Fresh,
    /// <summary>The file is used as it is: its progress is read and every change saved.</summary>
    Kept,
    /// <summary>The file is moved aside as it was, with a warning naming both files, and a new save is made.</summary>
    MovedAside,
    /// <summary>The file is read but cannot be written: its progress is played from memory, with the notice that
    /// progress will not be saved, and the file is left as it was.</summary>
    ReadOnly,
    /// <summary>The file cannot be read: it is left as it was and the game plays from memory, with the notice.</summary>
    LeftAlone,
}

/// <summary>
/// One way a save can be found: damaged, foreign, out of reach or held by someone else. <see cref="Apply"/> does the
/// damage to the good save at the path it is given (the save <see cref="SaveDamages.Seed"/> wrote) and returns what
/// undoes it afterwards (a lock to release, a mode to put back), or null. <see cref="Unprivileged"/> damage relies
/// on file modes, which hold only for a user other than root. <see cref="Reason"/>, where given, is why the game must
/// say nothing is saved.
/// </summary>
public sealed record SaveDamage(string Name, string What, SaveOutcome Outcome, Func<string, IDisposable?> Apply, bool Unprivileged = false, string? Reason = null)
{
    public override string ToString() => Name;
}

/// <summary>The damaged saves the game must survive, and the good save they start from.</summary>
public static class SaveDamages
{
    /// <summary>The marker every readable save of the seed holds: the level after it is the one in play.</summary>
    public const string MarkerKey = "Morvelt.Brisko__LastSuccessfulVirtualLevelIndex";
    public const int MarkerValue = 1;
    public const float SeedGold = 1234f;

    /// <summary>Writes the good save the damage starts from: a player past the tutorial and level 1 with some
    /// gold, a bought upgrade and the sound off, closed cleanly (its journal folded in).</summary>
    public static void Seed(string path, int extraRows = 0)
    {
        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("Morvelt.Brisko__LastSuccessfulLevelIndex", 1);
        store.SetInt(MarkerKey, MarkerValue);
        store.SetFloat("Gold", SeedGold);
        store.SetInt("Firerate", 2);
        store.SetInt("SoundMuteStatus", 1);
        for (int i = 0; i < extraRows; i++) store.SetString("padding" + i, new string((char)('a' + i % 26), 300));
    }

    public static IReadOnlyList<SaveDamage> All { get; } =
    [
        new("zero-bytes", "an empty file", SaveOutcome.Fresh, p => Replace(p, [])),
        new("truncated-inside-header", "cut to its first 10 bytes", SaveOutcome.MovedAside, p => Truncate(p, 10)),
        new("truncated-to-header", "cut to its 100-byte header", SaveOutcome.MovedAside, p => Truncate(p, 100)),
        new("truncated-to-first-page", "cut to its first page", SaveOutcome.MovedAside, p => Truncate(p, 4096)),
        new("truncated-by-one-byte", "one byte short", SaveOutcome.MovedAside, p => Truncate(p, (int)new FileInfo(p).Length - 1)),
        new("truncated-half-of-a-large-save", "a save of many pages cut in half", SaveOutcome.MovedAside, p =>
        {
            Seed(p, extraRows: 200);
            return Truncate(p, (int)new FileInfo(p).Length / 2);
        }),
        new("random-bytes", "8 KiB of random bytes", SaveOutcome.MovedAside, p => Replace(p, RandomBytes(8192, 1))),
        new("header-then-garbage", "its header, then random bytes", SaveOutcome.MovedAside, p =>
        {
            var bytes = File.ReadAllBytes(p);
            RandomBytes(bytes.Length - 100, 2).CopyTo(bytes, 100);
            return Replace(p, bytes);
        }),
        new("garbage-page", "its second page overwritten with random bytes", SaveOutcome.MovedAside, p =>
        {
            var bytes = File.ReadAllBytes(p);
            RandomBytes(4096, 3).CopyTo(bytes, 4096);
            return Replace(p, bytes);
        }),
        new("text-file", "a text file", SaveOutcome.MovedAside, p => Replace(p, Encoding.UTF8.GetBytes("{ \"Gold\": 1234 }\n"))),
        new("foreign-database", "another program's database (tables of its own, none of the game's)", SaveOutcome.MovedAside, p =>
        {
            File.Delete(p);
            Sql(p, "CREATE TABLE users (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO users (name) VALUES ('someone');");
            return null;
        }),
        new("foreign-kv-table", "a database whose kv table has other columns", SaveOutcome.MovedAside, p =>
        {
            File.Delete(p);
            Sql(p, "CREATE TABLE kv (name TEXT PRIMARY KEY, data BLOB); INSERT INTO kv VALUES ('Gold', x'00');");
            return null;
        }),
        new("kv-without-a-key", "the game's table without its primary key", SaveOutcome.MovedAside, p =>
        {
            File.Delete(p);
            Sql(p, "CREATE TABLE kv (key TEXT, type INTEGER, value); INSERT INTO kv VALUES ('Gold', 2, 5.0), ('Gold', 2, 6.0);");
            return null;
        }),
        new("kv-and-a-table-more", "the game's table beside one it does not know (a later version's)", SaveOutcome.Kept, p =>
        {
            Sql(p, "CREATE TABLE achievements (name TEXT PRIMARY KEY);");
            return null;
        }),
        new("wrong-value-types", "text, blobs, NULLs, 64-bit numbers and unknown kinds where values belong", SaveOutcome.Kept, p =>
        {
            Sql(p, """
                INSERT OR REPLACE INTO kv (key, type, value) VALUES
                  ('Gold', 2, 'lots'), ('Diamond', 1, x'00ff'), ('Distance', 1, 1099511627776), ('SpearmenCount', 1, NULL),
                  ('SpearmenLvl', 3, 5), ('CurrentEra', 9, 1), ('level_loader_random_state', 1, 17),
                  ('Morvelt.Brisko__DidCompleteAtLeastOnce', 2, 'yes'), ('VibrationOffStatus', 3, x'01');
                """);
            return null;
        }),
        new("out-of-range-values", "values of the right kind the game cannot use as they are", SaveOutcome.Kept, p =>
        {
            Sql(p, """
                INSERT OR REPLACE INTO kv (key, type, value) VALUES
                  ('Gold', 2, -1e30), ('Diamond', 2, NULL), ('Firerate', 1, 999), ('Distance', 1, -50), ('ShieldmenLvl', 1, 2147483647),
                  ('CurrentEra', 1, -3), ('Morvelt.Brisko__LastSuccessfulLevelIndex', 1, 999),
                  ('Morvelt.Brisko__DidCompleteAtLeastOnce', 1, -7),
                  ('level_loader_random_state', 3, '{"s0": 0, "s1": 0, "s2": 0, "s3": 0}');
                """);
            return null;
        }),
        new("broken-random-state", "a random state that is not the record it should be", SaveOutcome.Kept, p =>
        {
            Sql(p, "INSERT OR REPLACE INTO kv (key, type, value) VALUES ('level_loader_random_state', 3, '{\"s0\": \"x\", [');");
            return null;
        }),
        new("huge-value", "a text of 8 MB under one of the game's keys", SaveOutcome.Kept, p =>
        {
            Sql(p, $"INSERT OR REPLACE INTO kv (key, type, value) VALUES ('level_loader_random_state', 3, '{new string('7', 8 << 20)}');");
            return null;
        }),
        new("directory", "a folder where the file belongs", SaveOutcome.LeftAlone, p =>
        {
            File.Delete(p);
            Directory.CreateDirectory(p);
            File.WriteAllText(Path.Combine(p, "inside.txt"), "somebody's");
            return null;
        }),
        new("named-pipe", "a named pipe where the file belongs", SaveOutcome.LeftAlone, p =>
        {
            File.Delete(p);
            Run("mkfifo", p);
            return null;
        }),
        new("wal-named-pipe", "a named pipe where the journal belongs", SaveOutcome.ReadOnly, p =>
        {
            Run("mkfifo", p + "-wal");
            return null;
        }),
        new("wal-garbage", "a good save with random bytes as its journal", SaveOutcome.Kept, p =>
        {
            File.WriteAllBytes(p + "-wal", RandomBytes(20_000, 4));
            return null;
        }),
        new("shm-garbage", "a good save with random bytes as its shared-memory index", SaveOutcome.Kept, p =>
        {
            File.WriteAllBytes(p + "-shm", RandomBytes(32_768, 5));
            return null;
        }),
        new("wal-cut-short", "a save whose journal holds changes, cut in the middle of one", SaveOutcome.Kept, p =>
        {
            CrashedWithJournal(p);
            var wal = File.ReadAllBytes(p + "-wal");
            File.WriteAllBytes(p + "-wal", wal[..(wal.Length - 1000)]);
            return null;
        }),
        new("wal-directory", "a folder where the journal belongs", SaveOutcome.ReadOnly, p =>
        {
            Directory.CreateDirectory(p + "-wal");
            return null;
        }),
        new("stale-rollback-journal", "random bytes as a rollback journal beside a good save", SaveOutcome.Kept, p =>
        {
            File.WriteAllBytes(p + "-journal", RandomBytes(4096, 6));
            return null;
        }),
        new("read-only-file", "a save the player may read but not write", SaveOutcome.ReadOnly, p => Mode(p, "444"), Unprivileged: true),
        new("read-only-folder", "a save in a folder the player may not write", SaveOutcome.ReadOnly, p => Mode(Path.GetDirectoryName(p)!, "555"), Unprivileged: true),
        new("unreadable-file", "a save the player may not read", SaveOutcome.LeftAlone, p => Mode(p, "000"), Unprivileged: true),
        new("locked-by-another-process", "a save another program holds with an exclusive lock", SaveOutcome.LeftAlone, p => LockHolder.Start(p, exclusive: true)),
        new("write-locked-by-another-process", "a save another program is in the middle of writing", SaveOutcome.ReadOnly, p => LockHolder.Start(p, exclusive: false)),
        // A whole-file lock binds every other opening of the file, in this process too: no process of its own needed.
        new("flock-held-by-another-program", "a save another program holds with a whole-file lock (flock), as a backup or sync program does", SaveOutcome.LeftAlone,
            p => new FileStream(p, FileMode.Open, FileAccess.ReadWrite, FileShare.None), Reason: SqliteKeyValueStore.HeldReason),
    ];

    public static SaveDamage Named(string name) =>
        All.FirstOrDefault(d => d.Name == name) ?? throw new ArgumentException($"no damage named {name}");

    private static IDisposable? Replace(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return null;
    }

    private static IDisposable? Truncate(string path, int length)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
        f.SetLength(length);
        return null;
    }

    /// <summary>Bytes from a fixed seed, so a damage is the same on every run.</summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The save as a process killed after its writes leaves it: the changes in the journal, not yet folded
    /// into the main file. The files are copied while the store is still open.</summary>
    private static void CrashedWithJournal(string path)
    {
        var live = path + ".live";
        File.Copy(path, live);
        using (var store = SqliteKeyValueStore.Open(live))
        {
            for (int i = 0; i < 20; i++) store.SetString("journal" + i, new string('j', 500));
            File.Copy(live, path, overwrite: true);
            File.Copy(live + "-wal", path + "-wal", overwrite: true);
        }
        foreach (var f in new[] { live, live + "-wal", live + "-shm" }) File.Delete(f);
    }

    private static IDisposable Mode(string path, string octal)
    {
        var before = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32(octal, 8));
        return new Undo(() => File.SetUnixFileMode(path, before));
    }

    internal static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {err}");
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
