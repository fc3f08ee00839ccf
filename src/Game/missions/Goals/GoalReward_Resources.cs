using Engine;

namespace Game;

/// <summary>An amount of a currency that flies from the mission panel into the bag.</summary>
public sealed class GoalReward_Resources : GoalReward
{
    [Serialized] public CurrencyData? m_ResourceReward;
    [Serialized] public int m_Amount;

    public override void GiveReward() =>
        Player.Instance?.GiveCurrency(m_ResourceReward, m_Amount, true, false, m_GoalUIPos);
}
