using System.Numerics;

namespace Engine;

/// <summary>
/// Raw pointer input, queued by the desktop host (mouse = pointer 0, touches with their own ids) or by tests,
/// and turned into element callbacks by the <see cref="EventSystem"/> at the top of the next frame.
/// Positions are screen pixels, origin top-left, y downward.
/// </summary>
public static class PointerInput
{
    internal enum Kind : byte { Down, Move, Up }

    internal readonly record struct Event(Kind Kind, int PointerId, Vector2 Position);

    private static List<Event> _queue = new();
    private static List<Event> _spare = new();

    public static void Down(int pointerId, Vector2 screenPosition) => Enqueue(Kind.Down, pointerId, screenPosition);
    public static void Move(int pointerId, Vector2 screenPosition) => Enqueue(Kind.Move, pointerId, screenPosition);
    public static void Up(int pointerId, Vector2 screenPosition) => Enqueue(Kind.Up, pointerId, screenPosition);

    /// <summary>Events queued and not yet processed.</summary>
    public static int PendingCount => _queue.Count;

    private static void Enqueue(Kind kind, int id, Vector2 pos)
    {
        // A NaN position would fail every hit test and poison drags; drop the event rather than guess.
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) return;
        _queue.Add(new Event(kind, id, pos));
    }

    /// <summary>Hands over what was queued so far; events queued by handlers while it runs wait for the next frame.</summary>
    internal static List<Event> Take()
    {
        var taken = _queue;
        _queue = _spare;
        _spare = taken;
        return taken;
    }

    internal static void ResetState()
    {
        _queue.Clear();
        _spare.Clear();
    }
}

/// <summary>What a pointer callback is told. One instance per press is shared by that press's callbacks.</summary>
public sealed class PointerEventData
{
    public PointerEventData() { }
    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; set; }

    /// <summary>Current screen position, pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Screen position where this pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>The object under the pointer when it went down (the hit graphic's object), if any.</summary>
    public GameObject? PressedObject { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
