/*
 * Tests the player's currency stack in a small economy world: amounts, bag capacity, events,
 * saving and infinite stacking. A test creates an EconomyWorld, normally calls StartPlay, changes
 * the stack, and then reads the stack, the save manager, the HUD and the bag widget. StartPlay
 * must come before wood or gold is given, because until then the stack carries just money and the
 * ticket. The expected numbers build on the starting amounts of 40 money and 2 tickets.
 */
using Engine;

namespace Game.Tests.Economy;

public sealed class PlayerStackTests
{
    [Fact]
    public void Money_and_ticket_are_carried_from_creation_and_the_level_currencies_join_when_play_starts()
    {
        using var w = new EconomyWorld();
        var stack = w.Stack;
        int loaded = 0;
        // Subscribed before StartPlay, because the event is raised while play starts and a later
        // handler would miss it.
        stack.onCurrencyLoaded += () => loaded++;

        Assert.Equal(new[] { "Money", "RVTicket" }, stack.GetCurrencyTypes().Select(c => c.Name));
        // The counts come in the same order as the types, so position 0 is money and position 1
        // the ticket; later tests compare whole arrays on that basis.
        Assert.Equal(new[] { EconomyWorld.DefaultSoftCurrency, EconomyWorld.DefaultHardCurrency }, stack.GetCurrencyCounts());

        w.StartPlay();

        Assert.Equal(new[] { "Money", "RVTicket", "Wood", "Gold" }, stack.GetCurrencyTypes().Select(c => c.Name));
        Assert.Equal(1, loaded);
        // Each level currency got its HUD line; a line with nothing to show stays hidden.
        Assert.Equal(new[] { "Gold", "Wood" }, w.Hud.Currencies!.Keys.Order());
        // The Wood line exists as a key but is hidden, because its amount is still 0.
        Assert.False(w.Hud.IsCurrencyShown("Wood"));
    }

    [Fact]
    public void Every_amount_is_in_the_save_manager_before_the_events_fire()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        var stack = w.Stack;
        var wood = w.Data("Wood");
        var money = w.Data("Money");
        var seen = new List<string>();
        // The handlers read the save manager, not the stack, so a stale number in the list would
        // mean that an event fired before its amount was saved.
        stack.onSoftCurrencyChanged += () => seen.Add("soft money=" + w.Save.GetCurrency("Money", true, false));
        stack.onHardCurrencyChanged += () => seen.Add("hard ticket=" + w.Save.GetCurrency("RVTicket", false, true));
        stack.onCurrencyChanged += () => seen.Add("changed wood=" + w.Save.GetCurrency("Wood", false, false)
            + " money=" + w.Save.GetCurrency("Money", true, false));

        stack.GiveCurrency(wood, 7);
        stack.GiveCurrency(money, 5);
        stack.SpendCurrency(w.Data("RVTicket"), 1);

