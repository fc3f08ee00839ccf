/*
 * Checks how many hits a grindable tree needs per step, what a hit throws, and when the tree grows
 * back. TreeWorld supplies a started world with a revived node, and the tests shorten its steps
 * where they need quick progress. Respawning depends on simulated time at 0.02 s a frame, on a
 * saved multiplier and on the player's distance, so the node's place decides whether it may grow
 * back.
 */
using System.Numerics;
using Xunit;
using Game.Tests.Economy.Grinding;

namespace Game.Tests.Economy.Resources;

public sealed class GrindCurrencyTests
{
    // Far from the origin, where the player stands: beyond the tree's safe radius of 4.
    private static readonly Vector3 s_Far = new(9f, 0f, 0f);

    /// <summary>
    /// The caller owns the returned world and has to dispose it, which the tests do through a using
    /// variable.
    /// </summary>
    private static (GrindWorld World, GrindCurrency Node) TreeWorld()
    {
        var w = new GrindWorld(GrindWorld.NodeJson("Tree", "Node", s_Far));
        w.StartPlaying();
        var node = w.Node("Node");
        node.Revivable!.Revive(true);
        return (w, node);
    }

    [Theory]
    // grind count, hits needed on steps 0, 1, 2 of a four-step node with 5 hits per step
    [InlineData(1, 5, 5, 5)]
    [InlineData(2, 5, 5, 4)]
    [InlineData(4, 4, 4, 4)]
    [InlineData(30, 1, 1, 1)]
    [InlineData(int.MaxValue, 1, 1, 1)]
    public void Hits_needed_shrink_with_the_grind_count(int grindCount, int step0, int step1, int step2)
    {
        var (w, node) = TreeWorld();
        using var _ = w;
        foreach (var step in node.Steps) step.m_HitCount = 5;
        var needed = new List<int>();
        for (int s = 0; s < 3; s++)
        {
            // The need is read before the step is worked off, because finishing a step moves the
            // node on to the next. GrindHit returns true on the hit that finishes a step, which
            // ends the loop below.
            needed.Add(node.ComputeHitCount(grindCount));
            while (!node.GrindHit(Vector3.Zero, grindCount, 0, false)) { }
        }
        Assert.Equal(new[] { step0, step1, step2 }, needed);
        Assert.False(node.CanBeGrinded());
    }

    [Fact]
    public void A_worker_hit_throws_nothing_and_the_golden_tool_throws_its_minimum()
    {
        var (w, node) = TreeWorld();
        using var _ = w;
        // With one hit per step, a single GrindHit finishes a step and returns true.
        node.Steps[0].m_HitCount = 1;
        node.Steps[1].m_HitCount = 1;

        Assert.True(node.GrindHit(Vector3.Zero, 1, 0, false));
        Assert.Empty(w.Pickups("Wood"));

        Assert.True(node.GrindHit(Vector3.Zero, 1, 5, true));
        var thrown = w.Pickups("Wood");
        Assert.Equal(5, thrown.Count);
        // Not collectable while flying; collectable once landed and the wait is over.
        Assert.All(thrown, c => Assert.False(c.GetComponent<Engine.SphereCollider>()!.Enabled));
        w.Frames(60);
        Assert.All(thrown, c => Assert.True(c.GetComponent<Engine.SphereCollider>()!.Enabled));
    }

    [Fact]
    public void A_part_ground_node_grows_back_after_the_saved_multiple_of_its_delay()
    {
        var (w, node) = TreeWorld();
        using var _ = w;
        w.Save.SetResourceRespawnTimeMultiplier(0.5f);
        node.GrindHit(Vector3.Zero, 1, 0, true);
        Assert.Equal(6f, node.RuntimeRespawnDelay, 3); // 12 s × 0.5

        // 290 frames stop just short of the 6 s delay; the 15 frames after them reach 6.1 s.
        w.Frames(290); // 5.8 s
        Assert.Equal(1, node.HitCount);
        w.Frames(15);
        Assert.Equal(0, node.HitCount);
        Assert.Equal(0, node.StepIndex);
        Assert.False(node.IsRespawning);
    }

    [Fact]
    public void The_player_close_by_holds_the_node_and_the_respawn_bonus_rereads_the_multiplier()
    {
        var (w, node) = TreeWorld();
        using var _ = w;
        // 3 units away is inside the safe radius of 4, so the elapsed delay alone must not bring
        // the step back.
        w.Player.Transform.Position = s_Far + new Vector3(0f, 0f, 3f);
        node.Steps[0].m_HitCount = 1;
        node.GrindHit(Vector3.Zero, 1, 0, true);
        w.Frames(700); // 14 s, past the 12 s delay

        Assert.Equal(1, node.StepIndex);

        w.Save.SetResourceRespawnTimeMultiplier(2f);
        BonusManager.Instance!.ActivatePermaBonus(new PermaBonusData { m_BonusKey = "PermaBonus_ResourceRespawnTime" });
        // The base delay of 12 s times the new multiplier 2 gives 24 s, read while the node is
        // still waiting.
        Assert.Equal(24f, node.RuntimeRespawnDelay, 3);
    }
}
