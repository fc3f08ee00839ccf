/*
 * Checks when NavigationWorld rebuilds its mesh and what the rebuilt mesh lets through. Edits to
 * surfaces and obstacles mark the world dirty, and the next query or read of Mesh does the build
 * and raises Version by one. The tests therefore read Version after a query or a Mesh access, so
 * that the first build is already counted. BrokenBridge supplies the scene for the tests about
 * obstacles and versions.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.MeshAssert;

namespace Engine.Tests.Navigation;

public class NavigationWorldTests
{
    // Two landings joined by a bridge, with a gap carved across the middle of the bridge.
    private static NavigationWorld BrokenBridge(out NavObstacleId gap)
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Rectangle(new Vector2(-10f, 0f), new Vector2(10f, 10f)));
        world.AddSurface(NavShape.Rectangle(new Vector2(10f, 0f), new Vector2(10f, 10f)));
        world.AddSurface(NavShape.Rectangle(Vector2.Zero, new Vector2(12f, 3f)));
        // The landings end at x = -5 and x = 5 and the bridge runs from -6 to 6, overlapping each
        // by 1. The gap takes x -1 to 1 and z -2.5 to 2.5, wider than the bridge, so two islands
        // remain.
        gap = world.AddObstacle(NavShape.Rectangle(Vector2.Zero, new Vector2(2f, 5f)));
        return world;
    }

    [Fact]
    public void Opening_a_bridge_turns_a_partial_path_complete_with_one_rebuild()
    {
        NavigationWorld world = BrokenBridge(out NavObstacleId gap);
        var path = new NavPath();

        // A partial path still returns true, so the status has to be checked as well. It ends at
        // (-1, 0), the point on the left island nearest the target.
        Assert.True(world.CalculatePath(At(-10f, 0f), At(10f, 0f), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Near(At(-1f, 0f), path.Corners[^1]);
        Assert.Equal(2, world.Mesh.IslandCount);
        int broken = world.Version;

        // The edit only marks the world dirty. Version must hold until the query below triggers
        // the single rebuild.
        world.SetObstacleEnabled(gap, false);
        Assert.True(world.IsDirty);
        Assert.Equal(broken, world.Version);

        Assert.True(world.CalculatePath(At(-10f, 0f), At(10f, 0f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Near(At(10f, 0f), path.Corners[^1]);
        Assert.Equal(20f, path.GetLength(), 3);
        Assert.Equal(broken + 1, world.Version);
        Assert.Equal(1, world.Mesh.IslandCount);
    }

    [Fact]
    public void Nothing_rebuilds_while_nothing_changes()
    {
        NavigationWorld world = BrokenBridge(out NavObstacleId gap);
        var path = new NavPath();
        world.CalculatePath(At(-10f, 0f), At(10f, 0f), path);
        NavMesh mesh = world.Mesh;
        int version = world.Version;

        // These queries run on a clean world, so they must reuse the mesh captured above.
        for (int i = 0; i < 5; i++)
        {
            world.CalculatePath(At(-10f, 0f), At(-12f, 3f), path);
            world.SamplePosition(At(3f, 3f), 2f, out _);
        }

        // Re-sending what is already there is no change either.
        world.SetObstacleEnabled(gap, true);
        // This is a new shape with the same values, so the comparison that detects a change has to
        // be by value.
        world.UpdateObstacle(gap, NavShape.Rectangle(Vector2.Zero, new Vector2(2f, 5f)));

        Assert.False(world.IsDirty);
        Assert.False(world.EnsureBuilt());
        Assert.Same(mesh, world.Mesh);
        Assert.Equal(version, world.Version);
    }

    [Fact]
    public void Moving_or_removing_the_obstacle_reopens_the_bridge()
    {
        NavigationWorld world = BrokenBridge(out NavObstacleId gap);
        var path = new NavPath();
        Assert.Equal(2, world.Mesh.IslandCount);
        int version = world.Version;

        // A barricade moved onto the left landing blocks only that spot.
        world.UpdateObstacle(gap, NavShape.Rectangle(new Vector2(-10f, 3f), new Vector2(2f, 2f)));
        Assert.True(world.IsDirty);
        Assert.True(world.CalculatePath(At(-10f, 0f), At(10f, 0f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.False(world.SamplePosition(At(-10f, 3f), 0.5f, out _));
        Assert.Equal(version + 1, world.Version);

        Assert.True(world.RemoveObstacle(gap));
        // Removing a handle a second time reports false rather than throwing, and adds no further
        // rebuild: the version below is just 2 higher.
        Assert.False(world.RemoveObstacle(gap));
        // A limit of 0 succeeds only when the point itself lies on the mesh.
        Assert.True(world.SamplePosition(At(-10f, 3f), 0f, out _));
        Assert.Equal(version + 2, world.Version);
    }

    [Fact]
    public void Disabled_surfaces_are_not_walkable_until_enabled()
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Circle(Vector2.Zero, 5f));
        // The pier would cover x 4 to 12. While it is disabled the nearest ground to (10, 0) is
        // the circle's edge, 5 units away.
        NavSurfaceId pier = world.AddSurface(NavShape.Rectangle(new Vector2(8f, 0f), new Vector2(8f, 2f)), enabled: false);

        Assert.False(world.SamplePosition(At(10f, 0f), 0.1f, out _));
        world.SetSurfaceEnabled(pier, true);
        Assert.True(world.SamplePosition(At(10f, 0f), 0f, out _));

        // Changing the shape keeps the surface enabled: the old place is lost and the new one, z 4
        // to 12, is walkable without another enable call.
        world.UpdateSurface(pier, NavShape.Rectangle(new Vector2(0f, 8f), new Vector2(2f, 8f)));
        Assert.False(world.SamplePosition(At(10f, 0f), 0.1f, out _));
        Assert.True(world.SamplePosition(At(0f, 10f), 0f, out _));
    }

    [Fact]
    public void Explicit_rebuild_always_moves_the_version_on()
    {
        NavigationWorld world = BrokenBridge(out _);
        Assert.Equal(0, world.Version);

        world.Rebuild();
        // The world is clean by now, yet an explicit call still builds and counts.
        world.Rebuild();

        Assert.Equal(2, world.Version);
        Assert.False(world.IsDirty);
    }

    [Fact]
    public void Unknown_handles_are_refused()
    {
        var world = new NavigationWorld();
        NavSurfaceId surface = world.AddSurface(NavShape.Circle(Vector2.Zero, 1f));
        world.RemoveSurface(surface);

        // Assert.Throws accepts the exact type only, so an exception derived from
        // ArgumentException would fail here.
        Assert.Throws<ArgumentException>(() => world.SetSurfaceEnabled(surface, false));
        Assert.Throws<ArgumentException>(() => world.UpdateObstacle(new NavObstacleId(99), NavShape.Circle(Vector2.Zero, 1f)));
        Assert.False(world.ContainsSurface(surface));
    }
}