        // Order matters here. Wood raises the general event alone; money (40 + 5 = 45) raises the
        // soft event and then the general one; the ticket (2 - 1 = 1) raises the hard event and
        // then the general one.
        Assert.Equal(new[]
        {
            "changed wood=7 money=40",
            "soft money=45", "changed wood=7 money=45",
            "hard ticket=1", "changed wood=7 money=45",
        }, seen);
        Assert.True(w.Hud.IsCurrencyShown("Wood"));
        Assert.Equal(7, w.Hud.Currencies!["Wood"]);
    }

    [Fact]
    public void Only_in_bag_currencies_count_against_the_capacity_and_rewards_may_go_beyond_it()
    {
        using var w = new EconomyWorld(capacity: 10);
        w.StartPlay();
        var stack = w.Stack;

        stack.GiveCurrency(w.Data("Wood"), 6);
        stack.GiveCurrency(w.Data("Gold"), 4);
        // Money does not weigh: the bag stays at 6 + 4 = 10 while the money count becomes 40 +
        // 1000 = 1040.
        stack.GiveCurrency(w.Data("Money"), 1000);

        Assert.Equal(10, stack.GetBagCurrencyCount());
        Assert.True(stack.IsMaxCapacity());
        Assert.Equal(0, stack.GetSpaceLeft());
        Assert.Equal(1f, stack.GetBagPercent());
        Assert.Equal(1040, stack.GetCurrencyCount(w.Data("Money")));
        // The tuple reads amount, capacity, infinite, full.
        Assert.Equal((10, 10, false, true), w.BagWidget.LastCounter);
        Assert.True(w.Hud.IsBagFullAlertShown);

        // GiveCurrency does not clamp to the capacity. With 15 in a bag of 10 the space left is 10
        // - 15 = -5 and the fill is 15 / 10 = 1.5, so callers must cope with negative space and a
        // fill above 1.
        stack.GiveCurrency(w.Data("Wood"), 5);
        Assert.Equal(-5, stack.GetSpaceLeft());
        Assert.Equal(1.5f, stack.GetBagPercent());
    }

    /// <summary>
    /// Plain division would give NaN for 0 / 0, infinity for 7 / 0 and a negative fill for 7 / -3.
    /// All three must read as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 7)]
    [InlineData(-3, 7)]
    public void Bag_percent_without_a_positive_capacity_is_zero_never_nan_or_infinity(int capacity, int wood)
    {
        using var w = new EconomyWorld(capacity: capacity);
        w.StartPlay();
        w.Stack.GiveCurrency(w.Data("Wood"), wood);

        Assert.Equal(0f, w.Stack.GetBagPercent());
        // A bag without positive capacity counts as full, even when it is empty.
        Assert.True(w.Stack.IsMaxCapacity());
    }

    [Fact]
    public void Operations_on_a_currency_that_is_not_carried_or_not_losable_change_nothing_and_raise_nothing()
    {
        // Wood is the one level currency here, which makes Gold a known currency that this stack
        // does not carry.
        using var w = new EconomyWorld(levelCurrencies: "\"Wood\"");
        w.StartPlay();
        var stack = w.Stack;
        int events = 0;
        stack.onCurrencyChanged += () => events++;

        stack.GiveCurrency(w.Data("Gold"), 5);
        stack.SpendCurrency(w.Data("Gold"), 5);
        stack.ClearCurrency(w.Data("Gold"));
        // Money is carried but not losable, so clearing it is ignored and the starting amount
        // remains.
        stack.ClearCurrency(w.Data("Money"));
        // A null currency must be ignored without an exception or an event.
        stack.GiveCurrency(null, 5);

        Assert.Equal(0, events);
        Assert.Equal(0, stack.GetCurrencyCount(w.Data("Gold")));
        Assert.Equal(EconomyWorld.DefaultSoftCurrency, stack.GetCurrencyCount(w.Data("Money")));
        // Money, the ticket and Wood: giving Gold did not add a fourth type.
        Assert.Equal(3, stack.GetCurrencyTypes().Count);
        Assert.Equal(0, w.Save.GetCurrency("Gold", false, false));
    }

    [Fact]
    public void Clearing_empties_a_losable_currency_and_spending_past_zero_is_saved_as_it_is()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        var stack = w.Stack;
        var wood = w.Data("Wood");
        stack.GiveCurrency(wood, 12);

        stack.ClearCurrency(wood);
        Assert.Equal(0, stack.GetCurrencyCount(wood));

        // Spending has no floor: 40 - 50 gives -10, and that value is saved unchanged. Callers
        // that must not go below zero have to ask HasCurrency first.
        stack.SpendCurrency(w.Data("Money"), 50);
        Assert.Equal(-10, stack.GetCurrencyCount(w.Data("Money")));
        Assert.Equal(-10, w.Save.GetCurrency("Money", true, false));
        Assert.False(stack.HasCurrency(w.Data("Money"), 1));
        // HasCurrency compares the count with the amount asked for, so -10 satisfies a request for
        // -10 but not one for 1.
        Assert.True(stack.HasCurrency(w.Data("Money"), -10));
    }

    [Fact]
    public void Money_and_ticket_live_in_the_player_file_and_level_currencies_in_the_level_file_across_restarts()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        // The gifts bring money to 40 + 60 = 100 and tickets to 2 + 3 = 5, the values expected
        // after each restart below.
        w.Stack.GiveCurrency(w.Data("Money"), 60);
        w.Stack.GiveCurrency(w.Data("RVTicket"), 3);
        w.Stack.GiveCurrency(w.Data("Wood"), 8);
        w.Stack.GiveCurrency(w.Data("Gold"), 2);

        w.Restart();
        // Before play starts only money and the ticket are read back.
        Assert.Equal(new[] { 100, 5 }, w.Stack.GetCurrencyCounts());
        // Starting play adds the level currencies, and their saved amounts 8 and 2 are read back
        // with them.
        w.StartPlay();
        Assert.Equal(new[] { 100, 5, 8, 2 }, w.Stack.GetCurrencyCounts());
        Assert.Equal(8, w.Hud.Currencies!["Wood"]);

        // The next planet starts with an empty level file and keeps what the player file holds.
        w.Save.GoToNextLevel();
        // Restarting after the level change forces a fresh read: wood and gold come back as 0,
        // money and tickets as 100 and 5.
        w.Restart();
        w.StartPlay();
        Assert.Equal(new[] { 100, 5, 0, 0 }, w.Stack.GetCurrencyCounts());
    }

    [Fact]
    public void Reset_empties_the_losable_currencies_and_raises_only_the_general_event()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        var stack = w.Stack;
        stack.GiveCurrency(w.Data("Wood"), 4);
        stack.GiveCurrency(w.Data("Gold"), 3);
        var seen = new List<string>();
        // The handlers are attached after the gifts, so the list holds what the reset raises and
        // nothing earlier.
        stack.onCurrencyChanged += () => seen.Add("changed");
        stack.onSoftCurrencyChanged += () => seen.Add("soft");
        stack.onHardCurrencyChanged += () => seen.Add("hard");

        stack.ResetStack();

        // Two currencies are emptied but a single general event is raised, so listeners refresh
        // once for the whole reset.
        Assert.Equal(new[] { "changed" }, seen);
        Assert.Equal(new[] { 40, 2, 0, 0 }, stack.GetCurrencyCounts());
        // The zero reaches the save manager too; otherwise the lost gold would return on the next
        // load.
        Assert.Equal(0, w.Save.GetCurrency("Gold", false, false));
    }

    [Fact]
    public void The_cheat_gives_100_of_every_level_currency_and_nothing_of_money_or_ticket()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        w.Stack.GiveCurrencyCheat();
        Assert.Equal(new[] { 40, 2, 100, 100 }, w.Stack.GetCurrencyCounts());
    }

    [Fact]
    public void A_level_without_currencies_never_raises_the_loaded_event()
    {
        using var w = new EconomyWorld(levelCurrencies: "");
        int loaded = 0;
        w.Stack.onCurrencyLoaded += () => loaded++;
        w.StartPlay();
        Assert.Equal(0, loaded);
        Assert.Equal(2, w.Stack.GetCurrencyTypes().Count);
        // With no level currency to show, the HUD's dictionary stays null instead of empty, so
        // readers have to allow for null.
        Assert.Null(w.Hud.Currencies);
    }

    /// <summary>
    /// Row 1 switches on permanently, and a later timed end cannot undo it. Row 2 is a timed start
    /// followed by its end, which restores the limit. Row 3 begins with an end that has nothing to
    /// stop, and the timed start after it still works.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, false, true, false, true)]
    public void Infinite_stacking_made_permanent_stays_on_and_a_timed_one_ends(
        bool firstEnabled, bool firstPermanent, bool secondEnabled, bool secondPermanent, bool expectedInfinite)
    {
        using var w = new EconomyWorld(capacity: 2);
        w.StartPlay();
        var stack = w.Stack;
        // 5 wood in a bag of 2 is over the limit, so the full flag and the alert depend on
        // infinite stacking alone.
        stack.GiveCurrency(w.Data("Wood"), 5);

        stack.SetInfiniteStacking(firstEnabled, firstPermanent);
        stack.SetInfiniteStacking(secondEnabled, secondPermanent);

        Assert.Equal(expectedInfinite, stack.IsInfiniteStacking());
        Assert.Equal(!expectedInfinite, stack.IsMaxCapacity());
        Assert.Equal(expectedInfinite, w.BagWidget.LastCounter!.Value.Infinite);
        Assert.Equal(!expectedInfinite, w.Hud.IsBagFullAlertShown);
    }

    [Fact]
    public void The_timed_bag_bonus_switches_the_limit_off_and_back_on()
    {
        using var w = new EconomyWorld(capacity: 1);
        w.StartPlay();
        w.Stack.GiveCurrency(w.Data("Gold"), 1);
        var bagTimed = new BonusData { m_BonusKey = "BagTimed" };
        var other = new BonusData { m_BonusKey = "GrindTimed" };

        // The last argument is true when a bonus starts and false when it ends. The stack is
        // reached through this event, not by a direct call.
        BonusManager.Instance!.RaiseBonusActivated(null, bagTimed, w.Player.Position, true);
        Assert.False(w.Stack.IsMaxCapacity());
        // The end of an unrelated bonus must leave the bag unlimited, so the stack has to check
        // the bonus key and not just the flag.
        BonusManager.Instance.RaiseBonusActivated(null, other, default, false);
        Assert.False(w.Stack.IsMaxCapacity());
        BonusManager.Instance.RaiseBonusActivated(null, bagTimed, default, false);
        Assert.True(w.Stack.IsMaxCapacity());
    }

    [Fact]
    public void Setting_the_capacity_refreshes_the_counters_and_shows_the_bag_widget()
    {
        using var w = new EconomyWorld(capacity: 0);
        w.StartPlay();
        w.Stack.GiveCurrency(w.Data("Wood"), 3);
        // Giving wood may have shown the widget already, so the count is noted here and only the
        // difference is checked.
        int shown = w.BagWidget.VisibleCalls;

        // One call must refresh the widget's counter, the HUD text and the alert. The new fill is
        // 3 / 25 = 0.12.
        w.Stack.SetMaxCapacity(25);

        Assert.Equal((3, 25, false, false), w.BagWidget.LastCounter);
        Assert.Equal(shown + 1, w.BagWidget.VisibleCalls);
        Assert.Equal("3/25", w.Hud.BagCounter);
        Assert.False(w.Hud.IsBagFullAlertShown);
        Assert.Equal(0.12f, w.Stack.GetBagPercent());
    }
}
