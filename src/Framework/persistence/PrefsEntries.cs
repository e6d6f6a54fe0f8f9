using Engine;

namespace Morvelt.Brisko.Persistence;

/// <summary>A bool kept as the int 1 or 0; any int other than 0 reads as true.</summary>
public sealed class PrefsEntryBool : PrefsEntryBase<bool>
{
    public PrefsEntryBool(string key) : this(key, false) { }
    public PrefsEntryBool(string key, bool defaultValue) : base(key, GetBool, SetBool, defaultValue) { }

    private static bool GetBool(string key, bool defaultValue) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) != 0;
    private static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);
}

public sealed class PrefsEntryInt : PrefsEntryBase<int>
{
    public PrefsEntryInt(string key) : this(key, 0) { }
    public PrefsEntryInt(string key, int defaultValue) : base(key, PlayerPrefs.GetInt, PlayerPrefs.SetInt, defaultValue) { }
}

public sealed class PrefsEntryFloat : PrefsEntryBase<float>
{
    public PrefsEntryFloat(string key) : this(key, 0f) { }
    public PrefsEntryFloat(string key, float defaultValue) : base(key, PlayerPrefs.GetFloat, PlayerPrefs.SetFloat, defaultValue) { }
}

/// <summary>A string entry; without a default it reads null while the key is absent. Writing null stores the empty
/// string, and the callbacks receive that empty string too, as a read afterwards does.</summary>
public sealed class PrefsEntryString : PrefsEntryBase<string?>
{
    public PrefsEntryString(string key) : this(key, null) { }
    public PrefsEntryString(string key, string? defaultValue) : base(key, PlayerPrefs.GetString, SetString, defaultValue) { }

    private static void SetString(string key, string? value) => PlayerPrefs.SetString(key, value ?? "");

    protected override string? AsStored(string? value) => value ?? "";
}
