using System.Numerics;
using Engine;
using Morvelt.Brisko.Persistence;

namespace Desktop.Tests;

/// <summary>Keys, the stick and the pointer through the player's bindings, which a fresh store holds at their defaults.</summary>
public class ControlsTests : WorldTest
{
    private readonly Controls _controls = new();
    private readonly List<HostAction> _actions = new();

    private float Frame(string keys = "", float stick = 0f, bool pointer = false, float stickY = 0f, float dt = 1f / 60)
    {
        var events = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(k => new KeyEvent(Enum.Parse<HostKey>(k.TrimStart('+', '-')), !k.StartsWith('-'))).ToList();
        _controls.Update(events, new Vector2(stick, stickY), pointer, dt, _actions);
        return _controls.Axis;
    }

    [Fact]
    public void The_device_used_last_steers()
    {
        Assert.Equal(0f, Frame());
        Assert.Equal(1f, Frame("+D"));
        Assert.Equal(0f, Frame("+Left"));           // both ways held: no way
        Assert.Equal(-1f, Frame("-D"));
        Assert.Equal(-1f, Frame(stick: 0.15f));     // a stick resting inside its dead zone is not a use of the pad
        Assert.Equal(0.5f, Frame(stick: 0.6f), 4);  // pushed past it: the pad steers, proportionally from the zone's edge
        Assert.Equal(0f, Frame(stick: 0.6f, pointer: true)); // a press hands steering to the pointer
        Assert.Equal(SteeringDevice.Pointer, _controls.Device);
        Assert.Equal(0f, Frame(stick: 0.9f));       // still pushed, not pushed again: the pointer keeps it
        Assert.Equal(-1f, Frame("+A"));
        Assert.Equal(1f, Frame("+PadRight"));       // the d-pad beats the stick and is full travel
        Assert.Equal(1f, Frame("-PadRight", stick: 1f)); // let go: the stick's full push
        // The arrows, the stick and the d-pad steer and move the focus alike; the letters only steer.
        Assert.Equal([HostAction.FocusLeft, HostAction.FocusRight, HostAction.FocusRight, HostAction.FocusRight], _actions);
    }

