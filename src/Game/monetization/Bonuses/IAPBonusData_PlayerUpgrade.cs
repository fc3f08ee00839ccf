/*
 * Links a shop-pack bonus, never offered, to an upgrade asset.
 */
using Engine;

namespace Game;

public sealed class IAPBonusData_PlayerUpgrade : IAPBonusData
{
    [Serialized] public UpgradeData? m_UpgradeData;

    public override bool CanAppear() => false;
}
