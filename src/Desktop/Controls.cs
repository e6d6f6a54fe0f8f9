namespace Desktop;

/// <summary>What the keys and pad buttons ask of the host, apart from steering.</summary>
public enum HostAction
{
    /// <summary>Space, Enter, the pad's south button: the default button on screen (start, next, resume, yes).</summary>
    Submit,
    /// <summary>Escape, the pad's east button: back (open the menu, ask before quitting, no).</summary>
    Cancel,
    /// <summary>P, the pad's start button.</summary>
    Pause,
    /// <summary>F11, Alt+Enter.</summary>
    ToggleFullscreen,
    /// <summary>← or →, the d-pad sideways: besides steering, a step of the slider last used on screen.</summary>
    StepLeft,
    StepRight,
}

public enum SteeringDevice { None, Pointer, Keyboard, Pad }

/// <summary>
/// Turns one frame of keys, stick and pointer presses into the steering axis and the host's actions. Steering
/// follows the device used last: pressing a steering key hands it to the keyboard, pushing the stick or the d-pad to
/// the pad, and pressing a pointer to the pointer (whose drags steer on their own).
/// </summary>
public sealed class Controls
{
    /// <summary>Stick travel, from rest, that counts as nothing: pads rarely rest exactly at 0.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly HashSet<HostKey> _held = new();
    private float _stick;

    public SteeringDevice Device { get; private set; }

    /// <summary>The steering of this frame, −1 (full left) to 1 (full right); 0 while the pointer steers.</summary>
    public float Axis => Device switch
    {
        SteeringDevice.Keyboard => Direction(HostKey.Right, HostKey.D) - Direction(HostKey.Left, HostKey.A),
        SteeringDevice.Pad => PadAxis,
        _ => 0f,
    };

    public bool IsHeld(HostKey key) => _held.Contains(key);

    /// <param name="keys">This frame's key changes in order.</param>
    /// <param name="stick">The pad's left stick, sideways, −1 to 1.</param>
    /// <param name="pointerPressed">Whether a pointer went down this frame.</param>
    /// <param name="actions">Receives this frame's actions in the order of their keys.</param>
    public void Update(IReadOnlyList<KeyEvent> keys, float stick, bool pointerPressed, List<HostAction> actions)
    {
        foreach (var (key, down) in keys)
        {
            if (!down)
            {
                _held.Remove(key);
                continue;
            }
            if (!_held.Add(key)) continue; // still held: a key acts when it goes down
            switch (key)
            {
                case HostKey.A or HostKey.D: Device = SteeringDevice.Keyboard; break;
                case HostKey.Left or HostKey.Right:
                    Device = SteeringDevice.Keyboard;
                    actions.Add(key == HostKey.Left ? HostAction.StepLeft : HostAction.StepRight);
                    break;
                case HostKey.PadLeft or HostKey.PadRight:
                    Device = SteeringDevice.Pad;
                    actions.Add(key == HostKey.PadLeft ? HostAction.StepLeft : HostAction.StepRight);
                    break;
                case HostKey.Enter or HostKey.KeypadEnter:
                    actions.Add(IsHeld(HostKey.LeftAlt) || IsHeld(HostKey.RightAlt) ? HostAction.ToggleFullscreen : HostAction.Submit);
                    break;
                case HostKey.Space or HostKey.PadSouth: actions.Add(HostAction.Submit); break;
                case HostKey.Escape or HostKey.PadEast: actions.Add(HostAction.Cancel); break;
                case HostKey.P or HostKey.PadStart: actions.Add(HostAction.Pause); break;
                case HostKey.F11: actions.Add(HostAction.ToggleFullscreen); break;
            }
        }
        if (!float.IsFinite(stick)) stick = 0f;
        if (MathF.Abs(stick) > StickDeadZone && MathF.Abs(_stick) <= StickDeadZone) Device = SteeringDevice.Pad;
        _stick = Math.Clamp(stick, -1f, 1f);
        if (pointerPressed) Device = SteeringDevice.Pointer;
    }

    private float Direction(HostKey arrow, HostKey letter) => IsHeld(arrow) || IsHeld(letter) ? 1f : 0f;

    /// <summary>The d-pad when pressed, else the stick beyond its dead zone, rescaled so the edge of the zone is 0.</summary>
    private float PadAxis
    {
        get
        {
            float pad = (IsHeld(HostKey.PadRight) ? 1f : 0f) - (IsHeld(HostKey.PadLeft) ? 1f : 0f);
            if (pad != 0f) return pad;
            float a = MathF.Abs(_stick);
            return a <= StickDeadZone ? 0f : MathF.Sign(_stick) * (a - StickDeadZone) / (1f - StickDeadZone);
        }
    }
}
