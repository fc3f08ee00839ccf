/*
 * Checks how a text script of pointer events turns into one pointer sample per frame. The tests
 * pass lines to PointerScript.Parse, then ask At for frames and compare the button state and
 * position it returns. Calls to At build on one another within a script, so the order in which a
 * test asks for frames is part of what it checks. Taps also need the Locate callback, set after
 * parsing, and report an object they cannot find through TargetMissing. Malformed text has to fail
 * in Parse, before a frame is asked for.
 */
using System.Numerics;
using Engine.Desktop;
using Desktop.Tests.Support;

namespace Desktop.Tests;

public sealed class PointerScriptTests
{
    [Fact]
    public void The_pointer_keeps_each_event_until_the_next_and_a_move_keeps_the_button()
    {
        var script = PointerScript.Parse(new[]
        {
            "# a drag",
            "",
            "  10 down 270 300",
            "12 move 270 330.5",
            "15 up 270 360",
            "20 move 10 20",
        });
        // Six lines give four events: the comment line and the blank line are dropped, and the
        // leading spaces of the third line do no harm.
        Assert.Equal(4, script.Count);

        // Asks for frames 1 to 22 once each in rising order, as a running game would, and keeps
        // the samples so the checks below do not advance the script again.
        var frames = Enumerable.Range(1, 22).Select(script.At).ToArray();
        PointerSample At(int frame) => frames[frame - 1];
        Assert.Equal(new PointerSample(false, Vector2.Zero), At(9));
        Assert.Equal(new PointerSample(true, new Vector2(270, 300)), At(10));
        Assert.Equal(new PointerSample(true, new Vector2(270, 300)), At(11));
        Assert.Equal(new PointerSample(true, new Vector2(270, 330.5f)), At(12));
        Assert.Equal(new PointerSample(true, new Vector2(270, 330.5f)), At(14));
        Assert.Equal(new PointerSample(false, new Vector2(270, 360)), At(15));
        // Hovering after the release: still up.
        Assert.Equal(new PointerSample(false, new Vector2(10, 20)), At(22));
    }

    [Fact]
    public void Events_of_one_frame_apply_in_order_and_a_skipped_frame_still_applies_its_events()
    {
        var script = PointerScript.Parse(new[] { "5 down 1 1", "5 move 2 2", "8 up 3 3", "9 down 4 4" });
        // The press at (1, 1) and the move to (2, 2) share frame 5, so the sample joins the button
        // of the first with the position of the second.
        Assert.Equal(new PointerSample(true, new Vector2(2, 2)), script.At(5));
        // Asked at 10 straight away: everything up to 10 happened, the last event wins.
        Assert.Equal(new PointerSample(true, new Vector2(4, 4)), script.At(10));
        // Asking again from the start replays the script.
        Assert.Equal(new PointerSample(false, Vector2.Zero), script.At(1));
        Assert.Equal(new PointerSample(false, new Vector2(3, 3)), script.At(8));
    }

    [Fact]
    public void A_tap_presses_the_named_object_where_it_is_when_its_frame_comes_and_lifts_the_next_frame()
    {
        var script = PointerScript.Parse(new[] { "5 tap Shop/Close", "9 tap Shop/Gone" });
        var missing = new List<(int, string)>();
        // Only Shop/Close has a position; a null answer means the object is not on screen.
        script.Locate = path => path == "Shop/Close" ? new Vector2(10, 20) : null;
        script.TargetMissing += (frame, path) => missing.Add((frame, path));
        Assert.Equal(new PointerSample(false, Vector2.Zero), script.At(4));
        Assert.Equal(new PointerSample(true, new Vector2(10, 20)), script.At(5));
        // The release needs no line of its own: the tap at frame 5 lifts at frame 6, in the same
        // place.
        Assert.Equal(new PointerSample(false, new Vector2(10, 20)), script.At(6));
        // An object that is not on screen is not pressed, and said so.
        Assert.Equal(new PointerSample(false, new Vector2(10, 20)), script.At(9));
        Assert.Equal(new[] { (9, "Shop/Gone") }, missing);
    }

    [Theory]
    [InlineData("10 down 270", "line 1", "expected \"FRAME down|move|up X Y\"")]
    [InlineData("10 down 270 300 400", "line 1", "expected")]
    [InlineData("-1 down 270 300", "line 1", "whole number from 1")]
    [InlineData("1.5 down 270 300", "line 1", "whole number from 1")]
    [InlineData("10 tap 270 300", "line 1", "unknown action 'tap'")]
    [InlineData("10 DOWN 270 300", "line 1", "unknown action 'DOWN'")]
    [InlineData("10 move x 300", "line 1", "X must be a number")]
    [InlineData("10 move 1 NaN", "line 1", "Y must be a number")]
    [InlineData("10 move 1 Infinity", "line 1", "Y must be a number")]
    [InlineData("10 down 1 1\n\n9 up 1 1", "line 3", "frame 9 comes before frame 10")]
    [InlineData("10 tap A/B\n10 up 1 1", "line 2", "frame 10 comes before frame 11")]
    public void Bad_lines_are_refused_with_the_source_and_line_number(string text, string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => PointerScript.Parse(text.Split('\n'), "walk.txt"));
        Assert.Contains("walk.txt " + line, e.Message);
        Assert.Contains(message, e.Message);
    }
}
