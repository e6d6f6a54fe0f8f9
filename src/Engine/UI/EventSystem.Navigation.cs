using System.Numerics;

namespace Engine;

/// <summary>
/// Focus navigation, for keys and a gamepad. One <see cref="Selectable"/> on screen has the focus; a direction moves it
/// to the nearest interactable selectable that way, Submit presses it, and the shortcuts (<see cref="UiShortcut"/>)
/// stay what they were. An element is on screen when a pointer could press it now: a tap at the middle of its focus
/// rectangle would reach it, so a panel over the screen takes the focus from what it covers. When the focused element
/// leaves the screen the focus goes back to the last element that had it and is on screen again (a panel closes: the
/// button that opened it), else to the topmost element marked <see cref="Selectable.FirstFocus"/>, else nowhere until
/// a direction is pressed. The outline shows from the first key on and hides when a pointer is used.
/// </summary>
public static partial class EventSystem
{
    private enum CommandKind : byte { Shortcut, Move, Submit }

    private readonly record struct Command(CommandKind Kind, UiShortcut Shortcut, MoveDirection Direction);

    /// <summary>How many elements that lost the focus to a panel are remembered, for when the panels close.</summary>
    private const int HistoryLength = 8;

    private static readonly List<Command> _commands = new();
    private static readonly List<Selectable> _history = new();
    private static readonly List<Selectable> _candidates = new();
    private static Selectable? _focused;

    /// <summary>The element with the focus as last seen; <see cref="UpdateFocus"/> first when the screen may have changed.</summary>
    public static Selectable? Focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>Whether the focus outline shows: from a key on, until a pointer moves or presses.</summary>
    public static bool FocusVisible { get; private set; }

    /// <summary>Queues a step of the focus, for the top of the next frame.</summary>
    public static void QueueNavigation(MoveDirection direction) => _commands.Add(new Command(CommandKind.Move, UiShortcut.None, direction));

    /// <summary>Queues Submit: the focused element's press while its outline shows; else, as before any navigation,
    /// the <see cref="UiShortcut.Submit"/> button on screen (the player used a pointer last and sees no focus).</summary>
    public static void QueueSubmit() => _commands.Add(new Command(CommandKind.Submit, UiShortcut.Submit, default));

    /// <summary>Puts the focus on <paramref name="selectable"/> (null: nowhere).</summary>
    public static void SetFocus(Selectable? selectable, bool show = false)
    {
        _focused = selectable;
        if (show) FocusVisible = true;
    }

    /// <summary>The element with the focus on the screen as it is now, after the rules above.</summary>
    public static Selectable? UpdateFocus()
    {
        ValidateFocus(UiDrawList.Build());
        return _focused;
    }

    /// <summary>Where the focus outline goes this frame, given the frame's draw list; false when none shows.</summary>
    public static bool TryGetFocusOutline(IReadOnlyList<UiDrawItem> items, out Rect rect)
    {
        rect = default;
        if (!FocusVisible) return false;
        ValidateFocus(items);
        if (_focused is null) return false;
        rect = _focused.FocusScreenRect;
        return true;
    }

    private static void ProcessCommands()
    {
        if (_commands.Count == 0) return;
        // One key per frame: a second key waits until the first one's press has changed the screen.
        var c = _commands[0];
        _commands.RemoveAt(0);
        switch (c.Kind)
        {
            case CommandKind.Shortcut: ShortcutTarget(c.Shortcut)?.Click(); break;
            case CommandKind.Move: Move(c.Direction); break;
            case CommandKind.Submit: Submit(); break;
        }
    }

    private static void Submit()
    {
        bool seen = FocusVisible;
        FocusVisible = true;
        ValidateFocus(UiDrawList.Build());
        if (seen && _focused is { } f)
        {
            if (f.IsInteractable()) f.OnSubmit();
            return;
        }
        ShortcutTarget(UiShortcut.Submit)?.Click();
    }

    private static void Move(MoveDirection direction)
    {
        bool seen = FocusVisible;
        FocusVisible = true;
        var items = UiDrawList.Build();
        bool landed = ValidateFocus(items);
        if (_focused is null)
        {
            _focused = TopLeft(items);
            return;
        }
        // While the outline shows, the draw keeps the focus on screen: a focus that only lands now came with a
        // screen that opened this very frame, and landing is the step. Unseen, the step goes on from where it lands.
        if (landed && seen) return;
        if (_focused.IsInteractable() && _focused.OnMove(direction)) return;
        if (Nearest(_focused, direction, items) is { } next) _focused = next;
    }

    /// <summary>Keeps the focus on screen by the rules in the summary; true when it moved.</summary>
    private static bool ValidateFocus(IReadOnlyList<UiDrawItem> items)
    {
        var lost = _focused;
        if (lost is not null && IsOnScreen(lost, items)) return false;
        _focused = null;
        // Covered, not gone: it comes back when what covers it goes.
        if (lost is { IsDestroyed: false } && lost.GameObject.ActiveInHierarchy) Remember(lost);
        for (int i = _history.Count - 1; i >= 0; i--)
        {
            var h = _history[i];
            if (h.IsDestroyed) { _history.RemoveAt(i); continue; }
            if (!IsOnScreen(h, items)) continue;
            _history.RemoveAt(i);
            _focused = h;
            return true;
        }
        _focused = TopmostFirstFocus(items);
        return _focused is not null || lost is not null;
    }

