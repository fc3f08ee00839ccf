using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// An extractor: once its ground is revived and its unlock price paid, it makes one unit of its currency per
/// period into a store the player empties by standing in its zone. It also earns while the game is closed (one
/// unit per <see cref="c_OfflineEarningsFactor"/> periods; six hours away fill it). Levels from its table raise
/// speed and capacity; a rewarded video buys a level or a timed speed bonus.
/// </summary>
public sealed partial class GenerateCurrency : Behaviour, ICollectCurrency, ITriggerHandler
{
    public const float c_OfflineEarningsFactor = 50f;
    public const string c_UnlockPopUp = "UnlockedExtractor";
    public const string c_UpgradeRV = "buff_mfzs";
    public const string c_ReadyRV = "level_mfzs";
    public const string c_UpgradeInterstitial = "extra_fail";
    private const string c_CollectLayer = "CollectCurrency";

    public delegate void OnUpgrade();
    public delegate void OnPickCurrency();

    public event OnUpgrade? onUpgrade;
    public event OnPickCurrency? onPickCurrency;

    [Serialized] private Revivable? m_Revivable;
    [Serialized] private CurrencyData? m_CurrencyData;
    [Serialized] private NeedCurrency? m_NeedCurrency;
    [Serialized] private Extractor? m_Extractor;
    [Serialized] private Template? m_GenerateCurrencyUIPrefab;
    [Serialized] private Template? m_WorldUpgradeUIPrefab;
    [Serialized] private Template? m_SpeedBonusUIPrefab;
    [Serialized] private Template? m_DisplayNeedCompletionZonePrefab;
    [Serialized] private Template? m_UpgradeTextEffect;
    [Serialized] private Vector3 m_GenerateCurrencyUILocalPos;
    [Serialized] private Vector2 m_GenerateCurrencyUIOffsets;
    [Serialized] private Vector3 m_WorldUpgradeUILocalPos;
    [Serialized] private Vector2 m_WorldUpgradeUIOffsets;
    [Serialized] private float m_SpeedBonusUIOffset;
    [Serialized] private string[] m_UpgradeText = Array.Empty<string>();
    [Serialized] private LevelUpgradeData? m_UpgradeData;
    [Serialized] private string m_SpeedBonusDesc = "";
    [Serialized] private float m_SpeedBonusDuration = 60f;
    [Serialized] private float m_SpeedBonusFactor = 2f;

    private bool m_IsUnlocked;
    private bool m_IsGenerating;
    private bool m_IsFull;
    private float m_Time;
    private IAPManager? m_IAPManager;
    private BonusManager? m_BonusManager;
    private SaveManager? m_SaveManager;
    private SoundManager? m_SoundManager;
    private AdManager? m_AdManager;
    private GenerateCurrencyUI? m_GenerateCurrencyUI;
    private UpgradeOffer? m_Offer;
    private SpeedBonusOffer? m_SpeedBonus;
    private float m_Frequency;
    private float m_PermaBonusFrequencyFactor = 1f;
    private int m_Count;
    private int m_MaxCapacity;
    private int m_MachineCapacityBonus;
    private int m_PermaBonusCapacityOffset;
    private GoalUnlockCondition? m_GoalUnlockCondition;
    private DisplayNeedCompletion? m_DisplayNeedCompletionZone;
    private bool m_IsCurrentGoal;

    public CurrencyData? CurrencyData => m_CurrencyData;
    public LevelUpgradeData? UpgradeData => m_UpgradeData;
    public NeedCurrency? Price => m_NeedCurrency;

