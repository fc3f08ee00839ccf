/*
 * Checks the arithmetic behind the upgrades: price and value for a level, purchases, bonus levels,
 * caps, formatting and what is announced to the rest of the game. Two counters in the save drive
 * everything: the purchased level sets the price, and purchased plus bonus sets the value. Tests
 * write those counters through SaveManager, act through DeskManager, BonusManager or the
 * UpgradeData itself, then compare the save, the announcements and the player's stats.
 * ClearRecords comes before an action whose announcements are counted, because entering play
 * already announces the stats.
 */
using Game.Tests.Support;
using Engine;

namespace Game.Tests.Missions.Desks;

public sealed class StatUpgradeTests
{
    /// <summary>
    /// Makes a table endless: +5 value per level past the last step, price × 1.5 per level, and no
    /// further price growth from level 10 on.
    /// </summary>
    private const string InfiniteExtra =
        ", \"m_IsInfinite\": true, \"m_InfiniteValueOffset\": 5, \"m_InfinitePriceFactor\": 1.5, \"m_InfiniteMaxLevelPrice\": 10";

    // Six finite steps: prices 0, 100, 200, ..., values 10, 20, ...
    private static readonly (int, float)[] SixSteps = { (0, 10), (100, 20), (200, 30), (300, 40), (400, 50), (500, 60) };

    /// <summary>
    /// Speed can climb to index 5, while Life and FireRate reach their last step at level 1, which
    /// makes it easy to max them.
    /// </summary>
    private static DeskWorld Six(int money = 0, bool noMetal = false) => new(new Dictionary<string, string>
    {
        ["Speed"] = DeskWorld.UpgradeJson("Speed", 0, SixSteps),
        ["Life"] = DeskWorld.UpgradeJson("Life", 1, (0, 10f), (50, 12f)),
        ["FireRate"] = DeskWorld.UpgradeJson("FireRate", 2, (0, 1f), (50, 2f)),
    }, money, noMetal);

    /// <summary>
    /// The next level is purchased + 1, and the price past the table is 12000 × 1.5^(min(next, 10)
    /// - 4), raised to a whole thousand and then multiplied by 0.9. For 8 purchased, 12000 × 1.5^5
    /// = 91125 becomes 92000, then 82800. For 9 the exponent is 6: 136687.5 becomes 137000, then
    /// 123300, and higher levels stay there.
    /// </summary>
    [Theory]
    [InlineData(4, 16200)] // 18000 before the multiplier
    [InlineData(5, 24300)] // 27000
    [InlineData(6, 36900)] // 40500 raised to 41000
    [InlineData(8, 82800)]
    [InlineData(9, 123300)]
    [InlineData(10, 123300)] // the exponent stops at the price cap level
    [InlineData(15, 123300)]
    public void An_infinite_upgrade_grows_its_price_past_the_table_to_whole_thousands_and_stops_at_the_cap(int purchased, int price)
    {
        using var w = new DeskWorld(new Dictionary<string, string>
        {
            ["Stacking"] = DeskWorld.UpgradeJson("Stacking", 0, InfiniteExtra, (0, 10), (1000, 20), (3000, 30), (6000, 40), (12000, 50)),
        });
        w.StartPlaying();
        w.Save.SetUpgradeCostMultiplier(0.9f);
        w.Save.SetUpgradeLevel("Stacking", purchased);
        var up = w.Upgrade("Stacking");

        up.GetNextNeeds(out var currency, out int amount);

        Assert.Equal(price, amount);
        Assert.Same(w.Money, currency);
        Assert.False(up.IsMax());
        Assert.Equal(purchased, up.GetLevel());
        // Past the table the value grows by the offset per level.
        Assert.Equal(50f + 5f * Math.Max(0, purchased - 4), up.GetValue());
    }

