using System.Numerics;

namespace Engine;

/// <summary>
/// Where the interface learns how the 3D view projects onto the screen. The rendering layer installs
/// <see cref="WorldToScreen"/> (the main camera's projection: x, y in screen pixels, top-left origin; z = depth
/// in front of the camera, negative behind it). Until then nothing projects.
/// </summary>
public static class UiProjection
{
    public static Func<Vector3, Vector3>? WorldToScreen { get; set; }

    /// <summary>Screen pixel of a world point; false when no projection is installed or the point is behind the camera.</summary>
    public static bool TryWorldToScreen(Vector3 world, out Vector2 screen)
    {
        screen = default;
        var f = WorldToScreen;
        if (f is null) return false;
        var p = f(world);
        if (p.Z < 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        screen = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A world point in a canvas's units (for placing interface elements over world objects).</summary>
    public static bool TryWorldToCanvas(Canvas canvas, Vector3 world, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        if (!TryWorldToScreen(world, out var screen)) return false;
        canvasPoint = canvas.ScreenToCanvasPoint(screen);
        return true;
    }

    internal static void ResetState() => WorldToScreen = null;
}
