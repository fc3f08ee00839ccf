using System.Globalization;
using System.Numerics;

namespace Game;

// The carried currencies, as the rest of the game asks the player for them: each forwards to the stack.
public sealed partial class Player
{
    public bool HasCurrency(CurrencyData? _CurrencyData, int _Amount) =>
        m_Stack != null ? m_Stack.HasCurrency(_CurrencyData, _Amount) : _Amount <= 0;

    public int GetCurrencyCount(CurrencyData? _CurrencyData) => m_Stack != null ? m_Stack.GetCurrencyCount(_CurrencyData) : 0;

    public void SpendCurrency(CurrencyData? _CurrencyData, int _Amount) => m_Stack?.SpendCurrency(_CurrencyData, _Amount);

    public void ClearCurrency(CurrencyData? _CurrencyData) => m_Stack?.ClearCurrency(_CurrencyData);

    public bool IsMaxCapacity() => m_Stack != null && m_Stack.IsMaxCapacity();

    public float GetBagPercent() => m_Stack != null ? m_Stack.GetBagPercent() : 0f;

    public void CollectCurrency(Currency _Currency, bool _Immediate) => m_Stack?.CollectCurrency(_Currency, _Immediate);

    public void GiveCurrencyCheat() => m_Stack?.GiveCurrencyCheat();

    /// <summary>
    /// Adds to a carried currency (no capacity test). With the animation, the reward feedback flies the
    /// currency's icon and "+amount" from <paramref name="_FromPos"/> (a world point when <paramref name="_WorldPos"/>).
    /// </summary>
    public void GiveCurrency(CurrencyData? _CurrencyData, int _Amount, bool _WithAnimation = false, bool _WorldPos = false,
        Vector3 _FromPos = default)
    {
        m_Stack?.GiveCurrency(_CurrencyData, _Amount);
        if (!_WithAnimation || _CurrencyData == null) return;
        BonusFeedbacksView.Instance?.PlayBonusAnim(_CurrencyData.m_Icon, "+" + _Amount.ToString(CultureInfo.InvariantCulture),
            _WorldPos, _FromPos);
    }
}
