using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

// Selling carried currencies for money: on the desk's sell panel (through the bag manager) and at the ship.
public sealed partial class Player
{
    private const string c_SoftCurrencyLabel = "Soft";
    private const string c_SellingItemKind = "Selling";

    /// <summary>The money the sales pay in.</summary>
    [Serialized] private CurrencyData? m_MoneyData;

    private BagManager? m_BagManager;

    /// <summary>The player's money asset, or the bag manager's when the player names none.</summary>
    public CurrencyData? GetMoneyData()
    {
        if (m_MoneyData != null) return m_MoneyData;
        return Bag()?.MoneyData;
    }

    /// <summary>Sells everything carried of the currency.</summary>
    public void SellCurrency(CurrencyData _CurrencyData, int _Multiplier, bool _WithAnimation, bool _WorldPos, Vector3 _FromPos) =>
        SellCurrency(_CurrencyData, GetCurrencyCount(_CurrencyData), _Multiplier, _WithAnimation, _WorldPos, _FromPos);

    /// <summary>
    /// Sells that many units: <paramref name="_Amount"/> × <paramref name="_Multiplier"/> × the selling price in
    /// money. At most what is carried is sold, so a stale amount never pays for units the bag does not hold.
    /// </summary>
    public void SellCurrency(CurrencyData _CurrencyData, int _Amount, int _Multiplier, bool _WithAnimation, bool _WorldPos,
        Vector3 _FromPos)
    {
        var money = GetMoneyData();
        if (_CurrencyData == null || money == null) return;
        int amount = Math.Min(_Amount, GetCurrencyCount(_CurrencyData));
        if (amount <= 0) return;
        SpendCurrency(_CurrencyData, amount);
        int value = amount * _Multiplier * _CurrencyData.m_SellingPrice;
        GiveCurrency(money, value, _WithAnimation, _WorldPos, _FromPos);
        SendSellingEvent(money, value);
    }

    /// <summary>Sells everything carried of the listed currencies, with one reward feedback for the total.</summary>
    public void SellCurrencies(IReadOnlyList<CurrencyData> _CurrencyList, int _Multiplier, bool _WithAnimation, bool _WorldPos,
        Vector3 _FromPos)
    {
        int total = SellCurrenciesAmount(_CurrencyList, _Multiplier, true);
        if (!_WithAnimation) return;
        var money = GetMoneyData();
        BonusFeedbacksView.Instance?.PlayBonusAnim(money?.m_Icon, "+" + total.ToString(CultureInfo.InvariantCulture),
            _WorldPos, _FromPos);
    }

    /// <summary>
    /// The money everything carried of the listed currencies brings at that multiplier; with
    /// <paramref name="_Sell"/> the currencies are also sold (no feedback per currency).
    /// </summary>
    public int SellCurrenciesAmount(IReadOnlyList<CurrencyData> _CurrencyList, int _Multiplier, bool _Sell)
    {
        int total = 0;
        if (_CurrencyList == null) return 0;
        var money = _Sell ? GetMoneyData() : null;
        if (_Sell && money == null) return 0;
        for (int i = 0; i < _CurrencyList.Count; i++)
        {
            var data = _CurrencyList[i];
            if (data == null) continue;
            int count = GetCurrencyCount(data);
            if (count <= 0) continue;
            int value = count * _Multiplier * data.m_SellingPrice;
            if (_Sell)
            {
                // Clearing leaves a currency that is not losable in the bag; what was paid for must leave it.
                if (data.m_IsLosable) ClearCurrency(data);
                else SpendCurrency(data, count);
                GiveCurrency(money, value);
                SendSellingEvent(money!, value);
            }
            total += value;
        }
        return total;
    }

    /// <summary>At the ship: sells all of a carried bag currency at ×1, with the reward feedback from the player.</summary>
    private void SellForLaunch(CurrencyData _Currency) => SellCurrency(_Currency, 1, true, true, Transform.Position);

    /// <summary>Opening the desk: the bag selling resets its sliders.</summary>
    private void OnDeskViewOpened() => Bag()?.OnDeskViewOpened();

    private BagManager? Bag()
    {
        if (!m_BagManager.IsAlive()) m_BagManager = BagManager.Instance;
        return m_BagManager;
    }

    private static void SendSellingEvent(CurrencyData _Money, int _Value) =>
        TrackerManager.Instance?.SendResourceEvent(ResourceFlowType.Source, c_SoftCurrencyLabel, _Value, c_SellingItemKind,
            _Money.m_SaveKey);
}
