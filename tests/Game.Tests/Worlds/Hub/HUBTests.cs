/*
 * Checks the depot through the units it is given and asked for, using the small world of HUBRig.
 * Most tests follow one path: Started spawns a HUB and runs its start, Give books units at once,
 * Land lets them arrive, and then the holdings, counter and save are compared. Restart tests spawn
 * a second HUB and read what it rebuilt from the save. Booking and landing are separate moments:
 * capacity and save follow the first, the counter the second.
 */
using System.Numerics;
using Engine;
using Depot = Game.HUB;

namespace Game.Tests.Worlds.Hub;

/// <summary>The depot: holdings, their save, the round-robin pick, the counter, slots and levels.</summary>
public sealed class HUBTests : IDisposable
{
    private readonly HUBRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// The step is needed for the capacity of 10 from the level table; before it the HUB still has
    /// its own value of 7.
    /// </summary>
    private Depot Started()
    {
        var hub = m_Rig.SpawnHub();
        m_Rig.Step();
        return hub;
    }

    /// <summary>
    /// Gives null both when there is nothing to pick and when the unit has no currency data; the
    /// loop that uses it asks HasCurrency first.
    /// </summary>
    private static string? PickKind(Depot hub)
    {
        var unit = hub.PickCurrency();
        return unit?.m_CurrencyData?.m_SaveKey;
    }

    [Fact]
    public void Picks_take_turns_between_kinds_and_a_removed_kind_makes_the_next_wait_a_turn()
    {
        var hub = Started();
        m_Rig.Give(hub, "A", 2);
        m_Rig.Give(hub, "B", 1);
        m_Rig.Give(hub, "C", 5);
        m_Rig.Land();

        var picks = new List<string?>();
        int collected = 0;
        hub.onCurrencyCollected += () => collected++;
        while (hub.HasCurrency()) picks.Add(PickKind(hub));

        // The turn moves on even when a kind runs out. With A2, B1, C5 the picks are A, then the
        // last B; C slides into B's place, but the turn has already passed it and wraps to A. That
        // was the last A, so C supplies the remaining five.
        Assert.Equal(new[] { "A", "B", "A", "C", "C", "C", "C", "C" }, picks);
        Assert.Equal(8, collected);
        Assert.Null(hub.PickCurrency());
        Assert.Equal(0, hub.TotalCurrencyAmount);
        Assert.Empty(hub.CurrenciesHolded);
        Assert.Equal("0/10", hub.CountUI!.CountText);
        // A kind that runs out must also be written as 0, or a restart would bring its units back.
        Assert.All(new[] { "A", "B", "C" }, k => Assert.Equal(0, m_Rig.Saved(hub, k)));
    }

    [Fact]
    public void A_picked_unit_is_a_passive_copy_at_the_depot()
    {
        var hub = Started();
        m_Rig.Give(hub, "A", 1);
        m_Rig.Land();
        var unit = hub.PickCurrency();
        Assert.NotNull(unit);
        Assert.True(unit!.IsPassive);
        Assert.Equal(hub.Transform.Position, unit.Transform.Position);
    }

    [Fact]
    public void Units_in_flight_count_against_capacity_are_saved_at_once_and_the_counter_follows_each_landing()
    {
        var hub = Started();
        Assert.Equal(10, hub.StorageCapacity);
        m_Rig.Give(hub, "A", 6);
        m_Rig.Give(hub, "B", 4);

        // 6 + 4 fills the capacity of 10 before anything lands. A call without an amount is
        // refused just like a request for 1, while a request for 0 still fits.
        Assert.False(hub.CanGiveCurrency());
        Assert.Equal(0, hub.GetStorageSpaceLeft());
        Assert.True(hub.CanGiveCurrency(0));
        Assert.False(hub.CanGiveCurrency(1));
        // The counter shows landed units, so it still reads 0 while the free space is already 0.
        Assert.Equal("0/10", hub.CountUI!.CountText);
        // Saved before landing: the giver already saved its load without them, and a quit must lose nothing.
        Assert.Equal(6, m_Rig.Saved(hub, "A"));
        Assert.Equal(4, m_Rig.Saved(hub, "B"));

        m_Rig.Land();
        Assert.Equal("10/10", hub.CountUI.CountText);
        Assert.Equal(6, m_Rig.Saved(hub, "A"));
        Assert.Equal(4, m_Rig.Saved(hub, "B"));
        Assert.Equal(6, hub.GetCurrencyAmount(m_Rig.Currency("A")));
        Assert.Equal(0, hub.GetCurrencyAmount(m_Rig.Currency("C")));
        // Landed units exist as amounts in the depot, and their flying objects are gone from the
        // world.
        Assert.Empty(m_Rig.World.FindObjectsOfType<Currency>());
    }

