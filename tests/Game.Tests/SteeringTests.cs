/*
 * Follows steering from a finger or an axis to the sideways target of the army. The handler turns
 * one gesture at a time into start, drag and end calls, where a drag is the whole distance from
 * the press in inches, not the change since the last call. RunnerController listens to it, sets a
 * clamped target from the drag and eases its object towards that. Recorder and Tagged write the
 * calls down as text so that whole sequences can be compared.
 */
using System.Numerics;
using Engine;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests;

public sealed class SteeringTests : GameTest
{
    private sealed class Recorder : ISinglePointerRunnerInputListener
    {
        public readonly List<string> Calls = new();
        public void OnInputStart() => Calls.Add("start");
        /// <summary>
        /// At most two decimals in the invariant culture, so half an inch reads "0.5" and a whole
        /// one "1" on every machine.
        /// </summary>
        public void OnDrag(Vector2 d) => Calls.Add(FormattableString.Invariant($"drag {d.X:0.##},{d.Y:0.##}"));
        public void OnInputEnd() => Calls.Add("end");
    }

    private readonly SinglePointerRunnerInputHandler _handler;
    private readonly PointerDriver _finger = new() { FrameTime = 0.02f };

    public SteeringTests()
    {
        Screen.Width = 1080;
        Screen.Height = 1920;
        // 100 pixels to the inch keeps the numbers easy: a move of 50 pixels is a drag of 0.5.
        Screen.Dpi = 100f;
        var canvas = Ui.CreateCanvas("Input");
        var area = Ui.CreateStretched("TouchArea", canvas);
        area.AddImage(Color.Clear);
        _handler = area.GameObject.AddComponent<SinglePointerRunnerInputHandler>();
    }

    /// <summary>
    /// The object stays inactive until its position and handler are set, because the controller
    /// fails on starting without a handler.
    /// </summary>
    private RunnerController MakeRunner(float x = 0)
    {
        var root = new GameObject("ArmyRoot");
        root.SetActive(false);
        root.Transform.Position = new Vector3(x, 0, 0);
        var rc = root.AddComponent<RunnerController>();
        rc.singlePointerRunnerInputHandler = _handler;
        root.SetActive(true);
        return rc;
    }

    [Fact]
    public void A_second_finger_is_ignored_for_its_whole_life()
    {
        var rec = new Recorder();
        _handler.AddListener(rec);
        _finger.Press(new Vector2(500, 900), 0);
        _finger.Press(new Vector2(600, 900), 1);
        _finger.Drag(new Vector2(700, 900), 1, 1);
        _finger.Drag(new Vector2(550, 900), 1, 0);
        _finger.Release(0);
        _finger.Drag(new Vector2(800, 900), 1, 1);
        _finger.Release(1);
        // Finger 0 goes from 500 to 550, which is 0.5 inch, and its release repeats the last drag
        // before the end. Finger 1 adds nothing, even once it is the only one down, until it is
        // pressed anew.
        Assert.Equal(new[] { "start", "drag 0.5,0", "drag 0.5,0", "end" }, rec.Calls);
        Assert.False(_handler.Input);
        _finger.Press(new Vector2(600, 900), 1);
        Assert.Equal("start", rec.Calls[^1]);
    }

    [Fact]
    public void Drag_is_in_inches_with_y_upward_and_a_density_of_zero_falls_back()
    {
        var rec = new Recorder();
        _handler.AddListener(rec);
        _finger.Press(new Vector2(500, 900));
        // Screen y grows downward, so moving from 900 to 800 is a drag of +1.
        _finger.Drag(new Vector2(600, 800));
        Assert.Equal("drag 1,1", rec.Calls[^1]);
        // Changed in the middle of the gesture: the density is read at each drag, not kept from
        // the press.
        Screen.Dpi = 0f;
        _finger.Drag(new Vector2(500 + Screen.FallbackDpi, 900));
        Assert.Equal("drag 1,0", rec.Calls[^1]);
    }

    [Fact]
    public void Overshooting_a_limit_re_pivots_so_moving_back_leaves_the_edge_at_once()
    {
        var rc = MakeRunner();
        _finger.Press(new Vector2(500, 900));
        _finger.Drag(new Vector2(600, 900));      // 1 inch right: 5.5, clamped to 4.5
        Assert.Equal(4.5f, rc.TargetPosX, 4);
        // The pivot is now at 600 pixels with a target of 4.5. Had it stayed at the press, 580
        // would be 0.8 inch × 5.5 = 4.4, and the army would hang at the edge until the finger had
        // undone the overshoot.
        _finger.Drag(new Vector2(580, 900));      // back 0.2 inch: 4.5 - 1.1
        Assert.Equal(3.4f, rc.TargetPosX, 4);
        _finger.Drag(new Vector2(-400, 900));     // far left: re-pivot at the left edge
        Assert.Equal(-4.5f, rc.TargetPosX, 4);
        _finger.Drag(new Vector2(-380, 900));
        Assert.Equal(-4.5f + 1.1f, rc.TargetPosX, 4);
    }

