/*
 * Gives and animates the same number: both paths call GetValue, which passes m_Amount through the
 * inherited AmountValue, so a change there affects payout and feedback together.
 */
using Engine;

namespace Game;

/// <summary>A currency amount given with the VIP pack.</summary>
public sealed class ShopReward_SubscriptionResources : ShopReward_Subscription
{
    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] public int m_Amount;

    public override void GiveReward() => GiveCurrency(m_CurrencyData, GetValue());

    public override int GetValue() => AmountValue(m_Amount);

    public override bool HasAnimation() => true;

    public override void PlayAnimation() => PlayCurrencyFeedback(m_CurrencyData, GetValue());
}
