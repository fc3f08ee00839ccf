/*
 * Checks the level table that machines read their values and prices from. The table itself is
 * shared, while the level and unlock flag belong to an object and are saved under its name. Values
 * come from the row of the current level and prices from the row after it. Paying and raising the
 * level are separate calls, so a caller that wants a paid upgrade asks CanUpgrade, then spends,
 * then upgrades.
 */
using Engine;
using Xunit;

namespace Game.Tests.Economy.Machines;

/// <summary>Level tables: values by kind, prices, per-object saved level and unlock.</summary>
public sealed class LevelUpgradeDataTests
{
    [Fact]
    public void A_three_row_table_reads_its_rows_and_stops_at_the_last()
    {
        using var m = new MachineWorld();
        var table = m.Table("Drill", false, (10f, 20f, 0), (8f, 30f, 25), (6f, 45f, 30));
        var go = m.Thing("Drill_A");
        // Plenty of money is given so that the refusal at the last row can come from the level
        // alone.
        m.Stack.GiveCurrency(m.W.Data("Money"), 1000);

        Assert.Equal(0, table.GetLevel(go));
        Assert.False(table.IsMax(go));
        Assert.Equal(25, table.GetNextNeed(go).m_Amount);
        Assert.Equal(10f, table.GetValue(LevelUpgrade.MACHINE_FREQUENCY, go));
        Assert.Equal(20f, table.GetValue(LevelUpgrade.MACHINE_SPOTS, go));

        int money = m.Stack.GetCurrencyCount(m.W.Data("Money"));
        Assert.True(table.CanUpgrade(go));
        // Spending takes the next row's 25 and leaves the level where it was. It has to come
        // before Upgrade, because afterwards the next price would already be the third row's 30.
        table.SpendCurrencyNeeds(go);
        Assert.Equal(0, table.GetLevel(go));
        Assert.Equal(money - 25, m.Stack.GetCurrencyCount(m.W.Data("Money")));
        table.Upgrade(go); // raising does not pay
        Assert.Equal(money - 25, m.Stack.GetCurrencyCount(m.W.Data("Money")));
        Assert.Equal(8f, table.GetValue(LevelUpgrade.MACHINE_FREQUENCY, go));

        table.SpendCurrencyNeeds(go);
        table.Upgrade(go);
        // 25 + 30 = 55 have been spent over both levels.
        Assert.Equal(money - 55, m.Stack.GetCurrencyCount(m.W.Data("Money")));
        Assert.Equal(2, table.GetLevel(go));
        Assert.True(table.IsMax(go));
        Assert.False(table.CanUpgrade(go));
        Assert.Equal(45f, table.GetValue(LevelUpgrade.MACHINE_SPOTS, go));
    }

    /// <summary>
    /// The price is the starting money plus 25, so 24 extra leaves the player one short and 25
    /// meets it exactly.
    /// </summary>
    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    public void Upgrading_needs_the_next_rows_price_in_hand(int extra, bool expected)
    {
        using var m = new MachineWorld();
        var table = m.Table("Drill", false, (10f, 20f, 0), (8f, 30f, 25 + Game.Tests.Economy.EconomyWorld.DefaultSoftCurrency));
        m.Stack.GiveCurrency(m.W.Data("Money"), extra);
        var drill = m.Thing("Drill_A");
        Assert.Equal(expected, table.CanUpgrade(drill));

        // Spending without asking first takes the whole price or nothing.
        var money = m.W.Data("Money");
        int before = m.Stack.GetCurrencyCount(money);
        // The refused case must leave the money untouched rather than take what is there, so the
        // balance cannot go below zero.
        table.SpendCurrencyNeeds(drill);
        Assert.Equal(expected ? before - 25 - Game.Tests.Economy.EconomyWorld.DefaultSoftCurrency : before, m.Stack.GetCurrencyCount(money));
        Assert.True(m.Stack.GetCurrencyCount(money) >= 0);
    }

    [Fact]
    public void A_kind_missing_from_the_current_row_logs_its_name_and_reads_zero()
    {
        using var m = new MachineWorld();
        // The two rows share no kind: spots exist in the first and frequency in the second.
        var table = m.TableJson("Odd", false, """
            { "m_Values": [ { "m_Upgrade": "MACHINE_SPOTS", "m_Value": 5 } ], "m_Need": { "m_Data": { "asset": "Currencies/Money" }, "m_Amount": 0 } },
            { "m_Values": [ { "m_Upgrade": "MACHINE_FREQUENCY", "m_Value": 3 } ], "m_Need": { "m_Data": { "asset": "Currencies/Money" }, "m_Amount": 1 } }
            """);
        var go = m.Thing("Odd_A");
        Assert.Equal(5f, table.GetValue(LevelUpgrade.MACHINE_SPOTS, go));
        table.Upgrade(go);
        // The lookup stays in the current row and does not fall back to the 5 of the row before.
        Assert.Equal(0f, table.GetValue(LevelUpgrade.MACHINE_SPOTS, go));
        Assert.Contains("Can't find any value for the upgrade of type MACHINE_SPOTS", m.W.Host.LogSink.Messages);
    }

    [Fact]
    public void Levels_and_unlocks_are_kept_per_object_name_without_the_parent()
    {
        using var m = new MachineWorld();
        var table = m.Table("Drill", false, (10f, 20f, 0), (8f, 30f, 1), (6f, 45f, 1));
        var a = m.Thing("Drill_A");
        var b = m.Thing("Drill_B");
        var parent = m.Thing("Island");
        // This object has the same name as the first one but sits under a parent. The parent is
        // not part of the key, so the twin reads the other object's level and unlock; two machines
        // that need separate progress need different names.
        var twin = m.Thing("Drill_A");
        twin.Transform.SetParent(parent.Transform);

        table.Upgrade(a);
        table.Unlock(a);
        Assert.Equal(1, table.GetLevel(a));
        Assert.Equal(0, table.GetLevel(b));
        Assert.False(table.IsUnlocked(b));
        Assert.Equal(1, table.GetLevel(twin));
        Assert.True(table.IsUnlocked(twin));
        // The flag is stored as 1 under the table's name followed by _Unlocked. Tests that prepare
        // a save by hand rely on this key.
        Assert.Equal(1, m.Save.GetObjectState("Drill_Unlocked", a));
    }

    [Fact]
    public void A_table_unlocked_at_start_answers_unlocked_whatever_is_saved()
    {
        using var m = new MachineWorld();
        var table = m.Table("Pantry", true, (1f, 1f, 0));
        var go = m.Thing("Pantry");
        // An explicit locked state is saved, and the table's unlocked-at-start flag still wins
        // over it.
        m.Save.SetObjectState("Pantry_Unlocked", go, 0);
        Assert.True(table.IsUnlocked(go));
    }
}
