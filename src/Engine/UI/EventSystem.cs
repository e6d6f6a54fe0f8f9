using System.Numerics;

namespace Engine;

/// <summary>
/// Routes pointer input to the topmost interface element under the pointer. At the top of every frame it turns the
/// queued <see cref="PointerInput"/> events, in order, into callbacks:
/// <list type="bullet">
/// <item>down: the topmost raycast-target graphic under the pointer is hit (later drawn = on top, see
/// <see cref="UiDrawList"/>; branches under a canvas group that does not block raycasts are skipped). On the hit
/// object, or the nearest object above it that has one, the down, drag, up and click handlers are picked for the
/// whole press; down handlers are called at once.</item>
/// <item>move: the press's drag handlers get the new position and the delta, even when the pointer has left them.</item>
/// <item>up: the press's up handlers are called; click handlers too when the release is over the same click
/// handler that was pressed.</item>
/// </list>
/// Every pointer id is a press of its own; nothing is filtered, so a handler that wants one pointer ignores others.
/// All handlers of one kind on the chosen object are called, in component order; disabled or inactive ones are skipped.
/// </summary>
public static partial class EventSystem
{
    private sealed class Press(PointerEventData data)
    {
        public readonly PointerEventData Data = data;
        public GameObject? DownTarget, DragTarget, UpTarget, ClickTarget;
    }

    private static readonly Dictionary<int, Press> _presses = new();

    /// <summary>Whether a pointer is currently held down.</summary>
    public static bool IsPointerDown(int pointerId) => _presses.ContainsKey(pointerId);

    public static int PressedPointerCount => _presses.Count;

    /// <summary>The topmost raycast-target graphic at a screen point, or null.</summary>
    public static Graphic? RaycastTopmost(Vector2 screen) => TopmostIn(UiDrawList.Build(), screen);

    /// <summary>
    /// Queues a shortcut key for the top of the next frame, after the pointer input: it clicks the topmost
    /// interactable button that carries the shortcut and that a pointer could press now (a tap at the centre of one of
    /// its graphics would reach it), so a panel over the screen takes the keys from what lies under it.
    /// </summary>
    public static void QueueShortcut(UiShortcut shortcut)
    {
        if (shortcut != UiShortcut.None) _commands.Add(new Command(CommandKind.Shortcut, shortcut, default));
    }

