using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The persistent key-value store: one SQLite file with one row per key, holding the value and its type.
/// Every write is its own committed upsert, so once a Set call returns the value survives a crash of the process;
/// writes that belong together go in one batch (<see cref="BeginTransaction"/>), one SQLite transaction that is
/// committed at once, so a crash leaves either all of them or none.
/// A save file that is damaged is moved aside and the store starts empty: a bad save never stops the game.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    // The type column keeps a key's value from being read as another type.
    private const long TypeInt = 1, TypeFloat = 2, TypeString = 3;

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get, _set, _delete, _deleteAll;
    private readonly SqliteParameter _getKey, _setKey, _setType, _setValue, _deleteKey;
    private readonly KeyValueBatches _batches;
    private SqliteTransaction? _transaction;
    // Set when the batch's transaction could not begin or one of its writes failed: the rest of the batch is skipped
    // (SQLite may already have ended the transaction, and a write made outside it would be saved alone).
    private string? _batchFailure;
    private bool _disposed;

    /// <summary>The save file of the game: save.db in the user's data folder.</summary>
    public static string DefaultPath => Path.Combine(Application.PersistentDataPath, "save.db");

    /// <summary>The file this store writes, or null when it fell back to memory.</summary>
    public string? FilePath { get; }

    /// <summary>False when no file could be made and the store lives in memory only (nothing is saved).</summary>
    public bool IsPersistent => FilePath is not null;

    /// <summary>Where a damaged save was moved when this store was opened, else null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Why nothing reaches the file this run ("the save file is read-only"), or null when every change is saved.</summary>
    public string? NotSavedReason { get; private init; }

    private SqliteKeyValueStore(SqliteConnection connection, string? filePath)
    {
        _connection = connection;
        FilePath = filePath;

        _get = Prepare("SELECT type, value FROM kv WHERE key = $key;", "$key");
        _delete = Prepare("DELETE FROM kv WHERE key = $key;", "$key");
        _deleteAll = Prepare("DELETE FROM kv;");
        _set = Prepare(
            "INSERT INTO kv (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value;", "$key", "$type", "$value");
        _getKey = _get.Parameters[0];
        _deleteKey = _delete.Parameters[0];
        _setKey = _set.Parameters[0];
        _setType = _set.Parameters[1];
        _setValue = _set.Parameters[2];
        _batches = new KeyValueBatches(BeginBatch, EndBatch);
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in parameters) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        cmd.Prepare();
        return cmd;
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="filePath"/>, creating its folder when missing.
    /// A file that cannot be opened, is not a database, fails the quick check, ends inside a page or holds another
    /// program's tables is moved aside to "name.corrupt-yyyyMMdd-HHmmss" and a fresh one made. A save the game may
    /// read but not write (write-protected, beside a journal that is not a file, or in the middle of another
    /// program's write) is read into memory and played from there; a save it may not read, one locked by another
    /// process, or a folder or a pipe in its place, is left as it is. In every case where nothing reaches the file,
    /// <see cref="NotSavedReason"/> says why and the log says "progress will not be saved".
    /// </summary>
    public static SqliteKeyValueStore Open(string filePath) => Open(filePath, busyTimeoutSeconds: 5);

    internal static SqliteKeyValueStore Open(string filePath, int busyTimeoutSeconds)
    {
        var full = Path.GetFullPath(filePath);
        try
        {
            return OpenOrRecover(full, busyTimeoutSeconds);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // A recovery that failed in its turn (a foreign file that may not be moved, a copy that does not read).
            return InMemoryFallback(full, e, "the save file cannot be used");
        }
    }

    private static SqliteKeyValueStore OpenOrRecover(string full, int busyTimeoutSeconds)
    {
        // Another program's whole-file lock (flock) is a claim on the file: its progress is theirs to change now.
        if (Journals(full).Prepend(full).FirstOrDefault(HeldByAnother) is { } locked)
        {
            Log.Error($"SqliteKeyValueStore: another program holds {locked} locked. It is left as it is.");
            return InMemory(HeldReason);
        }
        // SQLite would wait for ever on a pipe, and a folder or a device is somebody's, not a damaged save.
        if (NotAFile(full) is { } what)
        {
            Log.Error($"SqliteKeyValueStore: the save file {full} is {what}, not a file. It is left as it is.");
            return InMemory("the save file is not a file");
        }
        if (Journals(full).FirstOrDefault(j => NotAFile(j) is not null) is { } journal)
            return ReadOnlyCopy(full, "the save's journal " + Path.GetFileName(journal) + " is " + NotAFile(journal) + ", not a file", null, busyTimeoutSeconds, immutable: true);
        try
        {
            return OpenFile(full, busyTimeoutSeconds);
        }
        catch (ReadOnlyFileException)
        {
            return ReadOnlyCopy(full, "the save file is read-only", null, busyTimeoutSeconds);
        }
        catch (WriteLockedException held)
        {
            // Another program is writing the save: it reads, but a write of ours would wait and fail every time.
            try
            {
                return ReadOnlyCopy(full, "the save file is in use by another program", held.InnerException, busyTimeoutSeconds);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                return InMemoryFallback(full, e, "the save file is in use by another program");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(full)) return InMemoryFallback(full, e, "the save file cannot be made");
            if (!CanRead(full, out var denied))
            {
                // Not damage: a file the game may not read is somebody's decision, and its progress may be sound.
                Log.Error($"SqliteKeyValueStore: cannot read the save file {full}: {denied}. It is left as it is.");
                return InMemory("the save file cannot be read");
            }
            if (IsBusy(e)) return InMemoryFallback(full, e, "the save file is in use by another program");
            if (!IsDamage(e) || IsCantOpen(e))
            {
                // The file reads but cannot be written where it is (a write-protected file or folder): play a copy.
                try
                {
                    return ReadOnlyCopy(full, "the save file cannot be written", e, busyTimeoutSeconds);
                }
                catch (Exception copyError) when (copyError is SqliteException or IOException or UnauthorizedAccessException)
                {
                    if (!IsDamage(copyError) || IsCantOpen(copyError)) return InMemoryFallback(full, copyError, "the save file cannot be used");
                    e = copyError;
                }
            }
            return MoveAsideAndStartOver(full, busyTimeoutSeconds, e);
        }
    }

    private static SqliteKeyValueStore MoveAsideAndStartOver(string full, int busyTimeoutSeconds, Exception damage)
    {
        string aside;
        try
        {
            aside = MoveAside(full);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SqliteKeyValueStore: the save file {full} is unusable ({damage.Message}) and could not be moved aside ({moveError.Message}).");
            return InMemory("the save file is damaged and cannot be moved aside");
        }
        Log.Warning($"SqliteKeyValueStore: the save file {full} was unusable ({damage.Message}); moved it to {aside} and started a new one.");
        try
        {
            var store = OpenFile(full, busyTimeoutSeconds);
            store.MovedAsidePath = aside;
            return store;
        }
        catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
        {
            return InMemoryFallback(full, again, "a new save file cannot be made");
        }
    }

    private const int SqliteError = 1, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteCorrupt = 11, SqliteFull = 13, SqliteCantOpen = 14, SqliteNotADatabase = 26;

    private static bool IsDamage(Exception e) =>
        e is DamagedFileException
        || e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteError or SqliteCorrupt or SqliteCantOpen or SqliteNotADatabase;

    private static bool IsCantOpen(Exception e) => e is SqliteException s && (s.SqliteErrorCode & 0xFF) == SqliteCantOpen;

    private static bool IsBusy(Exception e) => e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    private static bool CanRead(string full, out string why)
    {
        why = "";
        try
        {
            using var _ = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    private sealed class DamagedFileException(string message) : IOException(message);

    private sealed class WriteLockedException(SqliteException busy) : IOException(busy.Message, busy);

    private static IEnumerable<string> Journals(string full) => [full + "-wal", full + "-shm", full + "-journal"];

    /// <summary>What stands at <paramref name="path"/> when it is there but is not an ordinary file (a folder, a pipe,
    /// a socket), <see cref="Held"/> for a file another program holds locked, else null. Opened for writing too, which never waits on a pipe, and only an ordinary file seeks.</summary>
    private static string? NotAFile(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path)) return null;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return probe.CanSeek ? null : "a pipe or a device";
        }
        catch (UnauthorizedAccessException)
        {
            return null; // an ordinary file the game may not write: the opening below says so
        }
        catch (IOException e) when (IsLockRefused(e))
        {
            return Held;
        }
        catch (IOException e)
        {
            return File.Exists(path) ? $"something that cannot be opened ({e.Message})" : null;
        }
    }

    /// <summary>Why nothing is saved when another program holds the save (or its journal) locked.</summary>
    public const string HeldReason = "another program holds the save file";

    private const string Held = "held";

    /// <summary>Whether another program holds <paramref name="path"/> locked as a whole (flock): the runtime takes a
    /// lock of its own when it opens a file and is refused at once while another program holds one.</summary>
    private static bool HeldByAnother(string path) => ReferenceEquals(NotAFile(path), Held);

    // The runtime reports the refused lock as the system's "would block": its number on each system.
    private static bool IsLockRefused(IOException e) => OperatingSystem.IsWindows()
        ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    // The system opens a write-protected file for reading only, and every write would then fail, one error each.
    private sealed class ReadOnlyFileException() : IOException("the file is read-only");

    private static SqliteKeyValueStore OpenFile(string full, int busyTimeoutSeconds)
    {
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        // No pooling: Dispose really closes the file, so it can be reopened, moved or deleted.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = Math.Max(1, busyTimeoutSeconds), // 0 would mean wait for ever
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL;");
            Execute(connection, "PRAGMA synchronous = NORMAL;");
            QuickCheck(connection, full);
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1) throw new ReadOnlyFileException();
            CheckOwnSchema(connection);
            Execute(connection, Schema);
            try
            {
                // The write lock is free, or another program is in the middle of writing: then every write would fail.
                Execute(connection, "BEGIN IMMEDIATE; ROLLBACK;");
            }
            catch (SqliteException e) when (IsBusy(e))
            {
                throw new WriteLockedException(e);
            }
            return new SqliteKeyValueStore(connection, full);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void QuickCheck(SqliteConnection connection, string? file)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var result = check.ExecuteScalar() as string;
        if (!string.Equals(result, "ok", StringComparison.Ordinal))
            throw new DamagedFileException($"the quick check reported: {result ?? "nothing"}");
        // SQLite writes whole pages only, and reads the missing end of a cut page as zeros without a word.
        check.CommandText = "PRAGMA page_size;";
        long pageSize = check.ExecuteScalar() is long size && size > 0 ? size : 4096;
        long length = file is null ? 0 : new FileInfo(file).Length;
        if (length % pageSize != 0)
            throw new DamagedFileException($"the file ends inside a page ({length} bytes, pages of {pageSize})");
    }

    /// <summary>A database with tables of its own and none of ours is another program's file, not a save.</summary>
    private static void CheckOwnSchema(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name;";
        var tables = new List<string>();
        using (var reader = cmd.ExecuteReader())
            while (reader.Read()) tables.Add(reader.GetString(0));
        if (tables.Count > 0 && !tables.Contains("kv"))
            throw new DamagedFileException($"it holds another program's tables ({string.Join(", ", tables.Take(5))}), not the game's");
    }

    /// <summary>Reads the whole save into memory without writing to it (or beside it) and plays from there.</summary>
    private static SqliteKeyValueStore ReadOnlyCopy(string full, string reason, Exception? cause, int busyTimeoutSeconds, bool immutable = false)
    {
        var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
        try
        {
            if (immutable) CopyInto(memory, new Uri(full).AbsoluteUri + "?immutable=1", null, busyTimeoutSeconds);
            else CopyInto(memory, full, full, busyTimeoutSeconds);
        }
        catch (SqliteException e) when (!immutable && (IsCantOpen(e) || (e.SqliteErrorCode & 0xFF) == SqliteReadOnly))
        {
            // A journal that cannot be made or shared in a write-protected folder: read the main file as it stands.
            memory.Dispose();
            memory = new SqliteConnection("Data Source=:memory:");
            memory.Open();
            CopyInto(memory, new Uri(full).AbsoluteUri + "?immutable=1", null, busyTimeoutSeconds);
        }
        catch
        {
            memory.Dispose();
            throw;
        }
        Execute(memory, Schema);
        Log.Warning($"SqliteKeyValueStore: {reason} ({full}{(cause is null ? "" : ": " + cause.Message)}); it was read, and this run plays from memory.");
        return InMemory(memory, reason);
    }

    private static void CopyInto(SqliteConnection memory, string source, string? file, int busyTimeoutSeconds)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = Math.Max(1, busyTimeoutSeconds),
        }.ToString());
        connection.Open();
        QuickCheck(connection, file);
        CheckOwnSchema(connection);
        connection.BackupDatabase(memory);
    }

    private static SqliteKeyValueStore InMemoryFallback(string full, Exception cause, string reason)
    {
        var hint = IsBusy(cause) ? " (is another copy of the game running?)" : "";
        Log.Error($"SqliteKeyValueStore: cannot use the save file {full}: {cause.Message}{hint}");
        return InMemory(reason);
    }

    private static SqliteKeyValueStore InMemory(string reason)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        Execute(connection, Schema);
        return InMemory(connection, reason);
    }

    private static SqliteKeyValueStore InMemory(SqliteConnection connection, string reason)
    {
        Log.Warning($"SqliteKeyValueStore: progress will not be saved this run ({reason}): progress, gold and settings live in memory only.");
        return new SqliteKeyValueStore(connection, null) { NotSavedReason = reason };
    }

    private static string MoveAside(string full)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{full}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{full}.corrupt-{stamp}-{n}";
        File.Move(full, aside);
        // The journal files belong to the damaged file; left in place they would be replayed into the new one.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(full + suffix)) File.Move(full + suffix, aside + suffix, overwrite: true);
        }
        return aside;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public bool HasKey(string key) => Lookup(key).Type != Absent;

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        _deleteKey.Value = key;
        Remember(key, Write(_delete, key), new Cached(Absent, null));
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        Write(_deleteAll, "(all keys)");
        _cache.Clear();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        var c = Lookup(key);
        return c.Type == TypeInt ? (int)(long)c.Value! : WrongType(key, c, TypeInt, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var c = Lookup(key);
        // SQLite keeps NaN as NULL.
        return c.Type != TypeFloat ? WrongType(key, c, TypeFloat, defaultValue) : c.Value is double d ? (float)d : float.NaN;
    }

    public string? GetString(string key, string? defaultValue = null)
    {
        var c = Lookup(key);
        return c.Type == TypeString ? (string)c.Value! : WrongType(key, c, TypeString, defaultValue);
    }

    // Keys already warned about, so a value read every frame says so once.
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>A key that holds another type reads as absent: the caller's default, with one warning per key.</summary>
    private T WrongType<T>(string key, Cached c, long asked, T defaultValue)
    {
        if (c.Type != Absent && _warned.Add(key))
            Log.Warning($"SqliteKeyValueStore: the saved {key} is {KindName(c.Type)}, not {KindName(asked)}; it reads as absent.");
        return defaultValue;
    }

    private static string KindName(long type) => type switch
    {
        TypeInt => "a whole number",
        TypeFloat => "a decimal number",
        TypeString => "a text",
        _ => "of an unknown kind",
    };

    public void SetInt(string key, int value) => Set(key, TypeInt, (long)value);
    public void SetFloat(string key, float value) => Set(key, TypeFloat, float.IsNaN(value) ? null : (double)value);
    public void SetString(string key, string value) => Set(key, TypeString, value ?? "");

    /// <summary>A key's row as last read or written. This connection is the file's only writer, so after the first
    /// read of a key the row is known without asking SQLite: reads cost a dictionary look-up and no garbage.</summary>
    private readonly record struct Cached(long Type, object? Value);

    private const long Absent = 0;
    private readonly Dictionary<string, Cached> _cache = new(StringComparer.Ordinal);

    private Cached Lookup(string key)
    {
        ThrowIfDisposed();
        if (_cache.TryGetValue(key, out var cached)) return cached;
        _getKey.Value = key;
        try
        {
            using var reader = _get.ExecuteReader();
            cached = reader.Read() ? Checked(key, reader.GetValue(0), reader.IsDBNull(1) ? null : reader.GetValue(1)) : new Cached(Absent, null);
        }
        catch (SqliteException e)
        {
            Log.Error($"SqliteKeyValueStore: could not read {key}: {e.Message}");
            return new Cached(Absent, null);
        }
        _cache[key] = cached;
        return cached;
    }

    /// <summary>A row as the typed reads may take it. A file edited by hand (or by another program) can hold text in a
    /// whole-number row, a blob, a number past 32 bits or a type this store never writes: such a row reads as absent,
    /// with one warning naming the key, and the next write of the key replaces it.</summary>
    private Cached Checked(string key, object type, object? value)
    {
        var row = (type, value) switch
        {
            (TypeInt, long l) when l is >= int.MinValue and <= int.MaxValue => new Cached(TypeInt, l),
            (TypeFloat, double or null) => new Cached(TypeFloat, value),
            (TypeFloat, long l) => new Cached(TypeFloat, (double)l),
            (TypeString, string) => new Cached(TypeString, value),
            _ => new Cached(Absent, null),
        };
        if (row.Type == Absent && _warned.Add(key))
        {
            string what = value switch
            {
                null => "nothing",
                long l => $"the whole number {l}",
                double d => $"the number {d.ToString(CultureInfo.InvariantCulture)}",
                string text => $"the text \"{(text.Length <= 40 ? text : text[..37] + "...")}\"",
                byte[] blob => $"{blob.Length} bytes of binary data",
                _ => value.GetType().Name,
            };
            Log.Warning(type is TypeInt or TypeFloat or TypeString
                ? $"SqliteKeyValueStore: the saved {key} holds {what} where {KindName((long)type)} belongs; it reads as absent."
                : $"SqliteKeyValueStore: the saved {key} has a type this game never writes ({type}); it reads as absent.");
        }
        return row;
    }

    private void Set(string key, long type, object? value)
    {
        ThrowIfDisposed();
        _setKey.Value = key;
        _setType.Value = type;
        _setValue.Value = value ?? DBNull.Value;
        Remember(key, Write(_set, key), new Cached(type, value));
    }

    // After a failed write the file's state is unknown, so the next read asks it again.
    private void Remember(string key, bool written, Cached row)
    {
        if (written) _cache[key] = row;
        else _cache.Remove(key);
    }

    /// <inheritdoc/>
    public string? WriteFailure { get; private set; }

    private bool Write(SqliteCommand cmd, string key)
    {
        if (_batchFailure is not null) return false;
        try
        {
            cmd.ExecuteNonQuery();
            if (!_batches.InBatch) Saved();
            return true;
        }
        catch (SqliteException e)
        {
            // A full disk or a save file removed under us: the game goes on, but the loss is not hidden.
            Log.Error($"SqliteKeyValueStore: could not save {key}: {e.Message}");
            if (_batches.InBatch) _batchFailure = $"{key} could not be saved";
            Failed(e);
            return false;
        }
    }

    private void Saved()
    {
        if (WriteFailure is null) return;
        WriteFailure = null;
        Log.Info("SqliteKeyValueStore: writes reach the save file again.");
    }

    private void Failed(SqliteException e) => WriteFailure = (e.SqliteErrorCode & 0xFF) switch
    {
        SqliteFull => "the disk is full",
        SqliteBusy or SqliteLocked => "another program is using the save file",
        SqliteReadOnly => "the save file has become read-only",
        SqliteCorrupt or SqliteNotADatabase => "the save file is damaged",
        _ => "the save file cannot be written",
    };

    /// <inheritdoc/>
    public IKeyValueTransaction BeginTransaction()
    {
        ThrowIfDisposed();
        return _batches.Begin();
    }

    private void BeginBatch()
    {
        _batchFailure = null;
        try
        {
            // Immediate: the write lock is taken now (waiting out the busy timeout), not halfway through the batch.
            _transaction = _connection.BeginTransaction(deferred: false);
        }
        catch (SqliteException e)
        {
            Log.Error($"SqliteKeyValueStore: could not begin a batch of writes: {e.Message}");
            _batchFailure = "the batch could not begin";
            Failed(e);
            return;
        }
        SetTransaction(_transaction);
    }

    private bool EndBatch(bool commit)
    {
        bool saved = false;
        if (_transaction is { } tx)
        {
            if (commit && _batchFailure is null)
            {
                try
                {
                    tx.Commit();
                    saved = true;
                }
                catch (SqliteException e)
                {
                    _batchFailure = "the commit failed: " + e.Message;
                    Failed(e);
                }
            }
            if (!saved)
            {
                // SQLite may have ended the transaction itself after a failed write; then there is nothing to take back.
                try { tx.Rollback(); } catch (Exception e) when (e is SqliteException or InvalidOperationException) { }
            }
            SetTransaction(null);
            tx.Dispose();
            _transaction = null;
        }
        if (saved)
        {
            Saved();
            return true;
        }
        // What the cache learnt inside the batch is gone from the file: the next read of each key asks the file again.
        _cache.Clear();
        if (_batchFailure is not null)
            Log.Error($"SqliteKeyValueStore: a batch of writes was not saved ({_batchFailure}); the save holds what it held before the batch.");
        else
            Log.Warning("SqliteKeyValueStore: a batch of writes was left without a commit and taken back; the save holds what it held before the batch.");
        _batchFailure = null;
        return false;
    }

    private void SetTransaction(SqliteTransaction? tx)
    {
        _get.Transaction = tx;
        _set.Transaction = tx;
        _delete.Transaction = tx;
        _deleteAll.Transaction = tx;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var cmd in new[] { _get, _set, _delete, _deleteAll }) cmd.Dispose();
        _connection.Dispose();
    }
}
