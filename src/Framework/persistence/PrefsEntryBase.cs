using Engine;

namespace Morvelt.Brisko.Persistence;

/// <summary>Reads the value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent.</summary>
public delegate T PrefsGetter<T>(string key, T defaultValue);

/// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, creating or replacing it.</summary>
public delegate void PrefsSetter<T>(string key, T value);

/// <summary>
/// One key of the persistent store bound to a value type and a default. The entry caches nothing: every read
/// goes to the store, so several entries on one key always agree.
/// </summary>
public abstract class PrefsEntryBase<TValue>
{
    public delegate void OnValueSetDelegate(TValue oldValue, TValue newValue);

    private readonly PrefsGetter<TValue> _getter;
    private readonly PrefsSetter<TValue> _setter;

    public string Key { get; }

    /// <summary>Called after every write, also when the new value equals the old one; the store already holds the new value.</summary>
    public event OnValueSetDelegate? OnValueSet;

    private readonly TValue _defaultValue;

    protected PrefsEntryBase(string key, PrefsGetter<TValue> getter, PrefsSetter<TValue> setter, TValue defaultValue)
    {
        Key = key;
        _getter = getter;
        _setter = setter;
        _defaultValue = defaultValue;
    }

    /// <summary>Whether the store holds <see cref="Key"/>, whatever the type of its value.</summary>
    public bool HasValue => PlayerPrefs.HasKey(Key);

    public TValue Value
    {
        get => _getter(Key, _defaultValue);
        set
        {
            var old = Value;
            var stored = AsStored(value);
            _setter(Key, stored);
            OnValueSet?.Invoke(old, stored);
        }
    }

    /// <summary>The value as the store keeps it, which is what the callbacks receive and what reads give back.</summary>
    protected virtual TValue AsStored(TValue value) => value;

    /// <summary>Drops every <see cref="OnValueSet"/> callback (entries held for the whole process, between tests).</summary>
    internal void ClearCallbacks() => OnValueSet = null;

    /// <summary>Removes the key from the store; the entry reads its default again. Does not call <see cref="OnValueSet"/>.</summary>
    public void Delete() => PlayerPrefs.DeleteKey(Key);

    public override string ToString() => $"{GetType().Name}({Key})";
}
