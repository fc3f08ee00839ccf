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
    public const string c_UpgradeInterstitial = "extra_fail";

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

    private WorldUpgradeUI? m_UpgradeUI;
    private int m_CurrentStep;
    private int m_FoodStocked;
    private int m_FoodPerStep;
    private bool m_IsRVAvailable;
    private SaveManager? m_SaveManager;
    private PlayerStack? m_PlayerStack;
    private IAPManager? m_IAPManager;
    private SoundManager? m_SoundManager;
    private AdManager? m_AdManager;

    public sealed class FoodTypeAccepted
    {
        [Serialized] public CurrencyData? m_CurrencyData;
        /// <summary>Food points per unit.</summary>
        [Serialized] public int m_Value;
    }

    public int MaxFoodAmount => m_MaxFoodAmount;
    public int CurrentStep => m_CurrentStep;
    public int FoodPerStep => m_FoodPerStep;
    public WorldUpgradeUI? UpgradeUI => m_UpgradeUI.OrNull();
    public LevelUpgradeData? UpgradeData => m_UpgradeData;
    public string CounterText => m_UI?.Value ?? "";

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SaveManager = SaveManager.Instance;
        m_PlayerStack = PlayerCurrencies.Stack();
        m_IAPManager = IAPManager.Instance;
        m_SoundManager = SoundManager.Instance;
        if (m_UpgradeUIPrefab != null)
        {
            m_UpgradeUI = World.Instantiate(m_UpgradeUIPrefab, Vector3.Zero, Quaternion.Identity, Transform).GetComponent<WorldUpgradeUI>();
            if (m_UpgradeUI != null)
            {
                m_UpgradeUI.Transform.LocalPosition = Vector3.Zero;
                m_UpgradeUI.Init(m_UpgradeUILocalPos, m_UpgradeUIOffsets);
                m_UpgradeUI.onButton += OnUpgradeButton;
            }
        }
        if (m_PlayerStack != null)
        {
            m_PlayerStack.onHardCurrencyChanged += RefreshUpgrade;
            m_PlayerStack.onSoftCurrencyChanged += RefreshUpgrade;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_AdManager = AdManager.Instance;
        m_FoodStocked = m_SaveManager?.GetFoodQuantity() ?? 0;
        m_IsRVAvailable = m_AdManager?.IsRVAvailable() ?? false;
        RefreshUpgrade();
        if (m_AdManager != null) m_AdManager.onRewardedVideoAvailable += OnRewardedVideoAvailable;
    }

    protected override void OnDestroySpecific()
    {
        if (m_AdManager.IsAlive()) m_AdManager!.onRewardedVideoAvailable -= OnRewardedVideoAvailable;
        if (m_PlayerStack.IsAlive())
        {
            m_PlayerStack!.onHardCurrencyChanged -= RefreshUpgrade;
            m_PlayerStack.onSoftCurrencyChanged -= RefreshUpgrade;
        }
        if (m_UpgradeUI.IsAlive()) m_UpgradeUI!.onButton -= OnUpgradeButton;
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

    public void GiveCurrency(Currency _Currency, int _Amount)
    {
        var f = GetFoodType(_Currency.m_CurrencyData);
        if (f == null) return;
        m_FoodStocked = (int)Math.Min(m_MaxFoodAmount, m_FoodStocked + (long)_Amount * f.m_Value);
        // Saved at the hand-over: the bag already lost the units, so a quit before the landing keeps them here.
        SaveStock();
        _Currency.MoveTo(Transform.Position, OnCurrencyMoved);
        onFoodAdded?.Invoke();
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
        var ui = m_UpgradeUI.OrNull();
        if (m_UpgradeData.IsMax(GameObject)) ui?.Hide(true);
        else if (ui != null)
        {
            var need = m_UpgradeData.GetNextNeed(GameObject);
            ui.RefreshUpgrade(m_UpgradeData.GetLevel(GameObject) + 1, need.m_Data?.m_Icon, need.m_Amount,
                m_UpgradeData.CanUpgrade(GameObject), m_IsRVAvailable, c_UpgradeRV);
        }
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

    public void OnUpgradeButton()
    {
        if (m_UpgradeData == null) return;
        if (m_UpgradeData.CanUpgrade(GameObject))
        {
            m_UpgradeData.SpendCurrencyNeeds(GameObject);
            Upgrade();
            Jx.AD.OpenPlaque(c_UpgradeInterstitial);
        }
        else
        {
            m_AdManager = AdManager.Instance;
            m_AdManager?.ShowRV(c_UpgradeRV, Upgrade, null);
        }
    }

    private void Upgrade()
    {
        if (!this.IsAlive() || m_UpgradeData == null || !m_UpgradeData.IsUnlocked(GameObject) || m_UpgradeData.IsMax(GameObject)) return;
        m_UpgradeData.Upgrade(GameObject);
        if (m_UpgradeText.Length > 0 && m_UpgradeTextEffect != null) StartSequence(FloatTexts());
        RefreshUpgrade();
        m_SoundManager?.PlaySFX("LevelUpgrade", 1f);
    }

    private IEnumerator<Wait> FloatTexts()
    {
        foreach (var text in m_UpgradeText)
        {
            World.Instantiate(m_UpgradeTextEffect!, Transform.Position, Quaternion.Identity).GetComponent<TextEffect>()?.Play(text);
            yield return Wait.Seconds(0.5f);
        }
    }

    private void OnRewardedVideoAvailable(bool _Available)
    {
        m_IsRVAvailable = _Available;
        RefreshUpgrade();
    }

    // ---------- zone ----------

    public bool IsActive(int _Index) => GameObject.ActiveInHierarchy;

    public bool IsSafeZone(int _Index) => false;

    public void OnStopInside(int _Index) { }

    public void OnEnter(int _Index)
    {
        if (m_UpgradeData == null || m_UpgradeData.IsMax(GameObject)) return;
        if (Jx.AD.IsVideoReady(c_UpgradeRV, null, true) || m_UpgradeData.CanUpgrade(GameObject)) m_UpgradeUI.OrNull()?.Show(false);
    }

    public void OnExit(int _Index) => m_UpgradeUI.OrNull()?.Hide(false);
}