    [Fact]
    public void A_vertical_drag_pins_the_target_to_where_the_root_was_at_the_press()
    {
        var rc = MakeRunner();
        // The target is 3 but the root is still on its way there. A press must take the root's
        // position as its base, so a drag with no sideways part gives that position and not 3.
        rc.SetTargetPosInstant(new Vector3(3, 0, 0));
        _finger.Step(3);                           // the root eases part of the way
        float x = rc.Transform.Position.X;
        Assert.InRange(x, 0.1f, 2.9f);
        float atPress = rc.Transform.Position.X; // the press is handled at the top of the next frame, before easing
        _finger.Press(new Vector2(500, 900));
        _finger.Drag(new Vector2(500, 600));
        Assert.Equal(atPress, rc.TargetPosX, 4);
    }

    /// <summary>Writes its calls, tagged with its name, into a log shared by several listeners; it can drop itself
    /// from the handler inside any of its callbacks.</summary>
    private sealed class Tagged(string name, List<string> log, SinglePointerRunnerInputHandler handler) : ISinglePointerRunnerInputListener
    {
        public string? RemoveOn;
        private void Note(string call)
        {
            log.Add(name + " " + call);
            // With RemoveOn null the fallback "-" matches no call, as none begins with it. The
            // call is logged before the removal, so an end caused by the removal comes after it in
            // the log.
            if (call.StartsWith(RemoveOn ?? "-", StringComparison.Ordinal)) handler.RemoveListener(this);
        }
        public void OnInputStart() => Note("start");
        public void OnDrag(Vector2 d) => Note(FormattableString.Invariant($"drag {d.X:0.##}"));
        public void OnInputEnd() => Note("end");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("start")]
    [InlineData("drag")]
    [InlineData("end")]
    public void Listeners_are_walked_last_to_first_each_gets_its_final_drag_and_end_and_one_may_leave_from_inside(string? removeOn)
    {
        // The one that leaves, b, stands between the other two, so a walk upset by its removal
        // would skip or repeat a neighbour. On release each listener gets its final drag and its
        // end together before the next one is called.
        var log = new List<string>();
        var a = new Tagged("a", log, _handler);
        var b = new Tagged("b", log, _handler) { RemoveOn = removeOn };
        var c = new Tagged("c", log, _handler);
        _handler.AddListener(a);
        _handler.AddListener(b);
        _handler.AddListener(c);
        _finger.Press(new Vector2(500, 900));
        _finger.Drag(new Vector2(600, 900));
        _finger.Release();

        // b leaving from inside a callback gets an end of its own (if the finger is still down) and nothing more,
        // and neither a nor c misses a call.
        string[] expected = removeOn switch
        {
            null => ["c start", "b start", "a start", "c drag 1", "b drag 1", "a drag 1",
                "c drag 1", "c end", "b drag 1", "b end", "a drag 1", "a end"],
            "start" => ["c start", "b start", "b end", "a start", "c drag 1", "a drag 1",
                "c drag 1", "c end", "a drag 1", "a end"],
            "drag" => ["c start", "b start", "a start", "c drag 1", "b drag 1", "b end", "a drag 1",
                "c drag 1", "c end", "a drag 1", "a end"],
            _ => ["c start", "b start", "a start", "c drag 1", "b drag 1", "a drag 1",
                "c drag 1", "c end", "b drag 1", "b end", "a drag 1", "a end"],
        };
        Assert.Equal(expected, log);
        Assert.Equal(removeOn is null ? 3 : 2, _handler.Listeners.Count);
    }

    [Fact]
    public void Listeners_added_or_removed_mid_gesture_get_their_own_start_and_end()
    {
        var early = new Recorder();
        var late = new Recorder();
        _handler.AddListener(early);
        _finger.Press(new Vector2(500, 900));
        _handler.AddListener(late);
        // Joining while the finger is down brings a start at once, and leaving brings an end at
        // once, so each listener's calls stay paired.
        Assert.Equal(new[] { "start" }, late.Calls);
        _handler.RemoveListener(early);
        Assert.Equal(new[] { "start", "end" }, early.Calls);
        _finger.Drag(new Vector2(600, 900));
        Assert.Equal(2, early.Calls.Count);
        Assert.Equal(new[] { "start", "drag 1,0" }, late.Calls);
    }