    /// <summary>The button a shortcut would press now, or null when nothing on screen takes it.</summary>
    public static Button? ShortcutTarget(UiShortcut shortcut)
    {
        var items = UiDrawList.Build();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Graphic.RaycastTarget || !item.BlocksRaycasts) continue;
            var owner = FindHandler<IPointerClickHandler>(item.Graphic.GameObject);
            if (owner?.GetComponent<Button>() is not { } button || (button.Shortcuts & shortcut) == 0 || !button.IsInteractable()) continue;
            var r = item.ScreenRect;
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            if (FindHandler<IPointerClickHandler>(TopmostIn(items, centre)?.GameObject) == owner) return button;
        }
        return null;
    }

    private static Graphic? TopmostIn(IReadOnlyList<UiDrawItem> items, Vector2 screen)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Graphic.RaycastTarget && item.BlocksRaycasts && item.ScreenRect.Contains(screen)) return item.Graphic;
        }
        return null;
    }

    /// <summary>Whether a press at the screen point would reach <paramref name="target"/>'s down handlers, that is
    /// whether nothing covers it there.</summary>
    public static bool PressWouldReach(GameObject target, Vector2 screen) =>
        FindHandler<IPointerDownHandler>(RaycastTopmost(screen)?.GameObject) == target;

    /// <summary>Whether any raycast-target element lies under the point.</summary>
    public static bool IsOverUi(Vector2 screen) => RaycastTopmost(screen) is not null;

    /// <summary>Runs at the top of every frame: turns queued pointer input into element callbacks.</summary>
    internal static void ProcessInput()
    {
        PruneLostTargets();
        var events = PointerInput.Take();
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                // A pointer in use hides the focus outline; the next key brings it back.
                if (e.Kind != PointerInput.Kind.Up) FocusVisible = false;
                switch (e.Kind)
                {
                    case PointerInput.Kind.Down: HandleDown(e.PointerId, e.Position); break;
                    case PointerInput.Kind.Move: HandleMove(e.PointerId, e.Position); break;
                    case PointerInput.Kind.Up: HandleUp(e.PointerId, e.Position); break;
                }
            }
        }
        finally { events.Clear(); }
        ProcessCommands();
    }

    private static void HandleDown(int id, Vector2 pos)
    {
        // A second down for a held pointer means its release was lost: end the old press first, without a click.
        if (_presses.ContainsKey(id)) EndPress(id, pos, allowClick: false);

        // A fresh data object per press, so a handler that keeps one is not surprised by a later press.
        var data = new PointerEventData(id) { Position = pos, PressPosition = pos, Delta = Vector2.Zero };
        var press = new Press(data);
        var hit = RaycastTopmost(pos)?.GameObject;
        data.PressedObject = hit;
        // What a pointer presses has the focus from then on, so keys go on from there.
        if (SelectableAt(hit) is { Navigable: true } pressed) _focused = pressed;
        press.DownTarget = FindHandler<IPointerDownHandler>(hit);
        press.DragTarget = FindHandler<IDragHandler>(hit);
        press.UpTarget = FindHandler<IPointerUpHandler>(hit);
        press.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        _presses[id] = press;

        if (press.DownTarget is { } t) Dispatch<IPointerDownHandler>(t, data, static (h, d) => h.OnPointerDown(d));
    }

    private static void HandleMove(int id, Vector2 pos)
    {
        if (!_presses.TryGetValue(id, out var press)) return;
        var data = press.Data;
        var delta = pos - data.Position;
        if (delta == Vector2.Zero) return;
        PruneLostTargets();
        data.Delta = delta;
        data.Position = pos;
        if (press.DragTarget is { } t) Dispatch<IDragHandler>(t, data, static (h, d) => h.OnDrag(d));
    }

    private static void HandleUp(int id, Vector2 pos)
    {
        if (_presses.ContainsKey(id)) EndPress(id, pos, allowClick: true);
    }

    private static void EndPress(int id, Vector2 pos, bool allowClick)
    {
        var press = _presses[id];
        PruneLostTargets();
        _presses.Remove(id);
        var data = press.Data;
        data.Delta = pos - data.Position;
        data.Position = pos;
        if (press.UpTarget is { } up) Dispatch<IPointerUpHandler>(up, data, static (h, d) => h.OnPointerUp(d));
        if (allowClick && press.ClickTarget is { } click && IsLive(click)
            && FindHandler<IPointerClickHandler>(RaycastTopmost(pos)?.GameObject) == click)
            Dispatch<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d));
    }

    /// <summary>
    /// An element that went inactive or was destroyed while pressed has lost the press for good: it gets no
    /// drag, up or click from it even if it comes back before the release (it must end the gesture itself
    /// when it goes inactive).
    /// </summary>
    private static void PruneLostTargets()
    {
        foreach (var press in _presses.Values)
        {
            if (press.DownTarget is { } d && !IsLive(d)) press.DownTarget = null;
            if (press.DragTarget is { } g && !IsLive(g)) press.DragTarget = null;
            if (press.UpTarget is { } u && !IsLive(u)) press.UpTarget = null;
            if (press.ClickTarget is { } c && !IsLive(c)) press.ClickTarget = null;
        }
    }

    private static bool IsLive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    /// <summary>The hit object or the nearest object above it with a live handler of that kind.</summary>
    private static GameObject? FindHandler<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && IsLiveHandler(comps[i])) return t.GameObject;
        }
        return null;
    }

    private static bool IsLiveHandler(Component c) =>
        c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed && c.IsAttached && c.GameObject.ActiveInHierarchy;

    private static void Dispatch<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!IsLive(target)) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
            if (comps[i] is T handler && IsLiveHandler(comps[i])) call(handler, data);
    }

    internal static void ResetState()
    {
        _presses.Clear();
        ResetFocus();
        PointerInput.ResetState();
        AxisInput.ResetState();
        Canvas.ResetState();
        Screen.ResetState();
        UiProjection.ResetState();
    }
}
