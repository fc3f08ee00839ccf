/*
 * Checks what bonus data objects answer by themselves: how long a timed bonus lasts, when a
 * permanent bonus may still be offered, and whether a bonus asset and its pickup template point at
 * each other. A test opens its own MonetizationWorld, writes the remote or saved values that the
 * rule reads, and then asks the data object directly.
 */
namespace Game.Tests.Monetization;

/// <summary>What the bonus and permanent-bonus assets answer: durations, and when they may be offered.</summary>
public sealed class BonusRulesTests
{
    [Theory]
    [InlineData("HoverboardTimed", "F_RV_HOVERBOARD_DURATION_MULTIPLIER")]
    [InlineData("BagTimed", "F_RV_BAGTIMED_MULTIPLIER")]
    [InlineData("SuitTimed", "F_RV_SUITTIMED_DURATION_MULTIPLIER")]
    [InlineData("GrindTimed", "F_RV_GRINDTIMED_DURATION_MULTIPLIER")]
    [InlineData("ProductionTimed", null)]
    public void A_timed_bonus_lasts_its_duration_times_the_remote_multiplier_of_its_key(string key, string? remote)
    {
        using var w = new MonetizationWorld();
        // The keys not under test get 3.0, so reading a wrong one would give 40 x 3 = 120 instead
        // of 40 x 1.5 = 60. When remote is null all four are 3.0 and the duration must stay 40.
        foreach (var k in new[] { "F_RV_HOVERBOARD_DURATION_MULTIPLIER", "F_RV_BAGTIMED_MULTIPLIER", "F_RV_SUITTIMED_DURATION_MULTIPLIER", "F_RV_GRINDTIMED_DURATION_MULTIPLIER" })
            w.Remote.Set(k, k == remote ? 1.5 : 3.0);
        var data = new RVBonusData { m_BonusKey = key, m_IsTimed = true, m_TimedDuration = 40f };
        Assert.Equal(remote == null ? 40f : 60f, data.GetDuration(), 3);
    }

    [Theory]
    [InlineData("AsteroidFrequency", 0.6f, true)]
    [InlineData("AsteroidFrequency", 0.5f, false)] // at its floor
    [InlineData("ExtractorCapacity", 8f, true)]
    [InlineData("ExtractorCapacity", 10f, false)]  // at its ceiling
    [InlineData("ChestValue", 9f, true)]           // never bounded
    public void A_permanent_bonus_at_its_bound_is_not_offered(string asset, float saved, bool offered)
    {
        using var w = new MonetizationWorld();
        var data = w.World.Assets.Load<PermaBonusData>("PermaBonuses/" + asset);
        // The type of the loaded asset decides which saved value is written. An asset of another
        // type falls to the chest multiplier, so a new bounded bonus needs a case here.
        switch (data)
        {
            case PermaBonusData_AsteroidFrequency: w.Save.SetAsteroidFrequencyMultiplier(saved); break;
            case PermaBonusData_ExtractorCapacity: w.Save.SetExtractorCapacityOffset((int)saved); break;
            default: w.Save.SetChestMultiplier(saved); break;
        }
        Assert.Equal(offered, data.CanAppear());
    }

    [Fact]
    public void Every_bonus_asset_has_a_pickup_that_is_a_bonus_of_that_asset()
    {
        using var w = new MonetizationWorld();
        foreach (var data in w.World.Assets.LoadAll<BonusData>("Bonuses"))
        {
            Assert.NotNull(data.m_Prefab);
            var go = w.World.Instantiate(data.m_Prefab!);
            // Compares references: the pickup must hold this very asset, and a template without a
            // Bonus yields null and fails.
            Assert.Same(data, go.GetComponent<Bonus>()?.m_Data);
            Assert.NotNull(data.m_Icon);
        }
    }
}
