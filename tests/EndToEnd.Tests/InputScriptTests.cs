/*
 * Checks how InputScript.Parse turns script text into pointer events, without opening a window.
 * Each test parses a short script and asks EventsAt what happens on a given frame, so both the
 * events and their timing are pinned. The last test feeds malformed steps and expects a
 * FormatException that names the problem.
 */
using System.Numerics;
using Desktop;

namespace EndToEnd.Tests;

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
        var s = InputScript.Parse("drag@10-14:100,500>300,500");
        Assert.Equal(PointerAction.Down, s.EventsAt(10).Single().Action);
        // 200 pixels over 4 frames is 50 a frame, so frame 11 stands at 150.
        Assert.Equal(new Vector2(150, 500), s.EventsAt(11).Single().Position);
        Assert.Equal([PointerAction.Move, PointerAction.Up], s.EventsAt(14).Select(e => e.Action));
        Assert.All(s.EventsAt(14), e => Assert.Equal(new Vector2(300, 500), e.Position));
        Assert.Equal(14, s.LastFrame);
    }

    [Fact]
    public void Steps_combine_and_may_name_a_pointer()
    {
        var s = InputScript.Parse(" down#1@5:10,20 ; move#1@6:15.5,20;up#1@7:15.5,20; tap@5:1,2 ");
        // Events sharing a frame keep the script's order, and a step without # uses pointer 0.
        Assert.Equal([1, 0], s.EventsAt(5).Select(e => e.PointerId));
        // The tap's release also falls on frame 6, hence the filter by pointer.
        Assert.Equal(new Vector2(15.5f, 20), s.EventsAt(6).Single(e => e.PointerId == 1).Position);
        // Three single steps plus the tap's press and release.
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
    public void Bad_steps_are_rejected_with_a_reason(string text, string reason)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(reason, e.Message);
    }
}
