/*
 * Checks the off-screen markers: how slots are handed out and freed, when a marker hides or is
 * pinned to the margin rectangle, how it fades in, and how margins become pixels. A test builds a
 * MarkersWorld, adds or refreshes markers by world position through its Manager, then steps the
 * Host, since visibility, position and alpha are only read after a frame has run. The numbers
 * assume a 540 by 960 screen, so its centre is (270, 480). The last test needs no world and calls
 * Margin.GetValue directly.
 */
using System.Numerics;
using CustomPackages;
using Engine;

namespace Game.Tests.Markers;

public sealed class ScreenMarkersTests
{
    /// <summary>
    /// An index stays valid for its owner because removal leaves a gap instead of shifting the
    /// list: after slot 0 is removed, marker 1 keeps its index and the third add returns 0 with the
    /// count still 2.
    /// </summary>
    [Fact]
    public void A_removed_slot_is_given_to_the_next_marker_and_the_list_keeps_its_length()
    {
        using var w = new MarkersWorld();
        int a = w.Manager.AddMarker(new Vector3(0, 0, 10));
        int b = w.Manager.AddMarker(new Vector3(0, 0, 10));
        // Held before the removal, because slot 0 refers to a different marker once it is reused.
        var first = w.Manager.Markers[0]!;
        w.Manager.RemoveTarget(0);
        w.Host.Step();
        int c = w.Manager.AddMarker(new Vector3(0, 0, 10));

        Assert.Equal((0, 1, 0), (a, b, c));
        Assert.Equal(2, w.Manager.Markers.Count);
        Assert.False(first.IsAlive());
        Assert.NotSame(first, w.Manager.Markers[0]);
    }

