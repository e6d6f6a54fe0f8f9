using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>One frame of what the player did, from the devices or from a script.</summary>
internal sealed class FrameInput
{
    public readonly List<PointerEvent> Pointers = new();
    public readonly List<KeyEvent> Keys = new();
    /// <summary>The pad's left stick: x sideways, −1 to 1; y up (−1) and down (1); zero without a pad.</summary>
    public Vector2 Stick;
    /// <summary>Set when the window gained or lost the player's attention this frame.</summary>
    public bool? Focus;
    /// <summary>Scripted only: a window size to take at the top of the frame, or a fullscreen state.</summary>
    public (int Width, int Height)? Resize;
    public bool? Fullscreen;
    /// <summary>Scripted only: the run ends after this frame.</summary>
    public bool Quit;

    public bool PointerPressed
    {
        get
        {
            foreach (var p in Pointers) if (p.Action == PointerAction.Down) return true;
            return false;
        }
    }
}

/// <summary>
/// Collects each frame's input: from the mouse, touch points, keyboard, first gamepad and the window's focus, or,
/// with a script, from the script alone, so a run under a virtual screen is exactly what the script says.
/// </summary>
internal sealed class InputSource(InputScript? script)
{
    /// <summary>The stick is read in steps of this size, so a recording holds the very values that steered.</summary>
    public const float StickStep = 0.05f;

    private readonly PointerFeed _pointers = new(script);
    private readonly FrameInput _frame = new();
    private readonly bool[] _down = new bool[HostKeys.All.Length];
    private readonly HashSet<KeyboardKey> _pressed = new();
    private Vector2 _stick;
    private bool _focused = true;

    public FrameInput Collect(int frame)
    {
        var f = _frame;
        f.Pointers.Clear();
        f.Keys.Clear();
        f.Focus = null;
        f.Resize = null;
        f.Fullscreen = null;
        f.Pointers.AddRange(_pointers.Collect(frame));
        if (script is not null)
        {
            f.Keys.AddRange(script.KeysAt(frame));
            if (script.StickAt(frame) is { } s) _stick = s;
            f.Stick = _stick;
            f.Resize = script.ResizeAt(frame);
            f.Focus = script.FocusAt(frame);
            f.Fullscreen = script.FullscreenAt(frame);
            f.Quit = script.QuitFrame == frame;
            return f;
        }

        // Presses come from the library's queue as well as from the held state: a tap shorter than a frame is
        // down and up again by the time the frame looks, and would be lost.
        _pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)k);
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var key in HostKeys.All)
        {
            bool padButton = HostKeys.IsPadButton(key);
            bool down = padButton ? pad && Raylib.IsGamepadButtonDown(0, HostKeys.Pad(key)) : Raylib.IsKeyDown(HostKeys.Keyboard(key));
            bool was = _down[(int)key];
            bool tapped = !padButton && !was && !down && _pressed.Contains(HostKeys.Keyboard(key));
            if (tapped) f.Keys.Add(new KeyEvent(key, true));
            if (down == was && !tapped) continue;
            _down[(int)key] = down;
            f.Keys.Add(new KeyEvent(key, down));
        }
        f.Stick = pad ? new Vector2(Stepped(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)), Stepped(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))) : Vector2.Zero;
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused != _focused)
        {
            _focused = focused;
            f.Focus = focused;
        }
        return f;
    }

    private static float Stepped(float v) => MathF.Round(v / StickStep) * StickStep;
}
