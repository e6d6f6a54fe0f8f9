/*
 * Checks the path from a preset to the haptics device: the module passes it to its holder, which
 * plays the player at that preset's index unless vibration is switched off. A recording device
 * stands in for the hardware and logs pulses and cancels. The switch is a PlayerPrefs value that
 * the settings button toggles and the holder obeys, so some tests build that button with
 * MakeButton and compare its off mark, the stored value and the pulses sent.
 */
using Engine;
using Morvelt.Game;
using Morvelt.Game.Templates;
using static Morvelt.Game.VibrationHolder;

namespace Game.Tests;

/// <summary>Haptic presets through the holder and the settings switch, over a recording haptics device.</summary>
public sealed class VibrationTests : GameTest
{
    private sealed class RecordingHaptics : IHapticDevice
    {
        public readonly List<float> Pulses = new();
        public readonly List<int> Cancelled = new();
        public int Pulse(float strength, float duration)
        {
            Pulses.Add(strength);
            // The token is the number of pulses so far, so the first pulse gets 1 and a cancelled
            // token tells which shake was ended.
            return Pulses.Count;
        }
        public void Cancel(int token) => Cancelled.Add(token);
    }

    private readonly RecordingHaptics _haptics = new();

    /// <summary>
    /// The base constructor starts the module first, then the recorder becomes the device, before
    /// any test body runs.
    /// </summary>
    public VibrationTests() : base(new VibrationManagerModule()) => Haptics.Device = _haptics;

    private static VibrationHolder Holder => VibrationManagerModule.Instance._currentVibrationHolder;

    private static VibrationButton MakeButton(out GameObject mark)
    {
        var canvas = Ui.CreateCanvas();
        var rect = Ui.CreateStretched("VibrationButton", canvas);
        rect.AddImage(Color.White, "icon_vibration");
        rect.AddButton();
        // The canvas is off while the button is put together, so the component does not become
        // active before its off mark is assigned. Switching the canvas on afterwards starts it
        // complete.
        canvas.GameObject.SetActive(false);
        var button = rect.GameObject.AddComponent<VibrationButton>();
        var off = Ui.CreateStretched("Off", rect);
        off.AddImage(Color.White, "icon_off");
        mark = off.GameObject;
        button.vibrationClosedObj = mark;
        canvas.GameObject.SetActive(true);
        return button;
    }

    [Fact]
    public void Each_preset_plays_its_own_player_and_heavier_presets_shake_harder()
    {
        Assert.Same(SceneManager.PersistentScene, Holder.GameObject.Scene);
        Assert.Equal(9, Holder.vibrationPlayers.Length);
        foreach (var preset in Enum.GetValues<HapticPreset>())
        {
            // The preset's numeric value is the index of its player, so the enum order and the
            // player array must stay in step.
            VibrationManagerModule.Instance.Vibrate(preset);
            Assert.Equal(1, Holder.vibrationPlayers[(int)preset].PlayCount);
        }
        // Still one play each after the whole loop, so no preset touched another's player and none
        // of the nine was left without a preset.
        Assert.All(Holder.vibrationPlayers, static p => Assert.Equal(1, p.PlayCount));

        // Compares the first pulse of each pattern, taken from the template data and not from the
        // recorder.
        float First(HapticPreset p) => VibrationTemplates.Patterns[p][0].Strength;
        Assert.True(First(HapticPreset.Selection) < First(HapticPreset.LightImpact));
        Assert.True(First(HapticPreset.LightImpact) < First(HapticPreset.MediumImpact));
        Assert.True(First(HapticPreset.MediumImpact) < First(HapticPreset.HeavyImpact));
    }

    [Fact]
    public void A_quick_repeat_restarts_the_player_instead_of_layering_two_shakes()
    {
        VibrationManagerModule.Instance.Vibrate(HapticPreset.HeavyImpact);
        // Two steps are short enough that the first shake is still playing when the second is
        // asked for.
        Step(2);
        VibrationManagerModule.Instance.Vibrate(HapticPreset.HeavyImpact);

        Assert.Equal([1f, 1f], _haptics.Pulses);
        Assert.Equal([1], _haptics.Cancelled); // the first shake ended before the second began
        Assert.True(Holder.vibrationPlayers[(int)HapticPreset.HeavyImpact].IsPlaying);
    }

    [Fact]
    public void With_vibration_off_no_preset_plays_and_the_panel_shows_the_off_mark()
    {
        // Stored before the button exists, so the mark must come from reading the saved value and
        // not from a click.
        PlayerPrefs.SetInt(VibrationHolder.OffKey, 1);
        MakeButton(out var mark);

        foreach (var preset in Enum.GetValues<HapticPreset>()) Holder.Vibrate(preset);

        Assert.True(mark.ActiveSelf);
        Assert.Empty(_haptics.Pulses);
        // The players were not even started, which is stricter than the device staying silent.
        Assert.All(Holder.vibrationPlayers, static p => Assert.Equal(0, p.PlayCount));
    }

    [Fact]
    public void Toggling_reaches_the_holder_at_once_and_two_toggles_restore_the_previous_state()
    {
        var button = MakeButton(out var mark);
        var click = button.GetComponent<Button>()!;
        Assert.False(mark.ActiveSelf);

        click.Click();
        // No step runs between click and vibration, so the holder must see the new setting within
        // the same frame.
        Holder.Vibrate(HapticPreset.Selection);
        // Compares the mark, the stored value and the pulses so far in one go. The first click
        // gives on, 1 and no pulse; the second gives off, 0 and a single pulse.
        Assert.Equal((true, 1, 0), (mark.ActiveSelf, PlayerPrefs.GetInt(VibrationHolder.OffKey), _haptics.Pulses.Count));

        click.Click();
        Holder.Vibrate(HapticPreset.Selection);
        Assert.Equal((false, 0, 1), (mark.ActiveSelf, PlayerPrefs.GetInt(VibrationHolder.OffKey), _haptics.Pulses.Count));
    }
}
