/*
 * Checks the bonus data on its own, without a BonusManager: the real assets load with the expected
 * keys and start out available, and ResetRuntimeState clears what an earlier run left on them.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization;

public sealed class BonusAssetTests
{
    [Theory]
    [InlineData("Bonuses/RVBagUpgrade", "BagUpgrade", false)]
    [InlineData("Bonuses/RVGoldenBag", "BagTimed", true)]
    [InlineData("Bonuses/RVGoldenPickaxe", "GrindTimed", true)]
    public void The_spawned_bonus_assets_load_available_with_their_keys(string path, string key, bool timed)
    {
        using var rig = new TestRig();

        var data = rig.World.Assets.Load<RVBonusData>(path);

        Assert.Equal((key, timed), (data.m_BonusKey, data.m_IsTimed));
        Assert.True(data.CanAppear());
        Assert.False(data.m_IsTimedActive);
        Assert.NotEmpty(data.m_RVName);
    }

    [Fact]
    public void Shop_bonuses_never_appear_and_reset_state_makes_an_asset_available_again()
    {
        // The bag upgrade asset with this same key can appear, so the refusal comes from the shop
        // type and not from the key.
        Assert.False(new IAPBonusData { m_BonusKey = "BagUpgrade" }.CanAppear());
        // Starts as a bonus still marked active and unavailable, the state a game stopped midway
        // would leave.
        var suit = new RVBonusData_SuitTimed { m_IsAvailable = false, m_RemainingTime = -1f, m_IsTimedActive = true };
        suit.ResetRuntimeState();
        Assert.True(suit.CanAppear());
        Assert.False(suit.m_IsTimedActive);
    }
}
