/*
 * Plays a bridge repair from the step's beginning to its end on the real first planet. The bridge
 * needs oxygen first, so the test pays for the nearby bubble, waits for the bridge to revive, and
 * then pays the bridge's own price. Pay serves both payments, and the panel and goal arrow are
 * checked between them.
 */
using Engine;

namespace Game.Tests.Missions.Goals.Kinds;

public sealed class RepairKindsTests
{
    /// <summary>Pays a price from where the astronaut stands, as a player carrying the currencies would.</summary>
    internal static void Pay(KindsRig rig, NeedCurrency price)
    {
        // Hands over what is still owed, so a partly paid price gets no surplus. The failure
        // message below is built even when the payment succeeds, so the price must have at least
        // one need.
        foreach (var need in price.Needs) rig.Player.GiveCurrency(need.m_Data, need.GetRemCount());
        rig.Stand(price.Transform.Position);
        Assert.True(rig.Game.RunUntil(price.IsValidated, 1200),
            $"enabled {price.IsEnabled()} rem {price.Needs[0].GetRemCount()} at {price.Transform.Position} player {rig.Player.Transform.Position} carried {rig.Player.GetCurrencyCount(price.Needs[0].m_Data)}");
    }

    [Fact]
    public void A_repair_step_lists_the_price_once_the_bridge_lives_and_ends_when_the_player_pays()
    {
        using var rig = new KindsRig();
        var bridge = rig.Find<Revivable_Repairable>("EastBridge");
        var step = rig.Step<GoalStep_Repair>("Goal_Bridge", s =>
        {
            s.m_Repairable = bridge;
            s.m_WordingFormat = "修好东边的桥";
        });
        // The price object exists before the bridge is revived, though the panel lists it only
        // afterwards.
        var price = bridge.Price!;
        var wood = price.Needs[0].m_Data!;

        step.CheckBegin();
        Assert.Equal("修好东边的桥", rig.Panel.m_Wording);
        Assert.True(rig.Panel.IsVisible());
        Assert.Equal(bridge.Transform.Position, step.GoalArrow!.Transform.Position);
        // Out of the oxygen the bridge lists nothing yet.
        Assert.False(bridge.IsRevived());
        Assert.Empty(rig.Panel.CurrencyLines);

        Pay(rig, rig.Find<BubbleSpot>("EastCloseBubble").GetNeedCurrency()!);
        Assert.True(rig.Game.RunUntil(bridge.IsRevived, 600));
        // Nothing has been paid toward the bridge yet, so its line shows the whole remaining
        // count, found under the currency's save key.
        Assert.Equal(CurrencyStr.Format(price.Needs[0].GetRemCount()), rig.Panel.CurrencyLines[wood.m_SaveKey].GetCountText());
        Assert.False(rig.Ended);

        Pay(rig, price);
        Assert.True(rig.RunUntilEnded());
        Assert.True(bridge.IsRepaired());
        // The ended step must clean up after itself: no arrow and no price lines remain.
        Assert.Null(step.GoalArrow);
        Assert.Empty(rig.Panel.CurrencyLines);
    }
}