    /// <summary>The revivable object the machine belongs to.</summary>
    public Revivable? Revivable => m_Revivable.OrNull();
    public int Count => m_Count;
    public int MaxCapacity => m_MaxCapacity;
    public float Frequency => m_Frequency;
    public bool IsUnlocked => m_IsUnlocked;
    public bool IsFull => m_IsFull;
    public bool IsSpeedBonusActivated => m_SpeedBonus?.IsActive ?? false;
    public float SpeedBonusRemTime => m_SpeedBonus?.RemainingTime ?? 0f;
    public GenerateCurrencyUI? CounterUI => m_GenerateCurrencyUI.OrNull();
    public WorldUpgradeUI? UpgradeUI => m_Offer?.Button;
    public WorldBonusUI? SpeedBonusUI => m_SpeedBonus?.Widget;
    public DisplayNeedCompletion? DisplayNeedCompletionZone => m_DisplayNeedCompletionZone.OrNull();
    public int Level => m_UpgradeData?.GetLevel(GameObject) ?? 0;
    /// <summary>The save key of the store: the table's key + "_CurrencyQuantity" + "_" + this object's name.</summary>
    private string StoreKey => m_UpgradeData?.m_SaveKey ?? "";
    private float Now => Time.TimeSinceStart;

    public float SpeedBonusUIOffset => m_SpeedBonusUIOffset;
    public string SpeedBonusDesc => m_SpeedBonusDesc;
    /// <summary>The bonus widget's duration line.</summary>
    public string SpeedBonusDurationText => SpeedBonusOffer.DurationTextOf(m_SpeedBonusDuration);

    public bool IsGenerating() => m_IsGenerating;

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        base.OnCreate();
        m_IAPManager = IAPManager.Instance;
        m_BonusManager = BonusManager.Instance;
        m_SaveManager = SaveManager.Instance;
        m_SoundManager = SoundManager.Instance;
        m_GoalUnlockCondition = GetComponent<GoalUnlockCondition>();

        m_PermaBonusFrequencyFactor = m_SaveManager?.GetExtractorFrequencyMultiplier() ?? 1f;
        m_PermaBonusCapacityOffset = m_SaveManager?.GetExtractorCapacityOffset() ?? 0;
        m_MachineCapacityBonus = m_SaveManager?.GetMachineCapacityOffset() ?? 0;

