/*
 * Checks the house together with its worker, since the price, the capacity and the chosen resource
 * depend on both. Tests bring the two to life with Init or Revive, pay through Repair, and read
 * the effect on the price, the worker's stack and the save. Restart drops the spawned objects, so
 * restored values are read from a newly spawned pair.
 */
using Engine;
using State = Game.HUB_Worker.State;

namespace Game.Tests.Worlds.Hub;

/// <summary>The HUB worker's house: when it can be paid, the saved choice, the carrying capacity and its levels.</summary>
public sealed class HUBWorkerHouseTests : IDisposable
{
    private readonly HUBWorkerRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void The_price_opens_only_once_both_the_house_and_its_worker_are_alive()
    {
        var (worker, house, _) = m_Rig.Spawn();
        // Both begin dead. Reviving the house alone must leave the price closed; reviving the
        // worker then opens it and moves the house to the layer "NeedCurrency".
        house.Init(false);
        worker.Init(false);
        Assert.False(house.Price!.IsEnabled());
        Assert.Equal("Trigger", house.GameObject.LayerName);

        house.Revive(false);
        Assert.False(house.Price.IsEnabled());

        worker.Revive(true);
        Assert.True(house.Price.IsEnabled());
        Assert.Equal("NeedCurrency", house.GameObject.LayerName);
    }

    [Fact]
    public void Paying_unlocks_the_levels_sets_the_capacity_clears_the_choice_and_asks_for_the_pop_up()
    {
        var (worker, house, _) = m_Rig.Spawn();
        house.Init(true);
        worker.Init(true);
        // Paying works here because both are alive, which is what opens the price.
        m_Rig.Repair(house);

        Assert.True(house.IsRepaired());
        Assert.Equal("Trigger", house.GameObject.LayerName);
        Assert.True(house.UpgradeData!.IsUnlocked(house.GameObject));
        // 12 is the first step of the house's level table, which applies as soon as payment
        // unlocks it; the upgrade below moves to the second step, 20.
        Assert.Equal(12, worker.Stack!.MaxCapacity);
        Assert.False(house.WorkerHasAffectation());
        Assert.True(m_Rig.Hub.Rig.Host.LogContains("[IAPManager] SetPendingIAPPopUp BoughtHUBWorkerHouse"));

        house.Upgrade();
        Assert.Equal(1, house.UpgradeData.GetLevel(house.GameObject));
        Assert.Equal(20, worker.Stack.MaxCapacity);
    }

    /// <summary>
    /// The house accepts A and B, so 0 and 1 are valid. -1 means no choice and 2 is one past the
    /// end; both leave the worker without a resource.
    /// </summary>
    [Theory]
    [InlineData(1, "B")]
    [InlineData(0, "A")]
    [InlineData(-1, null)]
    [InlineData(2, null)]
    public void A_restart_applies_the_saved_choice_to_the_worker_and_ignores_an_index_out_of_range(int saved, string? expected)
    {
        var (worker, house, _) = m_Rig.Spawn();
        house.Init(true);
        worker.Init(true);
        m_Rig.Repair(house);
        // Writing the index straight into the save allows values that choosing in the game would
        // not produce, such as 2.
        m_Rig.Save.SetObjectState(Revivable_HUBWorkerHouse.c_AffectationSaveKey, house.GameObject, saved);
        m_Rig.Save.StoreCachedFiles();
        m_Rig.Restart();

        var (w, h, _) = m_Rig.Spawn();
        h.Init(true);
        w.Init(true);
        Assert.True(h.IsRepaired());
        Assert.Equal(expected, w.GetCurrencyData()?.m_SaveKey);
        Assert.Equal(expected != null, h.WorkerHasAffectation());
        // The capacity comes back from the level table with or without a valid choice.
        Assert.Equal(12, w.Stack!.MaxCapacity);
        if (expected != null) Assert.NotEqual(State.WAITING_ASSIGNATION, w.CurrentState);
    }

    [Fact]
    public void An_upgrade_on_a_locked_table_does_nothing()
    {
        var (worker, house, _) = m_Rig.Spawn();
        house.Init(true);
        worker.Init(true);
        // The house is alive but unpaid, so its table, locked at the start, ignores the upgrade
        // and stays at level 0.
        house.Upgrade();
        Assert.Equal(0, house.UpgradeData!.GetLevel(house.GameObject));
    }
}
