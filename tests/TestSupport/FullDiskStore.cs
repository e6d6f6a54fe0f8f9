using Engine;

namespace TestSupport;

/// <summary>
/// A save on a disk that fills up: over the store it is given (what the save holds), and while <see cref="Full"/> is
/// set every write is refused and every batch's commit fails, as the game's store does on a full disk: the write is
/// not made, <see cref="WriteFailure"/> says "the disk is full", and reads give what the save held before. The first
/// write saved after the disk has room again clears it.
/// </summary>
public sealed class FullDiskStore(IKeyValueStore saved) : IKeyValueStore
{
    public const string Reason = "the disk is full";

    public bool Full { get; set; }
    /// <summary>Writes refused one by one, and batches whose commit failed.</summary>
    public int RefusedWrites { get; private set; }
    public int RefusedBatches { get; private set; }
    public string? WriteFailure { get; private set; }

    private int _depth;
    private bool _batchRefused;

    public bool HasKey(string key) => saved.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => saved.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => saved.GetFloat(key, defaultValue);
    public string? GetString(string key, string? defaultValue = null) => saved.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Write(() => saved.SetInt(key, value));
    public void SetFloat(string key, float value) => Write(() => saved.SetFloat(key, value));
    public void SetString(string key, string value) => Write(() => saved.SetString(key, value));
    public void DeleteKey(string key) => Write(() => saved.DeleteKey(key));
    public void DeleteAll() => Write(saved.DeleteAll);

    private void Write(Action write)
    {
        if (Full)
        {
            if (_depth > 0) _batchRefused = true;
            else RefusedWrites++;
            WriteFailure = Reason;
            return;
        }
        write();
        if (_depth == 0) WriteFailure = null;
    }

    public IKeyValueTransaction BeginTransaction()
    {
        if (_depth++ == 0) _batchRefused = false;
        return new Batch(this, saved.BeginTransaction());
    }

    private sealed class Batch(FullDiskStore owner, IKeyValueTransaction inner) : IKeyValueTransaction
    {
        private bool _done;

        public bool Commit()
        {
            if (_done) throw new InvalidOperationException("This batch of writes has already ended.");
            _done = true;
            bool outermost = --owner._depth == 0;
            if (outermost && (owner.Full || owner._batchRefused))
            {
                // The commit fails: what the batch wrote is taken back.
                inner.Dispose();
                owner.RefusedBatches++;
                owner.WriteFailure = Reason;
                return false;
            }
            bool saved = inner.Commit();
            if (outermost && saved) owner.WriteFailure = null;
            return saved;
        }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner._depth--;
            inner.Dispose();
        }
    }

    public void Dispose() => saved.Dispose();
}
