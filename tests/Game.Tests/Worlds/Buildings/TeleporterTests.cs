/*
 * Builds two teleporters that target each other, pays their prices and calls the trigger callbacks
 * directly, with no player in the scene. SpawnPair must run before Pay, and both ends must be paid
 * before a use counts. One counter takes the teleport events of both ends, and IsLocked on the
 * arrival end shows who waits for an exit. The restart test spawns the pair a second time without
 * paying, so its state has to come from what the first run saved.
 */
using Game.Tests.Support;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Buildings;

/// <summary>A teleporter pair: usable once both ends are repaired; the arrival end waits for the player to leave.</summary>
public sealed class TeleporterTests : IDisposable
{
    private readonly BuildingRig m_Rig = new();
    private int m_Teleports;

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Refs are paths from the Pair root, so the names given here must match those SpawnPair passes
    /// and looks up.
    /// </summary>
    private static string End(string name, string target, float x) => $$"""
        { "name": "{{name}}", "position": [ {{x}}, 0, 0 ],
          "components": [ { "type": "Revivable_Teleporter",
            "m_NeedCurrency": { "ref": "{{name}}/Price", "component": "NeedCurrency" },
            "m_TeleporterTarget": { "ref": "{{target}}", "component": "Revivable_Teleporter" },
            "m_TeleporterActiveContainer": { "ref": "{{name}}/Active" },
            "m_TeleporterFX": { "asset": "Templates/CompletionFX" } } ],
          "children": [
            { "name": "Price", "components": [ { "type": "NeedCurrency", "m_SaveWithParent": true,
              "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": 10 } ] } ] },
            { "name": "Active", "active": false } ] }
        """;

    private (Revivable_Teleporter A, Revivable_Teleporter B) SpawnPair()
    {
        var pair = m_Rig.Spawn($$"""{ "name": "Pair", "children": [ {{End("TeleporterA", "TeleporterB", -20)}}, {{End("TeleporterB", "TeleporterA", 20)}} ] }""");
        var a = pair.Get<Revivable_Teleporter>("TeleporterA");
        var b = pair.Get<Revivable_Teleporter>("TeleporterB");
        a.onPlayerTeleportation += () => m_Teleports++;
        b.onPlayerTeleportation += () => m_Teleports++;
        a.Init(true);
        b.Init(true);
        return (a, b);
    }

    /// <summary>
    /// Credits the first need in one go, which settles the whole price because End gives each
    /// teleporter a single need.
    /// </summary>
    private static void Pay(Revivable_Teleporter t) => t.Price!.Credit(t.Price.Needs[0].m_Data!, t.Price.Needs[0].m_RCount);

    [Fact]
    public void Standing_on_a_repaired_end_does_nothing_while_its_partner_is_broken()
    {
        var (a, b) = SpawnPair();
        Pay(a);
        Assert.Equal("Trigger", a.GameObject.LayerName);

        a.OnStopInside();

        Assert.Equal(0, m_Teleports);
        Assert.False(b.IsLocked);
        Assert.False(a.GameObject.Child("Active").ActiveSelf);
    }

    [Fact]
    public void Once_both_ends_are_repaired_a_use_arrives_at_the_partner_and_locks_it_until_the_player_leaves()
    {
        var (a, b) = SpawnPair();
        Pay(a);
        Pay(b);
        Assert.True(a.GameObject.Child("Active").ActiveSelf);
        Assert.True(b.GameObject.Child("Active").ActiveSelf);

        a.OnStopInside();
        Assert.Equal(1, m_Teleports);
        Assert.True(b.IsLocked);
        Assert.False(a.IsLocked);
        Assert.Equal(1, m_Rig.CountObjectsNamed("CompletionFX"));

        b.OnStopInside();
        // B is still locked from the arrival, so stopping on it adds nothing; OnExit lifts the
        // lock and the next stop travels back, locking A instead.
        Assert.Equal(1, m_Teleports);

        b.OnExit();
        b.OnStopInside();
        Assert.Equal(2, m_Teleports);
        Assert.True(a.IsLocked);
    }

    [Fact]
    public void A_repaired_pair_is_usable_again_after_a_restart()
    {
        var (a, b) = SpawnPair();
        Pay(a);
        Pay(b);
        m_Rig.Restart();
        m_Teleports = 0;

        // The old pair belongs to the run before the restart. Nothing is paid here, so an active
        // A2 proves that both repairs were restored.
        var (a2, _) = SpawnPair();
        Assert.True(a2.IsActive());
        Assert.Equal("Trigger", a2.GameObject.LayerName);
        a2.OnStopInside();

        Assert.Equal(1, m_Teleports);
    }
}
