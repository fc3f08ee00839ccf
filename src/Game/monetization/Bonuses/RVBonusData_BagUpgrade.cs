using Engine;

namespace Game;

/// <summary>Bonus levels of the "Stacking" stat upgrade.</summary>
public sealed class RVBonusData_BagUpgrade : RVBonusData
{
    [Serialized] public int m_BonusLevelCount = 1;

    public override bool CanAppear() => m_IsAvailable && !IsSubscribed();
}
