using System.Numerics;
using Engine;
using Morvelt.Brisko.Persistence;

namespace Desktop;

/// <summary>What the keys and pad buttons ask of the host, apart from steering.</summary>
public enum HostAction
{
    /// <summary>Space, Enter, the pad's south button: press the focused element, or the default button on screen
    /// (start, next, resume, yes).</summary>
    Submit,
    /// <summary>Escape, the pad's east button: back (open the menu, ask before quitting, no).</summary>
    Cancel,
    /// <summary>P, the pad's start button.</summary>
    Pause,
    /// <summary>F11, Alt+Enter.</summary>
    ToggleFullscreen,
    /// <summary>The arrows, the d-pad or the stick: move the focus (a focused slider steps sideways instead).</summary>
    FocusLeft,
    FocusRight,
    FocusUp,
    FocusDown,
}

public enum SteeringDevice { None, Pointer, Keyboard, Pad }

/// <summary>
/// Turns one frame of keys, stick and pointer presses into the steering axis and the host's actions, through the
/// player's key bindings (<see cref="KeyMap"/>) besides the fixed keys: the arrows, Enter, F11, Alt+Enter and the pad's
/// buttons. While a binding waits for its key (<see cref="KeyBindings.Capturing"/>) the next key goes to it and does
/// nothing else; Escape, the pad's east button or a pointer press cancels the wait. Steering follows the device used
/// last: pressing a steering key hands it to the keyboard, pushing the stick or the d-pad to
/// the pad, and pressing a pointer to the pointer (whose drags steer on their own). The arrows, the d-pad and the
/// stick also move the interface's focus: once when pressed, then, held, again after <see cref="RepeatDelay"/> and
/// every <see cref="RepeatInterval"/> after that.
/// </summary>
public sealed class Controls
{
    /// <summary>Stick travel, from rest, that counts as nothing: pads rarely rest exactly at 0.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Stick travel that moves the focus; it must come back under <see cref="StickNavigationRelease"/> before
    /// it counts as pushed again, so a stick trembling at the threshold does not step twice.</summary>
    public const float StickNavigationPush = 0.5f;
    public const float StickNavigationRelease = 0.35f;

    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    private readonly KeyMap _keys;
    private readonly HashSet<HostKey> _held = new();
    private Vector2 _stick;
    private MoveDirection? _stickDirection;
    // The direction held last and how long until it repeats.
    private MoveDirection? _repeating;
    private float _repeatIn;
    // Pressed this frame: the frame's time passed before the press and does not count toward the repeat.
    private bool _fresh;

    public Controls(KeyMap? keys = null) => _keys = keys ?? new KeyMap();

    public SteeringDevice Device { get; private set; }

    /// <summary>The steering of this frame, −1 (full left) to 1 (full right); 0 while the pointer steers.</summary>
    public float Axis => Device switch
    {
        SteeringDevice.Keyboard => Direction(HostKey.Right, BoundAction.SteerRight) - Direction(HostKey.Left, BoundAction.SteerLeft),
        SteeringDevice.Pad => PadAxis,
        _ => 0f,
    };

    public bool IsHeld(HostKey key) => _held.Contains(key);

    /// <param name="keys">This frame's key changes in order.</param>
    /// <param name="stick">The pad's left stick: x sideways (−1 left to 1 right), y up and down (−1 up to 1 down).</param>
    /// <param name="pointerPressed">Whether a pointer went down this frame.</param>
    /// <param name="dt">Seconds since the last frame, for the repeat of a held direction.</param>
    /// <param name="actions">Receives this frame's actions in the order of their keys.</param>
    public void Update(IReadOnlyList<KeyEvent> keys, Vector2 stick, bool pointerPressed, float dt, List<HostAction> actions)
    {
        foreach (var (key, down) in keys)
        {
            if (!down)
            {
                _held.Remove(key);
                continue;
            }
            if (!_held.Add(key)) continue; // still held: a key acts when it goes down
            if (KeyBindings.Capturing is not null)
            {
                Capture(key);
                continue;
            }
            switch (key)
            {
                case HostKey.Left or HostKey.Right:
                    Device = SteeringDevice.Keyboard;
                    Navigate(key == HostKey.Left ? MoveDirection.Left : MoveDirection.Right, actions);
                    continue;
                case HostKey.Up: Navigate(MoveDirection.Up, actions); continue;
                case HostKey.Down: Navigate(MoveDirection.Down, actions); continue;
                case HostKey.PadLeft or HostKey.PadRight:
                    Device = SteeringDevice.Pad;
                    Navigate(key == HostKey.PadLeft ? MoveDirection.Left : MoveDirection.Right, actions);
                    continue;
                case HostKey.PadUp: Navigate(MoveDirection.Up, actions); continue;
                case HostKey.PadDown: Navigate(MoveDirection.Down, actions); continue;
                case HostKey.Enter or HostKey.KeypadEnter:
                    actions.Add(AltHeld ? HostAction.ToggleFullscreen : HostAction.Submit);
                    continue;
                case HostKey.PadSouth: actions.Add(HostAction.Submit); continue;
                case HostKey.PadEast: actions.Add(HostAction.Cancel); continue;
                case HostKey.PadStart: actions.Add(HostAction.Pause); continue;
                case HostKey.F11: actions.Add(HostAction.ToggleFullscreen); continue;
            }
            if (_keys.Is(key, BoundAction.SteerLeft) || _keys.Is(key, BoundAction.SteerRight)) Device = SteeringDevice.Keyboard;
            else if (_keys.Is(key, BoundAction.Start)) actions.Add(HostAction.Submit);
            else if (_keys.Is(key, BoundAction.Menu)) actions.Add(HostAction.Cancel);
            else if (_keys.Is(key, BoundAction.Pause)) actions.Add(HostAction.Pause);
        }
        if (!float.IsFinite(stick.X)) stick.X = 0f;
        if (!float.IsFinite(stick.Y)) stick.Y = 0f;
        stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        if (MathF.Abs(stick.X) > StickDeadZone && MathF.Abs(_stick.X) <= StickDeadZone) Device = SteeringDevice.Pad;
        _stick = stick;
        UpdateStickDirection(actions);
        Repeat(dt, actions);
        if (pointerPressed)
        {
            Device = SteeringDevice.Pointer;
            KeyBindings.CancelCapture();
        }
    }