    [Fact]
    public void Deactivating_the_handler_mid_gesture_ends_it_where_it_stands_and_idle_deactivation_does_nothing()
    {
        var rec = new Recorder();
        _handler.AddListener(rec);
        // No gesture is running, so there is nothing to end and no call may be made.
        _handler.GameObject.SetActive(false);
        _handler.GameObject.SetActive(true);
        Assert.Empty(rec.Calls);

        var rc = MakeRunner(1f);
        _finger.Press(new Vector2(500, 900));
        _finger.Drag(new Vector2(540, 900));
        float steered = rc.TargetPosX;
        _handler.GameObject.SetActive(false);
        // A single drag before the end: unlike a release, deactivation does not repeat the last
        // one.
        Assert.Equal(new[] { "start", "drag 0.4,0", "end" }, rec.Calls);
        Assert.False(_handler.Input);
        // The army keeps the target the drag gave it rather than snapping back to where the press began.
        Assert.Equal(1f + 0.4f * rc.inputSensitivity, steered, 3);
        Assert.Equal(steered, rc.TargetPosX, 3);
    }

    [Fact]
    public void A_large_lerp_step_jumps_straight_to_the_target()
    {
        var rc = MakeRunner();
        // Over a frame of 0.02 s a speed of 100 makes a factor of 2, more than the whole way. The
        // root must stop at the target and not overshoot it.
        rc.lerpSpeed = 100f;
        rc.SetTargetPosInstant(new Vector3(2, 0, 0));
        _finger.Step(1);
        Assert.Equal(2f, rc.Transform.Position.X, 5);
    }

    [Fact]
    public void The_axis_drags_like_a_finger_and_the_last_device_used_takes_the_gesture()
    {
        var rec = new Recorder();
        _handler.AddListener(rec);
        _handler.axisDragSpeed = 1f;
        // The axis value is static, so it is put back to zero even when an assertion fails, or it
        // would steer later tests.
        try
        {
            AxisInput.Horizontal = 1f;       // 0.02 s frames: 0.02 inch each
            _finger.Step(5);
            // Half the axis the other way takes 0.01 inch a frame off the 0.1 reached, giving 0.09
            // and 0.08. Changing direction goes on with the same gesture; only the return to zero
            // ends it.
            AxisInput.Horizontal = -0.5f;
            _finger.Step(2);
            AxisInput.Horizontal = 0f;
            _finger.Step();
            Assert.Equal(new[] { "start", "drag 0.02,0", "drag 0.04,0", "drag 0.06,0", "drag 0.08,0", "drag 0.1,0",
                "drag 0.09,0", "drag 0.08,0", "drag 0.08,0", "end" }, rec.Calls);
            Assert.False(_handler.Input);

            // A press ends the axis gesture at once and starts its own.
            rec.Calls.Clear();
            AxisInput.Horizontal = 1f;
            _finger.Step();
            // The axis is still held at 1, yet the press wins and the axis does not take the
            // gesture back.
            _finger.Press(new Vector2(500, 900));
            Assert.Equal(new[] { "start", "drag 0.02,0", "drag 0.02,0", "end", "start" }, rec.Calls);

            // The axis takes over from a held finger, whose later moves and release are ignored.
            rec.Calls.Clear();
            // The axis has to change to take over from the finger. The three drags come from the
            // frames of the step, the drag and the release.
            AxisInput.Horizontal = -1f;
            _finger.Step();
            _finger.Drag(new Vector2(900, 900));
            _finger.Release();
            Assert.Equal(new[] { "end", "start", "drag -0.02,0", "drag -0.04,0", "drag -0.06,0" }, rec.Calls);

            // Covered by another element (a menu, a panel), the surface takes no axis at all.
            AxisInput.Horizontal = 0f;
            // Ends the running axis gesture before the log is cleared, so that its end is not
            // mistaken for a call made under the cover.
            _finger.Step();
            rec.Calls.Clear();
            var cover = Ui.CreateStretched("Panel", Ui.CreateCanvas("Menu", sortOrder: 10));
            cover.AddImage(Color.Black);
            AxisInput.Horizontal = 1f;
            _finger.Step(3);
            Assert.Empty(rec.Calls);
        }
        finally { AxisInput.Horizontal = 0f; }
    }
}
