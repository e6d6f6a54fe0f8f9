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
    public static float Evaluate(Easing easing, float t)
    {
        if (!(t > 0f)) return 0f; // NaN counts as the start
        if (t >= 1f) return 1f;
        switch (easing)
        {
            case Easing.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Easing.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Easing.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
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

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
