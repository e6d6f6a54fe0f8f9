using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Game;

/// <summary>
/// Owns one haptic feedback player per preset and honours the vibration switch ("VibrationOffStatus", true = off),
/// read afresh on every request so a press of the settings button counts at once.
/// </summary>
public sealed class VibrationHolder : Behaviour
{
    public const string OffKey = "VibrationOffStatus";

    public enum HapticPreset
    {
        Selection = 0,
        Success = 1,
        Warning = 2,
        Failure = 3,
        LightImpact = 4,
        MediumImpact = 5,
        HeavyImpact = 6,
        RigidImpact = 7,
        SoftImpact = 8,
    }

    /// <summary>Indexed by preset: element 0 plays <see cref="HapticPreset.Selection"/>, element 8 <see cref="HapticPreset.SoftImpact"/>.</summary>
    public FeedbackPlayer[] vibrationPlayers = [];

    private readonly PrefsEntryBool _isVibrationEnabled = new(OffKey, false);

    /// <summary>Plays the preset's player from its beginning; one still running is first brought to its end, so a
    /// quick repeat restarts the effect instead of stacking two.</summary>
    public void Vibrate(HapticPreset hapticPreset)
    {
        if (_isVibrationEnabled.Value) return;
        int i = (int)hapticPreset;
        if ((uint)i >= (uint)vibrationPlayers.Length || vibrationPlayers[i] is null)
            throw new BriskoCommonException(nameof(VibrationHolder) + ": no feedback player for " + hapticPreset + "! The holder needs one player per preset, in the order of the presets.");
        var player = vibrationPlayers[i];
        player.SkipToEnd();
        player.Play();
    }
}
