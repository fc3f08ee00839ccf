
/*
 * Checks how `NeedCurrency.Need.Init` derives `m_RCount` from the authored `m_Count` and a
 * multiplier, using a currency asset loaded through a throwaway rig; the flags on that asset
 * decide whether the count is scaled.
 */
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Revivables;

/// <summary>Required counts of price lines: in-bag lines scaled and rounded to fives, money lines as authored.</summary>
public sealed class PriceCountTests
{
    /// <summary>
    /// The scaled count is rounded in units of five: 25 at 0.5 gives 12.5, or 2.5 fives, which goes
    /// to the even 2 and yields 10, while 35 gives 3.5 fives and yields 20. Five is the least
    /// result, so counts 0 and 1 still require 5.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1, 5)]
    [InlineData(1.2f, 3, 5)]
    [InlineData(1.2f, 10, 10)]
    [InlineData(1.2f, 12, 15)]
    [InlineData(1.2f, 25, 30)]
    [InlineData(1.2f, 50, 60)]
    [InlineData(1.2f, 100, 120)]
    [InlineData(1.2f, 0, 5)]
    [InlineData(0.5f, 15, 10)]
    [InlineData(0.5f, 25, 10)]
    [InlineData(0.5f, 35, 20)]
    public void An_in_bag_line_is_scaled_then_rounded_half_to_even_to_a_multiple_of_five(float multiplier, int count, int required)
    {
        using var rig = new TemplateRig();
        rig.AddAsset("Currencies/Wood", """{ "type": "CurrencyData", "m_SaveKey": "Wood", "m_IsInBag": true }""");
        var need = new NeedCurrency.Need { m_Data = rig.World.Assets.Load<CurrencyData>("Currencies/Wood"), m_Count = count };

        need.Init(multiplier);

        Assert.Equal(required, need.m_RCount);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(0.5f)]
    public void A_money_line_keeps_its_base_count(float multiplier)
    {
        using var rig = new TemplateRig();
        rig.AddAsset("Currencies/Money", """{ "type": "CurrencyData", "m_SaveKey": "Money", "m_IsSoftCurrency": true }""");
        var need = new NeedCurrency.Need { m_Data = rig.World.Assets.Load<CurrencyData>("Currencies/Money"), m_Count = 37 };

        need.Init(multiplier);

        Assert.Equal(37, need.m_RCount);
    }
}
