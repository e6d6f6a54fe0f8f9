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
}
