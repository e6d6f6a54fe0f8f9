using System.Numerics;

namespace Engine;

/// <summary>
/// How the interface learns where the 3D view puts a world point on the screen: x, y in screen pixels (top-left
/// origin), z = depth in front of the camera, negative behind it. By default the main camera's projection;
/// <see cref="WorldToScreen"/> replaces it (tools, tests).
/// </summary>
public static class UiProjection
{
    public static Func<Vector3, Vector3>? WorldToScreen { get; set; }

    /// <summary>Screen pixel of a world point; false when there is no camera or the point is behind the camera.</summary>
    public static bool TryWorldToScreen(Vector3 world, out Vector2 screen)
    {
        screen = default;
        Vector3 p;
        if (WorldToScreen is { } f) p = f(world);
        else if (Camera.Main is { } cam) p = cam.WorldToScreenPoint(world, Screen.Width, Screen.Height);
        else return false;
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
