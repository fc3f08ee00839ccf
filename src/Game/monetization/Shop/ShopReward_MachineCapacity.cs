using Engine;

namespace Game;

/// <summary>More capacity for every machine of the current planet (the level file's offset).</summary>
public sealed class ShopReward_MachineCapacity : ShopReward
{
    [Serialized] public int m_CapacityUpgradeValue;

    public override void GiveReward()
    {
        var save = SaveManager.Instance;
        save?.SetMachineCapacityOffset(save.GetMachineCapacityOffset() + m_CapacityUpgradeValue);
    }

    public override int GetValue() => m_CapacityUpgradeValue;

    public override string GetFormatedValue() => Plain(m_CapacityUpgradeValue);
}
