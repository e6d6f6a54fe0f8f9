namespace Engine;

/// <summary>Routes pointer input to the topmost interface element under the pointer.</summary>
public static class EventSystem
{
    /// <summary>Runs at the top of every frame: turns queued pointer input into element callbacks.</summary>
    internal static void ProcessInput() { }

    internal static void ResetState() { }
}
