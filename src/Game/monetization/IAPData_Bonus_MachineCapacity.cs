using Engine;

namespace Game;

/// <summary>A pack that raises the level's machine capacity by <see cref="m_CapacityValue"/>.</summary>
public sealed class IAPData_Bonus_MachineCapacity : IAPData
{
    [Serialized] public int m_CapacityValue;
}
