/*
 * Checks how shop rewards work out their value, write it as text and hand it over, and how a pack
 * button turns icon marks into inline sprites. Most rewards are built in code with the fields a
 * case needs, then asked for their text, value or effect inside a running ShopGame, because they
 * use its assets, save and views.
 */
using Engine;

namespace Game.Tests.Monetization.Shop;

public sealed class RewardTests
{
    /// <summary>
    /// No amount is set here: with m_UpgradeToMax the value comes from what the upgrade can still
    /// take.
    /// </summary>
    private static ShopReward_PlayerUpgrade ToMax(ShopGame s, string upgrade) => new()
    {
        m_UIKey = "Upgrade", m_UpgradeToMax = true, m_DisplayMultiplier = 1, m_ValuePrefix = "+",
        m_ToUpgrade = s.World.Assets.Load<UpgradeData>("Upgrades/" + upgrade),
    };

    [Fact]
    public void A_to_the_top_reward_fills_a_finite_upgrade_and_is_neither_offered_nor_given_on_an_endless_one()
    {
        using var s = new ShopGame();
        var speed = ToMax(s, "Speed");
        // Read before the reward is given, since giving it brings the remaining room down to 0.
        int left = speed.m_ToUpgrade!.MaxBonusAddable();
        Assert.True(left > 0);
        Assert.Equal("+" + left, speed.GetFormatedValue());
        Assert.True(speed.CanBeGiven());
        speed.GiveReward();
        Assert.Equal(0, speed.m_ToUpgrade.MaxBonusAddable());

        var stacking = ToMax(s, "Stacking");
        Assert.False(stacking.CanBeGiven());
        int before = s.Save.GetUpgradeBonusLevel("Stacking");
        var widget = s.ShopView.MoneySlots[0];
        var data = s.World.Assets.Load<IAPData_Single>("Shop/Packs/Money_1");
        // The pack is a loaded asset, not a copy made for this test, so the finally block takes
        // the extra reward out again even when an assertion fails.
        data.m_Rewards.Add(stacking);
        try
        {
            widget.Init(data, "", "");
            Assert.DoesNotContain(widget.RewardSpots, r => r.IsActive() && r.m_UIKey == "Upgrade");
            // GiveRewards runs through the pack's whole list, so an unchanged Stacking level shows
            // that the endless reward was skipped.
            data.GiveRewards();
            Assert.Equal(before, s.Save.GetUpgradeBonusLevel("Stacking"));
        }
        finally
        {
            data.m_Rewards.Remove(stacking);
        }
    }

    [Theory]
    [InlineData(true, "x", "", 1500, "x1.5K")]
    [InlineData(false, "", " 个", 1500, "1500 个")]
    [InlineData(true, "", "", 999, "999")]
    public void Amounts_are_written_with_their_prefix_and_suffix(bool format, string prefix, string suffix, int amount, string expected)
    {
        using var s = new ShopGame();
        var reward = new ShopReward_Resources
        {
            m_FormatAmount = format, m_ValuePrefix = prefix, m_ValueSufix = suffix, m_Amount = amount,
            m_CurrencyData = s.Currency("Money"),
        };
        // With formatting on, 1500 shortens to 1.5K and 999 stays whole; with it off, 1500 is
        // written in full.
        Assert.Equal(expected, reward.GetFormatedValue());
        reward.PlayAnimation();
        s.Game.Step();
        // The icon flies from where the astronaut stands.
        Assert.NotEqual(default, s.Game.World.FindObjectOfType<BonusFeedbacksView>(true)!.LastFromScreenPos);
    }

    [Theory]
    [InlineData("DailyReward_3", 2)]
    [InlineData("DailyReward_7", 500)]
    [InlineData("Other", 0)]
    public void Remote_amounts_come_from_the_seven_daily_keys(string key, int expected)
    {
        using var s = new ShopGame();
        // The amount of 77 is a decoy: with m_UseOrvelKit set the key decides, and an unknown key
        // gives 0 rather than falling back to 77.
        var reward = new ShopReward_Resources { m_UseOrvelKit = true, m_OrvelKitKey = key, m_Amount = 77 };
        Assert.Equal(expected, reward.GetValue());
    }

    [Theory]
    [InlineData("容量 +5 %i %i", new[] { "A", "B" }, "容量 +5 <sprite name=\"A\"> <sprite name=\"B\">")]
    [InlineData("%i 与 %i", new[] { "A" }, "<sprite name=\"A\"> 与 %i")]
    [InlineData("无图标", new[] { "A" }, "无图标")]
    public void Icon_marks_of_a_bonus_description_become_inline_icons_in_order(string description, string[] keys, string expected)
    {
        using var s = new ShopGame();
        var button = new GameObject("IAPButton").AddComponent<IAPButtonUI>();
        button.InitButton(null, "", description, 36f, "");
        // Keys fill the marks from left to right. With two marks and one key the second %i stays
        // as text, and a key without a mark adds nothing.
        button.InitIconDesc(description, keys, "Icons");
        Assert.Equal(expected, button.Description);
    }
}