    [Fact]
    public void The_background_shows_not_empty_from_two_kinds_and_empty_once_a_pick_leaves_one()
    {
        var hub = Started();
        var bg = () => hub.CountUI!.BackgroundSprite?.AssetPath;
        m_Rig.Give(hub, "A", 1);
        m_Rig.Land();
        // A first kind does not touch the background: it has no sprite until a second kind
        // arrives.
        Assert.Null(bg());

        m_Rig.Give(hub, "B", 3);
        m_Rig.Land();
        Assert.Equal(m_Rig.NotEmptySprite.AssetPath, bg());

        hub.PickCurrency(); // the last A: one kind left, units remain
        Assert.Equal(m_Rig.EmptySprite.AssetPath, bg());
        Assert.True(hub.HasCurrency());
    }

    [Fact]
    public void A_restart_rebuilds_holdings_in_the_level_currency_order_and_keeps_the_editor_background_for_one_kind()
    {
        var hub = Started();
        m_Rig.Give(hub, "C", 3);
        m_Rig.Give(hub, "A", 2);
        m_Rig.Land();
        m_Rig.Restart();

        var reloaded = m_Rig.SpawnHub();
        // C was given first, yet A comes first here: the order is taken from the level's currency
        // list, not from arrival. B, with nothing saved, gets no entry.
        Assert.Equal(new[] { "A", "C" }, reloaded.CurrenciesHolded.Select(c => c.m_Data.m_SaveKey));
        Assert.Equal(5, reloaded.TotalCurrencyAmount);
        Assert.Equal("5/7", reloaded.CountUI!.CountText); // the editor capacity until start
        Assert.Equal(m_Rig.NotEmptySprite.AssetPath, reloaded.CountUI.BackgroundSprite?.AssetPath);
        m_Rig.Step();
        Assert.Equal("5/10", reloaded.CountUI.CountText);
    }

    [Fact]
    public void Loading_a_single_kind_keeps_the_editor_background()
    {
        var hub = Started();
        m_Rig.Give(hub, "B", 2);
        m_Rig.Land();
        m_Rig.Restart();
        var reloaded = m_Rig.SpawnHub();
        // One saved kind is not enough to set a sprite, so the counter keeps what its template
        // had, here none.
        Assert.Null(reloaded.CountUI!.BackgroundSprite);
        Assert.Single(reloaded.CurrenciesHolded);
    }

    /// <summary>
    /// Rows are the kinds divided by three, rounded up: 3 kinds fill one row, 4 need a second and 7
    /// need a third.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 3)]
    public void The_panel_placement_index_is_the_number_of_rows_at_three_kinds_per_row(int kinds, int expectedRows)
    {
        var hub = Started();
        for (int i = 0; i < kinds; i++)
        {
            // Kinds repeat after the third, and each registration still adds an entry: seven calls
            // use A, B and C again but count as seven, giving 3 rows. Merged entries would give 1.
            var data = m_Rig.Currency(new[] { "A", "B", "C" }[i % 3]);
            hub.RegisterCurrency(data, 1);
        }
        hub.SetUIPos();
        Assert.Equal(expectedRows, hub.UIRowCount);
    }

    [Fact]
    public void Slots_are_taken_in_order_and_a_full_set_gives_the_zero_vector()
    {
        // No step is made here: the slots can be locked as soon as the HUB is created, before its
        // start.
        var hub = m_Rig.SpawnHub(slots: 2);
        Assert.Equal(0, hub.LockWorkerTarget(out var first));
        Assert.Equal(new Vector3(1, 0, -3), first);
        Assert.Equal(1, hub.LockWorkerTarget(out var second));
        Assert.Equal(new Vector3(2, 0, -3), second);
        Assert.Equal(-1, hub.LockWorkerTarget(out var none));
        Assert.Equal(Vector3.Zero, none);

        // Index -1 is what a caller without a slot holds, so freeing it must leave the taken slots
        // alone.
        hub.FreeWorkerTarget(-1);
        Assert.True(hub.IsWorkerTargetLocked(0));
        // With slot 1 still taken, the freed slot 0 is handed out again.
        hub.FreeWorkerTarget(0);
        Assert.Equal(0, hub.LockWorkerTarget(out _));
    }

    [Fact]
    public void A_level_up_raises_the_capacity_and_the_counter_at_once_and_plays_each_text()
    {
        var hub = Started();
        m_Rig.Give(hub, "A", 3);
        m_Rig.Land();
        Assert.Equal("3/10", hub.CountUI!.CountText);

        // Calling Upgrade directly takes no payment from the depot: the step costs 5 A, the depot
        // holds 3, and the counter still shows 3 afterwards.
        hub.Upgrade();
        Assert.Equal(20, hub.StorageCapacity); // 20.5 rounds half to even
        Assert.Equal("3/20", hub.CountUI.CountText);
        Assert.Equal(1, hub.UpgradeData!.GetLevel(hub.GameObject));

        hub.Upgrade(); // already at the top: nothing changes
        Assert.Equal(1, hub.UpgradeData.GetLevel(hub.GameObject));
    }

    [Fact]
    public void A_failed_video_changes_nothing()
    {
        var hub = Started();
        // Level 0 and capacity 10 are the values Started leaves, so any effect of the failed video
        // would show up as a difference.
        hub.OnRVFailed();
        Assert.Equal(0, hub.UpgradeData!.GetLevel(hub.GameObject));
        Assert.Equal(10, hub.StorageCapacity);
    }
}
