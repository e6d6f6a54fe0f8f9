using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>
/// Expresses the tracked pointer's movement as a cumulative drag in inches from where it went down, and hands it to
/// the listeners. Listeners are walked from the last to the first, so one may remove itself from inside a callback.
/// Held keys or a gamepad's stick (<see cref="AxisInput"/>) drag too: while the axis is off rest and a finger could
/// press the handler (nothing covers it), they make a gesture of their own whose drag grows by
/// <see cref="axisDragSpeed"/> inches a second at full push. The last device used wins: a new press takes over from
/// the axis, and a change of the axis takes over from a held pointer, whose remaining events are then ignored.
/// </summary>
public class SinglePointerRunnerInputHandler : SinglePointerInputHandler
{
    /// <summary>The id the axis gesture is tracked under; no pointer has it.</summary>
    public const int AxisPointerID = int.MinValue + 1;

    /// <summary>Inches of drag per second of game time at full push of the keys or the stick: a firm drag.</summary>
    public float axisDragSpeed = 1.2f;

    private readonly List<ISinglePointerRunnerInputListener> _listeners = new();
    private Vector2 _axisDrag;
    private float _lastAxis;

    private bool AxisGesture => _pointerId == AxisPointerID;

    public IReadOnlyList<ISinglePointerRunnerInputListener> Listeners => _listeners;

    /// <summary>Screen pixels to inches. Screens that report no density use the engine's fallback density rather than dividing by zero.</summary>
    public Vector2 CalculateCumulativeDrag(PointerEventData eventData)
    {
        float dpi = Screen.DpiOrFallback;
        // Screen rows grow downward; the drag's y grows upward.
        return new Vector2((eventData.Position.X - eventData.PressPosition.X) / dpi,
            (eventData.PressPosition.Y - eventData.Position.Y) / dpi);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (AxisGesture) EndAxisGesture();
        base.OnPointerDown(eventData);
    }

    protected override void OnDisable()
    {
        if (AxisGesture) EndAxisGesture();
        else base.OnDisable();
    }

    protected override void Update()
    {
        float axis = AxisInput.Horizontal;
        bool moved = axis != _lastAxis;
        _lastAxis = axis;
        // A key held since before the finger went down does not take the gesture back; pressing one does.
        if (axis != 0f && (AxisGesture || !Input || moved) && EventSystem.PressWouldReach(GameObject, Centre()))
        {
            if (!AxisGesture) BeginAxisGesture();
            _axisDrag.X += axis * axisDragSpeed * Time.DeltaTime;
            for (int i = _listeners.Count - 1; i >= 0; i--)
                if (i < _listeners.Count) _listeners[i].OnDrag(_axisDrag);
        }
        else if (AxisGesture) EndAxisGesture();
    }

    private Vector2 Centre() => GetComponent<RectTransform>() is { } rt ? rt.GetScreenRect().Center : new Vector2(Screen.Width, Screen.Height) * 0.5f;

    private void BeginAxisGesture()
    {
        // A held pointer loses the gesture where it stands: its listeners end without a last drag.
        if (Input)
            for (int i = _listeners.Count - 1; i >= 0; i--)
                if (i < _listeners.Count) _listeners[i].OnInputEnd();
        _pointerId = AxisPointerID;
        _axisDrag = Vector2.Zero;
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (i < _listeners.Count) _listeners[i].OnInputStart();
    }

    private void EndAxisGesture()
    {
        _pointerId = NullPointerID;
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            if (i >= _listeners.Count) continue;
            var l = _listeners[i];
            l.OnDrag(_axisDrag);
            l.OnInputEnd();
        }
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
