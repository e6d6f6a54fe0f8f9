namespace Engine;

/// <summary>Where haptic pulses go. A platform with a vibration motor supplies its own.</summary>
public interface IHapticDevice
{
    /// <summary>Starts a pulse; returns a token for <see cref="Cancel"/> (0 when nothing started).</summary>
    int Pulse(float strength, float duration);
    void Cancel(int token);
}

/// <summary>
/// The haptics entry point. A desktop has no motor, so the default device shakes the main camera, scaled by
/// strength: strength 1 is the strongest shake the look allows (<see cref="CameraShakeHaptics.MaxAmplitude"/>).
/// Whether vibration is switched on is the caller's decision; this layer plays what it is asked.
/// </summary>
public static class Haptics
{
    static Haptics() => ProcessState.RegisterReset(ResetState);

    public static IHapticDevice Device { get; set; } = new CameraShakeHaptics();

    /// <summary>Pulses started since the last reset (for tests and diagnostics).</summary>
    public static int PulseCount { get; private set; }
    public static float LastStrength { get; private set; }

    public static int Pulse(float strength, float duration)
    {
        strength = float.IsNaN(strength) ? 0f : Math.Clamp(strength, 0f, 1f);
        PulseCount++;
        LastStrength = strength;
        return Device.Pulse(strength, duration);
    }

    public static void Cancel(int token) => Device.Cancel(token);

    private static void ResetState()
    {
        Device = new CameraShakeHaptics();
        PulseCount = 0;
        LastStrength = 0;
    }
}

/// <summary>Haptics as a shake of the main camera.</summary>
public sealed class CameraShakeHaptics : IHapticDevice
{
    public const float MaxAmplitude = 0.15f;
    private CameraShaker? _shaker;

    public int Pulse(float strength, float duration)
    {
        _shaker = Camera.Main?.Shaker;
        return _shaker?.Shake(MaxAmplitude * strength, duration) ?? 0;
    }

    public void Cancel(int token) => _shaker?.Stop(token);
}
