namespace Engine;

/// <summary>
/// A flat persistent map from string keys to ints, floats or strings. A key holds one value of one type;
/// reading it as another type returns the default.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string? GetString(string key, string? defaultValue = null);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>
    /// Starts a batch of writes that reach the store together or not at all (a purchase, an era change): every write
    /// until <see cref="IKeyValueTransaction.Commit"/> is saved in one step, and disposing the batch without committing
    /// (an error on the way) takes them all back. Reads inside the batch see its writes. A batch begun inside another
    /// joins it: the outer batch decides, and an inner one left without a commit takes the whole batch back.
    /// </summary>
    IKeyValueTransaction BeginTransaction();

    /// <summary>Why the latest write or batch did not reach the save ("the disk is full"), or null while writes are
    /// saved: set by a write that fails and cleared by the next one that is saved. A store that lives in memory from
    /// the start never fails a write.</summary>
    string? WriteFailure { get; }
}

/// <summary>A batch of writes begun with <see cref="IKeyValueStore.BeginTransaction"/>; dispose it in every case.</summary>
public interface IKeyValueTransaction : IDisposable
{
    /// <summary>Saves the batch's writes at once. Once only. False when they did not reach the save (a write or the
    /// commit failed): then none of them did, and the store reads as before the batch. A joined batch gives true and
    /// lets the outer one decide.</summary>
    bool Commit();
}

/// <summary>
/// The nesting and once-only rules of a batch, shared by the stores: the store is told when the outermost batch
/// begins and how it ends (committed, or taken back because it or an inner batch was not committed).
/// </summary>
public sealed class KeyValueBatches
{
    private readonly Action _begin;
    private readonly Func<bool, bool> _end;
    private int _depth;
    private bool _doomed;

    /// <param name="begin">Starts the store's transaction.</param>
    /// <param name="end">Ends it: true to commit, false to take it back; gives whether the writes were saved.</param>
    public KeyValueBatches(Action begin, Func<bool, bool> end)
    {
        _begin = begin;
        _end = end;
    }

    public bool InBatch => _depth > 0;

    public IKeyValueTransaction Begin()
    {
        if (_depth == 0)
        {
            _doomed = false;
            _begin();
        }
        _depth++;
        return new Batch(this);
    }

    private bool Finish(bool committed)
    {
        if (!committed) _doomed = true;
        if (--_depth > 0) return true;
        return _end(!_doomed) && !_doomed;
    }

    private sealed class Batch(KeyValueBatches owner) : IKeyValueTransaction
    {
        private bool _done, _committed;

        public bool Commit()
        {
            if (_done) throw new InvalidOperationException("This batch of writes has already ended.");
            if (_committed) throw new InvalidOperationException("This batch of writes is already committed.");
            _committed = true;
            return End();
        }

        public void Dispose() => End();

        private bool End()
        {
            if (_done) return false;
            _done = true;
            return owner.Finish(_committed);
        }
    }
}

/// <summary>The store the program reads and writes through. The host opens the SQLite store at start-up; tests put an in-memory one here.</summary>
public static class PlayerPrefs
{
    private static IKeyValueStore? _store;

    /// <summary>The active store. Reading it before one is set gives an in-memory store and a warning, so a tool that forgot it still runs.</summary>
    public static IKeyValueStore Store
    {
        get
        {
            if (_store is null)
            {
                Log.Warning("PlayerPrefs: no store was opened; using a temporary in-memory store (nothing will be saved).");
                _store = new InMemoryKeyValueStore();
            }
            return _store;
        }
        set => _store = value;
    }

    public static bool HasStore => _store is not null;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string? GetString(string key, string? defaultValue = null) => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="IKeyValueStore.BeginTransaction"/>
    public static IKeyValueTransaction BeginTransaction() => Store.BeginTransaction();

    /// <inheritdoc cref="IKeyValueStore.WriteFailure"/>
    public static string? WriteFailure => Store.WriteFailure;

    /// <summary>Runs <paramref name="writes"/> as one batch: committed when it returns, taken back when it throws.
    /// True when the batch reached the save (see <see cref="IKeyValueTransaction.Commit"/>).</summary>
    public static bool InTransaction(Action writes)
    {
        using var batch = Store.BeginTransaction();
        writes();
        return batch.Commit();
    }
}
