using Engine;

namespace Game;

/// <summary>A bonus started when the step ends; its effect follows from the asset's key.</summary>
public sealed class GoalReward_Bonus : GoalReward
{
    [Serialized] public RVBonusData? m_Bonus;

    public override void GiveReward()
    {
        // Through the manager, so a timed bonus counts down and ends and a bag upgrade is counted.
        if (m_Bonus != null) BonusManager.Instance?.ActivateBonus(m_Bonus);
    }
}
