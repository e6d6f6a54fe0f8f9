/*
 * Keeps boxed values in one dictionary and makes batches undoable by snapshot: KeyValueBatches
 * calls back when the outermost batch begins, to copy the map, and when it ends, to keep or
 * restore it.
 */
namespace Engine;

/// <summary>A store that lives only as long as the process: for tests and tools.</summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private Dictionary<string, object> _values = new();
    private Dictionary<string, object>? _beforeBatch;
    private readonly KeyValueBatches _batches;

    /// <summary>
    /// A shallow copy is enough, since the boxed ints, floats and strings are immutable.
    /// </summary>
    public InMemoryKeyValueStore() =>
        _batches = new KeyValueBatches(() => _beforeBatch = new Dictionary<string, object>(_values), committed =>
        {
            // With "a" at 5, SetInt("a", 9) in a batch disposed without Commit reads 5 again.
            if (!committed) _values = _beforeBatch!;
            _beforeBatch = null;
            return committed;
        });

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    /// <summary>
    /// The type test never converts: after SetFloat(key, 2f), this gives defaultValue, not 2.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string? GetString(string key, string? defaultValue = null) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    /// <summary>
    /// Null is stored as "", so the key exists and GetString ignores its default.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public IKeyValueTransaction BeginTransaction() => _batches.Begin();
    public string? WriteFailure => null;

    /// <summary>A store holding what this one holds now (outside a batch), to start again from the same save.</summary>
    public InMemoryKeyValueStore Copy() => new() { _values = new Dictionary<string, object>(_values) };
    public void Dispose() { }
}
