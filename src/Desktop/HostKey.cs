using Raylib_cs;

namespace Desktop;

/// <summary>
/// The keys and gamepad buttons the game listens to: every key a player may bind (letters, digits, the function,
/// editing and punctuation keys, the keypad, Shift, Control and Alt) and the pad's buttons. Their names are the ones
/// input scripts, recordings and the saved key bindings use (case does not matter); the pad's buttons are named by
/// where they sit, whatever the pad prints on them.
/// </summary>
public enum HostKey
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Up, Down,
    Space, Enter, KeypadEnter, Escape, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadAdd, KeypadSubtract, KeypadMultiply, KeypadDivide, KeypadDecimal,
    // The pad's buttons come last: IsPadButton counts on it.
    PadLeft, PadRight, PadUp, PadDown, PadSouth, PadEast, PadStart,
}

/// <summary>One key going down or coming up.</summary>
public readonly record struct KeyEvent(HostKey Key, bool Down);

internal static class HostKeys
{
    public static readonly HostKey[] All = Enum.GetValues<HostKey>();

    private static readonly KeyboardKey[] _keyboard = All.Select(KeyboardOf).ToArray();

    public static bool IsPadButton(HostKey key) => key >= HostKey.PadLeft;

    public static KeyboardKey Keyboard(HostKey key) => _keyboard[(int)key];

    private static KeyboardKey KeyboardOf(HostKey key)
    {
        if (IsPadButton(key)) return KeyboardKey.Null;
        var name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal))
            return KeyboardKey.Zero + (name[5] - '0');
        if (key == HostKey.KeypadEnter) return KeyboardKey.KpEnter;
        if (name.StartsWith("Keypad", StringComparison.Ordinal))
            name = "Kp" + name[6..];
        return Enum.Parse<KeyboardKey>(name);
    }

    public static GamepadButton Pad(HostKey key) => key switch
    {
        HostKey.PadLeft => GamepadButton.LeftFaceLeft,
        HostKey.PadRight => GamepadButton.LeftFaceRight,
        HostKey.PadUp => GamepadButton.LeftFaceUp,
        HostKey.PadDown => GamepadButton.LeftFaceDown,
        HostKey.PadSouth => GamepadButton.RightFaceDown,
        HostKey.PadEast => GamepadButton.RightFaceRight,
        HostKey.PadStart => GamepadButton.MiddleRight,
        _ => GamepadButton.Unknown,
    };

    public static bool TryParse(string name, out HostKey key) =>
        Enum.TryParse(name.Trim(), ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);
}
