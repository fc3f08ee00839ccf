/*
 * Checks a paid bridge from first spawn to reload: plank build-up, saved repair, repair look,
 * completion effect and the path over the gap. BridgeJson writes the template, Spawn creates it,
 * and each test then calls Init itself with true (revived) or false. Payment goes through
 * Price.Credit or a flying currency unit, and PlankScales and PathAcross read the outcome. Reload
 * tests restart the rig and spawn the same template again, so the state must come from the save.
 * The transformation journal is static and has to be cleared between runs.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Game.Tests.Worlds.Revivables;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Buildings;

/// <summary>The paid bridge: its build-up follows the price, and paying it opens the gap for good.</summary>
public sealed class BridgeTests : IDisposable
{
    /// <summary>
    /// Saved state and the price multiplier go by this name, so a bridge spawned after a restart
    /// must carry it again to find its payment.
    /// </summary>
    private const string Name = "EastBridge";

    private readonly BuildingRig m_Rig = new();
    private readonly NavPath m_Path = new();

    /// <summary>
    /// The journal is static and outlives a test. xUnit runs this constructor before each one, so
    /// every test starts with an empty journal.
    /// </summary>
    public BridgeTests() => RecordingTransformation.Journal.Clear();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// A 14 x 4 deck split by an 8-wide gap; the price sits on a child so its keys and multiplier take the
    /// bridge's name, as the level lays it out.
    /// </summary>
    public static string BridgeJson(string extraComponents = "", string extraChildren = "") => $$"""
        { "name": "{{Name}}",
          "components": [
            { "type": "NavSurface", "m_Shape": "Rectangle", "m_Size": [ 14, 4 ] },
            { "type": "Revivable_Bridge",
              "m_NeedCurrency": { "ref": "Price", "component": "NeedCurrency" },
              "m_RepairTransfosContainer": { "ref": "Repair" },
              "m_Blocker": { "ref": "Gap", "component": "NavObstacle" },
              "m_Animator": { "ref": "Planks", "component": "ConstructionAnimator" },
              "m_LeftPart": { "ref": "Left" },
              "m_CompletionFX": { "asset": "Templates/CompletionFX" } }
            {{extraComponents}} ],
          "children": [
            { "name": "Price", "layer": "NeedCurrency",
              "components": [ { "type": "NeedCurrency", "m_SaveWithParent": true,
                "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": 50 } ] } ] },
            { "name": "Planks",
              "components": [ { "type": "ConstructionAnimator",
                "m_Pieces": [ { "ref": "Planks/P0" }, { "ref": "Planks/P1" }, { "ref": "Planks/P2" }, { "ref": "Planks/P3" } ] } ],
              "children": [
                { "name": "P0", "position": [ -5.25, 0, 0 ], "scale": [ 3.5, 0.3, 4 ] },
                { "name": "P1", "position": [ -1.75, 0, 0 ], "scale": [ 3.5, 0.3, 4 ] },
                { "name": "P2", "position": [ 1.75, 0, 0 ], "scale": [ 3.5, 0.3, 4 ] },
                { "name": "P3", "position": [ 5.25, 0, 0 ], "scale": [ 3.5, 0.3, 4 ] } ] },
            { "name": "Left", "scale": [ 1, 2, 1 ] },
            { "name": "Gap", "components": [ { "type": "NavObstacle", "m_Shape": "Rectangle", "m_Size": [ 8, 6 ] } ] },
            { "name": "Repair", "components": [ { "type": "RecordingTransformation", "m_Label": "repair" } ] }
            {{extraChildren}}
          ] }
        """;

    /// <summary>
    /// Leaves Init to the caller, unlike the barrage tests, so a test can look at the bridge before
    /// it is initialised and choose whether it is revived.
    /// </summary>
    private Revivable_Bridge Spawn(string json) => m_Rig.Spawn(json).Get<Revivable_Bridge>("");

    private static CurrencyData Wood(Revivable_Bridge b) => b.Price!.Needs[0].m_Data!;

    private static int Required(Revivable_Bridge b) => b.Price!.Needs[0].m_RCount;

    /// <summary>
    /// Both points stand on the deck ends left free by the gap: the deck spans x -7 to 7 and the
    /// gap covers -4 to 4. The gap is also wider than the deck in z, so it cannot be bypassed.
    /// </summary>
    private NavPathStatus PathAcross()
    {
        NavigationSystem.Of(m_Rig.World).CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), m_Path);
        return m_Path.Status;
    }

    /// <summary>
    /// A plank that is down has its template width of 3.5, one not yet built has 0, so the array
    /// shows how far the build-up has come.
    /// </summary>
    private float[] PlankScales(Revivable_Bridge b) =>
        Enumerable.Range(0, 4).Select(i => b.GameObject.Get<Transform>("Planks/P" + i).LocalScale.X).ToArray();

    [Fact]
    public void Paying_the_price_builds_the_bridge_in_step_saves_it_plays_the_repair_look_and_opens_the_path()
    {
        var bridge = Spawn(BridgeJson());
        // The template gives Left a scale of 1, 2, 1; creation alone already hides it, before
        // Init.
        Assert.Equal(Vector3.Zero, bridge.GameObject.Get<Transform>("Left").LocalScale);
        bridge.Init(true);
        Assert.True(bridge.Price!.IsEnabled());
        Assert.Equal(NavPathStatus.Partial, PathAcross());
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, PlankScales(bridge));
        int required = Required(bridge);
        // Quarters and halves must be whole units, or the exact fractions checked below would not
        // come out.
        Assert.Equal(0, required % 4);

        // Half paid: half of the planks are down, the gap is still closed.
        bridge.Price.Credit(Wood(bridge), required / 2);
        // No currency unit lands in this test, so the refresh is called by hand before the
        // build-up is read.
        bridge.OnNeedsChanged();
        Assert.Equal(0.5f, bridge.Animator!.NormalizedTime);
        Assert.Equal(new[] { 3.5f, 3.5f, 0f, 0f }, PlankScales(bridge));
        Assert.False(bridge.IsRepaired());
        Assert.True(bridge.Blocker!.Enabled);

        // Pays exactly the rest. From here everything is checked without stepping a frame, so
        // saving, the repair look, the planks and the path must all follow within this call.
        bridge.Price.Credit(Wood(bridge), required - required / 2);

        Assert.True(bridge.IsRepaired());
        Assert.Equal(1, m_Rig.Save.GetObjectState(Revivable_Repairable.c_RepairableSaveKey, bridge.GameObject));
        // A fresh payment plays the repair look over time; a reloaded bridge plays it as "now".
        Assert.Equal(new[] { "repair:play:timed" }, RecordingTransformation.Journal);
        Assert.Equal(new[] { 3.5f, 3.5f, 3.5f, 3.5f }, PlankScales(bridge));
        Assert.False(bridge.Blocker.Enabled);
        Assert.Equal(NavPathStatus.Complete, PathAcross());
        Assert.Equal(1, m_Rig.CountObjectsNamed("CompletionFX"));
        // Building a bridge asks for no shop pop-up and no interstitial.
        Assert.False(m_Rig.Host.LogContains("SetPendingIAPPopUp"));
        Assert.False(m_Rig.Host.LogContains("OpenPlaque"));
    }

    [Fact]
    public void A_paid_unit_landing_moves_the_build_up_to_the_paid_fraction()
    {
        var bridge = Spawn(BridgeJson());
        bridge.Init(true);
        var unit = m_Rig.Spawn("""{ "name": "Unit", "components": [ { "type": "Currency", "m_CurrencyData": { "asset": "Currencies/Wood" } } ] }""")
            .Get<Currency>("");
        // The unit is made passive before it is handed to the price.
        unit.SetPassive();

        // One unit carries a quarter of the price, which should bring down one plank of four.
        bridge.Price!.GiveCurrency(unit, Required(bridge) / 4);

        // The build-up is read only once the unit is gone, which marks its arrival; 120 frames are
        // the limit for the flight.
        Assert.True(m_Rig.Host.RunUntil(() => !unit.IsAlive(), maxFrames: 120));
        Assert.Equal(0.25f, bridge.Animator!.NormalizedTime);
        Assert.Equal(new[] { 3.5f, 0f, 0f, 0f }, PlankScales(bridge));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_repaired_bridge_loads_built_and_open_with_its_completion_effect_after_a_restart(bool coveredAtLoad)
    {
        var bridge = Spawn(BridgeJson());
        bridge.Init(true);
        bridge.Price!.Credit(Wood(bridge), Required(bridge));
        m_Rig.Restart();
        // The payment above has written a "timed" line and the static journal survives the
        // restart, so it is emptied to keep only what loading plays.
        RecordingTransformation.Journal.Clear();

        var reloaded = Spawn(BridgeJson());
        // Before Init the gap is still carved even though the payment is saved; Init is the step
        // that opens it, covered or not.
        Assert.Equal(NavPathStatus.Partial, PathAcross());
        reloaded.Init(coveredAtLoad);

        Assert.True(reloaded.IsRepaired());
        Assert.False(reloaded.Price!.IsEnabled());
        Assert.False(reloaded.Blocker!.Enabled);
        Assert.Equal(NavPathStatus.Complete, PathAcross());
        Assert.Equal(new[] { 3.5f, 3.5f, 3.5f, 3.5f }, PlankScales(reloaded));
        Assert.All(RecordingTransformation.Journal, line => Assert.Equal("repair:play:now", line));
        // The start refreshes a covered bridge twice in one frame: still one effect.
        Assert.Equal(1, m_Rig.CountObjectsNamed("CompletionFX"));
    }

    [Fact]
    public void A_half_paid_bridge_loads_half_built_and_still_closed()
    {
        var bridge = Spawn(BridgeJson());
        bridge.Init(true);
        bridge.Price!.Credit(Wood(bridge), Required(bridge) / 2);
        // Restart writes the cached save to disk first, which is how the partial payment reaches
        // the new world.
        m_Rig.Restart();

        var reloaded = Spawn(BridgeJson());
        reloaded.Init(true);

        Assert.Equal(new[] { 3.5f, 3.5f, 0f, 0f }, PlankScales(reloaded));
        Assert.True(reloaded.Blocker!.Enabled);
        Assert.Equal(NavPathStatus.Partial, PathAcross());
        // The completion effect belongs to a finished bridge, so a half-paid one must load without
        // it.
        Assert.Equal(0, m_Rig.CountObjectsNamed("CompletionFX"));
    }

    [Fact]
    public void Under_linear_progression_a_gated_bridge_cannot_be_paid_until_its_step_starts()
    {
        // Set before the spawn, so the bridge is created and initialised with linear progression
        // on.
        m_Rig.Rig.Remote.Set("B_LINEAR_PROGRESSION_ON_OFF", true);
        var bridge = Spawn(BridgeJson(
            extraComponents: """, { "type": "GoalUnlockCondition", "m_Goal": { "ref": "Step" } }""",
            extraChildren: """, { "name": "Step", "components": [ { "type": "GoalStep" } ] }"""));

        // The bridge is revived here, yet its price stays shut: the unlock condition waits for the
        // goal step.
        bridge.Init(true);
        Assert.False(bridge.Price!.IsEnabled());
        Assert.False(bridge.Price.CanGiveCurrency(Wood(bridge)));

        // Starting the step opens the price by itself, with no second Init.
        bridge.GameObject.Child("Step").GetComponent<GoalStep>()!.CheckBegin();

        Assert.True(bridge.Price.IsEnabled());
        bridge.Price.Credit(Wood(bridge), Required(bridge));
        Assert.True(bridge.IsRepaired());
        Assert.Equal(NavPathStatus.Complete, PathAcross());
    }

    [Fact]
    public void An_unrevived_bridge_keeps_its_price_closed_and_its_gap_carved()
    {
        var bridge = Spawn(BridgeJson());

        // Not revived, so neither the price nor the path may open.
        bridge.Init(false);

        Assert.False(bridge.Price!.IsEnabled());
        Assert.True(bridge.Blocker!.Enabled);
        Assert.Equal(NavPathStatus.Partial, PathAcross());
    }
}
