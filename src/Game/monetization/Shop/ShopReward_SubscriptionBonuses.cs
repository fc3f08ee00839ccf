/*
 * Switches two perks on directly on the live player; value and text serve display only, as there
 * is no amount to add.
 */
using Engine;

namespace Game;

/// <summary>The VIP perks: a permanent hoverboard and a bag without a limit.</summary>
public sealed class ShopReward_SubscriptionBonuses : ShopReward_Subscription
{
    private const float c_HoverboardSpeed = 12f;

    [Serialized] public string m_FormattedValue = "";

    public override void GiveReward()
    {
        // Without a live player the reward ends here and nothing is kept for a later try.
        var player = Player.Instance;
        if (player == null) return;
        player.SetHoverboard(true, c_HoverboardSpeed, true);
        player.m_Stack?.SetInfiniteStacking(true, true);
    }

    public override int GetValue() => 1;

    public override string GetFormatedValue() => m_FormattedValue;

    public override bool HasAnimation() => true;

    public override void PlayAnimation() => PlayFeedback(m_Icon, "+" + Plain(1));
}
