using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Every amount the player carries: money, the rewarded-video ticket and the current level's currencies, in two
/// parallel lists in that order. Writes every amount to the save manager after each change, then raises the
/// change events, then refreshes the HUD and the bag widget. Only in-bag currencies count against the capacity.
/// </summary>
public sealed partial class PlayerStack : Behaviour
{
    public delegate void OnCurrencyChanged();

    /// <summary>Raised once the level's currencies are appended.</summary>
    public event OnCurrencyChanged? onCurrencyLoaded;
    /// <summary>Raised after every saved change.</summary>
    public event OnCurrencyChanged? onCurrencyChanged;
    public event OnCurrencyChanged? onHardCurrencyChanged;
    public event OnCurrencyChanged? onSoftCurrencyChanged;

    private const string c_BagTimedBonusKey = "BagTimed";

    /// <summary>Into how many chunks a give transfer splits a need.</summary>
    [Serialized] private int m_NbCurrencyGivenMax = 10;
    [Serialized] private CurrencyData? m_MoneyData;
    [Serialized] private CurrencyData? m_RVTicketData;
    /// <summary><see cref="TextEffect"/> templates: the bag-full text and the one inviting to sell.</summary>
    [Serialized] private Template? m_BagFullEffect;
    [Serialized] private Template? m_SellResourceEffect;
    /// <summary>The widget above the player; its <see cref="IPlayerBagWidget"/> gets the bag counter.</summary>
    [Serialized] private GameObject? m_PlayerUI;
    /// <summary>Seconds of a collected unit's flight to the player.</summary>
    [Serialized] private float m_AnimDuration = 0.3f;
    [Serialized] private AnimationCurve? m_AnimCurve;
    /// <summary>Scale reached at the end of that flight, as a factor of the start scale.</summary>
    [Serialized] private float m_AnimScaleFactor = 0.5f;
    [Serialized] private float m_AnimHeight = 1f;
    [Serialized] private AnimationCurve? m_AnimHeightCurve;
    /// <summary>Bag capacity until the "Stacking" upgrade is announced.</summary>
    [Serialized] private int m_MaxCapacity;

    private BonusManager? m_BonusManager;
    private SaveManager? m_SaveManager;
    private ProgressionView? m_ProgressionView;
    private SoundManager? m_SoundManager;
    private HapticManager? m_HapticManager;
    private Level? m_CurrentLevel;
    private IPlayerBagWidget? m_BagWidget;

    private readonly List<CurrencyData> m_CurrencyTypes = new();
    private readonly List<int> m_CurrencyAmount = new();

    private bool m_IsInfiniteStackingPermanent;
    private bool m_IsInfiniteStacking;

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        m_BonusManager = BonusManager.Instance;
        m_SaveManager = SaveManager.Instance;
        m_ProgressionView = ProgressionView.Instance;
        m_SoundManager = SoundManager.Instance;
        m_HapticManager = HapticManager.Instance;
        m_BagWidget = m_PlayerUI?.GetComponent<IPlayerBagWidget>();

        if (m_MoneyData != null)
        {
            int money = ReadSaved(m_MoneyData);
            Append(m_MoneyData, money);
            ShowMoney(money);
        }
        if (m_RVTicketData != null)
            Append(m_RVTicketData, ReadSaved(m_RVTicketData));

