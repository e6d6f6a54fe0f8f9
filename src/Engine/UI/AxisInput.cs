namespace Engine;

/// <summary>
/// A held direction from keys or a gamepad, as opposed to a pointer's position: the host sets it every frame
/// (−1 full left, 1 full right, 0 at rest) and components that steer read it. Values outside −1..1 and
/// non-numbers are kept out.
/// </summary>
public static class AxisInput
{
    private static float _horizontal;

    public static float Horizontal
    {
        get => _horizontal;
        set => _horizontal = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    internal static void ResetState() => _horizontal = 0f;
}
