using Engine;

namespace Game;

/// <summary>Faster astronaut workers: their work time is scaled by <see cref="m_ProductionSpeedFactor"/> while it lasts.</summary>
public sealed class RVBonusData_ProductionTimed : RVBonusData
{
    [Serialized] public float m_ProductionSpeedFactor = 1f;
}
