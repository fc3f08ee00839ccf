using Engine;

namespace Game;

/// <summary>An amount of a currency, put straight into the player's stock.</summary>
public class ShopReward_Resources : ShopReward
{
    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] public int m_Amount;

    public override void GiveReward() => GiveCurrency(m_CurrencyData, GetValue());

    public override int GetValue() => AmountValue(m_Amount);

    public override bool HasAnimation() => true;

    public override void PlayAnimation() => PlayCurrencyFeedback(m_CurrencyData, GetValue());
}
