using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Easing
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    /// <summary>The default: quick start, gentle arrival.</summary>
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    /// <summary>Overshoots the end a little, then settles on it.</summary>
    OutBack,
    InOutBack,
}

public static class EasingCurves
{
    private const float Back = 1.70158f;
    private const float BackIn = Back + 1f;
    private const float BackInOut = Back * 1.525f;

    /// <summary>Eased progress for linear progress <paramref name="t"/>; exactly 0 at or before 0 and exactly 1 at or after 1.
    /// The back curves leave [0, 1] in between.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // into the float tweens' tick, which calls it for every tween
    public static float Evaluate(Easing easing, float t)
    {
        if (!(t > 0f)) return 0f; // NaN counts as the start
        if (t >= 1f) return 1f;
        switch (easing)
        {
            case Easing.InSine: return 1f - SinQuarterTurns(1f - t);
            case Easing.OutSine: return SinQuarterTurns(t);
            case Easing.InOutSine: return (1f + SinQuarterTurns(2f * t - 1f)) * 0.5f;
            case Easing.InQuad: return t * t;
            case Easing.OutQuad: return 1f - (1f - t) * (1f - t);
            case Easing.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) * 0.5f;
            case Easing.InCubic: return t * t * t;
            case Easing.OutCubic: return 1f - Cube(1f - t);
            case Easing.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) * 0.5f;
            case Easing.InBack: return BackIn * t * t * t - Back * t * t;
            case Easing.OutBack: return 1f + BackIn * Cube(t - 1f) + Back * Sq(t - 1f);
            case Easing.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((BackInOut + 1f) * 2f * t - BackInOut) * 0.5f
                    : (Sq(2f * t - 2f) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) * 0.5f;
            default: return t;
        }
    }

    /// <summary>sin(x·π/2) for x in [−1, 1], as its odd series to the 11th power (within 2e-7 of the exact value),
    /// grouped so its fused multiply-adds run side by side: a few cycles instead of a library call, for fades run by
    /// the thousand.</summary>
    internal static float SinQuarterTurns(float x)
    {
        float x2 = x * x;
        float x4 = x2 * x2;
        float a = MathF.FusedMultiplyAdd(-0.6459640975062462f, x2, 1.5707963267948966f);
        float b = MathF.FusedMultiplyAdd(-0.004681754135318687f, x2, 0.07969262624616703f);
        float c = MathF.FusedMultiplyAdd(-3.598843235212084e-06f, x2, 0.00016044118478735975f);
        float p = MathF.FusedMultiplyAdd(x4 * x4, c, MathF.FusedMultiplyAdd(x4, b, a));
        return p * x;
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
