/*
 * Exercises spots that hold a bonus pickup, lose it when it is taken or withdrawn, and refill
 * later. Place puts a spot template near the player and normally revives it, which makes its
 * pickup appear; one test uses the level's own spot instead. Tests then take the pickup with a
 * video, change a remote switch or raise a subscription, and read the spot's Pickup and IsWaiting.
 * A short spot delay from the remote variables keeps the refill tests quick.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization.InGame;

/// <summary>Bonus spots and their pickups beside the astronaut in the real game scene.</summary>
public sealed class BonusSpotInGameTests
{
    /// <summary>
    /// With revive left on, the spot's pickup can be read right after this returns. Pass false to
    /// get a spot that still waits for its bubble.
    /// </summary>
    private static T Place<T>(BonusGame g, string template, Vector3 offset, bool revive = true) where T : BonusSpot
    {
        var go = g.World.Instantiate(g.Asset<Template>("Templates/Bonuses/" + template), g.Player.Transform.Position + offset,
            Quaternion.Identity, Game.Level.Instance!.Transform);
        var spot = go.GetComponent<T>()!;
        // As the circle manager does when a bubble covers the spot.
        if (revive) spot.Revive(true);
        return spot;
    }

    [Fact]
    public void A_taken_spot_pickup_comes_back_after_the_spot_delay_and_a_chest_raises_its_pop_up_trigger()
    {
        using var g = new BonusGame(("F_RV_SPOT_DELAY", 5.0));
        var spot = Place<RVBonusSpot>(g, "RVBonusSpot_ChestWood", new Vector3(4, 0, 0));
        var pickup = Assert.IsType<RVBonus_Chest>(spot.Pickup);
        var wood = g.Asset<CurrencyData>("Currencies/Wood");
        g.Game.Step();
        Assert.Equal("+" + wood.GetChestReward().ToString(CultureInfo.InvariantCulture), ((RVButtonUI)pickup.Button!).Title);

        int woodBefore = g.Player.m_Stack!.GetCurrencyCount(wood);

        g.TakeWithVideo(pickup);

        Assert.Equal(woodBefore + wood.GetChestReward(), g.Player.m_Stack!.GetCurrencyCount(wood));
        Assert.Contains("[IAPManager] SetPendingIAPPopUp RVChest", g.Game.Log.Messages);
        Assert.Null(spot.Pickup);
        Assert.True(spot.IsWaiting);
        // The checks sit on both sides of the 5-second delay: empty after 4.8 seconds, refilled
        // after 5.2.
        g.Seconds(4.8f);
        Assert.Null(spot.Pickup);
        g.Seconds(0.4f);
        Assert.NotNull(spot.Pickup);
        Assert.False(spot.IsWaiting);
    }

    [Fact]
    public void A_chest_title_follows_the_chest_multiplier_chosen_as_a_permanent_bonus()
    {
        using var g = new BonusGame();
        var spot = Place<RVBonusSpot>(g, "RVBonusSpot_ChestWood", new Vector3(4, 0, 0));
        g.Game.Step();
        // The button is kept from before the change, so the test proves that the standing pickup's
        // title is updated, not that a new pickup has a new title.
        var button = (RVButtonUI)spot.Pickup!.Button!;
        var wood = g.Asset<CurrencyData>("Currencies/Wood");
        string before = button.Title;

        // No frame is stepped after this, so the save value and the title must both change within
        // the call.
        g.Bonuses.ActivatePermaBonus(g.Asset<PermaBonusData>("PermaBonuses/ChestValue"));

        Assert.Equal(1.25f, SaveManager.Instance!.GetChestMultiplier(), 3);
        Assert.Equal("+" + wood.GetChestReward().ToString(CultureInfo.InvariantCulture), button.Title);
        Assert.NotEqual(before, button.Title);
    }

    [Fact]
    public void Taking_a_bonus_that_removes_its_copies_empties_the_other_spot_and_both_refill_only_once_the_bonus_ended()
    {
        using var g = new BonusGame(("F_RV_SPOT_DELAY", 5.0), ("F_RV_SUITTIMED_DURATION_MULTIPLIER", 0.25));
        var near = Place<RVBonusSpot>(g, "RVBonusSpot_GoldenSuit", new Vector3(4, 0, 0));
        var far = Place<RVBonusSpot>(g, "RVBonusSpot_GoldenSuit", new Vector3(-6, 0, 4));
        // Kept in a variable because the spot drops its reference when the pickup is removed.
        var farPickup = far.Pickup!;

        g.TakeWithVideo(near.Pickup!);
        g.Game.Step();

        Assert.True(farPickup.IsDestroyed);
        Assert.True(near.IsWaiting && far.IsWaiting);
        // The suit runs 15 s: past the spot delay the spots wait for it to end.
        g.Seconds(6f);
        Assert.Null(near.Pickup);
        Assert.Null(far.Pickup);
        // Brings the total to 16 seconds, past the suit's 15. At 6 seconds the 5-second delay was
        // over but the suit still ran, so the spots had to be empty.
        g.Seconds(10f);
        Assert.NotNull(near.Pickup);
        Assert.NotNull(far.Pickup);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_new_chests_spot_shows_its_pickup_only_while_its_remote_switch_is_on(bool switchOn, bool shows)
    {
        using var g = new BonusGame(("B_RV_PLACEMENT_OPTIMISATION_CHESTGOLD_CHESTDIAMOND", switchOn));
        var spot = Place<RVBonusSpot>(g, "RVBonusSpot_ChestGold", new Vector3(4, 0, 0));
        // Gives the spot time to settle, so that an absent pickup is not just one that has yet to
        // appear.
        g.Seconds(2f);
        Assert.Equal(shows, spot.Pickup != null);
    }

    [Fact]
    public void A_subscription_takes_the_hoverboard_away_from_its_spot()
    {
        using var g = new BonusGame();
        var spot = Place<BonusSpot_Hoverboard>(g, "BonusSpot_Hoverboard", new Vector3(4, 0, 0));
        var pickup = spot.Pickup!;

        IAPManager.Instance!.RaisePackBought(new IAPData_Subscription());
        g.Game.Step();

        Assert.True(pickup.IsDestroyed);
        // The pickup was withdrawn, not taken, so no refill may be pending; the spot would
        // otherwise bring the hoverboard back.
        Assert.False(spot.IsWaiting);
    }

    [Fact]
    public void A_spot_waiting_for_its_bubble_shows_nothing_until_revived()
    {
        using var g = new BonusGame();
        var spot = Place<RVBonusSpot>(g, "RVBonusSpot_ChestWood", new Vector3(4, 0, 0), revive: false);
        g.Game.Step();
        Assert.Null(spot.Pickup);
        // No frame is stepped: the pickup must exist as soon as Revive returns, also when it is
        // passed false.
        spot.Revive(false);
        Assert.NotNull(spot.Pickup);
    }

    [Fact]
    public void The_first_planet_offers_its_hoverboard_on_the_centre_island_and_riding_it_shows_its_hud_line()
    {
        using var g = new BonusGame();
        var level = Game.Level.Instance!;
        // Finds the spot by its path in the level, so renaming or moving either object there
        // breaks this test.
        var spot = level.Transform.Find("CenterIsland/HoverboardSpot_Center")!.GameObject.GetComponent<BonusSpot_Hoverboard>()!;
        // Nothing here revives the spot: the level itself must start with the centre one open.
        Assert.True(spot.IsRevived());
        var pickup = spot.Pickup!;
        Assert.Equal("HoverboardTimed", pickup.m_Data!.m_BonusKey);
        // The other spots wait for their bubbles.
        Assert.Null(level.Transform.Find("EastCloseIsland/ChestSpot_EastClose")!.GameObject.GetComponent<RVBonusSpot>()!.Pickup);

        g.TakeWithVideo(pickup);

        Assert.NotNull(g.Line("HoverboardTimed"));
        // Taking the hoverboard starts the wait for a refill, unlike losing it to a subscription.
        Assert.True(spot.IsWaiting);
    }
}