        m_GenerateCurrencyUI = UpgradeOffer.CreateWidget<GenerateCurrencyUI>(m_GenerateCurrencyUIPrefab, Transform);
        if (m_GenerateCurrencyUI != null)
        {
            m_GenerateCurrencyUI.Init(m_GenerateCurrencyUILocalPos, m_GenerateCurrencyUIOffsets);
            m_GenerateCurrencyUI.InitCurrency(m_CurrencyData);
            m_GenerateCurrencyUI.SetCurrency(0, 0);
            m_GenerateCurrencyUI.SetEnabled(false);
        }
        m_Offer = new UpgradeOffer(this, m_UpgradeData, c_UpgradeRV)
        {
            Refresh = RefreshUpgrade,
            RefreshBonus = RefreshBonus,
            Upgraded = OnUpgraded,
            MachineCapacityPackBought = () => m_MachineCapacityBonus = m_SaveManager?.GetMachineCapacityOffset() ?? 0,
            PermaBonusActivated = OnPermaBonusActivated,
            TextEffect = m_UpgradeTextEffect,
            Texts = m_UpgradeText,
        };
        m_Offer.Create(m_WorldUpgradeUIPrefab)?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets);

        m_SpeedBonus = new SpeedBonusOffer(this, m_SpeedBonusDuration, c_UpgradeRV, () => m_Offer?.IsRVAvailable ?? false)
        {
            // Golden while the bonus runs; the full colour still wins while the store is full.
            Activated = () => m_GenerateCurrencyUI.OrNull()?.RefreshFillColor(m_IsFull, true),
            Ended = () => m_GenerateCurrencyUI.OrNull()?.RefreshFillColor(false, false),
        };
        m_SpeedBonus.Create(m_SpeedBonusUIPrefab, m_SpeedBonusDesc);

        m_NeedCurrency?.SetEnabled(false);

        Listen(m_Revivable, r => r.onRevived += OnRevived, r => r.onRevived -= OnRevived);
        Listen(m_NeedCurrency, p => p.onValidated += OnNeedValidated, p => p.onValidated -= OnNeedValidated);
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_AdManager = AdManager.Instance;
        m_IsUnlocked = m_UpgradeData != null && m_UpgradeData.IsUnlocked(GameObject);
        m_Extractor?.SetLevel(Level, true);
        m_Count = m_SaveManager?.GetObjectCurrencyQuantity(StoreKey, GameObject) ?? 0;
        m_Offer?.Start();
        RefreshUpgrade();
        RefreshBonus();
        if (m_IsUnlocked) AddOfflineEarnings();
        else CreateRingIfNeeded();
        ShowCount();
    }

    protected override void OnUpdate()
    {
        if (m_IsGenerating) Produce();
    }

    // ---------- production ----------

    private void Produce()
    {
        var ui = m_GenerateCurrencyUI.OrNull();
        if (m_IsFull)
        {
            // A full store stands still, the bonus countdown included.
            if (m_Count >= m_MaxCapacity) return;
            m_IsFull = false;
            m_Time = Now;
            ui?.RefreshFillColor(false, IsSpeedBonusActivated);
        }
        m_SpeedBonus?.Tick(Time.DeltaTime);
        float period = IsSpeedBonusActivated && m_SpeedBonusFactor > 0f ? m_Frequency / m_SpeedBonusFactor : m_Frequency;
        if (m_Count >= m_MaxCapacity)
        {
            m_IsFull = true;
            ui?.SetFillAmount(1f);
            ui?.RefreshFillColor(true, IsSpeedBonusActivated);
            return;
        }
        float t = period > 0f ? (Now - m_Time) / period : 1f;
        ui?.SetFillAmount(Math.Clamp(t, 0f, 1f));
        if (t < 1f) return;
        // One unit per frame at most; the time beyond the period is dropped.
        m_Time = Now;
        m_Count++;
        SaveStore();
        ShowCount();
    }

    /// <summary>
    /// What the machine made while the game was closed: one unit per 50 periods of the time away, and a full
    /// store after six hours. A clock moved back counts as no time away.
    /// </summary>
    private void AddOfflineEarnings()
    {
        if (m_SaveManager == null) return;
        var span = UtcMoments.Since(m_SaveManager.GetLastDateTime(), World.Clock);
        m_Count = OfflineCount(span, m_Count, m_MaxCapacity, m_Frequency);
    }

    /// <summary>The store after an absence; a tiny period fills it rather than wrapping round to nothing.</summary>
    public static int OfflineCount(TimeSpan _Away, int _Count, int _MaxCapacity, float _Frequency)
    {
        int capacity = Math.Max(0, _MaxCapacity);
        // No time away (or a clock moved back) makes nothing, and takes nothing from the store either.
        if (_Away <= TimeSpan.Zero) return Math.Clamp(_Count, 0, capacity);
        if (_Away.TotalHours >= 6.0) return capacity;
        double a = Math.Floor((float)_Away.TotalSeconds / c_OfflineEarningsFactor);
        // A table without a period makes nothing offline rather than an undefined amount.
        double b = _Frequency > 0f && !float.IsNaN(_Frequency) ? Math.Floor(a / _Frequency) : 0.0;
        return (int)Math.Clamp(_Count + Math.Min(b, capacity), 0.0, capacity);
    }

    private void SaveStore() => m_SaveManager?.SaveObjectCurrencyQuantity(StoreKey, GameObject, m_Count);

    private void ShowCount() => m_GenerateCurrencyUI.OrNull()?.SetCurrency(m_Count, m_MaxCapacity);

    // ---------- ICollectCurrency ----------

    public bool HasCurrency() => m_Count > 0;

    public Currency? PickCurrency()
    {
        if (m_Count <= 0 || m_CurrencyData?.m_Prefab == null) return null;
        m_Count--;
        var currency = World.Instantiate(m_CurrencyData.m_Prefab, Transform.Position, Quaternion.Identity).GetComponent<Currency>();
        currency?.SetPassive();
        ShowCount();
        SaveStore();
        onPickCurrency?.Invoke();
        m_BonusManager?.MachineBuildOrCollectedFrom(Transform.Position);
        return currency;
    }
}
