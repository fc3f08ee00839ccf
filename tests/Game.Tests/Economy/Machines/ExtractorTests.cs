/*
 * Runs an extractor, the GenerateCurrency component, through unlocking, production, collecting,
 * offline earnings, the speed bonus and upgrades. Tests first write a table named Drill, whose
 * rows give period, capacity and price, then usually call Unlocked, which prepares the save and
 * builds a working machine. Offsets, multipliers and the time of the last session are saved before
 * that call, since the machine takes them in as it starts. Two theories skip the world and call
 * the static OfflineCount directly to reach extreme inputs.
 */
using Engine;
using Xunit;

namespace Game.Tests.Economy.Machines;

/// <summary>Extractors: unlocking, production into the store, collecting, offline earnings and levels.</summary>
public sealed class ExtractorTests
{
    /// <summary>
    /// Builds a machine that was already unlocked in an earlier session. The save goes by object
    /// name, so a probe with the same name writes the unlock flag and the stock, and is destroyed
    /// before the real machine appears. The keys come from the table name Drill, so the caller must
    /// have created that table first. A stored value of 0 writes no quantity.
    /// </summary>
    private static GenerateCurrency Unlocked(MachineWorld m, string name = "Extractor_Metal", int stored = 0)
    {
        var probe = m.Thing(name);
        m.Save.SetObjectState("Drill_Unlocked", probe, 1);
        if (stored > 0) m.Save.SaveObjectCurrencyQuantity("Drill", probe, stored);
        m.World.DestroyNow(probe);
        var machine = m.Extractor(name, "Drill");
        machine.GetComponent<Revivable>()!.Revive(true);
        m.Step();
        return machine;
    }

