using System.Numerics;

namespace Engine;

/// <summary>
/// One camera's shake. Only one shake runs at a time: a new shake replaces the running one only when it is
/// stronger than what is left of it, so bursts of hits never add up to more than one strong shake.
/// The offset is a smooth wobble in the picture plane that decays quadratically to zero over the duration. While
/// motion is reduced (<see cref="Motion"/>) no shake starts.
/// </summary>
public sealed class CameraShaker
{
    // Two unrelated frequencies (Hz) so the wobble never looks like a straight line.
    private const float FreqX = 17.3f;
    private const float FreqY = 13.1f;

    private float _amplitude;
    private float _duration;
    private float _elapsed;
    private int _id;

    public bool IsShaking => _elapsed < _duration;

    /// <summary>The amplitude left of the running shake (0 when none).</summary>
    public float CurrentStrength => IsShaking ? _amplitude * Decay(_elapsed / _duration) : 0f;

    /// <summary>The offset of the last tick in picture-plane units (x right, y up).</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Starts a shake of <paramref name="amplitude"/> world units decaying over <paramref name="duration"/> seconds,
    /// unless the running one is still at least as strong. Returns the id of the new shake, or 0 when none started.</summary>
    public int Shake(float amplitude, float duration)
    {
        if (Motion.Reduced || !(amplitude > 0) || !(duration > 0) || !float.IsFinite(amplitude) || !float.IsFinite(duration)) return 0;
        if (IsShaking && CurrentStrength >= amplitude) return 0;
        _amplitude = amplitude;
        _duration = duration;
        _elapsed = 0f;
        return ++_id;
    }

    /// <summary>Ends the running shake; with an id, only when that shake is still the running one.</summary>
    public void Stop(int id = 0)
    {
        if (id != 0 && id != _id) return;
        if (!IsShaking) return;
        _elapsed = _duration;
        Offset = Vector2.Zero;
    }

    /// <summary>Advances the shake and returns the new offset.</summary>
    public Vector2 Tick(float dt)
    {
        if (!IsShaking) return Offset = Vector2.Zero;
        _elapsed += MathF.Max(0f, dt);
        if (!IsShaking) return Offset = Vector2.Zero;
        float a = CurrentStrength;
        float t = _elapsed;
        return Offset = new Vector2(a * MathF.Sin(MathF.Tau * FreqX * t), a * MathF.Sin(MathF.Tau * FreqY * t + 1.3f));
    }

    private static float Decay(float t)
    {
        float k = 1f - Math.Clamp(t, 0f, 1f);
        return k * k;
    }
}
