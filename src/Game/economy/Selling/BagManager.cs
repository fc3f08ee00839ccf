using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The numbers of the desk's sell panel and the sales it triggers: one line per sellable level currency, a
/// slider per line choosing how much of it the next single sale takes, and the sales of everything (×1, or ×3
/// after a rewarded video). Lines and list entries share their index.
/// </summary>
public sealed class BagManager : SingletonMB<BagManager>
{
    public const string c_SellSound = "Sell";
    public const string c_InterstitialPlacement = "game_fail";
    public const string c_RVSellPlacement = "shop_mfzs";
    public const int c_RVSellMultiplier = 3;

    /// <summary>Its icon is shown on each line; also the sales' money when the player names none.</summary>
    [Serialized] private CurrencyData? m_MoneyData;
    /// <summary>Least money the ×3 sale must bring for its button to be offered.</summary>
    [Serialized] private int m_MinRvSellAmount;

    private Player? m_Player;
    private DeskView? m_DeskView;
    private SoundManager? m_SoundManager;
    private AdManager? m_AdManager;
    private PlayerStack? m_Stack;
    private Vector3 m_FromUIPos;
    // Null until the level's currencies reach the stack: before that there is no line to refresh.
    private List<CurrencyData>? m_Currencies;
    private List<int> m_CurrencySellAmounts = new();
    private List<float> m_CurrencySliderValues = new();
    private bool m_IsRVAvailable;

    public CurrencyData? MoneyData => m_MoneyData;
    public bool HasLines => m_Currencies != null;
    public IReadOnlyList<CurrencyData> Currencies => (IReadOnlyList<CurrencyData>?)m_Currencies ?? Array.Empty<CurrencyData>();
    public bool IsRVAvailable => m_IsRVAvailable;

    /// <summary>Units the next single sale of a line sells.</summary>
    public int GetSellAmount(int _Index) =>
        (uint)_Index < (uint)m_CurrencySellAmounts.Count ? m_CurrencySellAmounts[_Index] : 0;

