/*
 * Checks how NavAgentMover walks a position along a path calculated by a NavigationWorld. SetPath
 * hands the mover its corners; each Step then moves the ref position by speed times time in the
 * ground plane and returns the distance still to go. LPath builds a fresh world and path on each
 * call, so a test may clear or recalculate its path without touching another test.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.MeshAssert;

namespace Engine.Tests.Navigation;

public class NavAgentMoverTests
{
    // An L-shaped strip: the path from one end to the other bends once, at (3, 0)... around (4, 1).
    private static (NavigationWorld World, NavPath Path) LPath()
    {
        var world = new NavigationWorld(height: 2f);
        world.AddSurface(NavShape.Rectangle(new Vector2(2f, 0f), new Vector2(6f, 2f)));
        // The first strip covers x -1 to 5 and z -1 to 1, this one x 3 to 5 and z -1 to 9. A
        // straight line from (0, 0) to (4, 8) would leave the ground, so the path bends at the
        // inner corner (3, 1).
        world.AddSurface(NavShape.Rectangle(new Vector2(4f, 4f), new Vector2(2f, 10f)));
        var path = new NavPath();
        Assert.True(world.CalculatePath(At(0f, 0f), At(4f, 8f), path));
        Assert.Equal(3, path.Corners.Count);
        return (world, path);
    }

    [Fact]
    public void Walks_corner_by_corner_carrying_distance_past_each_corner()
    {
        (_, NavPath path) = LPath();
        Vector3 bend = path.Corners[1];
        Near(new Vector3(3f, 2f, 1f), bend);
        var mover = new NavAgentMover();
        mover.SetPath(path);
        float total = path.GetLength();
        var position = new Vector3(0f, 5f, 0f);

        // Speed 2 for 0.5 is 1 unit, short of the 3.16 to the bend, so CornerIndex stays at 1, the
        // corner being walked to.
        float first = mover.Step(ref position, 2f, 0.5f);
        Assert.Equal(total - 1f, first, 3);
        Assert.Equal(1, mover.CornerIndex);
        Assert.Equal(Vector3.Normalize(bend with { Y = 0f }), mover.Direction);

        // One long step crosses the bend: the rest goes on along the second leg.
        float toBend = Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(bend.X, bend.Z));
        mover.Step(ref position, 1f, toBend + 1.5f);
        Assert.Equal(2, mover.CornerIndex);
        Assert.Equal(5f, position.Y);
        Vector3 leg = Vector3.Normalize(path.Corners[2] - bend);
        Near((bend + leg * 1.5f) with { Y = 5f }, position);
        Near(leg, mover.Direction, 1e-4f);
        Assert.False(mover.IsDone);

        // Asks for 30 units with about 5.6 left: the mover must stop on the last corner and keep
        // the direction of the last leg.
        Assert.Equal(0f, mover.Step(ref position, 3f, 10f));
        Assert.True(mover.IsDone);
        Near(path.Corners[2] with { Y = 5f }, position);
        Near(leg, mover.Direction, 1e-4f);
    }

    [Fact]
    public void Small_steps_cover_the_path_length_without_losing_distance()
    {
        (_, NavPath path) = LPath();
        var mover = new NavAgentMover();
        mover.SetPath(path);
        var position = path.Corners[0];
        const float speed = 3.7f, dt = 0.02f;
        int steps = 0;

        // The cap ends the loop if the mover never arrives. The path is about 10.23 units and a
        // step 0.074, so 138.3 steps round up to 139; distance dropped at the bend could cost an
        // extra step.
        while (!mover.IsDone && steps < 10_000)
        {
            mover.Step(ref position, speed, dt);
            steps++;
        }

        Assert.True(mover.IsDone);
        Assert.Equal((int)MathF.Ceiling(path.GetLength() / (speed * dt)), steps);
        Near(path.Corners[^1], position);
    }

    [Fact]
    public void An_invalid_path_or_none_leaves_the_agent_standing()
    {
        var mover = new NavAgentMover();
        var position = new Vector3(1f, 2f, 3f);
        Assert.True(mover.IsDone);
        Assert.Equal(0f, mover.Step(ref position, 5f, 1f));

        (_, NavPath path) = LPath();
        mover.SetPath(path);
        Assert.False(mover.IsDone);
        // The mover is under way here, so handing it the emptied path must also end the earlier
        // walk.
        path.Clear();
        mover.SetPath(path);

        Assert.True(mover.IsDone);
        Assert.Equal(0f, mover.Step(ref position, 5f, 1f));
        Assert.Equal(new Vector3(1f, 2f, 3f), position);
    }

    [Fact]
    public void The_mover_keeps_its_own_copy_of_the_corners()
    {
        (NavigationWorld world, NavPath path) = LPath();
        var mover = new NavAgentMover();
        mover.SetPath(path);
        Vector3 destination = mover.Destination;

        // Recalculates the reverse route into the same NavPath. A mover still reading that object
        // would now report (0, 0) instead of (4, 8).
        world.CalculatePath(At(4f, 8f), At(0f, 0f), path);

        Assert.Equal(destination, mover.Destination);
    }
}
