/*
 * Checks the player's side of selling, where units leave the stack and money is paid in. The first
 * tests call the player's selling methods directly; the others go through the bag manager's button
 * or a change of game phase. SellingWorld supplies the currencies and starting money, with Wood
 * priced at 1 and Gold at 3.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Selling;

public sealed class PlayerSellingTests
{
    [Fact]
    public void Selling_an_amount_pays_amount_times_multiplier_times_price_and_never_more_than_is_carried()
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        var gold = w.Data("Gold");
        w.Carry("Gold", 10);

        w.Player.SellCurrency(gold, 4, 2, false, false, Vector3.Zero);
        Assert.Equal(6, w.Count("Gold"));
        Assert.Equal(SellingWorld.StartMoney + 4 * 2 * 3, w.Count("Money"));

        // A stale amount above the load sells the load, and pays for it only.
        w.Player.SellCurrency(gold, 50, 1, false, false, Vector3.Zero);
        Assert.Equal(0, w.Count("Gold"));
        // 24 comes from the first sale, and the 6 Gold left bring 6 × 3 = 18, not 50 × 3.
        Assert.Equal(SellingWorld.StartMoney + 24 + 18, w.Count("Money"));
    }

    [Fact]
    public void The_amount_of_a_list_is_computed_without_selling_unless_asked()
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        w.Carry("Wood", 10);
        w.Carry("Gold", 4);
        var list = new[] { w.Data("Wood"), w.Data("Gold") };

        // (10 × 1 + 4 × 3) × 3 = 66. The last argument decides whether the sale really happens, so
        // the load is intact for the second call.
        Assert.Equal(66, w.Player.SellCurrenciesAmount(list, 3, false));
        Assert.Equal(10, w.Count("Wood"));

        Assert.Equal(22, w.Player.SellCurrenciesAmount(list, 1, true));
        Assert.Equal(0, w.Count("Wood"));
        Assert.Equal(SellingWorld.StartMoney + 22, w.Count("Money"));
        // Selling without the animation shows no feedback.
        Assert.False(w.Feedback.IsPlaying);
    }

    [Fact]
    public void Without_its_own_money_asset_the_player_pays_in_the_bag_managers_money()
    {
        using var w = new SellingWorld(playerMoney: false);
        w.StartPlaying();
        w.Carry("Gold", 2);

        w.Bag.OnSellEverythingButton(Vector3.Zero);

        Assert.Equal(0, w.Count("Gold"));
        // 2 Gold at 3 bring 6 in Money, although the player was built with no money asset to name
        // it.
        Assert.Equal(SellingWorld.StartMoney + 6, w.Count("Money"));
    }

    [Fact]
    public void At_the_ship_each_bag_currency_is_sold_a_quarter_second_apart_with_the_feedback_from_the_player()
    {
        using var w = new SellingWorld();
        w.StartPlaying();
        w.Carry("Wood", 10);
        w.Carry("Gold", 4);
        w.Carry("RVTicket", 2);

        w.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        // Stopping on the frame in which Wood is gone gives the starting point for timing Gold's
        // sale.
        Assert.True(w.Host.RunUntil(() => w.Count("Wood") == 0, 200));

        // Wood went first, at ×1; Gold waits its turn.
        Assert.Equal(4, w.Count("Gold"));
        Assert.Equal(SellingWorld.StartMoney + 10, w.Count("Money"));
        Assert.Equal("+10", w.FeedbackText);
        w.Frames(11); // 0.22 s
        Assert.Equal(4, w.Count("Gold"));
        // 13 frames after Wood's sale make 0.26 s, just past the quarter second.
        w.Frames(2);
        Assert.Equal(0, w.Count("Gold"));
        Assert.Equal(SellingWorld.StartMoney + 22, w.Count("Money"));
        Assert.Equal("+12", w.FeedbackText);
        // The ticket is no bag currency: it stays.
        Assert.Equal(2, w.Count("RVTicket"));
    }
}
