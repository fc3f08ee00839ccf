/*
 * Checks the pixel rectangles that RectTransform works out from anchors, pivot, position, size and
 * scale, and the scale factor the Canvas feeds into them. The layouts are given in canvas units
 * against a 1080 x 1920 reference, so the 540 x 960 window halves them. No frame is stepped:
 * WorldRect and ScaleFactor must be right as soon as they are read after a change.
 */
using System.Numerics;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// In the first row the anchor is the window centre (270, 480) and the size 100 x 50 px, so the
    /// centred pivot puts the corner at (220, 455). Where the anchors are apart, sizeDelta is added
    /// to the span between them: 540 px less 40 units, or 20 px, gives a width of 520.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float[]> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta (canvas units) -> rect in pixels (x, y, w, h)
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [200, 100], [220, 455, 100, 50] },
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [100, -200], [200, 100], [270, 355, 100, 50] },
        { [0, 0], [0, 0], [0, 0], [20, 40], [200, 100], [10, 20, 100, 50] },
        { [1, 1], [1, 1], [1, 1], [-10, -10], [100, 100], [485, 905, 50, 50] },
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-40, -40], [10, 10, 520, 940] },
        { [0, 1], [1, 1], [0.5f, 1], [0, 0], [0, 200], [0, 860, 540, 100] },
        { [0, 0], [1, 0], [0.5f, 0], [0, 30], [-100, 60], [25, 15, 490, 30] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void World_rect_follows_anchors_pivot_position_and_the_canvas_scale(float[] aMin, float[] aMax, float[] pivot, float[] pos, float[] size, float[] expected)
    {
        var canvas = UiBuilder.Canvas();
        var rt = UiBuilder.Rect("E", canvas, V(aMin), V(aMax), V(pivot), V(pos), V(size));

        AssertRect(expected, rt.WorldRect);
    }

    private static Vector2 V(float[] a) => new(a[0], a[1]);

    private static void AssertRect(float[] expected, Rect actual)
    {
        Assert.Equal(expected[0], actual.X, 3);
        Assert.Equal(expected[1], actual.Y, 3);
        Assert.Equal(expected[2], actual.Width, 3);
        Assert.Equal(expected[3], actual.Height, 3);
    }

    [Fact]
    public void Local_scale_grows_about_the_pivot_and_carries_into_children()
    {
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Rect("Panel", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 400));
        var child = UiBuilder.Rect("Child", panel.GameObject, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));
        AssertRect([50, 50, 200, 200], panel.WorldRect);
        // The child hangs by its top right corner from the panel's, at 250 px, and is 50 px wide,
        // so it starts at 200.
        AssertRect([200, 200, 50, 50], child.WorldRect);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect([50, 50, 100, 100], panel.WorldRect);
        // The panel's corner moves to 150 px and the child shrinks to 25 px, so it starts at 125.
        AssertRect([125, 125, 25, 25], child.WorldRect);

        child.Transform.LocalScale = new Vector3(2, 2, 1);
        // The child doubles to 50 px about its own pivot, which stays at 150, so it grows down and
        // to the left.
        AssertRect([100, 100, 50, 50], child.WorldRect);
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio. For 1080 x 1080 these are 1 and
    /// 0.5625, and halfway gives 0.75, the geometric mean; a plain average would give 0.78125.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 3840, 0.5f, 2f)]
    public void The_scale_factor_blends_width_and_height_by_match(float width, float height, float match, float expected)
    {
        m_World.World.Input.ScreenSize = new Vector2(width, height);
        var canvas = UiBuilder.Canvas().GetComponent<Canvas>()!;
        canvas.Match = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        AssertRect([0, 0, width, height], canvas.GetComponent<RectTransform>()!.WorldRect);
    }

    /// <summary>
    /// The smaller ratio wins: 1280 x 720 gives 1.185 by width and 0.375 by height, so 0.375 is
    /// used.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.375f)]   // landscape: the height limits, the reference rect fits whole
    [InlineData(1080, 2400, 1f)]      // taller than the reference: the width limits
    public void Expand_fits_the_whole_reference_rect_in_the_window(float width, float height, float expected)
    {
        m_World.World.Input.ScreenSize = new Vector2(width, height);
        var canvas = UiBuilder.Canvas().GetComponent<Canvas>()!;
        canvas.ScaleMode = CanvasScaleMode.Expand;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // Measured in canvas units, the window must be at least the reference size both ways; the
        // 0.01 allows for float rounding.
        Assert.True(width / canvas.ScaleFactor >= 1080 - 0.01f && height / canvas.ScaleFactor >= 1920 - 0.01f);
    }
}
