using Raylib_cs;

namespace Desktop;

/// <summary>
/// The keys and gamepad buttons the game listens to. Their names are the ones input scripts and recordings use
/// (case does not matter); the pad's buttons are named by where they sit, whatever the pad prints on them.
/// </summary>
public enum HostKey
{
    A, D, Left, Right, Up, Down,
    Space, Enter, KeypadEnter,
    Escape, P, F11, LeftAlt, RightAlt,
    PadLeft, PadRight, PadUp, PadDown, PadSouth, PadEast, PadStart,
}

/// <summary>One key going down or coming up.</summary>
public readonly record struct KeyEvent(HostKey Key, bool Down);

internal static class HostKeys
{
    public static readonly HostKey[] All = Enum.GetValues<HostKey>();

    public static bool IsPadButton(HostKey key) => key >= HostKey.PadLeft;

    public static KeyboardKey Keyboard(HostKey key) => key switch
    {
        HostKey.A => KeyboardKey.A,
        HostKey.D => KeyboardKey.D,
        HostKey.Left => KeyboardKey.Left,
        HostKey.Right => KeyboardKey.Right,
        HostKey.Up => KeyboardKey.Up,
        HostKey.Down => KeyboardKey.Down,
        HostKey.Space => KeyboardKey.Space,
        HostKey.Enter => KeyboardKey.Enter,
        HostKey.KeypadEnter => KeyboardKey.KpEnter,
        HostKey.Escape => KeyboardKey.Escape,
        HostKey.P => KeyboardKey.P,
        HostKey.F11 => KeyboardKey.F11,
        HostKey.LeftAlt => KeyboardKey.LeftAlt,
        HostKey.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };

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
