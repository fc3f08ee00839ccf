using Engine;

namespace Game;

/// <summary>A reward of the VIP pack.</summary>
public abstract class ShopReward_Subscription : ShopReward
{
    [Serialized] public bool m_IsRewardDaily;
}
