/*
 * Checks the selling desk from BagManager's side: which lines show, how sliders choose amounts,
 * and what single, full and rewarded sales pay. A test makes a SellingWorld, starts play so the
 * level's currencies load and the lines are built, loads the stack with Carry, then presses the
 * desk's buttons through the manager. Results are read from the stack, the panel, the feedback
 * text and the recorded ad calls. In these worlds Wood sells for 1 and Gold for 3, which is where
 * the expected totals come from.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Selling;

public sealed class BagManagerTests
{
    /// <summary>
    /// These indexes follow the order of Bag.Currencies, Wood before Gold, which the first test
    /// asserts.
    /// </summary>
    private const int WoodLine = 0;
    private const int GoldLine = 1;
    private static readonly Vector3 ButtonPos = new(120f, 340f, 0f);

    private static int Money(SellingWorld w) => w.Count("Money");

    /// <summary>
    /// Gathers what a line displays into one tuple, so a failing assert reports visibility, units
    /// and money together.
    /// </summary>
    private static (bool Shown, int Amount, int MoneyAmount) Line(SellingWorld w, int index)
    {
        var line = w.Desk.ShopLines[index];
        return (line.Shown, line.Amount, line.MoneyAmount);
    }

    /// <summary>
    /// Counts interstitial requests among the recorded ad calls. The record is static and may
    /// already hold entries, so tests take the count first and compare the difference.
    /// </summary>
    private static int Plaques() => StandIns.SdkCalls.Count(c => c.Method == "openAd" && c.Arguments.Contains("game_fail"));

    [Fact]
    public void Lines_are_built_when_the_level_currencies_load_and_show_only_what_is_carried()
    {
        using var w = new SellingWorld();
        w.Frames();
        // Before the level's currencies reach the stack there is no line, and refreshing does nothing.
        w.Bag.Refresh();
        // With no lines built, index 0 is out of range, and the press has to be ignored without an
        // exception.
        w.Bag.OnSellButton(0, ButtonPos);
        Assert.Empty(w.Desk.ShopLines);
        Assert.False(w.Desk.IsEmptyNoticeShown);

        w.Fsm.ChangePhase(GamePhase.GAME);
        w.Frames();

        Assert.Equal(new[] { "Wood", "Gold" }, w.Bag.Currencies.Select(c => c.Name));
        Assert.Equal(2, w.Desk.ShopLines.Count);
        Assert.All(w.Desk.ShopLines, l => Assert.Same(w.Data("Money").m_Icon, l.MoneyIcon));
        Assert.Same(w.Data("Gold").m_Icon, w.Desk.ShopLines[GoldLine].CurrencyIcon);
        Assert.False(w.Desk.ShopLines[WoodLine].Shown);
        Assert.False(w.Desk.ShopLines[GoldLine].Shown);
        Assert.True(w.Desk.IsEmptyNoticeShown);
        Assert.False(w.Desk.IsSellEverythingInteractable);

        // Every stack change refreshes the panel.
        w.Carry("Gold", 10);
        // At slider 0 one unit is still chosen, so 10 carried Gold show 1 unit worth 3.
        Assert.Equal((true, 1, 3), Line(w, GoldLine));
        Assert.False(w.Desk.ShopLines[WoodLine].Shown);
        Assert.False(w.Desk.IsEmptyNoticeShown);
        Assert.True(w.Desk.IsSellEverythingInteractable);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 6)]   // 1 + 9 × 0.5 = 5.5: the even neighbour
    [InlineData(0.25f, 3)]  // 3.25
    [InlineData(1f, 10)]
    [InlineData(-2f, 1)]    // out of range: clamped
    [InlineData(7f, 10)]
    [InlineData(float.NaN, 1)]
    public void The_slider_picks_how_many_units_the_next_single_sale_takes(float slider, int units)
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        w.Carry("Gold", 10);

        // The amount is 1 + (carried - 1) × slider, with the slider held within 0 to 1 and NaN
        // treated as 0, then rounded with halves going to the even number.
        w.Bag.OnSliderChanged(GoldLine, slider);

        Assert.Equal(units, w.Bag.GetSellAmount(GoldLine));
        Assert.Equal((true, units, units * 3), Line(w, GoldLine));
        // The line says which number is carried, which is the unit price and which the sale brings.
        Assert.Equal($"携带 10  单价 3  合计 {units * 3}", w.Desk.ShopLines[GoldLine].Details);
    }

    [Theory]
    [InlineData(4, 0.5f, 2)]  // 2.5 → 2
    [InlineData(2, 0.5f, 2)]  // 1.5 → 2
    [InlineData(1, 1f, 1)]
    [InlineData(0, 1f, 0)]
    [InlineData(-3, 0.5f, 0)]
    public void Halves_round_to_the_even_neighbour_and_nothing_carried_sells_nothing(int count, float slider, int units) =>
        Assert.Equal(units, BagManager.SellAmount(count, slider));

    [Fact]
    public void Opening_the_desk_puts_every_slider_back_to_zero_on_the_manager_and_the_panel()
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        w.Carry("Wood", 5);
        w.Carry("Gold", 10);
        w.Bag.OnSliderChanged(WoodLine, 1f);
        w.Bag.OnSliderChanged(GoldLine, 1f);
        // The manager and the panel each hold a slider value, so both are moved away from zero;
        // otherwise the reset of one would go untested.
        w.Desk.SetSliderValue(GoldLine, 1f);
        Assert.Equal(10, w.Bag.GetSellAmount(GoldLine));

        w.Player.EnableDesk(true, true);

        Assert.Equal(0f, w.Bag.GetSliderValue(WoodLine));
        Assert.Equal(0f, w.Bag.GetSliderValue(GoldLine));
        Assert.Equal(0f, w.Desk.ShopLines[GoldLine].SliderValue);
        Assert.Equal((true, 1, 1), Line(w, WoodLine));
        Assert.Equal((true, 1, 3), Line(w, GoldLine));
    }

    [Fact]
    public void A_single_sale_sells_the_line_amount_pays_once_with_one_feedback_and_asks_for_the_interstitial()
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        w.Carry("Gold", 10);
        // 1 + 9 × 0.5 = 5.5 rounds to 6 units, which bring 6 × 3 = 18 and leave 4 Gold.
        w.Bag.OnSliderChanged(GoldLine, 0.5f);
        int plaques = Plaques();

        w.Bag.OnSellButton(GoldLine, ButtonPos);

        Assert.Equal(4, w.Count("Gold"));
        Assert.Equal(SellingWorld.StartMoney + 18, Money(w));
        // The payment has to reach the save as well as the carried stack.
        Assert.Equal(SellingWorld.StartMoney + 18, w.Save.GetCurrency("Money", true, false));
        Assert.Equal("+18", w.FeedbackText);
        Assert.Equal(new Vector2(ButtonPos.X, ButtonPos.Y), w.Feedback.LastFromScreenPos);
        Assert.Equal(plaques + 1, Plaques());
        // The line follows the smaller load at the same slider: 1 + 3 × 0.5 = 2.5 → 2.
        Assert.Equal((true, 2, 6), Line(w, GoldLine));
    }

    [Fact]
    public void Selling_everything_pays_each_line_once_with_a_single_feedback_for_the_total()
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        w.Carry("Wood", 10);
        w.Carry("Gold", 4);
        int plaques = Plaques();

        w.Bag.OnSellEverythingButton(ButtonPos);

        Assert.Equal(0, w.Count("Wood"));
        Assert.Equal(0, w.Count("Gold"));
        // 10 Wood at 1 and 4 Gold at 3 make 22, shown as one sum and followed by one interstitial,
        // not one per line.
        Assert.Equal(SellingWorld.StartMoney + 10 + 12, Money(w));
        Assert.Equal("+22", w.FeedbackText);
        Assert.Equal(plaques + 1, Plaques());
        Assert.True(w.Desk.IsEmptyNoticeShown);
        Assert.False(w.Desk.ShopLines[WoodLine].Shown);

        // Nothing left: a second tap pays nothing.
        w.Bag.OnSellEverythingButton(ButtonPos);
        Assert.Equal(SellingWorld.StartMoney + 22, Money(w));
    }

    [Fact]
    public void The_rewarded_sale_pays_three_times_only_once_the_video_answers_and_shows_no_interstitial()
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        w.Carry("Wood", 10);
        w.Carry("Gold", 4);
        int plaques = Plaques();

        w.Bag.OnRVSellEverythingButton(ButtonPos);

        Assert.Contains("[AdManager] ShowRV shop_mfzs", w.Infos());
        // The press merely asks for the video: until it answers, the load and the money stay as
        // they were.
        Assert.Equal(10, w.Count("Wood"));
        Assert.Equal(SellingWorld.StartMoney, Money(w));

        Assert.True(w.Host.RunUntil(() => w.Count("Wood") == 0, 10));
        Assert.Equal(0, w.Count("Gold"));
        // The whole value of 22 is tripled to 66. The count of interstitials below must not move,
        // since the player has already watched a video.
        Assert.Equal(SellingWorld.StartMoney + 3 * 22, Money(w));
        Assert.Equal("+66", w.FeedbackText);
        Assert.Equal(new Vector2(ButtonPos.X, ButtonPos.Y), w.Feedback.LastFromScreenPos);
        Assert.Equal(plaques, Plaques());
        Assert.True(w.Desk.IsEmptyNoticeShown);
    }

    [Fact]
    public void A_reward_arriving_after_the_level_was_torn_down_sells_nothing()
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        w.Carry("Gold", 4);
        w.Bag.OnRVSellEverythingButton(ButtonPos);
        // The bag and the stack are fetched before the objects are destroyed, so the teardown and
        // the final count do not depend on finding them afterwards.
        var bag = w.Bag;
        var stack = w.Stack;
        w.World.DestroyNow(w.Player.GameObject);
        w.World.DestroyNow(bag.GameObject);

        // The video was requested before the teardown, so its answer falls due with the player and
        // the manager gone. An exception raised there would appear in the problem log checked
        // below.
        w.Frames(3);

        Assert.DoesNotContain(w.Problems(), p => p.Contains("Exception"));
        Assert.Equal(4, stack.GetCurrencyCount(w.Data("Gold")));
    }

    [Theory]
    [InlineData(10, 0, 100, false)] // worth 10, 30 at ×3
    [InlineData(10, 4, 66, true)]   // exactly the least amount
    [InlineData(10, 4, 67, false)]
    [InlineData(0, 0, 0, true)]
    public void The_rewarded_sale_is_offered_when_the_triple_value_reaches_the_least_amount(int wood, int gold, int min, bool offered)
    {
        using var w = new SellingWorld(minRvSellAmount: min);
        w.StartPlaying();
        if (wood > 0) w.Carry("Wood", wood);
        if (gold > 0) w.Carry("Gold", gold);

        Assert.Equal(offered, w.Bag.CanUseRvSell());
        // Asking never sells.
        Assert.Equal(wood, w.Count("Wood"));
        Assert.Equal(SellingWorld.StartMoney, Money(w));
    }

    [Fact]
    public void The_video_availability_reaches_the_panel()
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        w.Carry("Wood", 3);
        Assert.True(w.Desk.IsRVSellInteractable);

        // The change has to arrive by itself: nothing refreshes the panel between this call and
        // the asserts.
        AdManager.Instance!.SetRewardedVideoAvailable(false);
        Assert.False(w.Bag.IsRVAvailable);
        Assert.False(w.Desk.IsRVSellInteractable);

        AdManager.Instance!.SetRewardedVideoAvailable(true);
        Assert.True(w.Desk.IsRVSellInteractable);
    }

    [Fact]
    public void A_sellable_currency_that_is_not_losable_still_leaves_the_bag_when_everything_is_sold()
    {
        using var w = new SellingWorld(extraCurrency: """
            { "type": "CurrencyData", "m_SaveKey": "Extra", "m_IsInBag": true, "m_IsLosable": false, "m_CanBeSold": true, "m_SellingPrice": 2 }
            """);
        w.StartPlaying();
        w.Carry("Extra", 5);

        w.Bag.OnSellEverythingButton(ButtonPos);
        // Were the 5 units paid for but left in the bag, this second press would pay another 10
        // and the total would be 20.
        w.Bag.OnSellEverythingButton(ButtonPos);

        Assert.Equal(0, w.Count("Extra"));
        Assert.Equal(SellingWorld.StartMoney + 10, Money(w));
    }
}
