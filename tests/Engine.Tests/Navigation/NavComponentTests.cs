/*
 * Drives the navigation components through a headless host: surfaces and an obstacle shape the
 * ground, the world's NavigationSystem answers path and sample queries on it, and an agent walks
 * the result. The host is created first because the game objects land in its world without naming
 * it.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class NavComponentTests
{
    [Fact]
    public void Components_shape_the_ground_and_a_disabled_obstacle_opens_the_way()
    {
        using var host = new HeadlessHost();
        Surface(new Vector3(0, 0, 0), NavAreaShape.Circle, radius: 5);
        Surface(new Vector3(20, 0, 0), NavAreaShape.Circle, radius: 5);
        var bridge = Surface(new Vector3(10, 0, 0), NavAreaShape.Rectangle, size: new Vector2(12, 3));
        var gap = new GameObject("Gap");
        gap.Transform.Position = new Vector3(10, 0, 0);
        var obstacle = gap.AddComponent<NavObstacle>();
        obstacle.Shape = NavAreaShape.Rectangle;
        // The bridge covers x 4 to 16 and z -1.5 to 1.5. This covers x 9 to 11 and z -2.5 to 2.5,
        // so it cuts the full width and leaves no way round.
        obstacle.Size = new Vector2(2, 5);

        var nav = NavigationSystem.Of(host.World);
        var path = new NavPath();
        nav.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        // No host step follows, so the next query itself must take the change into account.
        obstacle.Enabled = false;
        Assert.True(nav.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // The edge is at z = 5: 6.5 lies 1.5 away, within the limit of 2, while 8 lies 3 away and
        // misses.
        Assert.True(nav.SamplePosition(new Vector3(0, 0, 6.5f), 2f, out var hit));
        Assert.Equal(5f, MathX.GroundDistance(hit.Position, Vector3.Zero), 1);
        Assert.False(nav.SamplePosition(new Vector3(0, 0, 8f), 2f, out _));

        var walker = new GameObject("Walker").AddComponent<NavAgent>();
        walker.Speed = 10f;
        Assert.True(walker.SetDestination(new Vector3(20, 0, 0)));
        host.Step(180);
        Assert.Equal(20f, walker.Transform.Position.X, 1);
        Assert.False(walker.HasPath);
        GC.KeepAlive(bridge);
    }

    private static NavSurface Surface(Vector3 position, NavAreaShape shape, float radius = 1, Vector2? size = null)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = position;
        var s = go.AddComponent<NavSurface>();
        s.Shape = shape;
        s.Radius = radius;
        // With no size given, the component keeps its own default.
        if (size is { } sz) s.Size = sz;
        return s;
    }
}