    [Fact]
    public void A_destroyed_target_off_screen_takes_its_marker_away_and_frees_the_slot()
    {
        using var w = new MarkersWorld();
        var go = new GameObject("Ship");
        go.Transform.Position = w.Camera.ScreenToWorldPoint(new Vector3(20, 600, 10)); // past the left margin
        var target = go.AddComponent<Target>();
        w.Host.Step();
        // The slot is read through target.Index while the target still exists; after the destroy
        // only this reference can show that the marker died too.
        var marker = w.Manager.Markers[target.Index]!;
        Assert.True(marker.GameObject.ActiveSelf);

        w.World.Destroy(go);
        w.Host.Step();

        Assert.False(marker.IsAlive());
        Assert.Null(w.Manager.Markers[0]);
        Assert.Equal(0, w.Manager.AddMarker(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void A_target_in_view_hides_its_marker_and_one_past_the_left_margin_is_pinned_there_pointing_left()
    {
        using var w = new MarkersWorld();
        // A point straight ahead of the camera projects inside the margins, which is the case
        // where no marker is shown.
        int index = w.Manager.AddMarker(new Vector3(0, 0, 10));
        w.Host.Step();
        var marker = w.Manager.Markers[index]!;
        Assert.False(marker.GameObject.ActiveSelf);

        // Screen x of about 20 px: inside the window, outside the 50 px margin.
        var target = w.Camera.ScreenToWorldPoint(new Vector3(20, 600, 10));
        w.Manager.RefreshMarker(index, target);
        w.Host.Step();

        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Equal(50f, marker.ScreenPosition.X, 3);
        // Each axis is clamped on its own, so Y stays 600. Sliding along the line to the screen
        // centre would give about 585.6 at x = 50.
        Assert.Equal(600f, marker.ScreenPosition.Y, 2);
        // The arrow art points along local down, so that axis is rotated and compared. The
        // direction runs from the centre to the unpinned target: (-250, 120) normalised is about
        // (-0.90, 0.43). Aiming at the pinned point (50, 600) would give about (-0.88, 0.48) and
        // miss the tolerance.
        var pointing = Vector3.Transform(new Vector3(0, -1, 0), marker.Transform.Rotation);
        var expected = Vector3.Normalize(new Vector3(20 - 270, 600 - 480, 0));
        Assert.True(Vector3.Distance(expected, pointing) < 1e-3f, $"points {pointing}");
        Assert.True(pointing.X < -0.8f);
    }

    [Fact]
    public void A_target_behind_is_mirrored_over_the_margin_rectangle_before_the_test()
    {
        // The camera's projection already mirrors points behind the eye (as a lens does); the mirror over the
        // margin rectangle undoes it, so a target behind and to the right is pinned on the right edge.
        using var w = new MarkersWorld();
        int index = w.Manager.AddMarker(new Vector3(6, 0, -10));
        w.Host.Step();
        var marker = w.Manager.Markers[index]!;
        Assert.True(marker.GameObject.ActiveSelf);
        // Confirms the premise: the raw projection lands left of the screen although the target is
        // to the right. Without that, clamping alone could reach XMax and the mirror would go
        // untested.
        var raw = w.Camera.WorldToScreenPoint(new Vector3(6, 0, -10));
        Assert.True(raw.X < 0f);
        Assert.Equal(w.Manager.MarginRect.XMax, marker.ScreenPosition.X, 3);
    }

    [Fact]
    public void A_new_marker_fades_in_over_the_show_duration_and_its_icon_stays_upright()
    {
        using var w = new MarkersWorld();
        int index = w.Manager.AddMarker(new Vector3(-50, 0, 10));
        var marker = w.Manager.Markers[index]!;
        Assert.Equal(0f, marker.Alpha);
        // Six frames land somewhere inside the fade and twenty more complete it, so a change to
        // the show duration or the frame length can break these counts.
        w.Host.Step(6);
        Assert.InRange(marker.Alpha, 0.05f, 0.95f);
        w.Host.Step(20);
        Assert.Equal(1f, marker.Alpha);
        Assert.True(marker.IsActive);
        var picto = marker.Transform.Find("Picto")!;
        // The dot product of two unit quaternions nears 1 when they match. The check means
        // something only because the parent marker is itself rotated, as the next assertion
        // confirms.
        Assert.True(Quaternion.Dot(Quaternion.Identity, picto.Rotation) > 0.9999f);
        Assert.NotEqual(Quaternion.Identity, marker.Transform.Rotation);
    }

    [Fact]
    public void A_fade_cut_short_by_the_target_coming_into_view_finishes_when_the_marker_returns()
    {
        using var w = new MarkersWorld();
        int index = w.Manager.AddMarker(new Vector3(-50, 0, 10));
        var marker = w.Manager.Markers[index]!;
        // Three frames leave the fade unfinished. The marker is then hidden for longer than a
        // whole fade, so reaching 1 at the end shows that the interruption does not leave alpha
        // stuck part way.
        w.Host.Step(3);
        w.Manager.RefreshMarker(index, new Vector3(0, 0, 10));
        w.Host.Step(30);
        w.Manager.RefreshMarker(index, new Vector3(-50, 0, 10));
        w.Host.Step(30);
        Assert.Equal(1f, marker.Alpha);
    }

    [Fact]
    public void Ratio_margins_on_every_side_use_the_height_vertically_and_the_width_sideways()
    {
        // Two entries name LEFT on purpose: margins on the same side add up, here 0.1 × 540 + 6 =
        // 60. Top and bottom take 0.1 × 960 = 96 each.
        const string margins = """
            { "m_MarginSide": "LEFT", "m_MarginType": "RATIO_HEIGHT_AND_WIDTH_BASED", "m_MarginSize": 0.1 },
            { "m_MarginSide": "TOP", "m_MarginType": "RATIO_HEIGHT_AND_WIDTH_BASED", "m_MarginSize": 0.1 },
            { "m_MarginSide": "RIGHT", "m_MarginType": "RATIO_HEIGHT_AND_WIDTH_BASED", "m_MarginSize": 0.1 },
            { "m_MarginSide": "BOTTOM", "m_MarginType": "RATIO_HEIGHT_AND_WIDTH_BASED", "m_MarginSize": 0.1 },
            { "m_MarginSide": "LEFT", "m_MarginType": "PIXEL_BASED", "m_MarginSize": 6 }
            """;
        using var w = new MarkersWorld(margins);
        var r = w.Manager.MarginRect;
        Assert.Equal(54f + 6f, r.X, 3);
        Assert.Equal(96f, r.Y, 3);
        Assert.Equal(540f - 60f - 54f, r.Width, 3);
        Assert.Equal(960f - 192f, r.Height, 3);
    }

    /// <summary>
    /// With canvas scale 2 and a 400 by 1000 screen, only the canvas-scaled type multiplies by the
    /// scale (30 → 60). The height and width ratios ignore the side, while the combined type takes
    /// width for RIGHT and height for BOTTOM. Ratios are limited to -1..1, so 1.5 gives 400 and -3
    /// gives -1000.
    /// </summary>
    [Theory]
    [InlineData(MarginType.PIXEL_BASED, MarginSide.LEFT, 30f, 30f)]
    [InlineData(MarginType.PIXEL_CANVAS_SCALED_BASED, MarginSide.TOP, 30f, 60f)]
    [InlineData(MarginType.RATIO_HEIGHT_BASED, MarginSide.LEFT, 0.5f, 500f)]
    [InlineData(MarginType.RATIO_WIDTH_BASED, MarginSide.TOP, 0.5f, 200f)]
    [InlineData(MarginType.RATIO_HEIGHT_AND_WIDTH_BASED, MarginSide.RIGHT, 1.5f, 400f)]
    [InlineData(MarginType.RATIO_HEIGHT_AND_WIDTH_BASED, MarginSide.BOTTOM, -3f, -1000f)]
    public void Margin_values_in_pixels(MarginType type, MarginSide side, float size, float expected)
    {
        var margin = new Margin { m_MarginType = type, m_MarginSide = side, m_MarginSize = size };
        Assert.Equal(expected, margin.GetValue(2f, new Vector2(400, 1000)), 3);
    }
}