    [Fact]
    public void A_broken_extractor_opens_its_price_when_revived_and_produces_once_paid()
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (2f, 3f, 0), (1f, 5f, 10));
        m.Thing("IAPManager").AddComponent<IAPManager>();
        var machine = m.Extractor("Extractor_Metal", "Drill");
        m.Step();
        // Before the revival the machine shows nothing to the player: price closed, capacity 0,
        // counter hidden, and a layer other than CollectCurrency.
        Assert.False(machine.Price!.IsEnabled());
        Assert.Equal(0, machine.MaxCapacity);
        Assert.False(machine.CounterUI!.IsShown);
        Assert.NotEqual("CollectCurrency", machine.GameObject.LayerName);

        // Revival alone opens the price. Production, the table's unlock, the layer and the
        // capacity wait for the payment below.
        machine.GetComponent<Revivable>()!.Revive(false);
        Assert.True(machine.Price.IsEnabled());
        Assert.False(machine.IsGenerating());

        machine.Price.Credit(m.W.Data("Wood"), machine.Price.Needs[0].m_RCount);
        Assert.True(machine.IsGenerating());
        Assert.True(machine.UpgradeData!.IsUnlocked(machine.GameObject));
        Assert.Equal("CollectCurrency", machine.GameObject.LayerName);
        Assert.Equal(3, machine.MaxCapacity);
        Assert.True(machine.CounterUI.IsShown);
        Assert.Equal("0/3", machine.CounterUI.AmountText);
        Assert.Contains("[IAPManager] SetPendingIAPPopUp UnlockedExtractor", m.W.Host.LogSink.Messages);
    }

    [Fact]
    public void It_makes_one_unit_per_period_up_to_its_capacity_and_saves_each()
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (2f, 3f, 0), (1f, 5f, 10));
        var machine = Unlocked(m);

        // With a 2 s period, 1.9 s fills the counter to about 0.95 without making a unit; the next
        // 0.2 s completes it, and the save already holds it.
        m.StepSeconds(1.9f);
        Assert.Equal(0, machine.Count);
        Assert.InRange(machine.CounterUI!.FillAmount, 0.85f, 0.99f);
        m.StepSeconds(0.2f);
        Assert.Equal(1, machine.Count);
        Assert.Equal(1, m.Save.GetObjectCurrencyQuantity("Drill", machine.GameObject));
        Assert.Equal("1/3", machine.CounterUI.AmountText);

        // Ten more seconds would be five periods, but the store stops at its 3 spots.
        m.StepSeconds(10f);
        Assert.Equal(3, machine.Count);
        Assert.True(machine.IsFull);
        Assert.Equal(1f, machine.CounterUI.FillAmount);
        Assert.Equal(Color.Red, machine.CounterUI.FillColor);
    }

    [Fact]
    public void Taking_a_unit_from_a_full_store_restarts_the_period_from_empty()
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (2f, 2f, 0), (1f, 5f, 10));
        var machine = Unlocked(m, stored: 2);
        // The store is full from the start, so these 3 s must not be banked. If they were, a unit
        // would appear right after the pick below.
        m.StepSeconds(3f);
        Assert.True(machine.IsFull);

        Assert.True(machine.HasCurrency());
        var unit = machine.PickCurrency();
        Assert.NotNull(unit);
        Assert.True(unit!.IsPassive);
        Assert.Same(m.W.Data("Metal"), unit.m_CurrencyData);
        // The save follows the pick at once, with no frame in between.
        Assert.Equal(1, m.Save.GetObjectCurrencyQuantity("Drill", machine.GameObject));

        m.Step(2);
        Assert.False(machine.IsFull);
        Assert.InRange(machine.CounterUI!.FillAmount, 0f, 0.05f);
        // The new period is measured from the pick: still one unit after about 1.9 s, two after
        // 2.1 s.
        m.StepSeconds(1.9f);
        Assert.Equal(1, machine.Count);
        m.StepSeconds(0.2f);
        Assert.Equal(2, machine.Count);
    }

    [Fact]
    public void An_empty_store_gives_nothing()
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (2f, 2f, 0));
        var machine = Unlocked(m);
        Assert.False(machine.HasCurrency());
        Assert.Null(machine.PickCurrency());
    }

    [Theory]
    [InlineData(4200, 11)] // 3 + floor(floor(4200 / 50) / 10)
    [InlineData(21000, 20)] // 3 + 42, clamped to the capacity
    [InlineData(21900, 20)] // six hours and more fill it
    [InlineData(90000, 20)]
    [InlineData(-1000, 3)] // a clock moved back counts as no time away: the store keeps what it had
    [InlineData(-100000, 3)]
    public void Time_away_earns_one_unit_per_fifty_periods(int secondsAway, int expected)
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (10f, 20f, 0));
        // The last session's time has to be saved before Unlocked builds the machine, because the
        // earnings are added while it starts.
        m.Save.SetLastDateTime(m.World.Clock.GetLocalNow().DateTime.AddSeconds(-secondsAway));
        var machine = Unlocked(m, stored: 3);
        Assert.Equal(expected, machine.Count);
    }

    /// <summary>
    /// One hour is 72 units of 50 s. Divided by 1e-30 that is far beyond an int and must end at the
    /// capacity 20; divided by 1e30 it rounds down to nothing. A period of 0 or NaN also leaves the
    /// stored 3 as they are.
    /// </summary>
    [Theory]
    [InlineData(1e-30f, 3, 20)] // a tiny period fills the store instead of overflowing into nothing
    [InlineData(1e30f, 3, 3)] // a huge one makes nothing
    [InlineData(0f, 3, 3)]
    [InlineData(float.NaN, 3, 3)]
    public void Offline_production_with_extreme_periods_stays_within_the_store(float frequency, int stored, int expected)
    {
        Assert.Equal(expected, GenerateCurrency.OfflineCount(TimeSpan.FromHours(1), stored, 20, frequency));
    }

    /// <summary>
    /// Negative or zero time adds nothing and takes nothing away. The last row shows that the
    /// capacity still applies: 25 stored units come back as 20.
    /// </summary>
    [Theory]
    [InlineData(-24.0, 5, 5)] // a span that runs backwards keeps the store rather than emptying it
    [InlineData(-1e6, 5, 5)]
    [InlineData(0.0, 5, 5)]
    [InlineData(-24.0, 25, 20)]
    public void Offline_production_over_no_time_keeps_the_store(double hoursAway, int stored, int expected)
    {
        Assert.Equal(expected, GenerateCurrency.OfflineCount(TimeSpan.FromHours(hoursAway), stored, 20, 10f));
    }

    [Fact]
    public void Time_away_is_measured_in_utc_across_a_daylight_saving_change()
    {
        // Clocks go forward at 02:00 local on 29 March: 01:30 to 03:30 local is one real hour, 72 units of 50 s.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test Summer", TimeSpan.Zero, "Test Summer", "Test Winter", "Test Summer",
            new[] { TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 29),
                TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 25)) });
        // 02:30 UTC is 03:30 local once summer time has begun, and the saved 01:30 lies before the
        // change, when local time equals UTC. The real gap is therefore 3600 s.
        using var m = new MachineWorld(clockStart: new DateTimeOffset(2026, 3, 29, 2, 30, 0, TimeSpan.Zero), zone: zone);
        // A period of 1 s makes the count equal to the number of 50 s blocks, and 200 spots leave
        // room for 144, so a wrong answer would not be hidden by the capacity.
        m.Table("Drill", false, (1f, 200f, 0));
        m.Save.SetLastDateTime(new DateTime(2026, 3, 29, 1, 30, 0, DateTimeKind.Unspecified));
        var machine = Unlocked(m, stored: 0);
        Assert.Equal(72, machine.Count); // the local clock says two hours: 144
    }

    [Fact]
    public void Entering_the_zone_asks_readiness_for_the_placement_the_upgrade_button_plays()
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (4f, 3f, 0), (2f, 6f, 1000));
        var machine = Unlocked(m);
        var asked = new List<string>();
        Action<string> record = asked.Add;
        Jx.AD.RegEventVideoReady(record, true);
        try
        {
            machine.OnEnter(0);
        }
        finally
        {
            // Jx.AD is shared, so the handler must come off even if OnEnter fails.
            Jx.AD.UnRegEventVideoReady(record);
        }
        Assert.Equal(new[] { GenerateCurrency.c_UpgradeRV }, asked);
        Assert.True(machine.UpgradeUI!.IsVisible);
    }

    [Fact]
    public void A_speed_bonus_halves_the_period_and_stands_still_while_full()
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (2f, 2f, 0));
        var machine = Unlocked(m);
        m.AddAdManager();
        machine.OnSpeedBonusButton();
        // The bonus starts when the video answers, which takes up to two frames.
        m.Step(2);
        Assert.True(machine.IsSpeedBonusActivated);

        // The period drops from 2 s to 1 s, so each stretch of 1.05 s yields one unit and the
        // second one fills the store.
        m.StepSeconds(1.05f);
        Assert.Equal(1, machine.Count);
        m.StepSeconds(1.05f);
        Assert.Equal(2, machine.Count);
        m.Step();
        float left = machine.SpeedBonusRemTime;
        m.StepSeconds(5f);
        // Exact equality is meant: with a full store the remaining time is not touched at all.
        // Picking a unit lets both production and the countdown go on.
        Assert.Equal(left, machine.SpeedBonusRemTime);

        machine.PickCurrency();
        m.StepSeconds(3f);
        Assert.True(machine.SpeedBonusRemTime < left);
    }

    [Fact]
    public void Money_buys_a_level_then_an_interstitial_follows_and_a_video_buys_one_without()
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (4f, 3f, 0), (2f, 6f, 30), (1f, 9f, 1000));
        var machine = Unlocked(m);
        m.AddAdManager();
        int upgrades = 0;
        machine.onUpgrade += () => upgrades++;

        machine.OnUpgradeButton();
        Assert.Equal(1, machine.Level);
        Assert.Equal(6, machine.MaxCapacity);
        Assert.Equal(2f, machine.Frequency);
        Assert.Equal(Game.Tests.Economy.EconomyWorld.DefaultSoftCurrency - 30, m.Stack.GetCurrencyCount(m.W.Data("Money")));
        // Interstitials are recognised in the recorded SDK calls by the extra_fail argument of
        // openAd. The whole record is counted, so the second check for 1 shows that the video
        // upgrade added none.
        static int Interstitials() => StandIns.SdkCalls.Count(c => c.Method == "openAd" && c.Arguments.Contains("extra_fail"));
        Assert.Equal(1, Interstitials());

        // Too poor for level 2: a rewarded video buys it and nothing is spent.
        machine.OnUpgradeButton();
        // Nothing changes within the press itself; the level rises when the video answers.
        Assert.Equal(1, machine.Level);
        m.Step(2);
        Assert.Equal(2, machine.Level);
        Assert.Equal(9, machine.MaxCapacity);
        Assert.Equal(10, m.Stack.GetCurrencyCount(m.W.Data("Money")));
        Assert.Equal(2, upgrades);
        Assert.Equal(1, Interstitials());

        // At the top a late video changes nothing.
        machine.OnUpgradeButton();
        m.Step(2);
        Assert.Equal(2, machine.Level);
        Assert.False(machine.UpgradeUI!.IsVisible);
    }

    [Fact]
    public void The_upgrade_button_shows_the_next_level_and_its_price()
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (4f, 3f, 0), (2f, 6f, 30), (1f, 9f, 1000));
        var machine = Unlocked(m);
        var ui = machine.UpgradeUI!;
        Assert.Equal("等级 1", ui.LevelText);
        Assert.Equal("30", ui.PriceText);
        // The price of 30 is within the starting money, so the button shows the price and not its
        // video look.
        Assert.False(ui.IsRVLook);

        machine.OnEnter(0);
        Assert.True(ui.IsVisible);
        machine.OnExit(0);
        // Leaving does not have to hide the button at once; 30 frames are allowed for it.
        m.Step(30);
        Assert.False(ui.IsVisible);
    }

    [Fact]
    public void Machine_capacity_and_the_permanent_offset_add_to_the_tables_spots()
    {
        using var m = new MachineWorld();
        m.Table("Drill", false, (4f, 3.9f, 0));
        m.Save.SetMachineCapacityOffset(2);
        m.Save.SetExtractorCapacityOffset(5);
        m.Save.SetExtractorFrequencyMultiplier(0.5f);
        var machine = Unlocked(m);
        // The sum is cut after adding: 10.9 becomes 10, where rounding would give 11. The
        // frequency is 4 s times the saved 0.5.
        Assert.Equal(10, machine.MaxCapacity); // 5 + 2 + 3.9 truncated
        Assert.Equal(2f, machine.Frequency);
    }
}
