using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class NavigationTests : WorldTest
{
    private readonly PointerDriver _finger = new();
    private readonly Canvas _canvas;
    private readonly List<string> _clicks = new();

    public NavigationTests() => _canvas = Ui.CreateCanvas();

    private Button MakeButton(string name, Component parent, float x, float y, float w = 200, float h = 100)
    {
        var b = Ui.CreateAt(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero)
            .AddButton(() => _clicks.Add(name));
        b.GameObject.Name = name;
        return b;
    }

    private string? Focus => EventSystem.UpdateFocus()?.GameObject.Name;

    private string? Go(params MoveDirection[] steps)
    {
        foreach (var d in steps)
        {
            EventSystem.QueueNavigation(d);
            _finger.Step();
        }
        return Focus;
    }

    private void Submit()
    {
        EventSystem.QueueSubmit();
        _finger.Step();
    }

    /// <summary>A wide "start" above a two-by-two grid; the grid's rows are a little apart, its columns 100 apart.</summary>
    private Button[] Menu()
    {
        var start = MakeButton("start", _canvas, 200, 200, 680, 120);
        start.FirstFocus = true;
        return [start, MakeButton("a", _canvas, 140, 1000, 350), MakeButton("b", _canvas, 590, 1000, 350),
            MakeButton("c", _canvas, 140, 1150, 350), MakeButton("d", _canvas, 590, 1150, 350)];
    }

    [Fact]
    public void A_direction_goes_to_the_nearest_element_that_way_and_stays_at_the_edge()
    {
        Menu();
        Assert.Equal("start", Focus);                       // the screen's first element, before any key
        Assert.False(EventSystem.FocusVisible);
        Assert.Equal("a", Go(MoveDirection.Down));           // straight below both: the upper-left one
        Assert.True(EventSystem.FocusVisible);
        Assert.Equal("b", Go(MoveDirection.Right));
        Assert.Equal("d", Go(MoveDirection.Down));           // the one below beats the one below-left
        Assert.Equal("d", Go(MoveDirection.Down, MoveDirection.Right)); // nothing that way: it stays
        Assert.Equal("c", Go(MoveDirection.Left));
        Assert.Equal("start", Go(MoveDirection.Up, MoveDirection.Up));
        Assert.Equal("start", Go(MoveDirection.Left));
    }

    [Fact]
    public void The_next_one_in_the_row_wins_over_a_nearer_one_in_the_row_below()
    {
        EventSystem.SetFocus(MakeButton("a", _canvas, 100, 1000, 300, 100));
        MakeButton("far", _canvas, 800, 1000, 200, 100);
        MakeButton("below", _canvas, 420, 1120, 200, 100);
        Assert.Equal("far", Go(MoveDirection.Right));
    }

    [Fact]
    public void A_neighbour_in_the_row_is_not_above_the_focus_while_the_focus_pops()
    {
        var left = MakeButton("left", _canvas, 100, 1000, 400, 200);
        MakeButton("right", _canvas, 504, 1000, 400, 200);
        MakeButton("top", _canvas, 100, 600, 400, 200);
        left.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1); // a pop about its top-left corner: a little lower and wider
        EventSystem.SetFocus(left);
        Assert.Equal("top", Go(MoveDirection.Up));
    }

    [Fact]
    public void Elements_a_pointer_could_not_press_now_are_passed_over_but_a_focus_that_just_went_off_stays_put()
    {
        var buttons = Menu();
        var (a, b, c) = (buttons[1], buttons[2], buttons[3]);
        var aside = MakeButton("aside", _canvas, 0, 1000, 100);
        aside.Navigable = false;                             // a pointer's only
        b.Interactable = false;
        Assert.Equal("a", Go(MoveDirection.Down));
        Assert.Equal("d", Go(MoveDirection.Right));          // b does not respond: the next that way is d
        Assert.Equal("c", Go(MoveDirection.Left));
        Assert.Equal("c", Go(MoveDirection.Left));

        // Collapsed to nothing, covered by a later element, hidden: none of these takes the focus.
        a.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.Equal("start", Go(MoveDirection.Up));
        a.Transform.LocalScale = Vector3.One;
        var cover = Ui.CreateAt("cover", _canvas, Vector2.Zero, new Vector2(100, 980), new Vector2(420, 140), Vector2.Zero);
        cover.AddImage(Color.White);
        Assert.Equal("c", Go(MoveDirection.Down));
        cover.GameObject.SetActive(false);

        // A pressed tab goes off while selected: the focus stays on it, presses do nothing, and the way on is open.
        c.OnClick.AddListener(() => c.Interactable = false);
        Submit();
        Assert.Equal(("c", 1), (Focus, _clicks.Count));
        Submit();
        Assert.Single(_clicks);
        Assert.Equal("a", Go(MoveDirection.Up));
    }

    [Fact]
    public void A_panel_takes_the_focus_to_its_first_button_and_gives_it_back_to_where_it_was_when_it_closes()
    {
        Menu();
        Go(MoveDirection.Down, MoveDirection.Right);         // on b
        var panel = Ui.CreateStretched("panel", Ui.CreateCanvas("top", sortOrder: 5));
        panel.AddImage(new Color(0, 0, 0, 0.5f));
        var close = MakeButton("close", panel, 200, 1500);
        MakeButton("quit", panel, 600, 1500);
        close.FirstFocus = true;
        Assert.Equal("close", Focus);
        Assert.Equal("quit", Go(MoveDirection.Right));
        Assert.Equal("quit", Go(MoveDirection.Up));          // what lies under the panel is out of reach

        var question = Ui.CreateStretched("question", Ui.CreateCanvas("question", sortOrder: 6));
        question.AddImage(new Color(0, 0, 0, 0.5f));
        MakeButton("yes", question, 600, 900).FirstFocus = true;
        Assert.Equal("yes", Focus);
        question.GameObject.SetActive(false);
        Assert.Equal("quit", Focus);                         // back to the panel's button it came from
        panel.GameObject.SetActive(false);
        Assert.Equal("b", Focus);                            // and then to the menu's
    }

    [Fact]
    public void Submit_presses_the_focused_element_once_seen_and_the_default_button_while_a_pointer_was_used_last()
    {
        var buttons = Menu();
        buttons[0].Shortcuts = UiShortcut.Submit;
        var b = buttons[2];
        _finger.Tap(b.GetComponent<RectTransform>()!);       // a press gives the focus, unseen
        Assert.Equal(["b"], _clicks);
        Assert.Equal("b", Focus);
        Assert.False(EventSystem.FocusVisible);
        Assert.False(EventSystem.TryGetFocusOutline(UiDrawList.Build(), out _));
        Submit();                                            // unseen: the screen's default, as a key did before
        Assert.Equal(["b", "start"], _clicks);
        Assert.True(EventSystem.FocusVisible);               // and now the outline shows where the focus is
        Assert.True(EventSystem.TryGetFocusOutline(UiDrawList.Build(), out var outline));
        Assert.Equal(b.FocusScreenRect, outline);
        Submit();
        Assert.Equal(["b", "start", "b"], _clicks);

        PointerInput.Move(0, new Vector2(5, 5));             // a mouse moving, nothing pressed, hides it
        _finger.Step();
        Assert.False(EventSystem.FocusVisible);
        Assert.Equal("d", Go(MoveDirection.Down));           // unseen, the keys go on from where it was
    }

    private sealed class Stepper : Selectable
    {
        public int Value;
        protected internal override bool OnMove(MoveDirection direction)
        {
            if (direction is MoveDirection.Up or MoveDirection.Down) return false;
            Value += direction == MoveDirection.Right ? 1 : -1;
            return true;
        }
    }

    [Fact]
    public void A_focused_element_may_keep_a_direction_for_itself_and_a_tap_area_outlines_its_hint()
    {
        var area = Ui.CreateStretched("area", _canvas);
        var tap = area.AddButton(() => _clicks.Add("tap"));
        tap.GameObject.Name = "tap";
        var hint = Ui.CreateAt("hint", area, Vector2.Zero, new Vector2(190, 500), new Vector2(700, 100), Vector2.Zero);
        tap.FirstFocus = true;
        tap.FocusRect = hint;
        var rt = Ui.CreateAt("slider", _canvas, Vector2.Zero, new Vector2(190, 700), new Vector2(700, 100), Vector2.Zero);
        rt.AddImage(Color.White);
        var slider = rt.GameObject.AddComponent<Stepper>();
        MakeButton("below", _canvas, 440, 900);

        Assert.Equal("slider", Go(MoveDirection.Down));      // from the hint, not from the middle of the screen
        Assert.Equal("slider", Go(MoveDirection.Right, MoveDirection.Right, MoveDirection.Left));
        Assert.Equal(1, slider.Value);
        Assert.Equal("below", Go(MoveDirection.Down));
        Assert.Equal("tap", Go(MoveDirection.Up, MoveDirection.Up));
        Assert.True(EventSystem.TryGetFocusOutline(UiDrawList.Build(), out var outline));
        Assert.Equal(hint.GetScreenRect(), outline);
        Submit();
        Assert.Equal(["tap"], _clicks);
    }

    [Fact]
    public void With_nothing_marked_first_a_direction_starts_at_the_top_left_and_a_screen_without_elements_has_no_focus()
    {
        MakeButton("low", _canvas, 0, 900);
        MakeButton("high", _canvas, 500, 100);
        Assert.Null(Focus);
        Assert.Equal("high", Go(MoveDirection.Down));
        foreach (var b in new[] { "low", "high" }) GameObject.Find(b)!.SetActive(false);
        Assert.Null(Go(MoveDirection.Up));
        Assert.False(EventSystem.TryGetFocusOutline(UiDrawList.Build(), out _));
    }
}
