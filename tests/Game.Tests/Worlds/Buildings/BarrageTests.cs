/*
 * Checks a paid barricade in a headless world: its rocks, its blocker, its saved state and the
 * navigation path through it. Tests build it with Spawn, which also calls Init(true), pay through
 * Price.Credit, then read the result. Repair state, blocker and path change inside the credit call
 * and are read at once, while rocks move only as frames are stepped. xUnit creates a new instance
 * for each test, so the rig is not shared between them.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Buildings;

/// <summary>The rock barrage: rocks leave with the paid fraction, the passage opens on payment.</summary>
public sealed class BarrageTests : IDisposable
{
    private const string Name = "SouthBarricade";

    /// <summary>
    /// Owns the world, the managers and the save; disposing it in Dispose ends them with the test.
    /// </summary>
    private readonly BuildingRig m_Rig = new();
    private readonly NavPath m_Path = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>A 10 x 4 passage closed across its middle; rocks R1..Rn go while paying, L1 and L2 afterwards.</summary>
    private static string BarrageJson(int rocks, float moveDuration = 0.5f)
    {
        // Each node brings its own leading comma because the list is pasted right after L2. With
        // zero rocks both strings are empty and the JSON stays valid.
        var rockNodes = string.Concat(Enumerable.Range(1, rocks).Select(i => $$""", { "name": "R{{i}}", "position": [ 0, 0, {{i}} ] }"""));
        var rockRefs = string.Join(", ", Enumerable.Range(1, rocks).Select(i => $$"""{ "ref": "R{{i}}" }"""));
        // The passage spans x -5 to 5 and z -2 to 2. The blocker covers x -1 to 1 and overhangs
        // both long edges (z -3 to 3), so no path can slip round it. The move duration is written
        // with the invariant culture, since a decimal comma would break the JSON.
        return $$"""
            { "name": "{{Name}}",
              "components": [
                { "type": "NavSurface", "m_Shape": "Rectangle", "m_Size": [ 10, 4 ] },
                { "type": "Revivable_Barrage",
                  "m_NeedCurrency": { "ref": "Price", "component": "NeedCurrency" },
                  "m_DisplayNeedCompletionZonePrefab": { "asset": "Templates/Ring" },
                  "m_Blocker": { "ref": "Block", "component": "NavObstacle" },
                  "m_ToRemoveWhileSending": [ {{rockRefs}} ],
                  "m_LastRockToRemove": [ { "ref": "L1" }, { "ref": "L2" } ],
                  "m_DisplayNeedPosition": [ 0, 0.1, -3 ],
                  "m_DisplayNeedOrientation": [ 0, 90, 0 ],
                  "m_MoveDuration": {{moveDuration.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                  "m_DelayBetweenLastRocksToRemove": 0.5 } ],
              "children": [
                { "name": "Price", "layer": "NeedCurrency",
                  "components": [ { "type": "NeedCurrency", "m_SaveWithParent": true,
                    "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": 50 } ] } ] },
                { "name": "Block", "components": [ { "type": "NavObstacle", "m_Shape": "Rectangle", "m_Size": [ 2, 6 ] } ] },
                { "name": "L1", "position": [ 1, 0, 0 ], "scale": [ 2, 2, 2 ] },
                { "name": "L2", "position": [ -1, 0, 0 ], "scale": [ 2, 2, 2 ] }
                {{rockNodes}}
              ] }
            """;
    }

    /// <summary>
    /// Returns the barrage already revived, so its price can be credited straight away. The empty
    /// path in Get means the template's root object.
    /// </summary>
    private Revivable_Barrage Spawn(int rocks, float moveDuration = 0.5f)
    {
        var barrage = m_Rig.Spawn(BarrageJson(rocks, moveDuration)).Get<Revivable_Barrage>("");
        barrage.Init(true);
        return barrage;
    }

    private static CurrencyData Wood(Revivable_Barrage b) => b.Price!.Needs[0].m_Data!;

    /// <summary>
    /// The amount to pay is m_RCount, not the template's 50: the quarter test asserts that it
    /// divides by 4, which 50 does not.
    /// </summary>
    private static int Required(Revivable_Barrage b) => b.Price!.Needs[0].m_RCount;

    private static Transform Rock(Revivable_Barrage b, string name) => b.GameObject.Get<Transform>(name);

    /// <summary>
    /// Asks for a path from one side of the blocker to the other. Partial means the far side is out
    /// of reach, Complete that the passage is open. The one m_Path is overwritten by each call.
    /// </summary>
    private NavPathStatus PathAcross()
    {
        NavigationSystem.Of(m_Rig.World).CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), m_Path);
        return m_Path.Status;
    }

    /// <summary>
    /// The share per rock is 1 / (rocks + 1): three rocks go at 25, 50 and 75 percent, and the last
    /// quarter completes the payment.
    /// </summary>
    [Fact]
    public void With_three_rocks_each_leaves_at_its_quarter_of_the_price()
    {
        var barrage = Spawn(3);
        int required = Required(barrage);
        Assert.Equal(0, required % 4);
        Assert.Equal(0.25f, barrage.PercentPerStone);

        for (int quarter = 1; quarter <= 3; quarter++)
        {
            // One unit short of the threshold must change nothing; the single unit credited next
            // reaches it. CurrentStone starts at 1, so it reads one more than the number of rocks
            // gone.
            barrage.Price!.Credit(Wood(barrage), required / 4 - 1);
            m_Rig.Step(2);
            Assert.Equal(quarter, barrage.CurrentStone);
            barrage.Price.Credit(Wood(barrage), 1);
            m_Rig.Step(2);
            Assert.Equal(quarter + 1, barrage.CurrentStone);
        }
        // Three rounds add up to 75 percent, so all three rocks are gone but the way is still
        // shut.
        Assert.False(barrage.IsRepaired());
        Assert.True(barrage.Blocker!.Enabled);
    }

    [Fact]
    public void A_jump_to_eighty_percent_removes_the_three_rocks_on_three_consecutive_frames()
    {
        var barrage = Spawn(3);
        // Multiplying before dividing keeps the integer result close to 80 percent. For a price of
        // 40 it gives 32, past the 30 that the third rock needs and short of full payment.
        barrage.Price!.Credit(Wood(barrage), Required(barrage) * 4 / 5);

        var stones = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Three thresholds are passed at once, yet one step releases one rock. The fourth step
            // shows that the count then stays at 4.
            m_Rig.Step();
            stones.Add(barrage.CurrentStone);
        }

        Assert.Equal(new[] { 2, 3, 4, 4 }, stones);
    }

    [Fact]
    public void Without_rocks_to_remove_while_paying_nothing_moves_before_payment()
    {
        var barrage = Spawn(0);
        Assert.Equal(1f, barrage.PercentPerStone);

        // Five units short, so the payment is not complete. The count keeps its starting value of
        // 1 and L1 its template scale of 2.
        barrage.Price!.Credit(Wood(barrage), Required(barrage) - 5);
        m_Rig.Step(5);

        Assert.Equal(1, barrage.CurrentStone);
        Assert.Equal(new Vector3(2f), Rock(barrage, "L1").LocalScale);
    }

    [Fact]
    public void A_removed_rock_rises_three_units_and_shrinks_to_nothing_over_its_move_duration_and_stays_active()
    {
        var barrage = Spawn(1, moveDuration: 0.5f);
        var rock = Rock(barrage, "R1");
        var start = rock.Position;
        // With a single rock the threshold lies at half of the price.
        barrage.Price!.Credit(Wood(barrage), Required(barrage) / 2);

        // At 60 frames a second, 10 frames are about 0.17 s of the 0.5 s move, so the rock is
        // still rising. After 40 frames (0.67 s) the move is over.
        m_Rig.Step(10);
        Assert.InRange(rock.Position.Y, 0.1f, 2.9f);

        m_Rig.Step(30);
        Assert.Equal(start + new Vector3(0f, 3f, 0f), rock.Position);
        Assert.Equal(Vector3.Zero, rock.LocalScale);
        Assert.True(rock.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Payment_opens_the_passage_at_once_and_resets_the_interstitial_wait_only_when_switched_on(bool switchOn)
    {
        m_Rig.Rig.Remote.Set("B_IF_BRIDGE_BUILT_INTERSTITIAL_TIMER_CUT", switchOn);
        var barrage = Spawn(2);
        // No frame is stepped between this line and the last check, so the wait cannot count down
        // and the exact comparison with 5 holds.
        m_Rig.Ads.m_TimeBeforeNextFS = 5f;
        Assert.Equal(NavPathStatus.Partial, PathAcross());

        barrage.Price!.Credit(Wood(barrage), Required(barrage));

        Assert.True(barrage.IsRepaired());
        Assert.Equal(1, m_Rig.Save.GetObjectState(Revivable_Repairable.c_RepairableSaveKey, barrage.GameObject));
        Assert.False(barrage.Blocker!.Enabled);
        Assert.Equal(NavPathStatus.Complete, PathAcross());
        Assert.Equal(switchOn ? DVR.INTERSTITIAL_FREQUENCY_SECONDS : 5f, m_Rig.Ads.m_TimeBeforeNextFS);
        Assert.False(m_Rig.Host.LogContains("SetPendingIAPPopUp"));
    }

    [Fact]
    public void The_interstitial_reset_never_shortens_a_longer_wait()
    {
        m_Rig.Rig.Remote.Set("B_IF_BRIDGE_BUILT_INTERSTITIAL_TIMER_CUT", true);
        var barrage = Spawn(0);
        // The switch is on, so the reset applies, but a wait already above the reset value must be
        // kept.
        m_Rig.Ads.m_TimeBeforeNextFS = 1000f;

        barrage.Price!.Credit(Wood(barrage), Required(barrage));

        Assert.Equal(1000f, m_Rig.Ads.m_TimeBeforeNextFS);
    }

    [Fact]
    public void After_payment_the_last_rocks_leave_one_by_one_then_the_paying_rocks_are_put_away()
    {
        var barrage = Spawn(2, moveDuration: 0.25f);
        barrage.Price!.Credit(Wood(barrage), Required(barrage));
        var l1 = Rock(barrage, "L1");
        var l2 = Rock(barrage, "L2");

        // After 20 frames (0.33 s) L1 has finished its 0.25 s move, while L2 starts only at 0.5 s
        // and still has its full scale.
        m_Rig.Step(20);
        Assert.Equal(Vector3.Zero, l1.LocalScale);
        Assert.Equal(new Vector3(2f), l2.LocalScale);
        Assert.True(Rock(barrage, "R1").GameObject.ActiveSelf);

        // Second rock after 0.5 s, then the closing wait of 0.5 s.
        m_Rig.Step(70);
        Assert.Equal(Vector3.Zero, l2.LocalScale);
        // The last rocks are shrunk to nothing but stay active; the paying rocks are deactivated
        // once the closing wait ends.
        Assert.True(l1.GameObject.ActiveSelf);
        Assert.True(l2.GameObject.ActiveSelf);
        Assert.False(Rock(barrage, "R1").GameObject.ActiveSelf);
        Assert.False(Rock(barrage, "R2").GameObject.ActiveSelf);
    }

    [Fact]
    public void A_repaired_barrage_loads_open_with_every_rock_gone_at_once()
    {
        var barrage = Spawn(2);
        barrage.Price!.Credit(Wood(barrage), Required(barrage));
        m_Rig.Restart();

        var reloaded = Spawn(2);

        Assert.True(reloaded.IsRepaired());
        Assert.False(reloaded.Blocker!.Enabled);
        Assert.Equal(NavPathStatus.Complete, PathAcross());
        // On loading, L1 and L2 are inactive too, unlike after a live payment, where they stay
        // active at zero scale.
        foreach (var name in new[] { "R1", "R2", "L1", "L2" })
            Assert.False(Rock(reloaded, name).GameObject.ActiveSelf, name);
    }

    [Fact]
    public void A_revived_unpaid_barrage_places_its_progress_ring()
    {
        var barrage = Spawn(1);

        // Init alone creates and places the ring; no frame has to be stepped first.
        var ring = barrage.DisplayNeedCompletionZone!.Transform;

        Assert.Equal(new Vector3(0f, 0.1f, -3f), ring.LocalPosition);
        Assert.Equal(90f, ring.LocalEulerAngles.Y, 3);
    }
}
