/*
 * Adds a level count to a shop-pack bonus that is never offered.
 */
using Engine;

namespace Game;

public sealed class IAPBonusData_BagUpgrade : IAPBonusData
{
    [Serialized] public int m_BonusLevelCount;

    public override bool CanAppear() => false;
}
