/*
 * Spawns bridges from JSON scene text on a BuildingRig and drives them by hand. A test calls Init
 * or Revive itself, then steps frames and reads the animator, the blocker and the repaired state.
 * The fishing bridge gets no such call: its spawn alone must leave an entry in the static journal,
 * which the constructor empties before each test.
 */
using Game.Tests.Support;
using Engine;
using Engine.Navigation;
using Game.Tests.Worlds.Revivables;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Buildings;

/// <summary>The bridges without a price: the self-building one and the one only ever seen dead.</summary>
public sealed class SelfBuildingTests : IDisposable
{
    private readonly BuildingRig m_Rig = new();

    /// <summary>
    /// The journal is static, so entries left by an earlier test would break the exact comparison
    /// in the fishing bridge test.
    /// </summary>
    public SelfBuildingTests() => RecordingTransformation.Journal.Clear();

    public void Dispose() => m_Rig.Dispose();

    private Revivable_NewBridge SpawnNewBridge() => m_Rig.Spawn("""
        { "name": "NorthNewBridge",
          "components": [
            { "type": "Revivable_NewBridge",
              "m_Blocker": { "ref": "Gap", "component": "NavObstacle" },
              "m_Animator": { "ref": "", "component": "ConstructionAnimator" },
              "m_LeftPart": { "ref": "Left" } },
            { "type": "ConstructionAnimator", "m_Pieces": [ { "ref": "Deck" } ] } ],
          "children": [
            { "name": "Deck", "scale": [ 8, 0.3, 4 ] },
            { "name": "Left" },
            { "name": "Gap", "components": [ { "type": "NavObstacle", "m_Shape": "Rectangle", "m_Size": [ 8, 6 ] } ] } ] }
        """).Get<Revivable_NewBridge>("");

    [Fact]
    public void A_bridge_covered_at_load_is_built_at_once()
    {
        var bridge = SpawnNewBridge();

        bridge.Init(true);

        Assert.True(bridge.IsRepaired());
        Assert.False(bridge.Blocker!.Enabled);
        Assert.Equal(1f, bridge.Animator!.NormalizedTime);
    }

    [Fact]
    public void A_bridge_revived_during_play_builds_over_half_a_second_and_opens_at_the_end()
    {
        var bridge = SpawnNewBridge();
        bridge.Init(false);
        Assert.Equal(0f, bridge.GameObject.Get<Transform>("Left").LocalScale.X);

        bridge.Revive(false);
        // Repaired is true as soon as Revive returns, while the blocker stays enabled until the
        // animation ends, so IsRepaired does not mean the bridge can be crossed.
        Assert.True(bridge.IsRepaired());
        m_Rig.Step(15);
        Assert.InRange(bridge.Animator!.NormalizedTime, 0.4f, 0.6f);
        Assert.True(bridge.Blocker!.Enabled);

        // About half done after 15 steps puts the end near step 30; these 17 make 32, two past it.
        m_Rig.Step(17);
        Assert.Equal(1f, bridge.Animator.NormalizedTime);
        Assert.False(bridge.Blocker.Enabled);
    }

    [Fact]
    public void A_fishing_bridge_shows_its_dead_look_at_once_from_creation()
    {
        var bridge = m_Rig.Spawn("""
            { "name": "FishingBridge",
              "components": [
                { "type": "Revivable_FishingBridge", "m_DeadTransfosContainer": { "ref": "" } },
                { "type": "RecordingTransformation", "m_Label": "dead" } ] }
            """).Get<Revivable_FishingBridge>("");

        Assert.Equal(new[] { "dead:play:now" }, RecordingTransformation.Journal);
        Assert.False(bridge.IsRevived());
    }
}
