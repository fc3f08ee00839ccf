/*
 * Drives the player in a GrindWorld and checks when it grinds, which tool it holds and when it
 * shoots. The grinding tests place one node 1.6 units beside the origin, revive it unless it must
 * stay dead, and call StartPlaying, which leaves the player at the origin with no frame run there
 * yet. Whatever a test sets up next, such as an upgrade or an attacker, is thus in place before
 * the first contact. The last tests need no node and read the grinding stat or the recorded bullet
 * launches.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Economy.Grinding;

public sealed class PlayerGrindTests
{
    private static readonly Vector3 s_Beside = new(1.6f, 0f, 0f);

    private static GrindWorld WithNode(string template, string playerFields = "") =>
        new(GrindWorld.NodeJson(template, "Node", s_Beside), playerFields);

    private static FakeAttacker AddAttacker(GrindWorld w, Vector3 position)
    {
        var go = new GameObject("Attacker");
        go.Transform.Position = position;
        return go.AddComponent<FakeAttacker>();
    }

    [Fact]
    public void Standing_beside_a_living_node_takes_out_its_tool_and_a_completed_step_throws_the_reward()
    {
        using var w = WithNode("Tree");
        var node = w.Node("Node");
        node.Revivable!.Revive(true);
        var completed = new List<IGrindable>();
        w.StartPlaying();
        // Subscribed before the first frame beside the node, so no completed step can be missed.
        w.Player.onGrindCurrency += g => completed.Add(g);
        w.Frames();

        Assert.Equal(Player.State.GRIND, w.Player.GetState());
        var tool = w.Player.GrindingTool!;
        Assert.Equal("RightHand", tool.Transform.Parent!.Name);
        Assert.True(tool.IsPlaying);

        // Stops at the first completed step; the cap of 300 frames (6 s) turns a stalled grind
        // into a failed assert instead of an endless loop.
        for (int i = 0; i < 300 && completed.Count == 0; i++) w.Frames();

        Assert.Equal(new IGrindable[] { node }, completed);
        Assert.Equal(1, node.StepIndex);
        // Hits are counted per step, so finishing step 0 puts the count back to zero.
        Assert.Equal(0, node.HitCount);
        Assert.Equal(2, w.Pickups("Wood").Count);
    }

    [Fact]
    public void Running_off_puts_the_tool_away()
    {
        using var w = WithNode("Tree");
        w.Node("Node").Revivable!.Revive(true);
        w.StartPlaying();
        w.Frames();
        var tool = w.Player.GrindingTool!;

        // The node lies towards +X, so pushing the stick to -X runs the player away from it.
        w.Stick.m_Position = new Vector2(-1f, 0f);
        w.Frames(2);

        Assert.Equal(Player.State.RUN, w.Player.GetState());
        Assert.False(tool.IsPlaying);
        Assert.True(tool.IsDestroyed);
        Assert.Null(w.Player.GrindingTool);
    }

    [Fact]
    public void A_dead_node_is_not_ground()
    {
        using var w = WithNode("Tree");
        w.StartPlaying();
        w.Frames(60);

        Assert.Equal(Player.State.IDLE, w.Player.GetState());
        Assert.Null(w.Player.GrindingTool);
        Assert.Equal(0, w.Node("Node").HitCount);
    }

    [Fact]
    public void Below_the_currency_level_no_tool_comes_out_and_one_level_text_shows()
    {
        using var w = WithNode("MetalDeposit");
        w.Node("Node").Revivable!.Revive(true);
        w.StartPlaying();
        w.Frames(5);

        Assert.Equal(Player.State.IDLE, w.Player.GetState());
        Assert.Null(w.Player.GrindingTool);
        var text = Assert.Single(w.Texts());
        Assert.Equal("需要等级 1", text.GetText());
        // Alpha is forced to 1 so that just red, green and blue are compared, whatever the text's
        // alpha is in this frame.
        Assert.Equal(Color.White, text.TextComponent!.Color with { A = 1f });
    }

    [Fact]
    public void At_the_currency_level_the_node_is_ground()
    {
        using var w = WithNode("MetalDeposit");
        w.Node("Node").Revivable!.Revive(true);
        w.StartPlaying();
        // Values are read by level, so the single UpgradeLevel call moves the player from entry 0
        // to entry 1 and GrindLevel becomes 1.
        var upgrade = new UpgradeData { m_SaveKey = "Grinding", m_Values = new() { 1f, 1f } };
        Assert.True(DeskManager.Instance!.UpgradeLevel(upgrade));
        w.Frames(60);

        Assert.Equal(1, w.Player.GrindLevel);
        Assert.Equal(Player.State.GRIND, w.Player.GetState());
        Assert.IsType<Tool_Cut>(w.Player.GrindingTool);
        Assert.True(w.Node("Node").HitCount > 0);
        Assert.Empty(w.Texts());
    }

    [Fact]
    public void An_attacking_player_does_not_grind()
    {
        using var w = WithNode("Tree");
        w.Node("Node").Revivable!.Revive(true);
        w.StartPlaying();
        // The attack starts in the frame of the contact, before the grind loop runs.
        w.Player.RegisterAttacker(AddAttacker(w, new Vector3(-3f, 0f, 0f)));
        w.Frames(120);

        Assert.True(w.Player.IsAttacking);
        Assert.NotEqual(Player.State.GRIND, w.Player.GetState());
        Assert.Null(w.Player.GrindingTool);
        Assert.Equal(0, w.Node("Node").HitCount);
    }

    [Fact]
    public void The_golden_tool_bonus_turns_the_tool_in_hand_golden_and_back()
    {
        using var w = WithNode("Tree");
        w.Node("Node").Revivable!.Revive(true);
        w.StartPlaying();
        w.Frames();
        var blade = w.Player.GrindingTool!.Transform.Find("Visual/Blade")!.GameObject.GetComponent<MeshRenderer>()!;
        // Read before the bonus starts, as the blade must return to this colour when it ends.
        var normal = blade.Materials[0].Color;
        var bonus = new BonusData { m_BonusKey = "GrindTimed" };

        BonusManager.Instance!.RaiseBonusActivated(null, bonus, Vector3.Zero, true);
        Assert.True(w.Player.IsGoldenTool);
        Assert.Equal(Color.TryParseHex("#FFC83D", out var gold) ? gold : default, blade.Materials[0].Color);

        BonusManager.Instance.RaiseBonusActivated(null, bonus, Vector3.Zero, false);
        Assert.Equal(normal, blade.Materials[0].Color);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4, where rounding halves up would
    /// give 3 and 4. The 2.6 case gives 3, which rules out plain truncation.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.6f, 3)]
    public void The_grinding_stat_rounds_half_to_even(float value, int strength)
    {
        using var w = new GrindWorld();
        w.StartPlaying();
        var upgrade = new UpgradeData { m_SaveKey = "Grinding", m_Values = new() { 1f, value } };
        DeskManager.Instance!.UpgradeLevel(upgrade);

        Assert.Equal(strength, w.Player.GrindHitCount);
        Assert.Equal(1, w.Player.GrindLevel);
    }

    [Fact]
    public void The_nearest_of_two_attackers_is_shot_at_the_fire_rate()
    {
        // The bullet template is written before the scene loads, since the player's m_BulletPrefab
        // refers to it.
        using var w = new GrindWorld(playerFields: """, "m_AttackFirerate": 0.5, "m_AttackRangeBase": 8, "m_BulletPrefab": { "asset": "Templates/Tests/Bullet" }""",
            prepareAssets: assets => assets.WriteAsset("Templates/Tests/Bullet",
                """{ "name": "Bullet", "components": [ { "type": "Game.Tests.Economy.Grinding.RecordingBullet" } ] }"""));
        w.StartPlaying();
        var far = AddAttacker(w, new Vector3(8f, 0f, 0f));
        var near = AddAttacker(w, new Vector3(0f, 0f, 3f));
        // The far attacker is registered first, so choosing a target by order of registration
        // would fail the test.
        w.Player.RegisterAttacker(far);
        w.Player.RegisterAttacker(near);
        w.Frames(100); // two seconds

        Assert.Same(near, w.Player.CurrentAttackTarget);
        Assert.All(RecordingBullet.Launches, l => Assert.Same(near, l.Target));
        // The fire rate is an interval in seconds: 0.5 / 0.02 = 25 frames between launches, thus
        // four or five launches in 100 frames.
        Assert.InRange(RecordingBullet.Launches.Count, 4, 5);
        for (int i = 1; i < RecordingBullet.Launches.Count; i++)
            Assert.True(RecordingBullet.Launches[i].Frame - RecordingBullet.Launches[i - 1].Frame >= 25);

        // Both die, so no living target is left to turn to.
        near.Dead = true;
        far.Dead = true;
        w.Frames(2);
        Assert.False(w.Player.IsAttacking);
        Assert.Null(w.Player.CurrentAttackTarget);
    }
}
