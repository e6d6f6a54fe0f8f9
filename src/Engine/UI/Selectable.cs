namespace Engine;

/// <summary>A direction of focus navigation, on the screen as the player sees it.</summary>
public enum MoveDirection { Left, Right, Up, Down }

/// <summary>
/// An element the focus can rest on: a button, a tab, a switch, a slider. Keys and a gamepad move the focus from one
/// to the nearest in a direction and press the focused one (see <see cref="EventSystem"/>); a pointer presses it
/// directly. A screen says which of its elements takes the focus first (<see cref="FirstFocus"/>); the rest follows
/// from where the elements lie.
/// </summary>
public abstract class Selectable : Behaviour
{
    private static readonly List<Selectable> _enabled = new();

    /// <summary>Every enabled selectable in an active object, in the order they were enabled.</summary>
    internal static IReadOnlyList<Selectable> AllEnabled => _enabled;

    internal static void ResetState() => _enabled.Clear();

    /// <summary>The element's own switch; see <see cref="IsInteractable"/> for the effective state.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the focus may come here by keys (false: only a pointer reaches it).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Takes the focus when its screen comes up and nothing on it held the focus before.</summary>
    public bool FirstFocus { get; set; }

    /// <summary>The rectangle the focus outline goes around and navigation measures from; the element's own when
    /// unset (a full-screen tap area outlines its hint instead).</summary>
    public RectTransform? FocusRect { get; set; }

    /// <summary>Own switch, active and enabled, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Effective(Transform).Interactable;

    /// <summary>Whether the focus rests here now.</summary>
    public bool IsFocused => EventSystem.Focused == this;

    /// <summary>Where the focus outline goes, in screen pixels.</summary>
    public Rect FocusScreenRect => (FocusRect is { IsDestroyed: false } r ? r : RectTransform.Of(GameObject)).GetScreenRect();

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable() => _enabled.Remove(this);

    /// <summary>Submit (Enter, Space, the pad's south button) while focused. Called only while interactable.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>A direction while focused: true when the element used it itself (a slider steps), so the focus stays.
    /// Called only while interactable.</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;
}
