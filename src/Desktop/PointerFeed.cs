using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Turns the mouse, touch points or an input script into pointer events for the frame, in window pixels with the
/// origin at the top-left. The mouse is pointer 0; touch points keep the ids the platform gives them. With a
/// script the real devices are ignored, so a run under a virtual screen is exactly what the script says.
/// </summary>
internal sealed class PointerFeed(InputScript? script)
{
    private bool _mouseDown;
    // The first reading only says where the mouse rests; it is no move.
    private bool _mouseSeen;
    private Vector2 _mousePos;
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<PointerEvent> _events = new();

    public IReadOnlyList<PointerEvent> Collect(int frame)
    {
        _events.Clear();
        if (script is not null)
        {
            _events.AddRange(script.EventsAt(frame));
            return _events;
        }
        int touchCount = Raylib.GetTouchPointCount();
        if (touchCount > 0) CollectTouches(touchCount);
        else
        {
            ReleaseTouches();
            CollectMouse();
        }
        return _events;
    }

    private void CollectMouse()
    {
        var pos = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (down && !_mouseDown))
        {
            _events.Add(new PointerEvent(PointerAction.Down, 0, pos));
            _mouseDown = true;
        }
        // Moves without a press too: they reach no element, but a mouse in use hides the keys' focus outline.
        else if (pos != _mousePos && (_mouseDown ? down : !down && _mouseSeen))
            _events.Add(new PointerEvent(PointerAction.Move, 0, pos));
        if (_mouseDown && !down)
        {
            _events.Add(new PointerEvent(PointerAction.Up, 0, pos));
            _mouseDown = false;
        }
        _mousePos = pos;
        _mouseSeen = true;
    }

    private void CollectTouches(int count)
    {
        // The platform may also move the mouse for the first finger; the touches are the truth while they last.
        if (_mouseDown)
        {
            _events.Add(new PointerEvent(PointerAction.Up, 0, _mousePos));
            _mouseDown = false;
        }
        _seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var pos = Raylib.GetTouchPosition(i);
            _seen.Add(id);
            if (!_touches.TryGetValue(id, out var last)) _events.Add(new PointerEvent(PointerAction.Down, id, pos));
            else if (last != pos) _events.Add(new PointerEvent(PointerAction.Move, id, pos));
            _touches[id] = pos;
        }
        // Removing the entry under the enumerator is allowed for a dictionary, so lifted fingers go in one pass.
        foreach (var (id, pos) in _touches)
        {
            if (_seen.Contains(id)) continue;
            _events.Add(new PointerEvent(PointerAction.Up, id, pos));
            _touches.Remove(id);
        }
    }

    private void ReleaseTouches()
    {
        if (_touches.Count == 0) return;
        foreach (var (id, pos) in _touches) _events.Add(new PointerEvent(PointerAction.Up, id, pos));
        _touches.Clear();
    }
}
