using Engine;
using Morvelt.Brisko.Persistence;

namespace Desktop;

/// <summary>
/// The keys of the player's bindings (<see cref="KeyBindings"/>), as the host's keys. They are read again whenever a
/// binding changes. A saved name that is no key the host knows, a gamepad button, a key the interface keeps, or a key
/// an earlier action already has (an edited save) is not used: the action has its default key then, or none when
/// that one is taken too, and the log says so once.
/// </summary>
public sealed class KeyMap
{
    private readonly Func<BoundAction, string> _keyOf;
    private readonly Func<int> _version;
    private readonly HostKey?[] _keys = new HostKey?[KeyBindings.Actions.Count];
    private int _readAt = int.MinValue;

    /// <summary>The saved bindings.</summary>
    public KeyMap() : this(KeyBindings.KeyOf, static () => KeyBindings.Version) { }

    /// <param name="keyOf">The key name bound to each action.</param>
    /// <param name="version">Changes whenever a binding does.</param>
    public KeyMap(Func<BoundAction, string> keyOf, Func<int> version)
    {
        _keyOf = keyOf;
        _version = version;
    }

    /// <summary>The key of <paramref name="action"/>, or null when it has none.</summary>
    public HostKey? KeyOf(BoundAction action)
    {
        Read();
        return _keys[(int)action];
    }

    /// <summary>Whether <paramref name="key"/> is the key of <paramref name="action"/>.</summary>
    public bool Is(HostKey key, BoundAction action) => KeyOf(action) == key;

    private void Read()
    {
        int version = _version();
        if (version == _readAt) return;
        _readAt = version;
        Array.Fill(_keys, null);
        foreach (var action in KeyBindings.Actions)
        {
            var name = _keyOf(action);
            if (Usable(name, out var key)) _keys[(int)action] = key;
            else if (Usable(KeyBindings.DefaultKey(action), out key))
            {
                _keys[(int)action] = key;
                Log.Warning($"Desktop: the saved key '{name}' for {KeyBindings.Name(action)} cannot be used; it is {KeyBindings.DefaultKey(action)}");
            }
            else Log.Warning($"Desktop: the saved key '{name}' for {KeyBindings.Name(action)} cannot be used, and its default is taken; it has no key");
        }
    }

    private bool Usable(string name, out HostKey key) =>
        HostKeys.TryParse(name, out key) && !HostKeys.IsPadButton(key) && KeyBindings.ReservedFor(key.ToString()) is null
        && Array.IndexOf(_keys, key) < 0;
}