    public float GetSliderValue(int _Index) =>
        (uint)_Index < (uint)m_CurrencySliderValues.Count ? m_CurrencySliderValues[_Index] : 0f;

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        m_Player = Player.Instance;
        m_DeskView = DeskView.Instance;
        m_SoundManager = SoundManager.Instance;
        m_Stack = m_Player != null ? m_Player.m_Stack : null;
        Listen(m_Stack, s => s.onCurrencyLoaded += OnCurrencyLoaded, s => s.onCurrencyLoaded -= OnCurrencyLoaded);
        Listen(m_Stack, s => s.onCurrencyChanged += Refresh, s => s.onCurrencyChanged -= Refresh);
    }

    protected override void OnStart()
    {
        m_AdManager = AdManager.Instance;
        m_IsRVAvailable = true;
        Listen(m_AdManager, a => a.onRewardedVideoAvailable += OnRewardedVideoAvailable, a => a.onRewardedVideoAvailable -= OnRewardedVideoAvailable);
    }

    private void OnRewardedVideoAvailable(bool _Available)
    {
        m_IsRVAvailable = _Available;
        Refresh();
    }

    // ---------- lines ----------

    private void OnCurrencyLoaded()
    {
        var currencies = new List<CurrencyData>();
        var amounts = new List<int>();
        var sliders = new List<float>();
        var levelCurrencies = Level.Instance?.m_LevelCurrencies;
        if (levelCurrencies != null)
        {
            foreach (var data in levelCurrencies)
            {
                if (data == null || !data.m_CanBeSold) continue;
                currencies.Add(data);
                amounts.Add(1);
                sliders.Add(0f);
                int count = CarriedCount(data);
                m_DeskView?.RegisterShopLine(data.m_Icon, count, m_MoneyData?.m_Icon, count * data.m_SellingPrice);
            }
        }
        m_Currencies = currencies;
        m_CurrencySellAmounts = amounts;
        m_CurrencySliderValues = sliders;
        Refresh();
    }

    /// <summary>The desk opened: every slider back to 0, on the panel too.</summary>
    public void OnDeskViewOpened()
    {
        for (int i = 0; i < m_CurrencySliderValues.Count; i++)
        {
            m_CurrencySliderValues[i] = 0f;
            m_DeskView?.SetSliderValue(i, 0f);
        }
        Refresh();
    }

    public void OnSliderChanged(int _Index, float _Value)
    {
        if (m_Currencies == null || (uint)_Index >= (uint)m_Currencies.Count) return;
        m_CurrencySliderValues[_Index] = _Value;
        RefreshCurrency(_Index);
    }

    public void Refresh()
    {
        if (m_Currencies == null) return;
        bool isEmpty = true;
        for (int i = 0; i < m_Currencies.Count; i++)
            if (RefreshCurrency(i)) isEmpty = false;
        m_DeskView?.RefreshShopState(isEmpty, false, m_IsRVAvailable);
    }

    /// <summary>Recomputes a line's sell amount and shows it; answers whether anything of it is carried.</summary>
    public bool RefreshCurrency(int _Index)
    {
        if (m_Currencies == null || (uint)_Index >= (uint)m_Currencies.Count) return false;
        var data = m_Currencies[_Index];
        int count = CarriedCount(data);
        int amount = SellAmount(count, m_CurrencySliderValues[_Index]);
        m_CurrencySellAmounts[_Index] = amount;
        m_DeskView?.RefreshShopLine(_Index, count > 0, amount, amount * data.m_SellingPrice);
        if (count > 0) m_DeskView?.RefreshShopLineDetails(_Index, count, data.m_SellingPrice);
        return count > 0;
    }

    /// <summary>The slider at 0 sells one unit, at 1 everything; in between the nearest int, halves to even.</summary>
    public static int SellAmount(int _Count, float _SliderValue)
    {
        if (_Count <= 0) return 0;
        float slider = float.IsNaN(_SliderValue) ? 0f : Math.Clamp(_SliderValue, 0f, 1f);
        return (int)MathF.Round(1f + (_Count - 1) * slider, MidpointRounding.ToEven);
    }

    /// <summary>The value of everything sellable at ×3 reaches the least amount worth a video.</summary>
    public bool CanUseRvSell()
    {
        if (m_Player == null) return false;
        return m_Player.SellCurrenciesAmount(Currencies, c_RVSellMultiplier, false) >= m_MinRvSellAmount;
    }

    // ---------- sales ----------

    public void OnSellButton(int _Index, Vector3 _FromUIPos)
    {
        if (m_Currencies == null || (uint)_Index >= (uint)m_Currencies.Count || m_Player == null) return;
        m_SoundManager?.PlaySFX(c_SellSound, 1f);
        m_Player.SellCurrency(m_Currencies[_Index], m_CurrencySellAmounts[_Index], 1, true, false, _FromUIPos);
        Refresh();
        Jx.AD.OpenPlaque(c_InterstitialPlacement);
    }

    public void OnSellEverythingButton(Vector3 _FromUIPos)
    {
        if (m_Player == null) return;
        m_SoundManager?.PlaySFX(c_SellSound, 1f);
        m_Player.SellCurrencies(Currencies, 1, true, false, _FromUIPos);
        Refresh();
        Jx.AD.OpenPlaque(c_InterstitialPlacement);
    }

    /// <summary>Everything at ×3, once the video was watched; a video not watched grants nothing.</summary>
    public void OnRVSellEverythingButton(Vector3 _FromUIPos)
    {
        m_FromUIPos = _FromUIPos;
        if (!m_AdManager.IsAlive()) m_AdManager = AdManager.Instance;
        m_AdManager?.ShowRV(c_RVSellPlacement, OnRVRewardGranted, null);
    }

    private void OnRVRewardGranted()
    {
        // The ad manager outlives the level: a reward arriving after this scene was torn down sells nothing.
        if (IsDestroyed || !m_Player.IsAlive()) return;
        m_SoundManager?.PlaySFX(c_SellSound, 1f);
        m_Player!.SellCurrencies(Currencies, c_RVSellMultiplier, true, false, m_FromUIPos);
        Refresh();
    }

    private int CarriedCount(CurrencyData data) => m_Player != null ? m_Player.GetCurrencyCount(data) : 0;
}
