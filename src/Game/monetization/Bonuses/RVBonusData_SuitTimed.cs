using Engine;

namespace Game;

/// <summary>The golden suit for a while.</summary>
public sealed class RVBonusData_SuitTimed : RVBonusData
{
    [Serialized] public float m_SpeedFactor = 1f;
}