        Listen(m_BonusManager, b => b.onBonusActivated += OnBonusActivated, b => b.onBonusActivated -= OnBonusActivated);
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_NewPhase == GamePhase.GAME)
            LoadStack();
    }

    private void OnBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled)
    {
        if (_BonusData != null && _BonusData.m_BonusKey == c_BagTimedBonusKey)
            SetInfiniteStacking(_Enabled, false);
    }

    /// <summary>Appends the level's currencies with their saved amounts and gives each its HUD line.</summary>
    private void LoadStack()
    {
        m_CurrentLevel = Level.Instance;
        var levelCurrencies = m_CurrentLevel?.m_LevelCurrencies;
        if (levelCurrencies == null || levelCurrencies.Count == 0)
            return;

        foreach (var data in levelCurrencies)
        {
            if (data == null)
                continue;
            int amount = ReadSaved(data);
            Append(data, amount);
            if (m_ProgressionView != null)
            {
                m_ProgressionView.RegisterCurrency(data);
                m_ProgressionView.SetCurrency(data.Name, amount);
            }
        }
        RefreshCounters(true);
        onCurrencyLoaded?.Invoke();
    }

    // ---------- amounts ----------

    public int GetCurrencyCount(CurrencyData? _CurrencyData)
    {
        int index = IndexOf(_CurrencyData);
        return index >= 0 ? m_CurrencyAmount[index] : 0;
    }

    public int GetCurrencyCount(int _CurrencyIndex) => m_CurrencyAmount[_CurrencyIndex];

    public bool HasCurrency(CurrencyData? _CurrencyData, int _Amount) => GetCurrencyCount(_CurrencyData) >= _Amount;

    /// <summary>Adds to a carried currency, beyond the capacity and without an upper bound.</summary>
    public void GiveCurrency(CurrencyData? _CurrencyData, int _Amount)
    {
        int index = IndexOf(_CurrencyData);
        if (index < 0)
            return;
        m_CurrencyAmount[index] += _Amount;
        ApplyChange(m_CurrencyTypes[index]);
    }

    /// <summary>Subtracts with no floor: callers check <see cref="HasCurrency"/> first.</summary>
    public void SpendCurrency(CurrencyData? _CurrencyData, int _Amount)
    {
        int index = IndexOf(_CurrencyData);
        if (index < 0)
            return;
        m_CurrencyAmount[index] -= _Amount;
        ApplyChange(m_CurrencyTypes[index]);
    }

    /// <summary>Empties a carried currency, only when it is losable.</summary>
    public void ClearCurrency(CurrencyData? _CurrencyData)
    {
        int index = IndexOf(_CurrencyData);
        if (index < 0 || !m_CurrencyTypes[index].m_IsLosable)
            return;
        m_CurrencyAmount[index] = 0;
        ApplyChange(m_CurrencyTypes[index]);
    }

    /// <summary>Every losable currency becomes 0; only <see cref="onCurrencyChanged"/> is raised.</summary>
    public void ResetStack()
    {
        for (int i = 0; i < m_CurrencyTypes.Count; i++)
            if (m_CurrencyTypes[i].m_IsLosable)
                m_CurrencyAmount[i] = 0;
        WriteAmounts();
        RefreshCounters(true);
        onCurrencyChanged?.Invoke();
    }

    /// <summary>100 of every carried currency that is neither soft nor hard (the debug screen).</summary>
    public void GiveCurrencyCheat()
    {
        for (int i = 0; i < m_CurrencyTypes.Count; i++)
        {
            var data = m_CurrencyTypes[i];
            if (!data.m_IsSoftCurrency && !data.m_IsHardCurrency)
                GiveCurrency(data, 100);
        }
    }

    /// <summary>The carried currencies; the live list, not to be changed by readers.</summary>
    public IReadOnlyList<CurrencyData> GetCurrencyTypes() => m_CurrencyTypes;

    /// <summary>The amounts, same order as <see cref="GetCurrencyTypes"/>; the live list.</summary>
    public IReadOnlyList<int> GetCurrencyCounts() => m_CurrencyAmount;

    // ---------- bag ----------

    public int GetBagCurrencyCount()
    {
        int count = 0;
        for (int i = 0; i < m_CurrencyTypes.Count; i++)
            if (m_CurrencyTypes[i].m_IsInBag)
                count += m_CurrencyAmount[i];
        return count;
    }

    /// <summary>Capacity minus the in-bag load; negative when the load is over the capacity.</summary>
    public int GetSpaceLeft() => m_MaxCapacity - GetBagCurrencyCount();

    public bool IsMaxCapacity() => !m_IsInfiniteStacking && GetBagCurrencyCount() >= m_MaxCapacity;

    /// <summary>In-bag load over capacity; 0 while there is no positive capacity (never NaN or infinity).</summary>
    public float GetBagPercent()
    {
        if (m_MaxCapacity <= 0)
            return 0f;
        return GetBagCurrencyCount() / (float)m_MaxCapacity;
    }

    public int GetMaxCapacity() => m_MaxCapacity;

    public bool IsInfiniteStacking() => m_IsInfiniteStacking;

    public void SetMaxCapacity(int _MaxCapacity)
    {
        m_MaxCapacity = _MaxCapacity;
        RefreshBagCounters(true);
    }

    /// <summary>Switches the capacity limit off or back on; once switched off for good, it stays off.</summary>
    public void SetInfiniteStacking(bool _Enabled, bool _Permanent)
    {
        if (m_IsInfiniteStackingPermanent && !_Enabled)
            return;
        if (_Enabled && _Permanent)
            m_IsInfiniteStackingPermanent = true;
        m_IsInfiniteStacking = _Enabled;
        RefreshBagCounters(false);
    }

    // ---------- saving and display ----------

    private int IndexOf(CurrencyData? data) => data == null ? -1 : m_CurrencyTypes.IndexOf(data);

    private void Append(CurrencyData data, int amount)
    {
        m_CurrencyTypes.Add(data);
        m_CurrencyAmount.Add(amount);
    }

    private int ReadSaved(CurrencyData data) =>
        m_SaveManager?.GetCurrency(data.m_SaveKey, data.m_IsSoftCurrency, data.m_IsHardCurrency) ?? 0;

    /// <summary>After a change of <paramref name="changed"/>: save and announce, then refresh.</summary>
    private void ApplyChange(CurrencyData changed)
    {
        SaveStack(changed.m_IsHardCurrency, changed.m_IsSoftCurrency);
        RefreshCounters(changed.m_IsInBag);
    }

    /// <summary>Writes every amount (the save manager picks the file from the flags), then raises the events.</summary>
    private void SaveStack(bool _HasHCChanged, bool _HasSCChanged)
    {
        WriteAmounts();
        if (_HasHCChanged)
            onHardCurrencyChanged?.Invoke();
        if (_HasSCChanged)
            onSoftCurrencyChanged?.Invoke();
        onCurrencyChanged?.Invoke();
    }

    private void WriteAmounts()
    {
        if (m_SaveManager == null)
            return;
        for (int i = 0; i < m_CurrencyTypes.Count; i++)
        {
            var data = m_CurrencyTypes[i];
            m_SaveManager.SetCurrency(data.m_SaveKey, m_CurrencyAmount[i], data.m_IsSoftCurrency, data.m_IsHardCurrency);
        }
    }

    private void RefreshCounters(bool _RefreshBagCounter)
    {
        for (int i = 0; i < m_CurrencyTypes.Count; i++)
        {
            var data = m_CurrencyTypes[i];
            if (ReferenceEquals(data, m_MoneyData))
                ShowMoney(m_CurrencyAmount[i]);
            else if (!ReferenceEquals(data, m_RVTicketData))
                m_ProgressionView?.SetCurrency(data.Name, m_CurrencyAmount[i]);
        }
        if (_RefreshBagCounter)
            RefreshBagCounters(true);
    }

    private void RefreshBagCounters(bool _ShowWidget)
    {
        int count = GetBagCurrencyCount();
        int max = m_MaxCapacity;
        bool atMax = count >= max;
        m_BagWidget?.SetBagCounter(count, max, m_IsInfiniteStacking, atMax);
        if (m_ProgressionView != null)
        {
            m_ProgressionView.SetBagCounter(count, max);
            m_ProgressionView.SetBagFullAlert(!m_IsInfiniteStacking && atMax);
        }
        if (_ShowWidget && !DVR.ENABLE_OLD_BAG_SYSTEM)
            m_BagWidget?.SetBagVisible();
    }

    // The HUD's money line shows this amount; the HUD has no money line to write into yet.
    private void ShowMoney(int amount) => m_ProgressionView?.m_MoneyLine?.SetCount(amount);
}
