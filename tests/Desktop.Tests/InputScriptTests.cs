/*
 * Pins the text format of InputScript: Parse turns written steps into input that is then looked up
 * by frame number. EventsAt and KeysAt give the events of one frame, empty when there are none,
 * while the stick, window size, focus and fullscreen are asked for one value at a time. The last
 * test ties the step writers to the parser, so a change to either side of the format must be made
 * in both.
 */
using System.Numerics;

namespace Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void A_tap_presses_on_its_frame_and_releases_on_the_next()
    {
        var s = InputScript.Parse("tap@120:270,700");
        Assert.Equal([new PointerEvent(PointerAction.Down, 0, new Vector2(270, 700))], s.EventsAt(120));
        Assert.Equal([new PointerEvent(PointerAction.Up, 0, new Vector2(270, 700))], s.EventsAt(121));
        Assert.Empty(s.EventsAt(119));
    }

    [Fact]
    public void A_drag_moves_in_a_straight_line_and_releases_at_its_end_point()
    {
        // Frames 10 to 14 are four moves over 200 pixels, so each frame adds 50 and frame 11
        // stands at x 150.
        var s = InputScript.Parse("drag@10-14:100,500>300,500");
        Assert.Equal(PointerAction.Down, s.EventsAt(10).Single().Action);
        Assert.Equal(new Vector2(150, 500), s.EventsAt(11).Single().Position);
        // The last frame carries two events in this order: the move to the end point, then the
        // release there.
        Assert.Equal([PointerAction.Move, PointerAction.Up], s.EventsAt(14).Select(e => e.Action));
        Assert.All(s.EventsAt(14), e => Assert.Equal(new Vector2(300, 500), e.Position));
        Assert.Equal(14, s.LastFrame);
    }

    [Fact]
    public void Steps_combine_and_may_name_a_pointer()
    {
        var s = InputScript.Parse(" down#1@5:10,20 ; move#1@6:15.5,20;up#1@7:15.5,20; tap@5:1,2 ");
        // Events of one frame keep the order they were written in; a step that names no pointer
        // uses pointer 0.
        Assert.Equal([1, 0], s.EventsAt(5).Select(e => e.PointerId));
        // The tap's release falls on frame 6 too, hence the filter by pointer.
        Assert.Equal(new Vector2(15.5f, 20), s.EventsAt(6).Single(e => e.PointerId == 1).Position);
        Assert.Equal(5, s.EventCount);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("tap@0:1,2", "frame")]
    [InlineData("tap@5:1", "point")]
    [InlineData("tap@5:1,y", "point")]
    [InlineData("tap@5:NaN,2", "point")]
    [InlineData("swipe@5:1,2", "unknown verb")]
    [InlineData("drag@9-9:1,2>3,4", "end after")]
    [InlineData("drag@9:1,2>3,4", "range")]
    [InlineData("drag@9-12:1,2", "two points")]
    [InlineData("tap#99@5:1,2", "pointer id")]
    [InlineData("tap 5:1,2", "VERB@FRAME")]
    [InlineData("key@5:Q2", "not a key")]
    [InlineData("key@5:3", "not a key")]
    [InlineData("key@9-9:D", "end after")]
    [InlineData("stick@5:1.5", "stick position")]
    [InlineData("stick@5:0,-1.5", "stick position")]
    [InlineData("stick@5:0,0,0", "stick position")]
    [InlineData("resize@5:100", "WIDTHxHEIGHT")]
    [InlineData("resize@5:10x100", "width")]
    [InlineData("focus@5:maybe", "on or off")]
    [InlineData("seed:x", "whole number")]
    [InlineData("tap@5", "VERB@FRAME")]
    public void Bad_steps_are_rejected_with_a_reason(string text, string reason)
    {
        // Only a fragment of the message is compared, so the wording around it may change.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Keys_are_pressed_for_a_frame_or_held_over_a_range_and_the_rest_sets_state_from_its_frame()
    {
        // Semicolons and line breaks both separate steps, a line starting with '#' is skipped, and
        // key names are read in any letter case.
        var s = InputScript.Parse("key@10:space; key@20-25:D\n# a comment line\nkeydown@30:PadSouth;keyup@31:padsouth\n"
            + "stick@40:-0.5;resize@41:600x900;focus@42:off;fullscreen@43:on;quit@50;seed:-7");
        Assert.Equal([new KeyEvent(HostKey.Space, true)], s.KeysAt(10));
        Assert.Equal([new KeyEvent(HostKey.Space, false)], s.KeysAt(11));
        Assert.Equal([new KeyEvent(HostKey.D, true)], s.KeysAt(20));
        // A held key gives one press at the start of its range and one release at its end, with
        // nothing between.
        Assert.Empty(s.KeysAt(21));
        Assert.Equal([new KeyEvent(HostKey.D, false)], s.KeysAt(25));
        Assert.Equal([new KeyEvent(HostKey.PadSouth, false)], s.KeysAt(31));
        Assert.Equal((new Vector2(-0.5f, 0), (600, 900), false, true), (s.StickAt(40), s.ResizeAt(41), s.FocusAt(42), s.FullscreenAt(43)));
        // Null means no stick step on this frame, which differs from a step that centres the
        // stick.
        Assert.Null(s.StickAt(41));
        // The seed step has no frame, so the quit at 50 is the last.
        Assert.Equal((50, -7, 50), (s.QuitFrame, s.Seed, s.LastFrame));
    }

    [Fact]
    public void The_steps_a_recording_writes_read_back_as_the_same_events()
    {
        // Neither fraction is exact in binary, so the step must be written with enough digits to
        // read back as the identical float.
        var pointer = new PointerEvent(PointerAction.Move, 3, new Vector2(0.1f, 1f / 3f));
        var text = string.Join(";", InputScript.SeedStep(42), InputScript.Step(7, pointer), InputScript.Step(7, new KeyEvent(HostKey.KeypadEnter, true)),
            InputScript.StickStep(8, new Vector2(0.35f, 0)), InputScript.StickStep(10, new Vector2(-0.2f, 0.9f)), InputScript.ResizeStep(9, 640, 480), InputScript.FocusStep(9, true),
            InputScript.FullscreenStep(9, false), InputScript.QuitStep(12));
        var s = InputScript.Parse(text);
        Assert.Equal(42, s.Seed);
        Assert.Equal([pointer], s.EventsAt(7));   // exactly: a replay lands on the same pixel fractions
        Assert.Equal([new KeyEvent(HostKey.KeypadEnter, true)], s.KeysAt(7));
        Assert.Equal(new Vector2(-0.2f, 0.9f), s.StickAt(10));
        Assert.Equal((new Vector2(0.35f, 0), (640, 480), true, false, 12), (s.StickAt(8), s.ResizeAt(9), s.FocusAt(9), s.FullscreenAt(9), s.QuitFrame));
    }
}
