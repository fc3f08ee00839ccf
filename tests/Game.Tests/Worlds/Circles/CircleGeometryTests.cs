/*
 * Pins the angle convention that the outline code builds on: angles are in degrees, 0 points along
 * +X and 90 along -Z, and points come out on the ground at Y 0. The remaining cases fix how
 * differences and sweeps wrap past a full turn, and how finely an arc is cut for its radius.
 */
using System.Numerics;

namespace Game.Tests.Worlds.Circles;

public sealed class CircleGeometryTests
{
    private static readonly Vector3 s_Centre = new(2f, 7f, -3f);

    [Theory]
    [InlineData(0f, 6f, -3f)]
    [InlineData(90f, 2f, -7f)]
    [InlineData(180f, -2f, -3f)]
    [InlineData(270f, 2f, 1f)]
    [InlineData(45f, 4.828427f, -5.828427f)]
    [InlineData(330f, 5.464102f, -1f)]
    public void Point_at_an_angle_turns_the_right_vector_about_up_and_the_angle_comes_back(float angle, float x, float z)
    {
        var p = CircleGeometry.PointAt(s_Centre, 4f, angle);

        Assert.Equal(x, p.X, 4);
        Assert.Equal(0f, p.Y);
        Assert.Equal(z, p.Z, 4);
        // The height of the point does not change its angle.
        Assert.Equal(angle, CircleGeometry.AngleOf(s_Centre, p with { Y = -50f }), 3);
    }

    /// <summary>
    /// The tiny Z values lie just beside the 0 and 180 degree directions, where a raw arctangent
    /// changes sign; a negative angle would fail the lower bound.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -1e-7f)]
    [InlineData(1f, 0f, 1e-7f)]
    [InlineData(-1f, 0f, 1e-7f)]
    [InlineData(-1f, 0f, -1e-7f)]
    public void Angles_stay_in_the_half_open_turn(float x, float y, float z)
    {
        float a = CircleGeometry.AngleOf(Vector3.Zero, new Vector3(x, y, z));
        Assert.InRange(a, 0f, 359.99999f);
    }

    /// <summary>
    /// From 10 to 350 is 340, not -20: the way is measured forward, and equal angles give 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, 340f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(-30f, 30f, 60f)]
    public void Delta_angle_is_taken_forward_modulo_a_turn(float origin, float value, float expected) =>
        Assert.Equal(expected, CircleGeometry.DeltaAngle(origin, value), 3);

    /// <summary>
    /// Here 126.87 - 233.13 + 360 = 253.74. Equal ends give 360, where DeltaAngle gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 359.9f, 359.9f)]
    [InlineData(233.13f, 126.87f, 253.74f)]
    [InlineData(45f, 45f, 360f)]
    public void Arc_sweep_runs_towards_growing_angles_and_equal_ends_are_a_full_turn(float from, float to, float sweep) =>
        Assert.Equal(sweep, CircleGeometry.ArcSweep(from, to), 3);

    /// <summary>
    /// The lengths 1 and 3 differ to show that only direction counts.
    /// </summary>
    [Fact]
    public void Turning_about_up_grows_like_the_angle()
    {
        var from = CircleGeometry.PointAt(Vector3.Zero, 1f, 30f);
        var to = CircleGeometry.PointAt(Vector3.Zero, 3f, 300f);

        Assert.Equal(270f, CircleGeometry.TurnAboutUp(from, to), 3);
        Assert.Equal(90f, CircleGeometry.TurnAboutUp(to, from), 3);
    }

    [Theory]
    [InlineData(5.99f, 1f)]
    [InlineData(6f, 2f)]
    [InlineData(11.99f, 2f)]
    [InlineData(12f, 5f)]
    public void Perimeter_offset_grows_with_the_radius(float radius, float offset) =>
        Assert.Equal(offset, CircleManager.GetPerimeterOffset(radius));

    /// <summary>
    /// The arc length is divided by the perimeter offset for that radius and rounded down: radius 5
    /// over 90 degrees is 7.85 long, offset 1, so 7; radius 20 over a full turn is 125.7, offset 5,
    /// so 25.
    /// </summary>
    [Theory]
    [InlineData(10f, 359.9f, 31)]
    [InlineData(0.4f, 359.9f, 2)]
    [InlineData(5f, 90f, 7)]
    [InlineData(20f, 360f, 25)]
    public void Arc_segments_follow_the_perimeter(float radius, float sweep, int segments) =>
        Assert.Equal(segments, CircleGeometry.ArcSegmentCount(radius, sweep));
}
