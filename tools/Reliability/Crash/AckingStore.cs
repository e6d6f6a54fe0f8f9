using System.Globalization;
using System.Text;
using Engine;

namespace Reliability.Crash;

/// <summary>
/// The game's store with a witness: every write is announced on a line before it is made and acknowledged on
/// another once the store has returned from it (for a batch, once its commit has returned), so whoever kills the
/// process knows which writes the game had been told were saved. Lines:
/// <c>w SEQ KEY KIND VALUE</c> before a write (KIND i, f, s, d for a deletion, x for everything deleted; a text
/// value in Base64), <c>a SEQ</c> after one outside a batch, <c>b</c> when a batch begins, <c>c</c> when its commit
/// has returned saved and <c>r</c> when it was taken back (or its commit failed). Reads pass straight through.
/// </summary>
public sealed class AckingStore(IKeyValueStore inner, TextWriter witness) : IKeyValueStore
{
    private readonly TextWriter _witness = witness;
    private long _seq;
    private int _depth;
    private bool _doomed;

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string? GetString(string key, string? defaultValue = null) => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Write(key, "i", value.ToString(CultureInfo.InvariantCulture), () => inner.SetInt(key, value));
    public void SetFloat(string key, float value) => Write(key, "f", BitConverter.SingleToInt32Bits(value).ToString(CultureInfo.InvariantCulture), () => inner.SetFloat(key, value));
    public void SetString(string key, string value) => Write(key, "s", Convert.ToBase64String(Encoding.UTF8.GetBytes(value ?? "")), () => inner.SetString(key, value!));
    public void DeleteKey(string key) => Write(key, "d", "-", () => inner.DeleteKey(key));
    public void DeleteAll() => Write("*", "x", "-", inner.DeleteAll);

    private void Write(string key, string kind, string value, Action write)
    {
        long seq = ++_seq;
        _witness.WriteLine($"w {seq} {key} {kind} {value}");
        write();
        if (_depth == 0) _witness.WriteLine($"a {seq}");
    }

    public IKeyValueTransaction BeginTransaction()
    {
        if (_depth == 0)
        {
            _witness.WriteLine("b");
            _doomed = false;
        }
        _depth++;
        return new Batch(this, inner.BeginTransaction());
    }

    private sealed class Batch(AckingStore owner, IKeyValueTransaction inner) : IKeyValueTransaction
    {
        private bool _done, _committed;

        public bool Commit()
        {
            // A commit the store could not save (a full disk) takes the batch back as surely as no commit at all.
            _committed = inner.Commit();
            End();
            return _committed;
        }

        public void Dispose()
        {
            inner.Dispose();
            End();
        }

        private void End()
        {
            if (_done) return;
            _done = true;
            // The outermost batch decides; an inner one left without a commit takes the whole back (the store says so).
            if (!_committed) owner._doomed = true;
            if (--owner._depth == 0) owner._witness.WriteLine(owner._doomed ? "r" : "c");
        }
    }

    public string? WriteFailure => inner.WriteFailure;

    public void Dispose() => inner.Dispose();
}
