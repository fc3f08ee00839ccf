using Engine;

namespace Game;

/// <summary>Bonus levels of the "Stacking" stat upgrade.</summary>
public sealed class RVBonusData_BagUpgrade : RVBonusData
{
    [Serialized] public int m_BonusLevels = 1;
}
