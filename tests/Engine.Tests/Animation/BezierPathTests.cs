/*
 * Checks BezierPath, a closed smooth loop through control points that is measured by distance
 * travelled. Tests supply the points directly through PathThrough, as child objects, as listed
 * transforms or from a scene file, and then ask for points, directions and rotations at given
 * distances. The loop leads back to its first point, so two points make a lap of twice their
 * distance. The objects live in a TestWorld that is made for each test and disposed after it.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Animation;

public sealed class BezierPathTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private BezierPath PathThrough(params Vector3[] points)
    {
        var path = m_World.Make<BezierPath>("Path");
        path.SetControlPoints(points);
        return path;
    }

    /// <summary>
    /// Four corners in the XZ plane with sides of 10, so the straight outline measures 40.
    /// </summary>
    private static readonly Vector3[] s_Square =
    {
        new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10),
    };

    [Fact]
    public void Two_points_make_a_straight_lap_there_and_back_walked_at_constant_speed()
    {
        // The curve's own parameter eases in and out here (t = 0.25 is only 16 % of the way), so only an
        // arc-length lookup puts a quarter of the distance at a quarter of the segment.
        var path = PathThrough(new Vector3(0, 0, 0), new Vector3(8, 0, 0));

        Assert.Equal(16f, path.Length, 3);
        for (int k = 0; k <= 8; k++)
            Assert.Equal(k, path.GetPointAtDistance(k).X, 1);
        // 8 units out and 2 back leave X at 6.
        Assert.Equal(6f, path.GetPointAtDistance(10).X, 1);
        Assert.Equal(Vector3.UnitX, path.GetDirectionAtDistance(3));
        Assert.Equal(-Vector3.UnitX, path.GetDirectionAtDistance(11));
    }

    [Fact]
    public void Equal_steps_of_distance_cover_equal_stretches_of_a_curved_loop()
    {
        var path = PathThrough(new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(12, 0, 8), new Vector3(-3, 0, 6));
        const int steps = 200;
        float step = path.Length / steps;
        float min = float.MaxValue, max = 0f;
        var previous = path.GetPointAtDistance(0);
        for (int k = 1; k <= steps; k++)
        {
            var p = path.GetPointAtDistance(k * step);
            // The straight distance between two samples cannot exceed the stretch of curve between
            // them. The lower bound leaves room for bends, the upper one only for small errors in
            // the lookup.
            float d = Vector3.Distance(previous, p);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
            previous = p;
        }
        Assert.InRange(min / step, 0.998f, 1.0005f);
        Assert.InRange(max / step, 0.998f, 1.0005f);
    }

    [Fact]
    public void The_loop_passes_every_control_point_in_order_and_closes_smoothly()
    {
        var path = PathThrough(s_Square);

        // Starts below zero so that the first control point, at distance 0, passes the strict
        // comparison.
        float previous = -1f;
        for (int i = 0; i < s_Square.Length; i++)
        {
            float d = path.GetDistanceOfControlPoint(i);
            Assert.True(d > previous);
            // Ties the two lookups together: the distance reported for a control point must lead
            // back to that point.
            Assert.True(Vector3.Distance(s_Square[i], path.GetPointAtDistance(d)) < 1e-3f);
            previous = d;
        }
        // Across the join the direction does not jump.
        var before = path.GetDirectionAtDistance(path.Length - 0.01f);
        // The two samples lie 0.02 apart across the join. A dot product above 0.999 allows a turn
        // of under 3 degrees, where a corner of the square would turn by 90.
        var after = path.GetDirectionAtDistance(0.01f);
        Assert.True(Vector3.Dot(before, after) > 0.999f);
        // Longer than the square's sides, shorter than going round its corners twice.
        Assert.InRange(path.Length, 40f * 0.9f, 40f * 1.2f);
    }

    /// <summary>
    /// The negative laps turn the distance negative, which a plain remainder would leave negative.
    /// The last case asks for exactly minus one lap, which has to land on the start.
    /// </summary>
    [Theory]
    [InlineData(5f, 1)]
    [InlineData(5f, 3)]
    [InlineData(5f, -1)]
    [InlineData(5f, -4)]
    [InlineData(0f, -1)]
    public void Distances_wrap_around_the_lap_both_ways(float distance, int laps)
    {
        var path = PathThrough(s_Square);
        var expected = path.GetPointAtDistance(distance);
        var wrapped = path.GetPointAtDistance(distance + laps * path.Length);
        Assert.True(Vector3.Distance(expected, wrapped) < 1e-2f, $"{expected} vs {wrapped}");
    }

    [Fact]
    public void The_direction_is_the_unit_tangent_and_the_rotation_looks_along_it()
    {
        var path = PathThrough(s_Square);
        // Starting at 0.5 keeps the sample 0.01 behind on the same lap, and steps of 3.7 fall at
        // varying places between the corners.
        for (float d = 0.5f; d < path.Length; d += 3.7f)
        {
            var dir = path.GetDirectionAtDistance(d);
            Assert.Equal(1f, dir.Length(), 4);
            // The difference between points just ahead and just behind approximates the tangent
            // without using the path's own direction.
            var ahead = path.GetPointAtDistance(d + 0.01f) - path.GetPointAtDistance(d - 0.01f);
            Assert.True(Vector3.Dot(dir, Vector3.Normalize(ahead)) > 0.999f);
            Assert.True(Vector3.Dot(path.GetRotationAtDistance(d).Forward(), dir) > 0.9999f);
        }
    }

    [Fact]
    public void Control_points_come_from_the_children_and_are_read_again_on_rebuild()
    {
        var path = m_World.Make<BezierPath>("Path");
        path.Transform.Position = new Vector3(100, 0, 0);
        m_World.Make("A", path.GameObject).Transform.LocalPosition = new Vector3(0, 0, 0);
        var b = m_World.Make("B", path.GameObject);
        b.Transform.LocalPosition = new Vector3(0, 0, 5);

        // The children are 5 apart, so a lap is 10. The next check shows that the parent's offset
        // of 100 counts: points are in world space.
        Assert.Equal(10f, path.Length, 2);
        Assert.Equal(new Vector3(100, 0, 0), path.GetPointAtDistance(0));

        b.Transform.LocalPosition = new Vector3(0, 0, 7);
        // The length is kept from the first reading, so moving a child changes nothing until
        // Rebuild, which then gives 2 * 7 = 14.
        Assert.Equal(10f, path.Length, 2);
        path.Rebuild();
        Assert.Equal(14f, path.Length, 2);
    }

    [Fact]
    public void Listed_control_points_win_over_the_children()
    {
        var path = m_World.Make<BezierPath>("Path");
        m_World.Make("Child", path.GameObject).Transform.Position = new Vector3(50, 0, 0);
        var a = m_World.Make("A");
        var b = m_World.Make("B");
        b.Transform.Position = new Vector3(3, 0, 0);
        path.ControlPoints.Add(a.Transform);
        path.ControlPoints.Add(b.Transform);
        // 2 * 3 = 6 comes from the two listed transforms alone; the child at 50 would make the lap
        // far longer.
        Assert.Equal(6f, path.Length, 2);
    }

    [Fact]
    public void A_path_without_extent_stays_on_its_point_and_has_no_direction()
    {
        // With neither children nor listed points, the path falls back on its own object's
        // position.
        var empty = m_World.Make<BezierPath>("Empty");
        empty.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(0f, empty.Length);
        Assert.Equal(new Vector3(1, 2, 3), empty.GetPointAtDistance(7));
        Assert.Equal(Vector3.Zero, empty.GetDirectionAtDistance(7));

        var single = PathThrough(new Vector3(4, 0, 4));
        Assert.Equal(new Vector3(4, 0, 4), single.GetPointAtDistance(-3));
        // Two equal points give a lap of length zero. Neither that nor a NaN distance may turn the
        // position into NaN.
        var doubled = PathThrough(new Vector3(4, 0, 4), new Vector3(4, 0, 4));
        Assert.Equal(new Vector3(4, 0, 4), doubled.GetPointAtDistance(float.NaN));
        // There is no tangent to normalize here, so callers get a zero vector and must not expect
        // unit length.
        Assert.Equal(Vector3.Zero, doubled.GetDirectionAtDistance(1));
    }

    [Fact]
    public void A_level_file_names_its_control_points()
    {
        m_World.WriteAsset("Scenes/PathLevel", """
            { "objects": [
              { "name": "Path", "components": [ { "type": "BezierPath",
                  "m_ControlPoints": [ { "ref": "Path/P1" }, { "ref": "Path/P0" } ] } ],
                "children": [ { "name": "P0", "position": [0, 0, 0] }, { "name": "P1", "position": [0, 0, 4] } ] } ] }
            """);
        m_World.World.Scenes.LoadSceneNow("PathLevel");
        var path = m_World.World.FindObjectOfType<BezierPath>()!;
        // The points are 4 apart, so the lap is 8.
        Assert.Equal(8f, path.Length, 2);
        // The file lists P1 before P0 and the path starts at P1: the order of the list counts, not
        // that of the children.
        Assert.Equal(new Vector3(0, 0, 4), path.GetPointAtDistance(0));
    }
}
