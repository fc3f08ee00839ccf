using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The HUB's pantry: the player feeds it accepted currencies, each worth some food points, up to the capacity
/// of its level; HUB workers take one ration each. The stock is saved in the level file ("FoodDepot").
/// </summary>
public sealed class FoodDepot : SingletonMB<FoodDepot>, INeedCurrency, ITriggerHandler
{
    public const string c_UpgradeRV = "level_mfzs";

    public delegate void OnFoodAdded();

    public event OnFoodAdded? onFoodAdded;

    [Serialized] private GameObject[] m_FillStep = Array.Empty<GameObject>();
    [Serialized] private FoodTypeAccepted[] m_CurrencyTypeAccepted = Array.Empty<FoodTypeAccepted>();
    [Serialized] private LevelUpgradeData? m_UpgradeData;
    [Serialized] private Template? m_UpgradeTextEffect;
    [Serialized] private int m_MaxFoodAmount;
    [Serialized] private int m_FoodQuantityTakenPerWorker = 1;
    [Serialized] private Template? m_UpgradeUIPrefab;
    [Serialized] private Vector3 m_UpgradeUILocalPos;
    [Serialized] private Vector2 m_UpgradeUIOffsets;
    /// <summary>The stock counter, "stock/capacity".</summary>
    [Serialized] private Text? m_UI;
    [Serialized] private string[] m_UpgradeText = Array.Empty<string>();

    private UpgradeOffer? m_Offer;
    private int m_CurrentStep;
    private int m_FoodStocked;
    private int m_FoodPerStep;
    private SaveManager? m_SaveManager;

    public sealed class FoodTypeAccepted
    {
        [Serialized] public CurrencyData? m_CurrencyData;
        /// <summary>Food points per unit.</summary>
        [Serialized] public int m_Value;
    }

    public int MaxFoodAmount => m_MaxFoodAmount;
    public int CurrentStep => m_CurrentStep;
    public int FoodPerStep => m_FoodPerStep;
    public WorldUpgradeUI? UpgradeUI => m_Offer?.Button;
    public LevelUpgradeData? UpgradeData => m_UpgradeData;
    public string CounterText => m_UI?.Value ?? "";

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SaveManager = SaveManager.Instance;
        m_Offer = new UpgradeOffer(this, m_UpgradeData, c_UpgradeRV)
        {
            Refresh = RefreshUpgrade,
            TextEffect = m_UpgradeTextEffect,
            Texts = m_UpgradeText,
        };
        m_Offer.Create(m_UpgradeUIPrefab)?.Init(m_UpgradeUILocalPos, m_UpgradeUIOffsets);
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_FoodStocked = m_SaveManager?.GetFoodQuantity() ?? 0;
        m_Offer?.Start();
        RefreshUpgrade();
    }

    // ---------- INeedCurrency ----------

    private FoodTypeAccepted? GetFoodType(CurrencyData? _Data)
    {
        foreach (var f in m_CurrencyTypeAccepted)
            if (ReferenceEquals(f.m_CurrencyData, _Data)) return f;
        return null;
    }

    public bool CanGiveCurrency() => m_FoodStocked < m_MaxFoodAmount;

    public bool CanGiveCurrency(CurrencyData _CurrencyData) => GetFoodType(_CurrencyData) != null && m_FoodStocked < m_MaxFoodAmount;

    public bool CanGiveCurrency(CurrencyData _CurrencyData, int _Amount) =>
        GetFoodType(_CurrencyData) is { } f && m_FoodStocked + (long)_Amount * f.m_Value <= m_MaxFoodAmount;

    public int GetCurrencyNeededAmount(CurrencyData _CurrencyData)
    {
        var f = GetFoodType(_CurrencyData);
        if (f == null || f.m_Value == 0) return 0;
        return (m_MaxFoodAmount - m_FoodStocked) / f.m_Value;
    }

    public int GiveCurrency(Currency _Currency, int _Amount)
    {
        var f = GetFoodType(_Currency.m_CurrencyData);
        if (f == null)
        {
            if (_Currency.IsAlive()) World.Destroy(_Currency.GameObject);
            return 0;
        }
        // The last unit may fill the stock only in part; what finds no room at all stays with the giver.
        int room = m_MaxFoodAmount - m_FoodStocked;
        int taken = f.m_Value <= 0 ? _Amount : Math.Max(0, Math.Min(_Amount, (room + f.m_Value - 1) / f.m_Value));
        m_FoodStocked = (int)Math.Min(m_MaxFoodAmount, m_FoodStocked + (long)taken * f.m_Value);
        // Saved at the hand-over: the bag already lost the units, so a quit before the landing keeps them here.
        SaveStock();
        _Currency.MoveTo(Transform.Position, OnCurrencyMoved);
        onFoodAdded?.Invoke();
        return taken;
    }

    /// <summary>A given unit has landed: it already counts and is saved, now it shows.</summary>
    private void OnCurrencyMoved(Currency _Currency)
    {
        if (_Currency.IsAlive()) World.Destroy(_Currency.GameObject);
        int n = m_FoodPerStep <= 0 ? m_FillStep.Length - 1 : m_FoodStocked / m_FoodPerStep;
        if (n > m_CurrentStep) SetFillStep(n);
        ShowCount();
    }

    /// <summary>Nothing is written once the level is ending: the next level starts from its own stock.</summary>
    private void SaveStock()
    {
        if (m_SaveManager == null || m_SaveManager.IsLevelEnding) return;
        m_SaveManager.SetFoodDepotQuantity(m_FoodStocked);
    }

    // ---------- workers ----------

    public bool CanFeedHimself() => m_FoodStocked >= m_FoodQuantityTakenPerWorker;

    public void TakeFood()
    {
        // Workers ask first; a stray call must not drive the stock negative.
        m_FoodStocked = Math.Max(0, m_FoodStocked - m_FoodQuantityTakenPerWorker);
        ShowCount();
        SaveStock();
    }

    public int FoodQuantityStocked() => m_FoodStocked;

    // ---------- levels ----------

    private void RefreshUpgrade()
    {
        if (m_UpgradeData == null) return;
        m_Offer?.RedrawButton();
        m_MaxFoodAmount = (int)MathF.Round(m_UpgradeData.GetValue(LevelUpgrade.HUB_FOOD_DEPOT_CAPACITY, GameObject), MidpointRounding.ToEven);
        ShowCount();
        m_FoodPerStep = m_FillStep.Length > 0 ? m_MaxFoodAmount / m_FillStep.Length : 0;
        SetFillStep(m_FoodPerStep > 0 ? m_FoodStocked / m_FoodPerStep : 0);
    }

    private void SetFillStep(int _Step)
    {
        for (int i = 0; i < m_FillStep.Length; i++)
            if (m_FillStep[i].IsAlive()) m_FillStep[i].SetActive(i < _Step);
        m_CurrentStep = _Step;
    }

    private void ShowCount()
    {
        if (m_UI != null)
            m_UI.Value = m_FoodStocked.ToString(CultureInfo.InvariantCulture) + "/" + m_MaxFoodAmount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnUpgradeButton() => m_Offer?.OnButton();

    public void Upgrade() => m_Offer?.Upgrade();

    // ---------- zone ----------

    public bool IsActive(int _Index) => GameObject.ActiveInHierarchy;

    public void OnEnter(int _Index) => m_Offer?.ShowIfUseful();

    public void OnExit(int _Index) => m_Offer?.Hide();
}
