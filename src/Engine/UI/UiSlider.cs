using System.Numerics;

namespace Engine;

/// <summary>
/// A horizontal slider: a value from <see cref="MinValue"/> to <see cref="MaxValue"/>, in steps of
/// <see cref="StepSize"/> (0: any value). A press on its rectangle sets the value under the pointer and a drag follows
/// it; <see cref="StepLeft"/> and <see cref="StepRight"/> move it a step, and so do the keys' left and right while it
/// has the focus (a press gives it the focus too), up and down moving the focus on. It shows its value by the width
/// of <see cref="Fill"/> and the place of <see cref="Handle"/>, both laid out across its own rectangle. Needs a
/// raycast-target graphic on its object to be pressed.
/// </summary>
public sealed class UiSlider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public float StepSize { get; set; }

    /// <summary>Stretched over the slider's left part, up to the value.</summary>
    public RectTransform? Fill { get; set; }

    /// <summary>Anchored at the value along the slider.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Called with the new value whenever a press, a drag or a step changes it.</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Shows a value (a stored one, as the slider wakes) without calling <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Where the value lies along the slider, 0 (left end) to 1.</summary>
    public float Fraction => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void StepLeft() => StepBy(-1);
    public void StepRight() => StepBy(1);

    private void StepBy(int direction)
    {
        if (!IsInteractable()) return;
        float step = StepSize > 0 ? StepSize : (MaxValue - MinValue) / 10f;
        Value = _value + direction * step;
    }

    protected internal override bool OnMove(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
        StepBy(direction == MoveDirection.Left ? -1 : 1);
        return true;
    }

    private void Set(float value, bool notify)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, MinValue, MaxValue) : MinValue;
        if (StepSize > 0) v = Math.Clamp(MinValue + MathF.Round((v - MinValue) / StepSize) * StepSize, MinValue, MaxValue);
        bool changed = v != _value;
        _value = v;
        Show();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    private void Show()
    {
        float t = Fraction;
        Fill?.SetAnchors(Vector2.Zero, new Vector2(t, 1f));
        Handle?.SetAnchors(new Vector2(t, 0.5f), new Vector2(t, 0.5f));
    }

    protected internal override void Awake() => Show();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        SetFromScreen(eventData.Position);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromScreen(eventData.Position);
    }

    private void SetFromScreen(Vector2 screen)
    {
        var r = RectTransform.Of(GameObject).GetScreenRect();
        if (r.Width <= 0) return;
        float t = Math.Clamp((screen.X - r.X) / r.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }
}
