namespace Engine;

/// <summary>Runs the world without a window: a loop of <see cref="World.Step"/> with a fixed frame time, the audio
/// updated after each step as the window's host does (so streams keep time on a silent device).</summary>
public static class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public static void Run(int frames, float dt = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++) Frame(dt);
    }

    private static void Frame(float dt)
    {
        World.Step(dt);
        Audio.Update(dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public static bool RunUntil(Func<bool> condition, int maxFrames, float dt = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(dt);
        }
        return condition();
    }

    /// <summary>Steps for <paramref name="seconds"/> of real time.</summary>
    public static void RunSeconds(float seconds, float dt = DefaultFrameTime) => Run((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);
}
