namespace Engine;

/// <summary>Frame and game time. Game time advances by the frame time multiplied by <see cref="TimeScale"/>.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame (during fixed steps: the fixed step).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of game time since the world started.</summary>
    public static float GameTime { get; internal set; }
    public static float UnscaledTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static int FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    /// <summary>How far this frame is from the last fixed step toward the next, 0 to 1: where objects moved in fixed
    /// steps are drawn between their last two poses.</summary>
    public static float FixedStepProgress { get; internal set; }

    private static float _timeScale = 1f;
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>The most fixed steps one frame may run, so a long stall does not snowball.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = GameTime = UnscaledTime = 0;
        FrameCount = 0;
        _timeScale = 1f;
        FixedDeltaTime = 0.02f;
        InFixedStep = false;
        FixedStepProgress = 0;
    }
}
