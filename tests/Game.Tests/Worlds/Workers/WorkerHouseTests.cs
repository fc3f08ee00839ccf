/*
 * Checks the worker house through a real spawned house: paying its price, the units it earns
 * offline, and what survives a restart. A test spawns the island from the rig, calls Init on the
 * house, and pays through its price, which repairs the house and enables its zone. The restart
 * test records the last date, advances the host's clock, restarts the rig and spawns again, so the
 * new house has only the save to go by.
 */
using Engine;

namespace Game.Tests.Worlds.Workers;

/// <summary>The astronaut worker's house: its price, its zone, and what it earned while the game was closed.</summary>
public sealed class WorkerHouseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no world or save is shared
    /// between them.
    /// </summary>
    private readonly WorkerRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>An enabled zone shows its shelf.</summary>
    private static bool ZoneShown(Revivable_WorkerHouse house) => house.Zone!.Transform.Find("Shelf")!.GameObject.ActiveSelf;

    [Fact]
    public void The_price_opens_once_covered_and_paying_it_enables_the_zone_saves_the_repair_and_asks_for_the_pop_up()
    {
        var (_, house, _) = m_Rig.Spawn();
        house.Init(false);
        m_Rig.Rig.Step();
        Assert.False(house.Price!.IsEnabled());
        Assert.False(ZoneShown(house));

        house.Revive(false);
        Assert.True(house.Price.IsEnabled());
        // One unit short, 9 of 10, must not repair; the next single unit must.
        house.Price.Credit(WorkerRig.Wood(house), WorkerRig.c_Price - 1);
        Assert.False(house.IsRepaired());
        house.Price.Credit(WorkerRig.Wood(house), 1);

        Assert.True(house.IsRepaired());
        Assert.True(ZoneShown(house));
        Assert.Equal(1, m_Rig.Save.GetObjectState(Revivable_Repairable.c_RepairableSaveKey, house.GameObject));
        Assert.True(m_Rig.Rig.Host.LogContains("[IAPManager] SetPendingIAPPopUp BoughtWorkerHouse"));
    }

    /// <summary>
    /// The rate rounds down: 14400 s / 500 = 28.8 gives 28. It is capped by the free spots, so
    /// 10800 s would give 21 but only 10 fit. At six hours the rate alone would give 43, yet all 50
    /// are expected. A negative time gives nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 1200, 2)]
    [InlineData(10, 3 * 3600, 10)]
    [InlineData(50, 4 * 3600, 28)]
    [InlineData(50, 5 * 3600 + 600, 37)]
    [InlineData(50, 6 * 3600, 50)]
    [InlineData(50, 30 * 3600, 50)]
    [InlineData(50, 499, 0)]
    [InlineData(50, -3600, 0)]
    [InlineData(0, 30 * 3600, 0)]
    public void Offline_earnings_give_one_unit_per_500_seconds_and_every_free_spot_after_six_hours(int freeSpots, int seconds, int expected) =>
        Assert.Equal(expected, Revivable_WorkerHouse.OfflineEarnings(TimeSpan.FromSeconds(seconds), freeSpots));

    [Theory]
    [InlineData(true, 1200, 2)]
    [InlineData(true, 600, 1 + 1)]  // one unit already lay there; one more earned
    [InlineData(false, 7 * 3600, 0)]
    [InlineData(true, -7200, 0)]    // clock set back
    public void A_restart_restores_the_repair_and_the_zone_then_adds_what_was_earned_while_away(bool repaired, int secondsAway, int expectedUnits)
    {
        var (_, house, _) = m_Rig.Spawn();
        house.Init(true);
        if (repaired) WorkerRig.Repair(house);
        // The 600-second case doubles as the one that starts with a unit in the zone.
        if (repaired && secondsAway == 600) house.Zone!.FillSlot(1);
        // The date has to be stored before the clock moves, since the difference is the time away.
        m_Rig.Save.SetLastDateTime(m_Rig.World.Clock.GetLocalNow().DateTime);
        m_Rig.Rig.Host.Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        m_Rig.Restart();

        var (_, reloaded, _) = m_Rig.Spawn();
        reloaded.Init(true);
        m_Rig.Rig.Step();

        Assert.Equal(repaired, reloaded.IsRepaired());
        Assert.Equal(repaired, ZoneShown(reloaded));
        Assert.Equal(expectedUnits, reloaded.Zone!.GetNbSpotTaken());
        // Counts the real units too, so that the number of taken spots cannot drift from what lies
        // there.
        Assert.Equal(expectedUnits, reloaded.Zone.GetComponentsInChildren<Currency>().Count);
    }
}
