using Engine;

namespace Morvelt.Brisko.Persistence;

/// <summary>What the player may put on a key of his choice.</summary>
public enum BoundAction { SteerLeft, SteerRight, Start, Pause, Menu }

/// <summary>Why a key was not taken for an action.</summary>
public enum BindRefusal
{
    None,
    /// <summary>Another action has it.</summary>
    AlreadyBound,
    /// <summary>The window or the interface keeps it (fullscreen, the arrows, Enter).</summary>
    Reserved,
}

/// <summary>
/// The player's keys for steering left and right, start, pause and the menu, each kept in the store under
/// "KeyBinding.ACTION" as the key's name (the names input scripts use: "A", "Space", "Escape", "F5"); an action
/// without one has its default (A, D, Space, P, Escape). This is the one place that knows their keys. A key is
/// bound to one action at most. The interface's own keys are not for binding: F11 and Alt+Enter (fullscreen) and
/// the Alt keys, the arrows (steering and the focus) and Enter (pressing); the gamepad's buttons keep their places.
/// A new key is taken by <see cref="BeginCapture"/>: the host offers the next key pressed through
/// <see cref="Offer"/>.
/// </summary>
public static class KeyBindings
{
    public const string KeyPrefix = "KeyBinding.";

    public static readonly IReadOnlyList<BoundAction> Actions = Enum.GetValues<BoundAction>();

    private static readonly Dictionary<BoundAction, PrefsEntryString> _entries =
        Actions.ToDictionary(a => a, a => new PrefsEntryString(KeyPrefix + a, DefaultKey(a)));

    /// <summary>Keys the window and the interface keep, and what for.</summary>
    private static readonly Dictionary<string, string> _reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        ["F11"] = "fullscreen",
        ["LeftAlt"] = "Alt+Enter, fullscreen",
        ["RightAlt"] = "Alt+Enter, fullscreen",
        ["Left"] = "steering and moving the focus",
        ["Right"] = "steering and moving the focus",
        ["Up"] = "moving the focus",
        ["Down"] = "moving the focus",
        ["Enter"] = "pressing the focused button",
        ["KeypadEnter"] = "pressing the focused button",
    };

    static KeyBindings() => ProcessState.RegisterReset(static () =>
    {
        Capturing = null;
        LastRefusal = null;
        Changed = null;
    });

    /// <summary>After every change of a binding, of the capture, or of the refusal to show.</summary>
    public static event Action? Changed;

    /// <summary>The action waiting for its new key, or null.</summary>
    public static BoundAction? Capturing { get; private set; }

    /// <summary>The last key refused, in words for the player ("F11 is kept for fullscreen"); cleared by the next
    /// capture or binding.</summary>
    public static string? LastRefusal { get; private set; }

    /// <summary>Changes since the process started: a reader that keeps a copy of the keys knows when to read again.</summary>
    public static int Version { get; private set; }

    public static string DefaultKey(BoundAction action) => action switch
    {
        BoundAction.SteerLeft => "A",
        BoundAction.SteerRight => "D",
        BoundAction.Start => "Space",
        BoundAction.Pause => "P",
        _ => "Escape",
    };

    /// <summary>The key name stored for the action, or its default. The host decides whether it knows the name.</summary>
    public static string KeyOf(BoundAction action) => _entries[action].Value is { Length: > 0 } k ? k : DefaultKey(action);

    /// <summary>What the keys and the interface keep the key for, or null when it is free to bind.</summary>
    public static string? ReservedFor(string key) => _reserved.GetValueOrDefault(key);

    /// <summary>The action bound to <paramref name="key"/> other than <paramref name="except"/>, if any.</summary>
    public static BoundAction? BoundTo(string key, BoundAction? except = null)
    {
        foreach (var a in Actions)
            if (a != except && string.Equals(KeyOf(a), key, StringComparison.OrdinalIgnoreCase)) return a;
        return null;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> and stores it, unless it is refused.</summary>
    /// <param name="altHeld">An Alt key is held: with Enter that is the fullscreen key.</param>
    public static BindRefusal TryBind(BoundAction action, string key, bool altHeld = false)
    {
        var why = altHeld && IsEnter(key) ? "fullscreen" : ReservedFor(key);
        if (why is not null)
        {
            Refuse($"{Display(key, altHeld && IsEnter(key))} is kept for {why}");
            return BindRefusal.Reserved;
        }
        if (BoundTo(key, except: action) is { } other)
        {
            Refuse($"{Display(key, false)} is already {Name(other)}");
            return BindRefusal.AlreadyBound;
        }
        LastRefusal = null;
        _entries[action].Value = key;
        Version++;
        Changed?.Invoke();
        return BindRefusal.None;
    }

    /// <summary>Every action back on its default key, in one write.</summary>
    public static void Reset()
    {
        PlayerPrefs.InTransaction(static () =>
        {
            foreach (var e in _entries.Values) e.Delete();
        });
        Capturing = null;
        LastRefusal = null;
        Version++;
        Changed?.Invoke();
    }

    /// <summary>The next key the host offers goes to <paramref name="action"/>.</summary>
    public static void BeginCapture(BoundAction action)
    {
        Capturing = action;
        LastRefusal = null;
        Changed?.Invoke();
    }

    /// <summary>Stops waiting for a key, leaving the binding as it was.</summary>
    public static void CancelCapture()
    {
        if (Capturing is null) return;
        Capturing = null;
        Changed?.Invoke();
    }

    /// <summary>The key pressed while <see cref="Capturing"/>: bound, or refused with the reason shown, and the
    /// capture ends either way (the player sees why and may try again).</summary>
    public static BindRefusal Offer(string key, bool altHeld)
    {
        if (Capturing is not { } action) return BindRefusal.None;
        Capturing = null;
        return TryBind(action, key, altHeld);
    }

    private static void Refuse(string why)
    {
        LastRefusal = why;
        Changed?.Invoke();
    }

    private static bool IsEnter(string key) => key.Equals("Enter", StringComparison.OrdinalIgnoreCase) || key.Equals("KeypadEnter", StringComparison.OrdinalIgnoreCase);

    /// <summary>The action as the settings panel names it.</summary>
    public static string Name(BoundAction action) => action switch
    {
        BoundAction.SteerLeft => "Steer left",
        BoundAction.SteerRight => "Steer right",
        BoundAction.Start => "Start",
        BoundAction.Pause => "Pause",
        _ => "Menu",
    };

    /// <summary>A key's name as a player reads it: "Esc", "Left Shift", "5", "Num 5", "←".</summary>
    public static string Display(string key, bool altHeld = false)
    {
        if (altHeld) return "Alt+" + Display(key);
        switch (key)
        {
            case "Escape": return "Esc";
            case "Left": return "←";
            case "Right": return "→";
            case "Up": return "↑";
            case "Down": return "↓";
            case "KeypadEnter": return "Num Enter";
            case "LeftAlt" or "RightAlt": return "Alt";
        }
        if (key.StartsWith("Digit", StringComparison.Ordinal) && key.Length == 6) return key[5..];
        if (key.StartsWith("Keypad", StringComparison.Ordinal) && key.Length > 6) return "Num " + Display(key[6..]);
        var words = new System.Text.StringBuilder(key.Length + 4);
        for (int i = 0; i < key.Length; i++)
        {
            if (i > 0 && char.IsUpper(key[i]) && !char.IsUpper(key[i - 1])) words.Append(' ');
            words.Append(key[i]);
        }
        return words.ToString();
    }
}
