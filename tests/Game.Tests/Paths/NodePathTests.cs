/*
 * Checks how a NodePath turns a distance along its nodes into a position, a node report and a
 * rotation, and how links measure their own shape. Most cases take the shared three-node layout,
 * build a path for one MovingMode and query it; the reversed-link and Bezier cases lay out a
 * PathWorld of their own. A path finds the links between consecutive nodes by itself, so nodes
 * must be joined before it is measured. Expected values follow from the leg lengths, 4 for A-B and
 * 3 for B-C.
 */
using System.Numerics;
using CustomPackages;
using Engine;
using static CustomPackages.NodePath;

namespace Game.Tests.Paths;

public sealed class NodePathTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a test may move these nodes
    /// or add links without affecting another.
    /// </summary>
    private readonly ThreeNodes m_Nodes = new();

    public void Dispose() => m_Nodes.Dispose();

    /// <summary>
    /// The tolerance bounds the straight-line distance between the two points, not each component
    /// separately.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Distances beyond the length wrap around: 16 on the 14-unit ping-pong is 2 again, and 9 on
    /// the 7-unit teleport path is 2. On the way back, 8.5 mirrors to 14 - 8.5 = 5.5, which is 1.5
    /// past B, hence the same point as the row before it.
    /// </summary>
    [Theory]
    // Ping-pong walks A, B, C, B, A: 14 units.
    [InlineData(MovingMode.PING_PONG, 14f, 2f, 2f, 0f, 0f)]
    [InlineData(MovingMode.PING_PONG, 14f, 5.5f, 4f, 0f, 1.5f)]
    [InlineData(MovingMode.PING_PONG, 14f, 8.5f, 4f, 0f, 1.5f)]
    [InlineData(MovingMode.PING_PONG, 14f, 12f, 2f, 0f, 0f)]
    [InlineData(MovingMode.PING_PONG, 14f, 16f, 2f, 0f, 0f)]
    // Teleport walks A, B, C and starts over at A.
    [InlineData(MovingMode.TELEPORT, 7f, 6f, 4f, 0f, 2f)]
    [InlineData(MovingMode.TELEPORT, 7f, 7f, 0f, 0f, 0f)]
    [InlineData(MovingMode.TELEPORT, 7f, 9f, 2f, 0f, 0f)]
    public void Positions_follow_the_walking_order_of_the_mode(MovingMode mode, float length, float distance, float x, float y, float z)
    {
        var path = m_Nodes.Path(mode);
        Assert.Equal(length, path.GetLength(), 4);
        Near(new Vector3(x, y, z), path.GetPosByDistance(distance));
    }

    [Fact]
    public void A_loop_needs_a_link_back_to_the_first_node_and_then_walks_it()
    {
        // Building the path succeeds without the C-A link; the gap is reported only when the
        // length is asked for.
        var open = m_Nodes.Path(MovingMode.LOOP);
        var error = Assert.Throws<InvalidOperationException>(() => open.GetLength());
        Assert.Contains("'C' and 'A'", error.Message);

        // Defined from A to C, so the closing stretch runs that link backward.
        m_Nodes.World.Straight(m_Nodes.A, m_Nodes.C);
        // The closing leg from (4,0,3) to the origin is 5 long, so the loop measures 4 + 3 + 5 =
        // 12. Distance 9.5 lies 2.5 past C, halfway along that leg, at (2,0,1.5).
        var loop = m_Nodes.Path(MovingMode.LOOP);
        Assert.Equal(12f, loop.GetLength(), 4);
        Near(new Vector3(4, 0, 3) + Vector3.Normalize(new Vector3(-4, 0, -3)) * 2.5f, loop.GetPosByDistance(9.5f));
    }

    [Fact]
    public void A_link_defined_the_other_way_is_walked_backward()
    {
        using var world = new PathWorld();
        var a = world.Node("A", 0, 0, 0);
        var b = world.Node("B", 0, 0, 10);
        // The link runs from b to a while the path visits a first. Distance 1 must therefore land
        // at z = 1, not at z = 9 as it would if measured from the link's own start.
        world.Straight(b, a);
        var path = PathWorld.PathOf(MovingMode.TELEPORT, a, b);

        Near(new Vector3(0, 0, 1), path.GetPosByDistance(1));
        Near(new Vector3(0, 0, 9), path.GetPosByDistance(9));
        Assert.False(path.NodeLinks[0].m_Forward);
    }

    [Fact]
    public void Node_distances_count_the_first_pass_and_a_stranger_gets_the_whole_length()
    {
        var pingPong = m_Nodes.Path(MovingMode.PING_PONG);
        var stranger = m_Nodes.World.Node("Far", 50, 0, 50);

        // B is passed at 4 and again at 14 - 4 = 10, but the answer is the first pass. A node
        // outside the path yields the full 14 instead of an error.
        Assert.Equal(0f, pingPong.GetNodeDistance(m_Nodes.A));
        Assert.Equal(4f, pingPong.GetNodeDistance(m_Nodes.B));
        Assert.Equal(7f, pingPong.GetNodeDistance(m_Nodes.C));
        Assert.Equal(14f, pingPong.GetNodeDistance(stranger));
    }

    [Fact]
    public void Moving_from_zero_reports_the_first_node_and_crossing_a_node_reports_it_once()
    {
        var path = m_Nodes.Path(MovingMode.PING_PONG);
        var heard = new List<(int Index, string Node, float Distance)>();
        path.onNodeReached += (i, n, d) => heard.Add((i, n.GameObject.Name, d));

        // A move that starts at 0 counts as reaching the first node, which is reported with a tiny
        // positive distance instead of 0. The tuples are compared exactly, so that value is part
        // of what is checked.
        var pos = path.MoveByDistance(0f, 1f, out var rotation);
        Near(new Vector3(1, 0, 0), pos);
        Near(Vector3.UnitX, rotation.Forward());
        Assert.Equal(new[] { (0, "A", 2f * float.Epsilon) }, heard);

        heard.Clear();
        // Between 1 and 2 there is no node, so the event must stay silent; the list was cleared
        // first to keep A's report out of this check.
        path.MoveByDistance(1f, 2f, out _);
        Assert.Empty(heard);

        path.MoveByDistance(3.5f, 4.5f, out rotation);
        Assert.Equal(new[] { (1, "B", 4f) }, heard);
        // From (3.5, 0, 0) to (4, 0, 0.5): the rotation looks along the cut across the corner.
        Near(Vector3.Normalize(new Vector3(0.5f, 0, 0.5f)), rotation.Forward());

        // The way back passes B again on the backward links; B is still reported by its first distance.
        heard.Clear();
        // The return pass over B lies at 10, inside 9.5 to 10.5.
        path.MoveByDistance(9.5f, 10.5f, out _);
        Assert.Equal(new[] { (1, "B", 4f) }, heard);
    }

    [Fact]
    public void Link_shapes_are_measured_once_so_moving_a_node_later_only_carries_the_start_along()
    {
        var path = m_Nodes.Path(MovingMode.TELEPORT);
        // Asking for the length here makes the links measure themselves before the nodes move.
        Assert.Equal(7f, path.GetLength(), 4);

        m_Nodes.A.Transform.Position = new Vector3(0, 1, 0);
        m_Nodes.C.Transform.Position = new Vector3(40, 0, 40);

        // Leg A-B keeps its old direction and length but starts from A's current position, so
        // distance 2 gives (2,1,0). Leg B-C starts at the unmoved B, so C's new position has no
        // effect and distance 6 is still 2 units along z.
        Assert.Equal(7f, path.GetLength(), 4);
        Near(new Vector3(2, 1, 0), path.GetPosByDistance(2));
        Near(new Vector3(4, 0, 2), path.GetPosByDistance(6));
    }

    [Fact]
    public void Nodes_list_their_neighbours_in_registration_order_duplicates_included()
    {
        var a = m_Nodes.A;
        var b = m_Nodes.B;
        // Only a direct link makes a neighbour: A and C are both joined to B, yet C is not
        // reachable from A. The same link reads as forward from A and as backward from B.
        Assert.True(b.IsNodeReachable(a));
        Assert.True(b.IsNodeReachable(m_Nodes.C));
        Assert.False(a.IsNodeReachable(m_Nodes.C));
        Assert.Null(a.GetLink(m_Nodes.C));
        Assert.True(a.GetLink(b)!.m_Forward);
        Assert.False(b.GetLink(a)!.m_Forward);

        var second = m_Nodes.World.Straight(a, b);
        Assert.Equal(new[] { b, b }, a.ReachableNodes);
        // The first registration still answers.
        Assert.NotSame(second, a.GetLink(b)!.m_Link);
    }

    [Fact]
    public void A_straight_control_point_gives_a_straight_length_and_distance_maps_to_the_curve_parameter()
    {
        using var world = new PathWorld();
        var a = world.Node("A", 0, 0, 0);
        var b = world.Node("B", 10, 0, 0);
        // With the control point midway between the ends, the curve collapses onto the segment and
        // its length equals the 10-unit chord.
        var straightCurve = world.Bezier(a, b, new Vector3(5, 0, 0));
        Assert.Equal(10f, straightCurve.GetLength(), 3);

        var c = world.Node("C", 0, 0, 0);
        var d = world.Node("D", 10, 0, 0);
        // At t = 0.3, x is 2 * 0.7 * 0.3 * 5 + 0.09 * 10 = 3 and z is 0.42 * 10 = 4.2. The chord
        // is 10 and the two control legs add up to about 22.4.
        var bent = world.Bezier(c, d, new Vector3(5, 0, 10));
        // (1-t)^2 F + 2(1-t)t C + t^2 T at t = 0.5: the middle of the bow, 5 units out.
        Near(new Vector3(5, 0, 5), bent.GetPositionByTime(0.5f));
        Near(new Vector3(5, 0, 5), bent.GetPositionByDistance(bent.GetLength() / 2f));
        Near(new Vector3(3f, 0, 4.2f), bent.GetPositionByTime(0.3f));
        // Polyline of the bow: longer than the chord, shorter than the two control legs.
        Assert.InRange(bent.GetLength(), 14.7f, 14.8f);
        // The parameter is clamped when mapped from a distance, not when given directly.
        Near(new Vector3(10, 0, 0), bent.GetPositionByDistance(100f));
        // At t = 1.2 the formula runs on past the end, to (12, 0, -4.8).
        Assert.NotEqual(new Vector3(10, 0, 0), bent.GetPositionByTime(1.2f));
    }

    [Fact]
    public void A_path_with_a_single_node_stays_on_it()
    {
        // A lone node needs no closing link even in LOOP mode. The length is 0, any distance
        // resolves to the node, and a move without displacement has no direction to face, so the
        // rotation is the identity.
        var path = PathWorld.PathOf(MovingMode.LOOP, m_Nodes.B);
        Assert.Equal(0f, path.GetLength());
        Near(new Vector3(4, 0, 0), path.GetPosByDistance(3f));
        Near(new Vector3(4, 0, 0), path.MoveByDistance(0f, 1f, out var rotation));
        Assert.Equal(Quaternion.Identity, rotation);
    }
}