    [Fact]
    public void Buying_pays_the_purchased_level_price_times_the_multiplier_and_bonus_levels_raise_only_the_value()
    {
        using var w = Six(money: 1000);
        w.StartPlaying();
        w.Save.SetUpgradeLevel("Speed", 1);
        w.Save.SetUpgradeBonusLevel("Speed", 2);
        w.Save.SetUpgradeCostMultiplier(1.25f);
        var speed = w.Upgrade("Speed");
        // Drops the start-up announcements, so that the purchase is the single one left.
        w.ClearRecords();

        // One purchased level makes step 2 the next price: 200 × 1.25 = 250. The value uses 1 + 2
        // = step 3, hence 40.
        speed.GetNextNeeds(out _, out int price);
        Assert.Equal(250, price); // step 2's 200, not step 4's
        Assert.Equal("40", speed.GetCurrentValueFormated());
        Assert.True(speed.CanUpgrade());

        w.Manager.Upgrade(speed, false);

        Assert.Equal(750, w.MoneyCount);
        Assert.Equal(2, w.Save.GetUpgradeLevel("Speed"));
        Assert.Equal(2, w.Save.GetUpgradeBonusLevel("Speed"));
        var (data, level, value, isInit) = Assert.Single(w.Announced);
        Assert.Same(speed, data);
        // The announcement carries the purchased level, 2, but the value with bonus included: step
        // 2 + 2 = 4, which is 50.
        Assert.Equal((2, 50f, false), (level, value, isInit));
        Assert.Equal(50f, w.Player.Speed);
        Assert.Contains("[Tracking] Send upgrade event Upgrade:Speed:Money:2", w.Log.LinesOf(LogLevel.Info));
    }

    [Fact]
    public void A_finite_upgrade_at_its_last_step_with_bonus_is_maxed_whatever_the_money()
    {
        using var w = Six(money: 100000);
        w.StartPlaying();
        // 3 purchased + 2 bonus reaches index 5, the last of six steps, so the bonus counts
        // towards the maximum.
        w.Save.SetUpgradeLevel("Speed", 3);
        w.Save.SetUpgradeBonusLevel("Speed", 2);

        Assert.True(w.Upgrade("Speed").IsMax());
        Assert.False(w.Upgrade("Speed").CanUpgrade());
        Assert.True(w.Manager.IsUpgradeMaxed("Speed"));
        // An unknown key answers false instead of throwing.
        Assert.False(w.Manager.IsUpgradeMaxed("Nothing"));
    }

    /// <summary>
    /// Six steps leave five levels above 0, so asking for 9 adds 5. From bonus 2, one more selects
    /// step 3, which is 40. The world has no money, which shows that bonus levels are free.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 5, 60f)] // more than left: capped to the levels left
    [InlineData(2, 1, 1, 40f)]
    [InlineData(5, 1, 0, 60f)] // at the maximum nothing is added, all the rest still happens
    public void Bonus_levels_are_capped_at_the_last_step_and_always_announced(int bonusBefore, int count, int added, float value)
    {
        using var w = Six();
        w.StartPlaying();
        w.Save.SetUpgradeBonusLevel("Speed", bonusBefore);
        w.ClearRecords();

        w.Manager.UpgradeBonus(w.Upgrade("Speed"), count, false);

        Assert.Equal(bonusBefore + added, w.Save.GetUpgradeBonusLevel("Speed"));
        Assert.Equal(0, w.Save.GetUpgradeLevel("Speed"));
        var (_, level, announced, isInit) = Assert.Single(w.Announced);
        // The announced level stays 0 because it reports purchased levels only, and the tracking
        // line ends in 0 for the same reason.
        Assert.Equal((0, value, false), (level, announced, isInit));
        Assert.Contains("[Tracking] Send upgrade event Upgrade:Speed:RVOrIAP:0", w.Log.LinesOf(LogLevel.Info));
    }

