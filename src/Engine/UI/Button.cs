namespace Engine;

/// <summary>Keys that press a button without a pointer (Enter, Escape, a pause key, a gamepad's buttons).</summary>
[Flags]
public enum UiShortcut
{
    None = 0,
    /// <summary>Confirm: the default button of what is on screen (start, next, resume, yes).</summary>
    Submit = 1,
    /// <summary>Back: leave what is on screen (open the menu, ask before quitting, no).</summary>
    Cancel = 2,
    /// <summary>Pause and resume.</summary>
    Pause = 4,
}

/// <summary>
/// A clickable element: runs its <see cref="OnClick"/> actions when a pointer is pressed and released over it, or
/// Submit is pressed while it has the focus, while it is interactable. It tints its target graphic (by default the
/// first graphic on its object) to show the pressed and the non-interactable looks. Needs a raycast-target graphic on
/// its object or a child to be hit.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _target;
    private readonly List<int> _pressedBy = new(2);

    public ClickActions OnClick { get; } = new();

    /// <summary>The shortcuts that press this button while a pointer could press it (see <see cref="EventSystem.QueueShortcut"/>).</summary>
    public UiShortcut Shortcuts { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target is not null && _target.TintSource == this) _target.TintSource = null;
            _target = value;
            if (value is not null) value.TintSource = this;
        }
    }

    public bool IsPressed => _pressedBy.Count > 0;

    public Color CurrentTint => !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>Clicks the button from code, with the same interactable check as a pointer click.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected internal override void Awake()
    {
        if (_target is null) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnSubmit() => Click();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _pressedBy.Clear();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) { if (IsInteractable()) _pressedBy.Add(eventData.PointerId); }
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _pressedBy.Remove(eventData.PointerId);
    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();
}

/// <summary>
/// The actions a button runs on click, in the order they were added. Listeners may be added, removed or replaced
/// from inside a click: the click that is running finishes with the list it started with.
/// </summary>
public sealed class ClickActions
{
    private Action[] _actions = Array.Empty<Action>();

    public int Count => _actions.Length;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var next = new Action[_actions.Length + 1];
        _actions.CopyTo(next, 0);
        next[^1] = action;
        _actions = next;
    }

    /// <summary>Removes the first occurrence; nothing happens when it is absent.</summary>
    public void RemoveListener(Action action)
    {
        int i = Array.IndexOf(_actions, action);
        if (i < 0) return;
        var next = new Action[_actions.Length - 1];
        Array.Copy(_actions, 0, next, 0, i);
        Array.Copy(_actions, i + 1, next, i, _actions.Length - i - 1);
        _actions = next;
    }

    public void RemoveAllListeners() => _actions = Array.Empty<Action>();

    /// <summary>Replaces every action by this one.</summary>
    public void Set(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions = new[] { action };
    }

    public void Invoke()
    {
        var snapshot = _actions;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}
