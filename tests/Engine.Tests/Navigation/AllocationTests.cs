/*
 * Measures that path queries, position samples and agent steps allocate no managed memory once a
 * first run has warmed them up. Run reuses one path and one mover, and the test compares the
 * thread's allocation counter around 50 repeats.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class AllocationTests
{
    // Queries run every physics step for every agent, so once warmed up they must not allocate.
    [Fact]
    public void Queries_allocate_nothing_after_the_first()
    {
        NavigationWorld world = GameLevelLayout.Build();
        world.AddSurface(NavShape.Circle(new Vector2(80f, 0f), 3f)); // unreachable: partial paths
        var path = new NavPath();
        var mover = new NavAgentMover();
        var from = new Vector3(GameLevelLayout.Islands[6].Centre.X, 0f, GameLevelLayout.Islands[6].Centre.Y);
        var to = new Vector3(GameLevelLayout.Islands[9].Centre.X, 0f, GameLevelLayout.Islands[9].Centre.Y);
        var faraway = new Vector3(80f, 0f, 1f);

        void Run()
        {
            world.CalculatePath(from, to, path);
            world.CalculatePath(to, from, path);
            // Must stay the last CalculatePath call: the mover follows this path and the final
            // assertion reads its Partial status. The outer islands end by 54 from the centre,
            // while the lone disc begins at x = 77.
            world.CalculatePath(from, faraway, path);
            world.SamplePosition(new Vector3(60f, 0f, 3f), 20f, out _);
            world.SamplePosition(from, 2f, out _);
            mover.SetPath(path);
            Vector3 p = from;
            mover.Step(ref p, 4f, 0.02f);
        }

        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            Run();
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }
}
