/*
 * Checks the paths NavigationWorld.CalculatePath writes into a NavPath: their corners, length,
 * status and return value. The expected routes come from plain geometry, such as hole corners and
 * circle edges, and PathStaysOnMesh confirms that longer routes do not cut across unwalkable
 * ground. Complete and partial paths both return true; an invalid one returns false and leaves no
 * corners.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.MeshAssert;

namespace Engine.Tests.Navigation;

public class PathTests
{
    /// <summary>
    /// Each row holds the hole's angle, the target's x and z, and the expected corners as flat x, z
    /// pairs. The start is (-6, 0) throughout, so a target at z = 0 would make the ways above and
    /// below equally long; the lean makes one of them shortest.
    /// </summary>
    public static TheoryData<float, float, float, float[]> HoleCases => new()
    {
        // Square hole: the target leans up, so the path wraps the two upper corners.
        { 0f, 6f, 1f, [-6f, 0f, -2f, 2f, 2f, 2f, 6f, 1f] },
        { 0f, 6f, -1.5f, [-6f, 0f, -2f, -2f, 2f, -2f, 6f, -1.5f] },
        // The same hole turned 45°: one corner on top does it.
        { 45f, 6f, 0.5f, [-6f, 0f, 0f, 2.828f, 6f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(HoleCases))]
    public void Path_goes_around_a_hole_by_its_corners(float holeAngle, float toX, float toZ, float[] expected)
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Rectangle(Vector2.Zero, new Vector2(20f, 20f)));
        world.AddObstacle(NavShape.Rectangle(Vector2.Zero, new Vector2(4f, 4f), holeAngle));
        var path = new NavPath();

        Assert.True(world.CalculatePath(At(-6f, 0f), At(toX, toZ), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(expected.Length / 2, path.Corners.Count);
        float optimum = 0f;
        for (int i = 0; i < path.Corners.Count; i++)
        {
            Near(At(expected[2 * i], expected[2 * i + 1]), path.Corners[i]);
            if (i > 0)
            {
                // Adds up the expected legs on their own. The first row gives 4.47 + 4 + 4.12 =
                // 12.60, against 13.47 for the way below the hole.
                optimum += Vector2.Distance(new Vector2(expected[2 * i - 2], expected[2 * i - 1]), new Vector2(expected[2 * i], expected[2 * i + 1]));
            }
        }

        Assert.Equal(optimum, path.GetLength(), 2);
        PathStaysOnMesh(world.Mesh, path);
    }

    [Fact]
    public void Path_across_the_level_is_complete_stays_on_the_mesh_and_is_tight()
    {
        NavigationWorld world = GameLevelLayout.Build(height: 1.5f);
        (int from, int to) = GameLevelLayout.FarPair;
        Vector2 a = GameLevelLayout.Islands[from].Centre, b = GameLevelLayout.Islands[to].Centre;
        var path = new NavPath();

        // The query heights 7 and -3 must have no effect: the corners come back at the world's
        // height of 1.5.
        Assert.True(world.CalculatePath(new Vector3(a.X, 7f, a.Y), new Vector3(b.X, -3f, b.Y), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.All(path.Corners, c => Assert.Equal(1.5f, c.Y));
        Near(new Vector3(a.X, 1.5f, a.Y), path.Corners[0]);
        Near(new Vector3(b.X, 1.5f, b.Y), path.Corners[^1]);
        PathStaysOnMesh(world.Mesh, path);

        // Shortest possible route: outer → inner → centre → inner → outer, each bridge straight.
        Assert.InRange(path.GetLength(), Vector2.Distance(a, b), 1.15f * (2f * 26.5f + 2f * 25f));

        // Every corner is a bend: nothing collinear survives the funnel.
        for (int i = 1; i + 1 < path.Corners.Count; i++)
        {
            Vector3 u = path.Corners[i] - path.Corners[i - 1], w = path.Corners[i + 1] - path.Corners[i];
            // This is the cross product of two neighbouring legs in the ground plane, which is
            // zero when they point the same way. The first and last corners have just one leg, so
            // the loop skips them.
            Assert.True(MathF.Abs(u.X * w.Z - u.Z * w.X) > 1e-4f, $"corner {i} is no bend");
        }
    }

    [Fact]
    public void Separate_islands_give_a_partial_path_to_the_nearest_reachable_point()
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Circle(new Vector2(-10f, 0f), 4f));
        world.AddSurface(NavShape.Circle(new Vector2(10f, 0f), 4f));
        world.AddSurface(NavShape.Rectangle(new Vector2(0f, 20f), new Vector2(4f, 4f)));
        var path = new NavPath();

        Assert.Equal(3, world.Mesh.IslandCount);
        Assert.True(world.CalculatePath(At(-10f, 0f), At(10f, 0f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Near(At(-10f, 0f), path.Corners[0]);
        // The left circle reaches from x = -14 to -6, so (-6, 0) is its nearest point to the
        // target.
        Near(At(-6f, 0f), path.Corners[^1], 0.01f);
        // From (4, 0) the right circle's edge is 2 units away and the left one's 10, so sampling
        // snaps to the target's island even though no path leads there.
        Assert.True(world.SamplePosition(At(4f, 0f), 5f, out NavHit hit));
        Near(At(6f, 0f), hit.Position, 0.01f);
    }

    [Theory]
    [InlineData(-30f, 0f, 0f, 0f)]   // start off the mesh
    [InlineData(0f, 0f, 0f, 30f)]    // end off the mesh
    [InlineData(0f, 0f, 5.5f, 0f)]   // end just off the edge: callers sample first
    public void Points_off_the_mesh_give_an_invalid_path(float fx, float fz, float tx, float tz)
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Circle(Vector2.Zero, 5f, 64));
        var path = new NavPath();
        // Fills the path first, so the assertions below also prove that a failed call clears old
        // corners.
        world.CalculatePath(At(0f, 0f), At(1f, 1f), path);

        Assert.False(world.CalculatePath(At(fx, fz), At(tx, tz), path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void A_sampled_boundary_point_counts_as_on_the_mesh()
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Circle(Vector2.Zero, 5f));
        // The sampled point lies right on the rim, where rounding could put it slightly outside.
        // CalculatePath must still accept it, because callers feed sampled points straight into
        // it.
        Assert.True(world.SamplePosition(At(9f, 3f), 10f, out NavHit end));
        var path = new NavPath();

        Assert.True(world.CalculatePath(At(0f, 0f), end.Position, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.Corners.Count);
        Near(end.Position, path.Corners[1]);
    }

    [Fact]
    public void Start_and_end_in_one_triangle_give_two_corners()
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Polygon([new(0f, 0f), new(4f, 0f), new(0f, 4f)]));
        var path = new NavPath();

        // Start and end coincide, yet both are kept as corners, so code that reads the first and
        // last corner works for a walk of zero length.
        Assert.True(world.CalculatePath(At(1f, 1f), At(1f, 1f), path));

        Assert.Equal(2, path.Corners.Count);
        Assert.Equal(0f, path.GetLength());
    }
}
