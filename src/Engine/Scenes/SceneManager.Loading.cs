namespace Engine;

public static partial class SceneManager
{
    /// <summary>Runs at the end of every frame: carries out scene loads requested during the frame.</summary>
    internal static void ProcessPendingLoads() { }

    internal static void ResetLoading() { }
}
