using System.Numerics;
using Engine;

namespace TestSupport;

/// <summary>
/// Drives the interface headlessly the way a finger would: queues raw pointer input through
/// <see cref="PointerInput"/> and steps frames so the event system delivers it. Positions are screen pixels
/// (top-left origin). Each call steps at least one frame, so what it caused is visible when it returns.
/// </summary>
public sealed class PointerDriver
{
    private readonly Dictionary<int, Vector2> _held = new();

    public float FrameTime { get; set; } = HeadlessHost.DefaultFrameTime;

    private Vector2 PositionOf(int pointerId) =>
        _held.TryGetValue(pointerId, out var p) ? p : throw new InvalidOperationException($"Pointer {pointerId} is not held.");

    public void Step(int frames = 1) => HeadlessHost.Run(frames, FrameTime);

    /// <summary>Press and release at one point, one frame apart.</summary>
    public void Tap(Vector2 position, int pointerId = 0)
    {
        Press(position, pointerId);
        Release(pointerId);
    }

    /// <summary>Taps the centre of an element as it is drawn now.</summary>
    public void Tap(RectTransform element, int pointerId = 0) => Tap(element.GetScreenRect().Center, pointerId);

    public void Press(Vector2 position, int pointerId = 0)
    {
        PointerInput.Down(pointerId, position);
        _held[pointerId] = position;
        Step();
    }

    /// <summary>Moves a held pointer to <paramref name="to"/> in <paramref name="frames"/> equal steps, one frame each.</summary>
    public void Drag(Vector2 to, int frames = 1, int pointerId = 0)
    {
        var from = PositionOf(pointerId);
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            PointerInput.Move(pointerId, p);
            _held[pointerId] = p;
            Step();
        }
    }

    /// <summary>Releases a held pointer where it is, or at <paramref name="at"/>.</summary>
    public void Release(int pointerId = 0, Vector2? at = null)
    {
        var p = at ?? PositionOf(pointerId);
        PointerInput.Up(pointerId, p);
        _held.Remove(pointerId);
        Step();
    }
}
