using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The persistent key-value store: one SQLite file with one row per key, holding the value and its type.
/// Every write is its own committed upsert, so once a Set call returns the value survives a crash of the process.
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
    private bool _disposed;

    /// <summary>The save file of the game: save.db in the user's data folder.</summary>
    public static string DefaultPath => Path.Combine(Application.PersistentDataPath, "save.db");

    /// <summary>The file this store writes, or null when it fell back to memory.</summary>
    public string? FilePath { get; }

    /// <summary>False when no file could be made and the store lives in memory only (nothing is saved).</summary>
    public bool IsPersistent => FilePath is not null;

    /// <summary>Where a damaged save was moved when this store was opened, else null.</summary>
    public string? MovedAsidePath { get; private set; }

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
    /// A file that cannot be opened, is not a database or fails the quick check is moved aside to
    /// "name.corrupt-yyyyMMdd-HHmmss" and a fresh one made. When no file can be used (an unwritable folder, or a save
    /// that is busy or read-only and so may well be sound), the store lives in memory and says so loudly.
    /// </summary>
    public static SqliteKeyValueStore Open(string filePath) => Open(filePath, busyTimeoutSeconds: 5);

    internal static SqliteKeyValueStore Open(string filePath, int busyTimeoutSeconds)
    {
        var full = Path.GetFullPath(filePath);
        try
        {
            return OpenFile(full, busyTimeoutSeconds);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Only a damaged file is moved: a save that is merely locked or read-only is left for the next run.
            if (!File.Exists(full) || !IsDamage(e)) return InMemoryFallback(full, e);

            string aside;
            try
            {
                aside = MoveAside(full);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"SqliteKeyValueStore: the save file {full} is unusable ({e.Message}) and could not be moved aside ({moveError.Message}).");
                return InMemoryFallback(full, e);
            }
            Log.Warning($"SqliteKeyValueStore: the save file {full} was unusable ({e.Message}); moved it to {aside} and started a new one.");
            try
            {
                var store = OpenFile(full, busyTimeoutSeconds);
                store.MovedAsidePath = aside;
                return store;
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                return InMemoryFallback(full, again);
            }
        }
    }

    private const int SqliteError = 1, SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteNotADatabase = 26;

    private static bool IsDamage(Exception e) =>
        e is DamagedFileException
        || e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteError or SqliteCorrupt or SqliteCantOpen or SqliteNotADatabase;

    private sealed class DamagedFileException(string message) : IOException(message);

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
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (!string.Equals(result, "ok", StringComparison.Ordinal))
                    throw new DamagedFileException($"the quick check reported: {result ?? "nothing"}");
            }
            Execute(connection, Schema);
            return new SqliteKeyValueStore(connection, full);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteKeyValueStore InMemoryFallback(string full, Exception cause)
    {
        var hint = cause is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked
            ? " (is another copy of the game running?)" : "";
        Log.Error($"SqliteKeyValueStore: cannot use the save file {full}: {cause.Message}{hint}");
        Log.Warning("SqliteKeyValueStore: NOTHING WILL BE SAVED this run — progress, gold and settings live in memory only.");
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        Execute(connection, Schema);
        return new SqliteKeyValueStore(connection, null);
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
        return c.Type == TypeInt ? (int)(long)c.Value! : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var c = Lookup(key);
        // SQLite keeps NaN as NULL.
        return c.Type != TypeFloat ? defaultValue : c.Value is double d ? (float)d : float.NaN;
    }

    public string? GetString(string key, string? defaultValue = null)
    {
        var c = Lookup(key);
        return c.Type == TypeString ? (string)c.Value! : defaultValue;
    }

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
            cached = reader.Read() ? new Cached(reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetValue(1)) : new Cached(Absent, null);
        }
        catch (SqliteException e)
        {
            Log.Error($"SqliteKeyValueStore: could not read {key}: {e.Message}");
            return new Cached(Absent, null);
        }
        _cache[key] = cached;
        return cached;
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

    private static bool Write(SqliteCommand cmd, string key)
    {
        try
        {
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            // A full disk or a save file removed under us: the game goes on, but the loss is not hidden.
            Log.Error($"SqliteKeyValueStore: could not save {key}: {e.Message}");
            return false;
        }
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