    private static void Remember(Selectable s)
    {
        _history.Remove(s);
        _history.Add(s);
        if (_history.Count > HistoryLength) _history.RemoveAt(0);
    }

    /// <summary>Of the elements marked to take the focus first that are on screen, the one drawn last.</summary>
    private static Selectable? TopmostFirstFocus(IReadOnlyList<UiDrawItem> items)
    {
        Selectable? best = null;
        int bestAt = -1;
        var enabled = Selectable.AllEnabled;
        for (int i = 0; i < enabled.Count; i++)
        {
            var s = enabled[i];
            if (!s.FirstFocus || !IsOnScreen(s, items)) continue;
            int at = LastDrawn(s, items);
            if (at > bestAt) (best, bestAt) = (s, at);
        }
        return best;
    }

    private static int LastDrawn(Selectable s, IReadOnlyList<UiDrawItem> items)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (SelectableAt(items[i].Graphic.GameObject) == s) return i;
        return -1;
    }

    /// <summary>Every interactable selectable on screen but <paramref name="except"/>.</summary>
    private static void Collect(IReadOnlyList<UiDrawItem> items, Selectable? except)
    {
        _candidates.Clear();
        var enabled = Selectable.AllEnabled;
        for (int i = 0; i < enabled.Count; i++)
        {
            var s = enabled[i];
            if (s != except && s.IsInteractable() && IsOnScreen(s, items)) _candidates.Add(s);
        }
    }

    private static bool IsOnScreen(Selectable s, IReadOnlyList<UiDrawItem> items)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.Navigable) return false;
        var r = s.FocusScreenRect;
        if (!(r.Width > 0 && r.Height > 0)) return false;
        var c = r.Center;
        if (c.X < 0 || c.Y < 0 || c.X >= Screen.Width || c.Y >= Screen.Height) return false;
        return SelectableAt(TopmostIn(items, c)?.GameObject) == s;
    }

    /// <summary>The selectable on the hit object or the nearest one above it.</summary>
    private static Selectable? SelectableAt(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { IsActiveAndEnabled: true } s) return s;
        }
        return null;
    }

    /// <summary>With nothing focused, a direction starts at the element highest on the screen, then leftmost.</summary>
    private static Selectable? TopLeft(IReadOnlyList<UiDrawItem> items)
    {
        Collect(items, null);
        Selectable? best = null;
        Vector2 bestAt = default;
        foreach (var s in _candidates)
        {
            var at = s.FocusScreenRect.Min;
            if (best is null || at.Y < bestAt.Y || (at.Y == bestAt.Y && at.X < bestAt.X)) (best, bestAt) = (s, at);
        }
        return best;
    }

    /// <summary>
    /// The interactable element nearest to <paramref name="from"/> in <paramref name="direction"/>: its near edge lies
    /// past the middle of <paramref name="from"/> that way, and it is no farther aside than ahead. One that overlaps it
    /// across (the next in its row or column) wins over any that does not; among them the score is the distance that
    /// way plus twice the gap across. Ties go to the one whose middle is nearer across, then to the upper, then the
    /// left one.
    /// </summary>
    private static Selectable? Nearest(Selectable from, MoveDirection direction, IReadOnlyList<UiDrawItem> items)
    {
        Collect(items, from);
        var a = from.FocusScreenRect;
        bool vertical = direction is MoveDirection.Up or MoveDirection.Down;
        float sign = direction is MoveDirection.Down or MoveDirection.Right ? 1f : -1f;
        Selectable? best = null;
        (int aside, float score, float offset, float y, float x) bestKey = default;
        foreach (var s in _candidates)
        {
            var b = s.FocusScreenRect;
            float along = sign * (vertical ? b.Center.Y - a.Center.Y : b.Center.X - a.Center.X);
            // Its near edge past the middle of this one: a neighbour in the row, grown by a pop, is not above it.
            float nearEdge = direction switch
            {
                MoveDirection.Down => b.Y - a.Center.Y,
                MoveDirection.Up => a.Center.Y - b.YMax,
                MoveDirection.Right => b.X - a.Center.X,
                _ => a.Center.X - b.XMax,
            };
            if (along < 1f || nearEdge < 0f) continue;
            float gap = vertical
                ? MathF.Max(0f, MathF.Max(a.X, b.X) - MathF.Min(a.XMax, b.XMax))
                : MathF.Max(0f, MathF.Max(a.Y, b.Y) - MathF.Min(a.YMax, b.YMax));
            if (gap > along) continue; // farther aside than ahead: that is another direction
            float offset = MathF.Abs(vertical ? b.Center.X - a.Center.X : b.Center.Y - a.Center.Y);
            var key = (gap > 0f ? 1 : 0, along + 2f * gap, offset, b.Y, b.X);
            if (best is null || key.CompareTo(bestKey) < 0) (best, bestKey) = (s, key);
        }
        return best;
    }

    private static void ResetFocus()
    {
        _commands.Clear();
        _history.Clear();
        _candidates.Clear();
        _focused = null;
        FocusVisible = false;
        Selectable.ResetState();
    }
}
