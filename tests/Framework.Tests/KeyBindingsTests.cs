/*
 * Pins down which keys a player may bind, how a capture takes the next key, and how keys are
 * shown. TryBind binds directly, while BeginCapture waits until Offer or CancelCapture ends the
 * wait; a refusal leaves the binding alone and puts its reason in LastRefusal. KeyBindings is
 * static, so the tests work on shared state and on the saved preferences.
 */
using Engine;
using Morvelt.Brisko.Persistence;
using TestSupport;

namespace Framework.Tests;

public sealed class KeyBindingsTests : WorldTest
{
    /// <summary>
    /// Alt decides which reason is given for Enter: with Alt it belongs to fullscreen, without Alt
    /// to the focused button.
    /// </summary>
    [Theory]
    [InlineData(BoundAction.SteerLeft, "J", false, BindRefusal.None, null)]
    [InlineData(BoundAction.SteerLeft, "A", false, BindRefusal.None, null)]          // its own key again
    [InlineData(BoundAction.SteerLeft, "D", false, BindRefusal.AlreadyBound, "D is already Steer right")]
    [InlineData(BoundAction.Start, "Escape", false, BindRefusal.AlreadyBound, "Esc is already Menu")]
    [InlineData(BoundAction.Pause, "F11", false, BindRefusal.Reserved, "F11 is kept for fullscreen")]
    [InlineData(BoundAction.Pause, "Enter", true, BindRefusal.Reserved, "Alt+Enter is kept for fullscreen")]
    [InlineData(BoundAction.Pause, "RightAlt", false, BindRefusal.Reserved, "Alt is kept for Alt+Enter, fullscreen")]
    [InlineData(BoundAction.Menu, "Up", false, BindRefusal.Reserved, "↑ is kept for moving the focus")]
    [InlineData(BoundAction.Start, "Enter", false, BindRefusal.Reserved, "Enter is kept for pressing the focused button")]
    public void A_key_is_taken_unless_another_action_has_it_or_the_interface_keeps_it(BoundAction action, string key, bool alt, BindRefusal expected, string? why)
    {
        Assert.Equal(expected, KeyBindings.TryBind(action, key, alt));
        Assert.Equal(why, KeyBindings.LastRefusal);
        // No key was rebound before the attempt, so after a refusal the action still has its
        // default.
        Assert.Equal(expected == BindRefusal.None ? key : KeyBindings.DefaultKey(action), KeyBindings.KeyOf(action));
    }

    [Fact]
    public void Bindings_are_saved_one_a_key_a_capture_takes_the_next_key_once_and_a_reset_brings_back_every_default()
    {
        int changes = 0;
        KeyBindings.Changed += () => changes++;
        Assert.Equal(["A", "D", "Space", "P", "Escape"], KeyBindings.Actions.Select(KeyBindings.KeyOf));

        KeyBindings.BeginCapture(BoundAction.Pause);
        Assert.Equal(BoundAction.Pause, KeyBindings.Capturing);
        Assert.Equal(BindRefusal.None, KeyBindings.Offer("K", altHeld: false));
        Assert.Null(KeyBindings.Capturing);
        Assert.Equal(BindRefusal.None, KeyBindings.Offer("L", altHeld: false)); // no capture: nothing taken
        // The binding is stored under "KeyBinding." followed by the action's name.
        Assert.Equal(("K", "K"), (KeyBindings.KeyOf(BoundAction.Pause), PlayerPrefs.GetString("KeyBinding.Pause")));

        // A refused key ends the wait and says why; the binding stays.
        KeyBindings.BeginCapture(BoundAction.Start);
        Assert.Equal(BindRefusal.AlreadyBound, KeyBindings.Offer("K", altHeld: false));
        Assert.Equal(("Space", "K is already Pause", (BoundAction?)null), (KeyBindings.KeyOf(BoundAction.Start), KeyBindings.LastRefusal, KeyBindings.Capturing));
        KeyBindings.BeginCapture(BoundAction.Start);
        // Beginning a new capture clears the previous reason, so an old refusal is not shown
        // against the new attempt.
        Assert.Null(KeyBindings.LastRefusal);
        KeyBindings.CancelCapture();
        Assert.Equal("Space", KeyBindings.KeyOf(BoundAction.Start));

        KeyBindings.TryBind(BoundAction.SteerLeft, "Digit4");
        KeyBindings.Reset();
        Assert.Equal(["A", "D", "Space", "P", "Escape"], KeyBindings.Actions.Select(KeyBindings.KeyOf));
        // A reset removes the stored key instead of writing the default into it.
        Assert.False(PlayerPrefs.HasKey("KeyBinding.Pause"));
        // Eight adds up as three captures begun, two keys offered to them, one cancel, one direct
        // bind and one reset. The key offered with no capture open raises nothing.
        Assert.Equal(8, changes);
    }

    /// <summary>
    /// Digits lose their prefix, keypad keys gain "Num", and compound names are split into words.
    /// </summary>
    [Theory]
    [InlineData("Escape", "Esc")]
    [InlineData("Digit7", "7")]
    [InlineData("Keypad7", "Num 7")]
    [InlineData("KeypadEnter", "Num Enter")]
    [InlineData("LeftShift", "Left Shift")]
    [InlineData("PageDown", "Page Down")]
    [InlineData("F5", "F5")]
    [InlineData("Left", "←")]
    public void Keys_read_as_a_player_names_them(string key, string shown) => Assert.Equal(shown, KeyBindings.Display(key));
}
