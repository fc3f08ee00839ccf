/*
 * Covers the shop bonuses that the game scene sets up and the life of a single bonus object. In
 * the scene no bonus may appear, so the last test creates one from its template to check its
 * button text and its removal. That bonus listens to the shop and stays until RaisePackBought
 * names its own pack.
 */
using Engine;

namespace Game.Tests.Monetization.Shop;

public sealed class IAPBonusTests
{
    [Fact]
    public void The_first_planet_holds_shop_bonus_spots_that_stay_empty()
    {
        using var s = new ShopGame();
        // Two seconds give the spots time to fill, so finding them empty afterwards means
        // something.
        s.Seconds(2);
        var spots = s.World.FindObjectsOfType<IAPBonusSpot>(true);
        Assert.Equal(2, spots.Count);
        Assert.All(spots, spot =>
        {
            Assert.False(spot.HasBonus);
            Assert.False(spot.BonusData!.CanAppear());
        });
        Assert.Empty(s.World.FindObjectsOfType<IAPBonus>(true));
    }

    [Fact]
    public void The_game_scene_names_its_three_shop_bonuses_by_kind_and_key()
    {
        using var s = new ShopGame();
        var manager = BonusManager.Instance!;
        // Looks the field up by its serialized name, so a renamed field fails here. Assert.IsType
        // accepts the exact type only: the capacity bonus must be a plain IAPBonusData, not one of
        // its subclasses.
        T Bonus<T>(string field) where T : IAPBonusData =>
            Assert.IsType<T>(FieldReader.SerializedFields(typeof(BonusManager))[field].GetValue(manager));

        var bag = Bonus<IAPBonusData_BagUpgrade>("m_BagUpgradeIAPBonus");
        var tool = Bonus<IAPBonusData_PlayerUpgrade>("m_ToolUpgradeIAPBonus");
        var capacity = Bonus<IAPBonusData>("m_MachineCapacityIAPBonus");
        Assert.Equal(("BagUpgrade", "ToolMaxOut"), (bag.m_BonusKey, tool.m_BonusKey));
        Assert.Equal("Grinding", tool.m_UpgradeData!.m_SaveKey);
        Assert.IsType<IAPData_Bonus_MachineCapacity>(capacity.m_IAPData);
        Assert.All(new IAPBonusData[] { bag, tool, capacity }, b => Assert.False(b.CanAppear()));
    }

    [Fact]
    public void A_shop_bonus_shows_its_pack_with_inline_icons_follows_the_shop_and_goes_when_its_pack_is_granted()
    {
        using var s = new ShopGame();
        var bonus = s.World.Instantiate(s.World.Assets.Load<Template>("Templates/Shop/IAPBonus")).GetComponent<IAPBonus>()!;
        s.Game.Step(2);
        var button = bonus.GetComponentInChildren<IAPButtonUI>(true)!;
        Assert.True(bonus.IsIAPAvailable);
        Assert.Equal("容量 +5，再送 <sprite name=\"Money\">", button.Description);

        // A pack of another kind leaves it; its own pack removes it.
        s.Shop.RaisePackBought(s.World.Assets.Load<IAPData_Single>("Shop/Packs/Money_1"));
        s.Game.Step();
        Assert.True(bonus.IsAlive());
        s.Shop.RaisePackBought(bonus.GetIAPData()!);
        s.Game.Step();
        Assert.False(bonus.IsAlive());
    }
}
