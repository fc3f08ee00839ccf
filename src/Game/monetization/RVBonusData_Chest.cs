using Engine;

namespace Game;

/// <summary>A chest of one currency.</summary>
public sealed class RVBonusData_Chest : RVBonusData
{
    [Serialized] public CurrencyData? m_CurrencyData;
}
