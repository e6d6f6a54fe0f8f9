using System.Numerics;

namespace Engine;

/// <summary>
/// A horizontal slider: a value from <see cref="MinValue"/> to <see cref="MaxValue"/>, in steps of
/// <see cref="StepSize"/> (0: any value). A press on its rectangle sets the value under the pointer and a drag follows
/// it; <see cref="StepLeft"/> and <see cref="StepRight"/> move it a step, for keys and focus navigation. The last
/// slider a pointer pressed is the <see cref="Selected"/> one, which <see cref="StepSelected"/> moves while it can be
/// used. It shows its value by the width of <see cref="Fill"/> and the place of <see cref="Handle"/>, both laid out
/// across its own rectangle. Needs a raycast-target graphic on its object to be pressed.
/// </summary>
public sealed class UiSlider : Behaviour, IPointerDownHandler, IDragHandler
{
    private static UiSlider? _selected;

    static UiSlider() => ProcessState.RegisterReset(static () => _selected = null);

    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public float StepSize { get; set; }
    public bool Interactable { get; set; } = true;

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

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Effective(Transform).Interactable;

    public void StepLeft() => StepBy(-1);
    public void StepRight() => StepBy(1);

    private void StepBy(int direction)
    {
        if (!IsInteractable()) return;
        float step = StepSize > 0 ? StepSize : (MaxValue - MinValue) / 10f;
        Value = _value + direction * step;
    }

    /// <summary>The slider a pointer pressed last, while it is on screen and usable; else null.</summary>
    public static UiSlider? Selected => _selected is { IsDestroyed: false } s && s.IsInteractable() ? s : null;

    /// <summary>Makes this the slider that <see cref="StepSelected"/> moves, as a press on it would.</summary>
    public void Select() => _selected = this;

    /// <summary>Moves the selected slider one step left (negative) or right (positive); nothing when none is selected.</summary>
    public static void StepSelected(int direction)
    {
        if (Selected is { } s) s.StepBy(Math.Sign(direction));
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
        _selected = this;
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
