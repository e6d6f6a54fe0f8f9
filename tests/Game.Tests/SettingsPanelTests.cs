/*
 * Drives the settings panel through its sound, controls and display groups twice, once with queued
 * navigation and submit events and once with pointer taps. The key test walks the focus with
 * Reach, which looks at where the focus and the target are on screen and presses arrows until they
 * meet; Submit then uses the focused row. After a change the tests read the saved value, and for
 * several rows also the live state it drives, such as the audio pause or the text scale. A group
 * has to be shown before its rows can be reached, so each section starts by choosing its tab.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.Persistence;
using Morvelt.Game;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>The settings panel of the shipped tutorial, headless: every row of its three groups used by keys alone and by
/// the pointer alone, each change stored and applied at once.</summary>
public sealed class SettingsPanelTests : ShippedGameTest
{
    private readonly PointerDriver _finger = new();

    public SettingsPanelTests() : base(settleFrames: 2) { }

    private static SettingsPanelPart Screen => Level.Hud.SettingsScreen;

    /// <summary>
    /// The move is only queued here; the frame that follows carries it out, so focus and slider
    /// values may be read once this returns.
    /// </summary>
    private static void Press(MoveDirection d)
    {
        EventSystem.QueueNavigation(d);
        Step();
    }

    private static void Submit()
    {
        EventSystem.QueueSubmit();
        Step();
    }

    /// <summary>Presses the arrows toward <paramref name="target"/> until the focus is on it, as a player looking at the
    /// screen would; fails when it cannot be reached.</summary>
    private static void Reach(Selectable target)
    {
        // The focus is read afresh on every pass, so each choice of direction starts from where
        // the last press really led. The limit of 24 passes turns a focus that circles without
        // arriving into a failure instead of an endless loop.
        for (int i = 0; i < 24; i++)
        {
            var at = EventSystem.UpdateFocus() ?? throw new Xunit.Sdk.XunitException("nothing has the focus");
            if (at == target) return;
            var d = target.FocusScreenRect.Center - at.FocusScreenRect.Center;
            // A slider keeps left and right for its value: from one, go up or down first.
            bool upOrDown = MathF.Abs(d.Y) > MathF.Abs(d.X) || (at is UiSlider && d.Y != 0);
            // Screen Y grows downward, so a negative d.Y means up. A target 40 to the right and
            // 100 below gives Down, the longer axis; if that moves nothing, Right is tried next.
            var first = upOrDown ? (d.Y < 0 ? MoveDirection.Up : MoveDirection.Down) : (d.X < 0 ? MoveDirection.Left : MoveDirection.Right);
            Press(first);
            if (EventSystem.UpdateFocus() != at) continue;
            // Nothing that way: go along the other axis.
            Press(upOrDown ? (d.X < 0 ? MoveDirection.Left : MoveDirection.Right) : (d.Y < 0 ? MoveDirection.Up : MoveDirection.Down));
        }
        throw new Xunit.Sdk.XunitException($"the keys did not reach {target.GameObject.Name}; the focus is on {EventSystem.UpdateFocus()?.GameObject.Name}");
    }

    private static Button Tab(int group) => Screen.Groups.tabs[group];

    /// <summary>
    /// Checks the shown group straight away, so that a tab that did not switch fails here and not
    /// later as a row that cannot be reached.
    /// </summary>
    private static void ShowByKeys(int group)
    {
        Reach(Tab(group));
        Submit();
        Assert.Equal(group, Screen.Groups.Shown);
    }

    [Fact]
    public void Every_row_of_every_group_works_by_keys_alone_and_each_change_is_stored_and_applied_at_once()
    {
        EventSystem.QueueShortcut(UiShortcut.Cancel); // Escape on the menu
        Step();
        // Opening the panel by key must also place the focus, because Reach has no starting point
        // without one.
        Assert.Same(Screen.CloseButton.GetComponent<Button>(), EventSystem.UpdateFocus());

        ShowByKeys(SettingsPanelPart.SoundGroup);
        Reach(Screen.SoundSwitch);
        Submit();
        // The switch starts with sound on, so one submit stores 1 for muted and pauses the
        // listener.
        Assert.True((PlayerPrefs.GetInt(SoundButton.MuteKey), AudioListener.Pause) == (1, true));
        Reach(Screen.EffectsVolume);
        Press(MoveDirection.Left);
        Press(MoveDirection.Left);
        Reach(Screen.MusicVolume);
        Press(MoveDirection.Left);
        // Each press left takes 10 off the starting 100: two on effects give 80, one on music
        // gives 90. A stray sideways press while Reach crossed a slider would show up in these
        // numbers.
        Assert.Equal((90, 80), (SoundVolumes.Percent(SoundVolumes.Music), SoundVolumes.Percent(SoundVolumes.Effects)));

        ShowByKeys(SettingsPanelPart.ControlsGroup);
        Reach(Screen.VibrationSwitch);
        Submit();
        Assert.Equal(1, PlayerPrefs.GetInt(VibrationHolder.OffKey));
        var pauseRow = Screen.KeyRows[(int)BoundAction.Pause];
        Reach(pauseRow.GetComponent<Button>()!);
        Submit();
        // Submitting a key row only starts the wait; the binding changes when a key is offered.
        Assert.Equal((BoundAction.Pause, KeyBindingButton.WaitingText), (KeyBindings.Capturing, pauseRow.keyLabel!.Text));
        Assert.Contains("Pause", Screen.KeyStatus.Text);
        KeyBindings.Offer("K", altHeld: false);              // what the host does with the next key
        Assert.Equal(("K", "K"), (pauseRow.keyLabel.Text, PlayerPrefs.GetString("KeyBinding.Pause")));
        var startRow = Screen.KeyRows[(int)BoundAction.Start];
        Reach(startRow.GetComponent<Button>()!);
        Submit();
        KeyBindings.Offer("K", altHeld: false);
        // K now belongs to Pause, so offering it for Start is refused and the status line names
        // the action that holds it.
        Assert.Equal("K is already Pause", Screen.KeyStatus.Text);
        Reach(Screen.ResetKeys);
        Submit();
        // The reset is checked on Pause because it is the row that was changed, from P to K.
        Assert.Equal("P", pauseRow.keyLabel.Text);

        ShowByKeys(SettingsPanelPart.DisplayGroup);
        Reach(Screen.MotionSwitch);
        Submit();
        Assert.True(PlayerSettings.ReducedMotion && Motion.Reduced);
        Reach(Screen.GateColours.options[1]);
        Submit();
        Assert.Equal(GateColourSet.ColourSafe, PlayerSettings.GateColours);
        Reach(Screen.TextSize.options[2]);
        Submit();
        // Option 2 is the 150 percent size, which the UI applies as a factor of 1.5.
        Assert.Equal((150, 1.5f), (PlayerSettings.TextSize, UiText.Scale));
        Assert.Equal(SettingChoice.Chosen, Screen.TextSize.options[2].TargetGraphic!.Color);

        // Closed and opened again: on the group it was left on, showing what is stored.
        Reach(Screen.CloseButton.GetComponent<Button>()!);
        Submit();
        Assert.False(Screen.Panel.ActiveInHierarchy);
        EventSystem.QueueShortcut(UiShortcut.Cancel);
        Step();
        Assert.Equal(SettingsPanelPart.DisplayGroup, Screen.Groups.Shown);
        // Reduced motion was turned on above, which this switch shows as motion being off.
        Assert.True(Screen.MotionSwitch.GetComponent<SettingSwitch>()!.offMark!.ActiveSelf);
    }

    [Fact]
    public void Every_row_works_by_the_pointer_alone()
    {
        void Tap(Component c) => _finger.Tap(c.GetComponent<RectTransform>()!);
        Tap(Level.Hud.SettingsButton);
        Assert.True(Screen.Panel.ActiveInHierarchy);
        // No tab is tapped first, so this also relies on the panel opening on the sound group.
        Tap(Screen.SoundSwitch);
        Assert.Equal(1, PlayerPrefs.GetInt(SoundButton.MuteKey));

        Tap(Tab(SettingsPanelPart.ControlsGroup));
        Tap(Screen.VibrationSwitch);
        Assert.Equal(1, PlayerPrefs.GetInt(VibrationHolder.OffKey));
        Tap(Screen.KeyRows[(int)BoundAction.SteerLeft]);
        Assert.Equal(BoundAction.SteerLeft, KeyBindings.Capturing);
        Tap(Tab(SettingsPanelPart.DisplayGroup));             // leaving the group gives the wait up
        Assert.Null(KeyBindings.Capturing);
        Tap(Screen.MotionSwitch);
        Tap(Screen.GateColours.options[1]);
        Tap(Screen.TextSize.options[1]);
        Assert.Equal((true, GateColourSet.ColourSafe, 125), (PlayerSettings.ReducedMotion, PlayerSettings.GateColours, PlayerSettings.TextSize));
        // Going back from 125 to 100 shows that the first option can be chosen again after another
        // one.
        Tap(Screen.TextSize.options[0]);
        Assert.Equal(100, PlayerSettings.TextSize);
    }
}
