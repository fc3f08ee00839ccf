/*
 * Checks how NodeAgent walks an object along a NodePath of three nodes and turns it to face its
 * way. Each test builds an agent, steps the headless host at 60 frames a second and compares
 * position or facing. The expected values rest on the nodes' places: A at the origin, B four units
 * along x, and C three units further along z, so one way is 7 units long.
 */
using System.Numerics;
using CustomPackages;
using Engine;
using static CustomPackages.NodePath;

namespace Game.Tests.Paths;

public sealed class NodeAgentTests : IDisposable
{
    private readonly ThreeNodes m_Nodes = new();

    public void Dispose() => m_Nodes.Dispose();

    private HeadlessHost Host => m_Nodes.World.Host;

    private NodeAgent Agent(MovingMode mode, float speed, float rotLerp = 0f)
    {
        var agent = new GameObject("Agent").AddComponent<NodeAgent>();
        agent.NodePath.Mode = mode;
        agent.NodePath.Path.AddRange(new[] { m_Nodes.A, m_Nodes.B, m_Nodes.C });
        agent.Speed = speed;
        agent.RotLerpFactor = rotLerp;
        return agent;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// At speed 3 a frame covers 0.05 units. 150 frames make 7.5, which is 0.5 beyond the end at C,
    /// so PING_PONG walks back to z = 2.5. TELEPORT jumps from C to A instead, so 8 units leave the
    /// agent 1 unit along x.
    /// </summary>
    [Theory]
    [InlineData(MovingMode.PING_PONG, 30, 1.5f, 0f)]   // 1.5 units
    [InlineData(MovingMode.PING_PONG, 150, 4f, 2.5f)]  // 7.5 units: 0.5 back from C
    [InlineData(MovingMode.PING_PONG, 300, 1f, 0f)]    // 15 units: one lap of 14 and one more
    [InlineData(MovingMode.TELEPORT, 160, 1f, 0f)]     // 8 units: started over at A
    public void The_agent_covers_its_speed_every_second_along_the_walk(MovingMode mode, int frames, float x, float z)
    {
        var agent = Agent(mode, speed: 3f);
        Host.Step(frames);
        Near(new Vector3(x, 0, z), agent.Transform.Position);
        // Distance is the total walked and does not wrap: 300 frames give 15, although the agent
        // stands at x = 1.
        Assert.Equal(frames * 3f / 60f, agent.Distance, 3);
    }

    [Fact]
    public void The_first_move_sets_the_facing_and_later_turns_blend_by_the_factor()
    {
        // Three agents differ only in the blend factor: 0 never turns after the first move, 1000
        // completes the turn, and 3 is still on its way when checked.
        var stiff = Agent(MovingMode.PING_PONG, speed: 6f, rotLerp: 0f);
        var eager = Agent(MovingMode.PING_PONG, speed: 6f, rotLerp: 1000f);
        var soft = Agent(MovingMode.PING_PONG, speed: 6f, rotLerp: 3f);
        Host.Step();
        foreach (var agent in new[] { stiff, eager, soft })
            Near(Vector3.UnitX, agent.Transform.Forward);

        // Past B, walking toward C (+z).
        Host.Step(50);
        Near(Vector3.UnitX, stiff.Transform.Forward);
        Near(Vector3.UnitZ, eager.Transform.Forward);
        float turned = Vector3.Dot(soft.Transform.Forward, Vector3.UnitZ);
        Assert.InRange(turned, 0.2f, 0.99f);
    }

    [Fact]
    public void A_paused_agent_stays_and_resumes_where_it_was()
    {
        var agent = Agent(MovingMode.PING_PONG, speed: 6f);
        Host.Step(10);
        agent.IsPaused = true;
        var where = agent.Transform.Position;
        // At 0.1 units a frame these 30 frames would add 3 units. Ending at x = 2 shows that
        // paused time is not made up later.
        Host.Step(30);
        Assert.Equal(where, agent.Transform.Position);
        agent.IsPaused = false;
        Host.Step(10);
        Near(new Vector3(2, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void A_still_agent_keeps_its_facing_instead_of_snapping_to_no_rotation()
    {
        var agent = Agent(MovingMode.PING_PONG, speed: 6f, rotLerp: 1000f);
        // 50 frames cover 5 units, one past B, so the agent already faces C along z.
        Host.Step(50);
        Near(Vector3.UnitZ, agent.Transform.Forward);
        // Without speed there is no displacement to take a direction from, so the last facing has
        // to hold even with a very strong blend.
        agent.Speed = 0f;
        Host.Step(5);
        Near(Vector3.UnitZ, agent.Transform.Forward);
    }

    [Fact]
    public void A_destroyed_agent_no_longer_listens_to_its_path()
    {
        var agent = Agent(MovingMode.PING_PONG, speed: 6f);
        Host.Step();
        // The path is kept in a local because it is moved again after its agent is gone.
        var path = agent.NodePath;
        var where = agent.Transform.Position;
        World.Current.DestroyNow(agent.GameObject);

        // From zero the path reports its first node; a handler left behind would pull the agent back to A.
        path.MoveByDistance(0f, 1f, out _);
        Assert.Equal(where, agent.Transform.Position);
        // A lies at the origin, so the check above only means something if the agent had already
        // left it.
        Assert.NotEqual(Vector3.Zero, where);
    }
}