    [Fact]
    public void A_finite_table_asked_past_its_end_logs_and_uses_the_last_step()
    {
        using var w = Six();
        w.StartPlaying();
        var speed = w.Upgrade("Speed");

        // Index 9 is clamped to 5 and gives 60. The error log is part of the contract, so a
        // caller's wrong index stays visible.
        Assert.Equal(60f, speed.GetValue(9));
        Assert.Contains(UpgradeData.c_OutOfRangeValueLog, w.Log.LinesOf(LogLevel.Error));
    }

    /// <summary>
    /// Halves round to the even digit, so 12.5 gives 12 and 13.5 gives 14. Each % in the format is
    /// replaced, so the third row prints the value twice, with two decimals.
    /// </summary>
    [Theory]
    [InlineData("+%", 0, 12.5f, "+12")]
    [InlineData("+%", 0, 13.5f, "+14")]
    [InlineData("%/% s", 2, 1.5f, "1.50/1.50 s")]
    public void Values_show_in_their_format(string format, int digits, float value, string expected)
    {
        using var w = new DeskWorld(new Dictionary<string, string>
        {
            ["Speed"] = DeskWorld.UpgradeJson("Speed", 0,
                FormattableString.Invariant($", \"m_ValueFormat\": \"{format}\", \"m_ValueFormatDigitCount\": {digits}"), (0, value)),
        });
        w.StartPlaying();

        Assert.Equal(expected, w.Upgrade("Speed").GetValueFormated(0));
    }

    [Fact]
    public void Loading_straight_into_play_lists_the_folder_in_order_and_announces_every_stat_as_init()
    {
        using var w = Six();
        w.StartPlaying();

        // m_Order decides the sequence. Sorted by file name it would be FireRate, Life, Speed, so
        // these assertions tell the two apart.
        Assert.Equal(new[] { "Speed", "Life", "FireRate" }, w.Manager.Upgrades.Select(u => u.m_SaveKey));
        Assert.Equal(new[] { "Speed", "Life", "FireRate" }, w.Announced.Select(a => a.Data.m_SaveKey));
        Assert.All(w.Announced, a => Assert.True(a.IsInit));
        Assert.Equal(new[] { "Speed", "Life", "FireRate" }, w.Desk.UpgradeButtons.Select(b => b.GetUpgradeData()!.m_SaveKey));
        // The player's stats come from the init announcements: level 0 of both tables holds 10.
        Assert.Equal(10f, w.Player.Speed);
        Assert.Equal(10f, w.Player.LifeBase);
    }

    [Fact]
    public void Without_metal_and_enemies_the_fire_rate_is_neither_listed_announced_nor_matched()
    {
        using var w = Six(noMetal: true);
        w.StartPlaying();

        // The upgrade stays in the manager's list; the remote flag only keeps it out of the
        // announcements, the buttons and the key lookup.
        Assert.Contains(w.Manager.Upgrades, u => u.m_SaveKey == "FireRate");
        Assert.DoesNotContain(w.Announced, a => a.Data.m_SaveKey == "FireRate");
        Assert.DoesNotContain(w.Desk.UpgradeButtons, b => b.GetUpgradeData()!.m_SaveKey == "FireRate");
        // One bonus level reaches the last of FireRate's two steps, so false here comes from the
        // upgrade being skipped and not from levels left to gain.
        w.Save.SetUpgradeBonusLevel("FireRate", 1);
        Assert.False(w.Manager.IsUpgradeMaxed("FireRate"));
    }

    [Fact]
    public void Opening_the_upgrade_view_suggests_a_video_only_for_what_is_neither_maxed_nor_affordable()
    {
        // With 60 money, Speed at 100 is out of reach and FireRate at 50 is not, while Life has no
        // step left. That leaves Speed alone to suggest.
        using var w = Six(money: 60);
        w.StartPlaying();
        w.Save.SetUpgradeLevel("Life", 1); // maxed
        w.ClearRecords();

        w.Manager.OnUpgradeViewOpened();

        // Speed costs 100, the fire rate 50.
        Assert.Equal(new[] { "Speed" }, w.Suggested);
    }

