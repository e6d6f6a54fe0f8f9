using Engine;
using static Morvelt.Game.VibrationHolder;

namespace Morvelt.Game.Templates;

/// <summary>
/// The vibration holder: one feedback player per preset. A desktop has no motor, so each haptic step shakes the camera,
/// harder for heavier presets; patterns with several beats (success, warning, failure) are several steps.
/// </summary>
public static class VibrationTemplates
{
    /// <summary>(strength 0..1, seconds, delay) per beat of each preset.</summary>
    public static readonly IReadOnlyDictionary<HapticPreset, (float Strength, float Duration, float Delay)[]> Patterns =
        new Dictionary<HapticPreset, (float, float, float)[]>
        {
            [HapticPreset.Selection] = [(0.3f, 0.1f, 0f)],
            [HapticPreset.Success] = [(0.45f, 0.12f, 0f), (0.7f, 0.18f, 0.12f)],
            [HapticPreset.Warning] = [(0.6f, 0.15f, 0f), (0.6f, 0.15f, 0.2f)],
            [HapticPreset.Failure] = [(0.7f, 0.12f, 0f), (0.7f, 0.12f, 0.15f), (0.85f, 0.2f, 0.3f)],
            [HapticPreset.LightImpact] = [(0.4f, 0.15f, 0f)],
            [HapticPreset.MediumImpact] = [(0.65f, 0.2f, 0f)],
            [HapticPreset.HeavyImpact] = [(1f, 0.3f, 0f)],
            [HapticPreset.RigidImpact] = [(0.85f, 0.12f, 0f)],
            [HapticPreset.SoftImpact] = [(0.5f, 0.25f, 0f)],
        };

    public static readonly Template<VibrationHolder> Holder = new("VibrationHolder", static root =>
    {
        var presets = Enum.GetValues<HapticPreset>();
        var players = new FeedbackPlayer[presets.Length];
        foreach (var preset in presets)
        {
            var go = new GameObject(preset.ToString(), root.Transform);
            var player = go.AddComponent<FeedbackPlayer>();
            // Shakes finish in menus too, where time may be held.
            player.IgnoreTimeScale = true;
            foreach (var (strength, duration, delay) in Patterns[preset])
                player.Add(new HapticStep(strength, duration) { Delay = delay });
            players[(int)preset] = player;
        }
        var holder = root.AddComponent<VibrationHolder>();
        holder.vibrationPlayers = players;
        return holder;
    });
}
