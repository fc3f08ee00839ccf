using Engine;
using Game.Tests.Support;

namespace Game.Tests.Economy;

public sealed class ChestRewardTests
{
    [Theory]
    // key, chest reward of the asset, saved multiplier, remote override (0: none), expected
    [InlineData("Gold", 0, 1f, 0, 50)]
    [InlineData("Gold", 0, 1.25f, 0, 62)]   // 62.5 rounds to even
    [InlineData("Wood", 0, 1.27f, 0, 127)]
    [InlineData("Diamond", 0, 1f, 0, 100)]
    [InlineData("Diamond", 999, 1.5f, 7, 10)] // 10.5 rounds to even; the asset's own amount is ignored
    [InlineData("Crystal", 30, 1.25f, 0, 38)] // 37.5 rounds to even
    [InlineData("Crystal", 30, 1.75f, 0, 52)] // 52.5 rounds to even
    [InlineData("wood", 30, 1f, 0, 30)]     // keys compare exactly
    public void A_chest_gives_the_base_amount_times_the_saved_multiplier_rounded_half_to_even(
        string key, int chestReward, float multiplier, int remote, int expected)
    {
        using var w = new EconomyWorld();
        if (remote != 0)
            w.Remote.Set("I_RV_CHEST" + key.ToUpperInvariant() + "_REWARD_AMOUNT", remote);
        w.Save.SetChestMultiplier(multiplier);
        var data = new CurrencyData { m_SaveKey = key, m_ChestReward = chestReward, AssetPath = "Currencies/" + key };

        Assert.Equal(expected, data.GetChestReward());
    }

    [Fact]
    public void Without_a_save_manager_the_multiplier_is_one()
    {
        using var rig = new TestRig();
        Assert.Equal(50, rig.World.Assets.Load<CurrencyData>("Currencies/Gold").GetChestReward());
    }
}
