namespace Game;

/// <summary>A bonus pack that raises the planet's machine capacity; machines look for this kind.</summary>
public sealed class IAPData_Bonus_MachineCapacity : IAPData_Bonus
{
}
