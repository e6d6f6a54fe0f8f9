using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>
/// Expresses the tracked pointer's movement as a cumulative drag in inches from where it went down, and hands it to
/// the listeners. Listeners are walked from the last to the first, so one may remove itself from inside a callback.
/// </summary>
public class SinglePointerRunnerInputHandler : SinglePointerInputHandler
{
    private readonly List<ISinglePointerRunnerInputListener> _listeners = new();

    public IReadOnlyList<ISinglePointerRunnerInputListener> Listeners => _listeners;

    /// <summary>Screen pixels to inches. Screens that report no density use the engine's fallback density rather than dividing by zero.</summary>
    public Vector2 CalculateCumulativeDrag(PointerEventData eventData)
    {
        float dpi = Screen.DpiOrFallback;
        // Screen rows grow downward; the drag's y grows upward.
        return new Vector2((eventData.Position.X - eventData.PressPosition.X) / dpi,
            (eventData.PressPosition.Y - eventData.Position.Y) / dpi);
    }

    protected override void OnSinglePointerDown(PointerEventData eventData)
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (i < _listeners.Count) _listeners[i].OnInputStart();
    }

    protected override void OnSinglePointerDrag(PointerEventData eventData)
    {
        var drag = CalculateCumulativeDrag(eventData);
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (i < _listeners.Count) _listeners[i].OnDrag(drag);
    }

    protected override void OnSinglePointerUp(PointerEventData eventData)
    {
        var drag = CalculateCumulativeDrag(eventData);
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            if (i >= _listeners.Count) continue;
            var l = _listeners[i];
            l.OnDrag(drag);
            l.OnInputEnd();
        }
    }

    /// <summary>Each listener's gesture ends where its last drag left it: no final drag.</summary>
    protected override void OnSinglePointerCancel()
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (i < _listeners.Count) _listeners[i].OnInputEnd();
    }

    public void AddListener(ISinglePointerRunnerInputListener listener)
    {
        if (Input) listener.OnInputStart();
        _listeners.Add(listener);
    }

    public void RemoveListener(ISinglePointerRunnerInputListener listener)
    {
        if (Input) listener.OnInputEnd();
        _listeners.Remove(listener);
    }
}