    [Theory]
    [InlineData("+Space", HostAction.Submit)]
    [InlineData("+Enter", HostAction.Submit)]
    [InlineData("+KeypadEnter", HostAction.Submit)]
    [InlineData("+PadSouth", HostAction.Submit)]
    [InlineData("+Escape", HostAction.Cancel)]
    [InlineData("+PadEast", HostAction.Cancel)]
    [InlineData("+P", HostAction.Pause)]
    [InlineData("+PadStart", HostAction.Pause)]
    [InlineData("+F11", HostAction.ToggleFullscreen)]
    [InlineData("+LeftAlt +Enter", HostAction.ToggleFullscreen)]
    [InlineData("+RightAlt +KeypadEnter", HostAction.ToggleFullscreen)]
    [InlineData("+Up", HostAction.FocusUp)]
    [InlineData("+PadDown", HostAction.FocusDown)]
    public void A_key_acts_once_when_it_goes_down(string keys, HostAction action)
    {
        Frame(keys);
        Frame(keys); // still held: a second down is no new press
        Assert.Equal([action], _actions);
        Frame(string.Join(' ', keys.Split(' ').Select(k => "-" + k[1..])));
        Frame(keys);
        Assert.Equal([action, action], _actions);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_then_at_a_steady_pace_one_step_a_frame_at_most()
    {
        Frame("+Down", dt: 0.1f);                   // at once
        for (int i = 0; i < 3; i++) Frame(dt: 0.1f); // 0.3 s held: not yet
        Assert.Single(_actions);
        Frame(dt: 0.1f);                            // 0.4 s: the first repeat
        Assert.Equal(2, _actions.Count);
        Frame(dt: 0.06f);
        Frame(dt: 0.06f);                           // 0.12 s later: the next
        Assert.Equal(3, _actions.Count);
        Frame(dt: 5f);                              // a long frame: one step, not a burst
        Assert.Equal(4, _actions.Count);
        Frame("-Down", dt: 1f);
        Frame(dt: 1f);
        Assert.Equal(4, _actions.Count);
        // Another direction pressed over a held one takes over, with its own delay.
        Frame("+PadLeft", dt: 0.1f);
        Frame("+Up", dt: 0.3f);
        Frame(dt: 0.3f);
        Assert.Equal([HostAction.FocusLeft, HostAction.FocusUp], _actions.Skip(4));
        Frame(dt: 0.1f);
        Assert.Equal(HostAction.FocusUp, _actions[^1]);
        Assert.Equal(7, _actions.Count);
    }

    [Fact]
    public void The_stick_moves_the_focus_once_past_half_way_along_its_farther_axis_and_again_only_after_coming_back()
    {
        Frame(stickY: 0.45f);                       // under the push
        Assert.Empty(_actions);
        Frame(stick: 0.3f, stickY: 0.6f);           // down is the farther way
        Frame(stickY: 0.4f);                        // trembling back above the release: still the same push
        Frame(stickY: 0.6f);
        Assert.Equal([HostAction.FocusDown], _actions);
        Frame(stickY: 0.3f);                        // back: released
        Frame(stickY: -0.8f);
        Frame(stick: -0.9f, stickY: 0.1f);          // swept to the left without resting
        Assert.Equal([HostAction.FocusDown, HostAction.FocusUp, HostAction.FocusLeft], _actions);
        for (int i = 0; i < 25; i++) Frame(stick: -0.9f); // held over 0.4 s: it repeats like a key
        Assert.Equal(HostAction.FocusLeft, _actions[^1]);
        Assert.Equal(4, _actions.Count);
    }

    [Fact]
    public void Bound_keys_replace_the_defaults_and_the_arrows_enter_and_the_pad_stay()
    {
        KeyBindings.TryBind(BoundAction.SteerLeft, "J");
        KeyBindings.TryBind(BoundAction.Start, "Digit1");
        KeyBindings.TryBind(BoundAction.Menu, "Backspace");
        Assert.Equal(0f, Frame("+A"));                      // no longer a steering key
        Assert.Equal(-1f, Frame("+J"));
        Assert.Equal(0f, Frame("+Right"));
        Frame("-J -Right -A +Space +Escape +Digit1 +Enter +Backspace +PadEast +P");
        Assert.Equal([HostAction.FocusRight, HostAction.Submit, HostAction.Submit, HostAction.Cancel, HostAction.Cancel, HostAction.Pause], _actions);
    }

    [Fact]
    public void While_a_binding_waits_the_next_key_is_bound_and_does_nothing_else_and_escape_or_a_press_cancels()
    {
        KeyBindings.BeginCapture(BoundAction.Pause);
        Frame("+PadSouth");                                  // the pad's buttons are not for binding: still waiting
        Frame("+K");
        Assert.Empty(_actions);                              // K was taken, not pressed
        Assert.Equal(("K", (BoundAction?)null), (KeyBindings.KeyOf(BoundAction.Pause), KeyBindings.Capturing));
        Frame("-K");
        Frame("+K +P");
        Assert.Equal([HostAction.Pause], _actions);          // K pauses, P does nothing now

        KeyBindings.BeginCapture(BoundAction.Start);
        Frame("+F11");                                       // refused, and it does not go fullscreen either
        Assert.Equal("F11 is kept for fullscreen", KeyBindings.LastRefusal);
        KeyBindings.BeginCapture(BoundAction.Start);
        Frame("+Escape");
        Assert.Null(KeyBindings.Capturing);
        KeyBindings.BeginCapture(BoundAction.Start);
        Frame(pointer: true);
        Assert.Null(KeyBindings.Capturing);
        Assert.Equal([HostAction.Pause], _actions);
        Assert.Equal("Space", KeyBindings.KeyOf(BoundAction.Start));
    }

    [Theory]
    [InlineData("Banana", "A")]                          // no such key
    [InlineData("PadSouth", "A")]                        // a pad button
    [InlineData("F11", "A")]                             // kept by the window
    [InlineData("D", null)]                              // steer right's: it goes to the first action, and steer right's default is then taken
    public void A_saved_key_the_host_cannot_use_gives_the_default_or_no_key(string saved, string? left)
    {
        var keys = new KeyMap(a => a == BoundAction.SteerLeft ? saved : KeyBindings.DefaultKey(a), () => 0);
        var expected = left is null ? "D" : left;
        Assert.Equal(expected, keys.KeyOf(BoundAction.SteerLeft)?.ToString());
        Assert.Equal(left is null ? null : "D", keys.KeyOf(BoundAction.SteerRight)?.ToString());
    }
}