    [Fact]
    public void A_bag_upgrade_that_would_pass_the_last_step_is_capped_and_announced()
    {
        using var w = new DeskWorld(new Dictionary<string, string>
        {
            ["Stacking"] = DeskWorld.UpgradeJson("Stacking", 0, (0, 10), (10, 20), (20, 30)),
        });
        w.StartPlaying();
        w.ClearRecords();
        // Three levels are asked of a table that has only two above level 0.
        var bonus = new RVBonusData_BagUpgrade { m_BonusKey = "BagUpgrade", m_BonusLevelCount = 3 };

        // Three levels asked with two left: the two are granted instead of nothing.
        BonusManager.Instance!.RaiseBonusActivated(null, bonus, System.Numerics.Vector3.Zero, true);
        Assert.Equal(2, w.Save.GetUpgradeBonusLevel("Stacking"));
        // The last argument of RaiseBonusActivated comes back as IsInit, and the value 30 of step
        // 2 becomes the stack's capacity.
        Assert.Equal((0, 30f, true), (w.Announced[0].Level, w.Announced[0].Value, w.Announced[0].IsInit));
        Assert.Equal(30, w.Player.m_Stack!.GetMaxCapacity());

        // Nothing is left to add, yet the second announcement still arrives: the bonus stays at 2
        // and the count rises to 2.
        bonus.m_BonusLevelCount = 2;
        BonusManager.Instance.RaiseBonusActivated(null, bonus, System.Numerics.Vector3.Zero, false);
        Assert.Equal(2, w.Save.GetUpgradeBonusLevel("Stacking"));
        Assert.Equal(2, w.Announced.Count);
    }

    [Fact]
    public void A_tool_max_out_brings_the_grinding_to_its_last_step()
    {
        using var w = new DeskWorld(new Dictionary<string, string>
        {
            ["Grinding"] = DeskWorld.UpgradeJson("Grinding", 0, (0, 1), (10, 2), (20, 3), (30, 4)),
        });
        w.StartPlaying();
        w.Save.SetUpgradeLevel("Grinding", 1);

        BonusManager.Instance!.RaiseBonusActivated(null, new BonusData { m_BonusKey = "ToolMaxOut" }, System.Numerics.Vector3.Zero, true);

        // The bonus fills the gap to the last index: 3 - 1 purchased = 2. Hits follow the total
        // level and give 4, while GrindLevel stays at the purchased 1.
        Assert.Equal(2, w.Save.GetUpgradeBonusLevel("Grinding"));
        Assert.True(w.Manager.IsUpgradeMaxed("Grinding"));
        Assert.Equal(4, w.Player.GrindHitCount);
        Assert.Equal(1, w.Player.GrindLevel);
    }

    [Fact]
    public void A_tool_max_out_leaves_an_endless_grinding_as_it_was()
    {
        using var w = new DeskWorld(new Dictionary<string, string>
        {
            ["Grinding"] = DeskWorld.UpgradeJson("Grinding", 0,
                ", \"m_IsInfinite\": true, \"m_InfiniteValueOffset\": 1, \"m_InfinitePriceFactor\": 1.5, \"m_InfiniteMaxLevelPrice\": 20",
                (0, 1), (10, 2), (20, 3)),
        });
        w.StartPlaying();
        w.Save.SetUpgradeLevel("Grinding", 1);
        // Bonus and value are read beforehand as a baseline. An endless table has no last step to
        // jump to, so the max-out must change neither.
        int bonus = w.Save.GetUpgradeBonusLevel("Grinding");
        float value = w.Upgrade("Grinding").GetValue();

        BonusManager.Instance!.RaiseBonusActivated(null, new BonusData { m_BonusKey = "ToolMaxOut" }, System.Numerics.Vector3.Zero, true);

        Assert.Equal(bonus, w.Save.GetUpgradeBonusLevel("Grinding"));
        Assert.False(w.Manager.IsUpgradeMaxed("Grinding"));
        Assert.Equal(value, w.Upgrade("Grinding").GetValue());
    }
}
