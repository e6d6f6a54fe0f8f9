namespace Engine;

/// <summary>Advances every running tween once per frame.</summary>
public static class TweenRunner
{
    internal static void Tick() { }

    internal static void ResetState() { }
}
