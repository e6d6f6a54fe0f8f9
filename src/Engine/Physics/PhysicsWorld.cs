namespace Engine;

/// <summary>Trigger overlaps and ray casts over every enabled collider.</summary>
public static class PhysicsWorld
{
    /// <summary>Runs once per fixed step, after the physics-step callbacks: delivers trigger entries.</summary>
    internal static void FixedStep() { }

    internal static void ResetState() { }
}
