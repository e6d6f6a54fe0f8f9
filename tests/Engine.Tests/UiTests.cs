/*
 * Checks where UI rects land on screen, what the draw list holds, and which element receives a
 * pointer or shortcut. The layout tests build elements through Ui, sometimes after changing
 * Screen, and compare GetScreenRect or UiDrawList.Build with numbers worked out by hand; unless a
 * test sets a size, those numbers assume 1080 x 1920 pixels. The event tests act through
 * PointerDriver or QueueShortcut and read back what the handlers logged, so a logged sequence
 * shows both who got an event and in what order. Screen is shared static state, so each test
 * starts from what the WorldTest base class sets up.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class UiLayoutTests : WorldTest
{
    private static Rect Px(float x, float y, float w, float h) => new(x, y, w, h);

    /// <summary>
    /// Compares the four numbers separately with a tolerance of 0.01 pixel, since scales such as
    /// 0.375 and split anchors go through float arithmetic. The message prints both rects because a
    /// bare true/false failure would not say which side moved.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row follows from scale = min(width / 1080, height / 1920). For 540 x 1200 that is
    /// min(0.5, 0.625) = 0.5, so the badge is 100 x 50 and its left edge is 540 - 10 - 100 = 430.
    /// For 1280 x 720 it is min(1.185, 0.375) = 0.375, so the left edge is 1280 - 7.5 - 75.
    /// </summary>
    public static TheoryData<int, int, Rect, Rect, Rect> WindowSizes => new()
    {
        // window, full-screen, top-right badge 200x100 at (-20, 20), bottom bar 300 tall
        { 1080, 1920, Px(0, 0, 1080, 1920), Px(860, 20, 200, 100), Px(0, 1620, 1080, 300) },
        // taller than the reference: scale 0.5 by width, canvas 1080 x 2400 units
        { 540, 1200, Px(0, 0, 540, 1200), Px(430, 10, 100, 50), Px(0, 1050, 540, 150) },
        // landscape: scale 0.375 by height, canvas 3413.3 x 1920 units; corners stay at the screen's corners
        { 1280, 720, Px(0, 0, 1280, 720), Px(1280 - 82.5f, 7.5f, 75, 37.5f), Px(0, 607.5f, 1280, 112.5f) },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Rects_follow_anchors_and_the_canvas_scale(int w, int h, Rect full, Rect badge, Rect bar)
    {
        Screen.Width = w;
        Screen.Height = h;
        var canvas = Ui.CreateCanvas();
        var fullRt = Ui.CreateStretched("full", canvas);
        // Y grows downwards, so anchor (1, 0) is the top-right corner. The same corner of the
        // badge is placed there, which is why -20 leaves a gap of 20 units to the right edge.
        var badgeRt = Ui.CreateAt("badge", canvas, new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
        // Both anchors lie on the bottom edge and span its width. The minimum offset of -300 lifts
        // the top of the bar 300 units above that edge, and the zero maximum offset keeps its
        // bottom on it.
        var barRt = Ui.CreateRect("bar", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -300), Vector2.Zero);

        AssertRect(full, fullRt.GetScreenRect());
        AssertRect(badge, badgeRt.GetScreenRect());
        AssertRect(bar, barRt.GetScreenRect());
        // the same rects come out of the draw list the renderer reads
        barRt.AddImage(Color.White);
        // Single also shows that the full and badge rects, which have no graphic, add nothing to
        // the draw list.
        AssertRect(bar, Assert.Single(UiDrawList.Build()).ScreenRect);
    }

    [Fact]
    public void Offsets_anchored_position_and_size_delta_describe_the_same_rect()
    {
        var canvas = Ui.CreateCanvas();
        // The anchors sit at x 270 and 810 and y 960 on the 1080 x 1920 canvas. The offsets move
        // the edges to 280..800 and 920..1020, a rect of 520 x 100.
        var rt = Ui.CreateRect("r", canvas, new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(10, -40), new Vector2(-10, 60), pivot: new Vector2(0, 1));
        // Size delta is the maximum offset minus the minimum: (-10 - 10, 60 + 40). The negative
        // width means 20 units narrower than the 540 between the anchors.
        Assert.Equal(new Vector2(-20, 100), rt.SizeDelta);
        // The position is that of the pivot relative to the anchors. Pivot (0, 1) is the
        // bottom-left corner, so it takes X from the minimum offset and Y from the maximum.
        Assert.Equal(new Vector2(10, 60), rt.AnchoredPosition);
        // Moving the position shifts both offsets by the same 5 units and leaves the size alone,
        // so the rect goes from (280, 920) to (285, 925).
        rt.AnchoredPosition += new Vector2(5, 5);
        Assert.Equal(new Vector2(15, -35), rt.OffsetMin);
        Assert.Equal(new Vector2(-5, 65), rt.OffsetMax);
        AssertRect(Px(285, 925, 520, 100), rt.GetScreenRect());
    }

    [Fact]
    public void Scale_acts_about_the_pivot_and_carries_to_children()
    {
        var canvas = Ui.CreateCanvas();
        var panel = Ui.CreateAt("panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = Ui.CreateStretched("child", panel);
        var hit = child.AddImage(Color.White);

        // The panel spans 340..740 by 860..1060 around its centre (540, 960). Halving the width
        // and doubling the height about that centre gives 440..640 by 760..1160, and the stretched
        // child must match it.
        panel.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        AssertRect(Px(440, 760, 200, 400), child.GetScreenRect());

        // a panel collapsed sideways has no area: nothing in it can be hit
        panel.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        Assert.Equal(0f, child.GetScreenRect().Width);
        Assert.Null(EventSystem.RaycastTopmost(new Vector2(540, 960)));
        // Restoring the scale makes the same point hit the same image again, so the miss above
        // came from the zero width and not from the image being no target.
        panel.Transform.LocalScale = Vector3.One;
        Assert.Same(hit, EventSystem.RaycastTopmost(new Vector2(540, 960)));
    }

    [Fact]
    public void A_graphic_without_a_rect_fills_its_parent_before_and_after_its_rect_is_asked_for()
    {
        var canvas = Ui.CreateCanvas();
        var panel = Ui.CreateAt("panel", canvas, Vector2.Zero, new Vector2(10, 20), new Vector2(300, 200));
        // The object is made without the Ui helpers, so no rect is set up for it explicitly. The
        // order below matters: build the list, then ask for RectTransform, then build again, to
        // show that asking changes nothing on screen.
        var plain = new GameObject("plain", panel.Transform).AddComponent<Image>();
        var drawn = UiDrawList.Build()[0].ScreenRect;
        Assert.Equal(new Rect(10, 20, 300, 200), drawn);
        Assert.Equal(drawn, plain.RectTransform.GetScreenRect());
        Assert.Equal(drawn, UiDrawList.Build()[0].ScreenRect);
    }

    [Fact]
    public void Safe_area_follows_the_screen_until_the_host_sets_one()
    {
        // Only the width is changed, so the safe area must pick up 600 and keep the height of
        // 1920.
        Screen.Width = 600;
        Assert.Equal(new Rect(0, 0, 600, 1920), Screen.SafeArea);
        Screen.SafeArea = new Rect(0, 80, 600, 1800);
        // Once a safe area has been set, a later change of width no longer alters it.
        Screen.Width = 700;
        Assert.Equal(new Rect(0, 80, 600, 1800), Screen.SafeArea);
    }

    /// <summary>
    /// Zero, negative and NaN densities read as 160, while 96 passes through. NaN needs its own row
    /// because every ordered comparison with it is false, so a check for values at or below zero
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 160f)]
    [InlineData(-3f, 160f)]
    [InlineData(float.NaN, 160f)]
    [InlineData(96f, 96f)]
    public void Density_falls_back_when_the_platform_reports_none(float reported, float used)
    {
        Screen.Dpi = reported;
        Assert.Equal(used, Screen.DpiOrFallback);
    }

    [Fact]
    public void Draw_list_is_in_draw_order_with_group_alpha_and_button_tint()
    {
        // The canvas with the higher sort order is created first, so an order taken from creation
        // would put its text ahead of the others and fail.
        var top = Ui.CreateCanvas("top", sortOrder: 5);
        var bottom = Ui.CreateCanvas("bottom", sortOrder: 0);
        var a = Ui.CreateStretched("a", bottom).AddImage(Color.White);
        var outer = Ui.CreateStretched("outer", bottom);
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = Ui.CreateStretched("inner", outer);
        // Nested group alphas multiply with the colour's own alpha: 0.5 x 0.5 x 0.8 = 0.2.
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var b = inner.AddImage(new Color(1, 1, 1, 0.8f));
        var c = Ui.CreateStretched("c", top).AddText("hi");
        var buttonRt = Ui.CreateAt("btn", bottom, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // A white image lets the drawn colour be compared directly with the button's disabled
        // tint.
        var btnImage = buttonRt.AddImage(Color.White);
        var button = buttonRt.AddButton();
        button.Interactable = false;
        var hidden = Ui.CreateStretched("hidden", bottom);
        hidden.AddImage(Color.White);
        hidden.GameObject.SetActive(false);

        var items = UiDrawList.Build();
        // The lower canvas comes first, its elements in sibling order, then the higher canvas. The
        // outer rect has no graphic and the hidden one is inactive, so neither appears.
        Assert.Equal(new Graphic[] { a, b, btnImage, c }, items.Select(i => i.Graphic));
        Assert.Equal(0.2f, items[1].Color.A, 4);
        Assert.Equal(0.2f, b.EffectiveAlpha, 4);
        Assert.Equal(button.DisabledTint, items[2].Color);
        Assert.Equal(1f, items[3].PixelScale.Y);

        outerGroup.IgnoreParentGroups = true; // no parents to ignore: the chain is unchanged
        // The inner group now leaves out the outer 0.5, which gives 0.5 x 0.8 = 0.4.
        inner.GameObject.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        Assert.Equal(0.4f, UiDrawList.Build()[1].Color.A, 4);
    }
}

public sealed class UiEventTests : WorldTest
{
    /// <summary>
    /// Writes each event as a short string so that a whole gesture can be compared as one list. The
    /// pointer id is part of every entry, which keeps interleaved fingers apart.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add($"down{e.PointerId}");
        /// <summary>
        /// Logs current X, press X and the step since the last drag: "drag0:250-100/150" is a
        /// pointer at 250 that was pressed at 100 and has just moved 150. Invariant formatting
        /// keeps the text the same under any culture's decimal separator.
        /// </summary>
        public void OnDrag(PointerEventData e) => Log.Add(FormattableString.Invariant($"drag{e.PointerId}:{e.Position.X}-{e.PressPosition.X}/{e.Delta.X}"));
        public void OnPointerUp(PointerEventData e) => Log.Add($"up{e.PointerId}");
        public void OnPointerClick(PointerEventData e) => Log.Add($"click{e.PointerId}");
    }

    /// <summary>Follows the first pointer only, the way a steering handler does.</summary>
    private sealed class OnePointer : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Id of the pointer being followed, or null when the next press may start a gesture.
        /// </summary>
        private int? _id;
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) { if (_id is null) { _id = e.PointerId; Log.Add($"start{e.PointerId}"); } }
        /// <summary>
        /// Comparing with a null id is false, so drags are dropped both for other pointers and
        /// while no gesture is running.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (e.PointerId == _id) Log.Add(FormattableString.Invariant($"move{e.Position.X - e.PressPosition.X}")); }
        /// <summary>
        /// Only the followed pointer ends the gesture. Clearing the id here is what allows a later
        /// press to start a new one.
        /// </summary>
        public void OnPointerUp(PointerEventData e) { if (e.PointerId == _id) { _id = null; Log.Add($"end{e.PointerId}"); } }
    }

    private readonly PointerDriver _finger = new();
    private readonly Canvas _canvas;

    public UiEventTests() => _canvas = Ui.CreateCanvas(); // after the base constructor has reset the world

    /// <summary>
    /// Places an element by its top-left corner, in units that equal pixels at the default screen
    /// size. The image gives the raycast something to hit; the recorder on the same object receives
    /// the events.
    /// </summary>
    private (RectTransform rt, Recorder rec) Element(string name, Component parent, float x, float y, float w = 200, float h = 200)
    {
        var rt = Ui.CreateAt(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        rt.AddImage(Color.White);
        return (rt, rt.GameObject.AddComponent<Recorder>());
    }

    [Fact]
    public void Pointer_down_goes_to_the_topmost_raycast_target()
    {
        var (_, under) = Element("under", _canvas, 0, 0, 400, 400);
        var (overRt, over) = Element("over", _canvas, 100, 100);    // later sibling: on top
        var label = Ui.CreateStretched("label", overRt).AddText("x"); // text is not a raycast target
        var highCanvas = Ui.CreateCanvas("high", sortOrder: 10);
        highCanvas.GameObject.Transform.SetAsLastSibling();
        var low = Ui.CreateCanvas("low", sortOrder: -1);             // created last, but drawn first
        // Covers the whole screen on the lowest canvas, so a press that wrongly fell through to
        // the bottom would show up in its log.
        var (_, lowRec) = Element("lowEl", low, 0, 0, 1080, 1920);

        // The point (150, 150) lies in both under (0..400) and over (100..300), while (50, 50)
        // further down lies only in under and the full-screen element.
        _finger.Tap(new Vector2(150, 150));
        Assert.Equal(new[] { "down0", "up0", "click0" }, over.Log);
        Assert.Empty(under.Log);
        Assert.Empty(lowRec.Log);
        _finger.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "down0", "up0", "click0" }, under.Log);

        // a child graphic that is a raycast target passes the event up to the nearest handler above it
        label.RaycastTarget = true;
        _finger.Tap(new Vector2(150, 150));
        // Three entries from the first tap plus three from this one: the label is now hit first,
        // but it has no handler, so its parent gets the events.
        Assert.Equal(6, over.Log.Count);
        Assert.Empty(lowRec.Log);

        // The high canvas was empty until now and so caught nothing. With an element at the same
        // spot, its sort order of 10 beats the other canvases.
        var (_, top) = Element("top", highCanvas, 100, 100);
        _finger.Tap(new Vector2(150, 150));
        Assert.Equal(new[] { "down0", "up0", "click0" }, top.Log);
    }

    [Fact]
    public void Canvas_groups_that_do_not_block_let_presses_through_and_lock_buttons()
    {
        var (_, under) = Element("under", _canvas, 0, 0, 400, 400);
        var panel = Ui.CreateStretched("panel", _canvas);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        int clicks = 0;
        var buttonRt = Ui.CreateAt("button", panel, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        var button = buttonRt.AddButton(() => clicks++);

        _finger.Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);

        group.Interactable = false;          // still blocks, but the button does not respond
        _finger.Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);
        // The press is absorbed rather than passed on: a group that is not interactable still
        // covers what lies below it.
        Assert.Empty(under.Log);
        Assert.False(button.IsInteractable());

        group.BlocksRaycasts = false;        // transparent to pointers: the element below gets the press
        _finger.Tap(new Vector2(150, 150));
        Assert.Equal(new[] { "down0", "up0", "click0" }, under.Log);

        // Restores both group switches, so the button's own flag is the only thing left that can
        // stop the click.
        group.Interactable = group.BlocksRaycasts = true;
        button.Interactable = false;
        _finger.Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_shortcut_presses_the_topmost_button_that_carries_it_and_that_a_pointer_could_reach()
    {
        var clicks = new List<string>();
        // Callers pass X positions 0, 300 and 600 with a width of 200, so the buttons never
        // overlap and only something laid over them can make one unreachable.
        Button MakeButton(string name, Component parent, float x, UiShortcut keys)
        {
            var b = Ui.CreateAt(name, parent, Vector2.Zero, new Vector2(x, 100), new Vector2(200, 200)).AddButton(() => clicks.Add(name));
            b.Shortcuts = keys;
            return b;
        }
        // Queuing only records the shortcut; the step that follows handles it, so both calls are
        // needed for one press.
        void Press(UiShortcut s) { EventSystem.QueueShortcut(s); _finger.Step(); }

        var start = MakeButton("start", _canvas, 0, UiShortcut.Submit);
        MakeButton("menu", _canvas, 300, UiShortcut.Cancel | UiShortcut.Pause);
        Press(UiShortcut.Submit);
        Press(UiShortcut.Pause);
        Assert.Equal(new[] { "start", "menu" }, clicks);

        // A panel over everything takes the keys: the buttons under its backdrop cannot be reached.
        var panel = Ui.CreateStretched("panel", Ui.CreateCanvas("top", sortOrder: 5));
        // The backdrop is an ordinary raycast target on a higher canvas. It needs no handler of
        // its own to hide the buttons below from shortcuts.
        panel.AddImage(new Color(0, 0, 0, 0.5f));
        var yes = MakeButton("yes", panel, 600, UiShortcut.Submit);
        Press(UiShortcut.Submit);
        Press(UiShortcut.Cancel);            // nothing on the panel goes back
        Assert.Equal(new[] { "start", "menu", "yes" }, clicks);
        Assert.Null(EventSystem.ShortcutTarget(UiShortcut.Cancel));

        // A button that does not respond is passed over; with the panel gone the screen below answers again.
        yes.Interactable = false;
        // The answer is null and not start: the disabled button is skipped, but the active
        // backdrop still covers the screen below.
        Assert.Null(EventSystem.ShortcutTarget(UiShortcut.Submit));
        panel.GameObject.SetActive(false);
        Assert.Same(start, EventSystem.ShortcutTarget(UiShortcut.Submit));
        start.GameObject.SetActive(false);
        // No active button carries Submit any more, since menu answers only to Cancel and Pause.
        Assert.Null(EventSystem.ShortcutTarget(UiShortcut.Submit));
    }

    [Fact]
    public void Click_needs_the_release_over_the_pressed_element_while_drag_and_up_follow_the_press()
    {
        var (_, a) = Element("a", _canvas, 0, 0);
        var (_, b) = Element("b", _canvas, 300, 0);

        _finger.Press(new Vector2(100, 100));
        // Two frames split the 300 units into steps of 150, giving positions 250 and 400. Element
        // b spans 300..500, so the pointer ends over it, yet both drags and the release still go
        // to a.
        _finger.Drag(new Vector2(400, 100), frames: 2);  // leaves a, crosses onto b
        _finger.Release();
        Assert.Equal(new[] { "down0", "drag0:250-100/150", "drag0:400-100/150", "up0" }, a.Log);
        Assert.Empty(b.Log);

        a.Log.Clear();
        _finger.Press(new Vector2(100, 100));
        _finger.Drag(new Vector2(900, 100));
        _finger.Drag(new Vector2(150, 100));            // back over a
        _finger.Release();
        // Leaving the element does not cancel the click; what counts is where the release happens.
        // The click is logged last, after the up.
        Assert.Equal("click0", a.Log[^1]);

        a.Log.Clear();
        // A press that hit nothing has no owner, so releasing it over an element produces neither
        // an up nor a click there.
        _finger.Press(new Vector2(700, 700));            // nothing there
        _finger.Release(at: new Vector2(100, 100));
        Assert.Empty(a.Log);
    }

    [Fact]
    public void Every_pointer_is_reported_and_the_handler_decides_to_ignore_a_second_one()
    {
        var pad = Ui.CreateStretched("pad", _canvas);
        // A fully transparent image is still a raycast target, so the pad is invisible but catches
        // presses.
        pad.AddImage(Color.Clear);
        var one = pad.GameObject.AddComponent<OnePointer>();
        var all = pad.GameObject.AddComponent<Recorder>();

        _finger.Press(new Vector2(500, 900), pointerId: 0);
        _finger.Press(new Vector2(100, 100), pointerId: 1);
        _finger.Drag(new Vector2(200, 100), pointerId: 1);
        _finger.Drag(new Vector2(560, 900), pointerId: 0);
        _finger.Release(pointerId: 0);                    // the first finger ends the gesture
        _finger.Drag(new Vector2(300, 100), pointerId: 1); // the second still cannot start one
        _finger.Release(pointerId: 1);
        _finger.Press(new Vector2(100, 100), pointerId: 1); // pressed again, it can
        _finger.Release(pointerId: 1);

        // The 60 is 560 - 500. Pointer 1's first press and both its drags are missing because
        // pointer 0 was being followed, or no gesture was running, when they arrived.
        Assert.Equal(new[] { "start0", "move60", "end0", "start1", "end1" }, one.Log);
        Assert.Equal(new[] { "down0", "down1", "drag1:200-100/100", "drag0:560-500/60", "up0", "click0",
            "drag1:300-100/100", "up1", "click1", "down1", "up1", "click1" }, all.Log);
    }

    [Fact]
    public void A_handler_that_goes_inactive_mid_press_gets_nothing_more()
    {
        var (rt, rec) = Element("a", _canvas, 0, 0);
        _finger.Press(new Vector2(100, 100));
        rt.GameObject.SetActive(false);
        _finger.Drag(new Vector2(120, 100));
        // The object is active again before the release, so a missing up shows that the press was
        // dropped for good and not merely held back while inactive.
        rt.GameObject.SetActive(true);
        _finger.Release();
        Assert.Equal(new[] { "down0" }, rec.Log);

        // a press that began while it was away is a fresh one
        _finger.Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "down0", "down0", "up0", "click0" }, rec.Log);
    }

    [Fact]
    public void Click_actions_replaced_during_a_click_take_effect_from_the_next_click()
    {
        var rt = Ui.CreateStretched("b", _canvas);
        var log = new List<string>();
        // Declared before it is assigned because the lambda refers to the variable. The lambda
        // runs only on a tap, when the real button is in place.
        Button button = null!;
        button = rt.AddButton(() =>
        {
            log.Add("first");
            // Set replaces the whole list, including "also". That listener still runs in the
            // current click, so the click works on the actions it began with, and the second tap
            // logs only "second".
            button.OnClick.Set(() => log.Add("second"));
        });
        button.OnClick.AddListener(() => log.Add("also"));
        _finger.Tap(new Vector2(10, 10));
        _finger.Tap(new Vector2(10, 10));
        Assert.Equal(new[] { "first", "also", "second" }, log);
        button.OnClick.RemoveAllListeners();
        // With no listeners left, a direct click is harmless and the count stays at three.
        button.Click();
        Assert.Equal(3, log.Count);
    }
}
