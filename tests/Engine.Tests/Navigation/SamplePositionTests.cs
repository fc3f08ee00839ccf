/*
 * Checks SamplePosition, which returns the mesh point nearest to a query, provided it lies within
 * a maximum distance. Distance is measured in the ground plane and the hit takes the mesh's
 * height. Small cases on a 10 by 10 square pin down edges, corners and the limit itself; a seeded
 * random run then compares the mesh's grid search with BruteForceDistance over a whole level.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.MeshAssert;

namespace Engine.Tests.Navigation;

public class SamplePositionTests
{
    private static NavigationWorld Square(float height = 0f)
    {
        var world = new NavigationWorld(height);
        world.AddSurface(NavShape.Rectangle(Vector2.Zero, new Vector2(10f, 10f)));
        return world;
    }

    [Theory]
    [InlineData(1f, 2f, 1f, 2f, 0f)]          // inside: the point itself
    [InlineData(-4.99f, 4.99f, -4.99f, 4.99f, 0f)]
    [InlineData(6.5f, 0f, 5f, 0f, 1.5f)]      // just outside an edge
    [InlineData(0f, -6f, 0f, -5f, 1f)]
    [InlineData(6f, 6f, 5f, 5f, 1.41421f)]    // outside a corner: the corner
    [InlineData(7f, 0f, 5f, 0f, 2f)]          // exactly at the limit
    public void Finds_the_nearest_point_within_two_units(float x, float z, float ex, float ez, float distance)
    {
        NavigationWorld world = Square(height: 3f);

        // The query is 97 units above the ground, so counting height would put each case beyond
        // the limit of 2.
        Assert.True(world.SamplePosition(new Vector3(x, 100f, z), 2f, out NavHit hit));

        Near(new Vector3(ex, 3f, ez), hit.Position);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Theory]
    [InlineData(7.5f, 0f)]
    [InlineData(6.5f, 6.5f)]
    [InlineData(-300f, 20f)]
    public void Misses_points_farther_than_the_limit(float x, float z)
    {
        Assert.False(Square().SamplePosition(At(x, z), 2f, out _));
    }

    [Fact]
    public void An_empty_world_has_nothing_to_sample()
    {
        var world = new NavigationWorld();
        NavSurfaceId id = world.AddSurface(NavShape.Circle(Vector2.Zero, 3f));
        world.RemoveSurface(id);

        Assert.False(world.SamplePosition(Vector3.Zero, 1000f, out _));
    }

    // The grid search stops early; it must still agree with looking at every triangle, near and far.
    [Fact]
    public void Grid_search_agrees_with_a_full_scan_across_the_level()
    {
        NavMesh mesh = GameLevelLayout.Build().Mesh;
        var random = new Random(1234);
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            var p = new Vector2(random.NextSingle() * 130f - 65f, random.NextSingle() * 130f - 65f);
            // Every third query gets a wide limit, which makes the search cross empty cells; the
            // others stay under 4 and test the cut-off.
            float maxDistance = i % 3 == 0 ? 50f : random.NextSingle() * 4f;
            float expected = BruteForceDistance(mesh, p);

            bool found = mesh.SamplePosition(new Vector3(p.X, 0f, p.Y), maxDistance, out NavHit hit);

            // Within 0.001 of the limit rounding may decide either way, so neither branch judges
            // those queries.
            if (expected <= maxDistance - 1e-3f)
            {
                Assert.True(found, $"missed {p} at {expected} within {maxDistance}");
                Assert.Equal(expected, hit.Distance, 3);
                Assert.Equal(expected, Vector2.Distance(p, new Vector2(hit.Position.X, hit.Position.Z)), 3);
                hits++;
            }
            else if (expected > maxDistance + 1e-3f)
            {
                Assert.False(found, $"found {p} at {hit.Distance} beyond {maxDistance}");
            }
        }

        // Guards against a run that checks nothing. The wide limit goes to just 1000 queries, so
        // passing also needs hits under a short limit.
        Assert.True(hits > 1000);
    }
}