    private bool AltHeld => IsHeld(HostKey.LeftAlt) || IsHeld(HostKey.RightAlt);

    /// <summary>The key pressed while a binding waits: Escape and the pad's back button cancel, the pad's other
    /// buttons are no keys to bind, anything else is offered.</summary>
    private void Capture(HostKey key)
    {
        if (key is HostKey.Escape or HostKey.PadEast) KeyBindings.CancelCapture();
        else if (!HostKeys.IsPadButton(key)) KeyBindings.Offer(key.ToString(), AltHeld);
    }

    private void Navigate(MoveDirection direction, List<HostAction> actions)
    {
        actions.Add(ActionFor(direction));
        _repeating = direction;
        _repeatIn = RepeatDelay;
        _fresh = true;
    }

    private static HostAction ActionFor(MoveDirection d) => d switch
    {
        MoveDirection.Left => HostAction.FocusLeft,
        MoveDirection.Right => HostAction.FocusRight,
        MoveDirection.Up => HostAction.FocusUp,
        _ => HostAction.FocusDown,
    };

    /// <summary>The stick points a way once it is pushed past the threshold, the farther axis deciding.</summary>
    private void UpdateStickDirection(List<HostAction> actions)
    {
        float ax = MathF.Abs(_stick.X), ay = MathF.Abs(_stick.Y);
        if (_stickDirection is { } held && StickAlong(held) >= StickNavigationRelease) return;
        _stickDirection = null;
        if (MathF.Max(ax, ay) < StickNavigationPush) return;
        var d = ay > ax ? (_stick.Y < 0 ? MoveDirection.Up : MoveDirection.Down) : (_stick.X < 0 ? MoveDirection.Left : MoveDirection.Right);
        _stickDirection = d;
        Navigate(d, actions);
    }

    private float StickAlong(MoveDirection d) => d switch
    {
        MoveDirection.Left => -_stick.X,
        MoveDirection.Right => _stick.X,
        MoveDirection.Up => -_stick.Y,
        _ => _stick.Y,
    };

    private bool IsDirectionHeld(MoveDirection d) => _stickDirection == d || d switch
    {
        MoveDirection.Left => IsHeld(HostKey.Left) || IsHeld(HostKey.PadLeft),
        MoveDirection.Right => IsHeld(HostKey.Right) || IsHeld(HostKey.PadRight),
        MoveDirection.Up => IsHeld(HostKey.Up) || IsHeld(HostKey.PadUp),
        _ => IsHeld(HostKey.Down) || IsHeld(HostKey.PadDown),
    };

    private void Repeat(float dt, List<HostAction> actions)
    {
        if (_repeating is not { } d) return;
        if (_fresh)
        {
            _fresh = false;
            return;
        }
        if (!IsDirectionHeld(d))
        {
            _repeating = null;
            return;
        }
        _repeatIn -= float.IsFinite(dt) ? MathF.Max(0f, dt) : 0f;
        // One step a frame at most: a long frame does not fire a burst.
        if (_repeatIn > 1e-4f) return; // a hair of rounding does not put a repeat off by a frame
        actions.Add(ActionFor(d));
        _repeatIn = MathF.Max(_repeatIn + RepeatInterval, 0f);
    }

    private float Direction(HostKey arrow, BoundAction bound) =>
        IsHeld(arrow) || (_keys.KeyOf(bound) is { } k && IsHeld(k)) ? 1f : 0f;

    /// <summary>The d-pad when pressed, else the stick beyond its dead zone, rescaled so the edge of the zone is 0.</summary>
    private float PadAxis
    {
        get
        {
            float pad = (IsHeld(HostKey.PadRight) ? 1f : 0f) - (IsHeld(HostKey.PadLeft) ? 1f : 0f);
            if (pad != 0f) return pad;
            float a = MathF.Abs(_stick.X);
            return a <= StickDeadZone ? 0f : MathF.Sign(_stick.X) * (a - StickDeadZone) / (1f - StickDeadZone);
        }
    }
}
