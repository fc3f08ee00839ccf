/*
 * Works as a two-state machine driven by OnUpdate: while idle, TryStartConversion looks for a
 * reason to begin, and while m_IsGenerating is set, Convert counts m_Time up to the period.
 * Halfway through, Convert starts TravelAnimation, which is only for show and moves no stock.
 * ComputePeriod writes m_RGenDuration, which production and animation both read each frame.
 * OnCreate must build the two offers before OnStart reads the unlock state and refreshes them;
 * Validate does the same refresh when the repair completes during play.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A converter: once revived and repaired, it turns the units dropped into its input holders into one unit of
/// its product in its output holder, one production period per unit. The inputs are checked when a conversion
/// starts and taken when it ends. Levels from its table raise capacity and speed; a rewarded video buys a level
/// or a timed speed bonus that also fills every input.
/// </summary>
public sealed partial class Converter : Revivable_Repairable, ITriggerHandler
{
    public const string c_UpgradeRV = "buff_mfzs";
    public const string c_ReadyRV = "level_mfzs";
    public const string c_UnlockPopUp = "UnlockedConverter";
    public const string c_ButtonLogLine = "=======================>>>>>>>>>>>>>>>>>>>";
    public const string c_PermaBonusSpeed = "PermaBonus_ConverterSpeedMultiplier";
    public const string c_PermaBonusCapacity = "PermaBonus_ConverterCapacity";

    [Serialized] private Vector3 m_AnimationRotation;
    [Serialized] private Vector3 m_AnimationScale = Vector3.One;
    [Serialized] private Transform? m_AnimationStartingPoint;
    [Serialized] private Transform? m_AnimationEndingPoint;
    [Serialized] private AnimationCurve? m_AnimationCurve;
    /// <summary>
    /// Share of the travel after which the product starts to shrink, from 0 to 1.
    /// </summary>
    [Serialized] private float m_AnimationScaleDownPercent = 0.8f;
    [Serialized] private List<Need> m_Needs = new();
    [Serialized] private HoldCurrencies_Pickable? m_TargetZone;
    [Serialized] private Transform? m_CurrencyContainer;
    [Serialized] private Template? m_UpgradeTextEffect;
    [Serialized] private Template? m_WorldUpgradeUIPrefab;
    [Serialized] private Vector3 m_WorldUpgradeUILocalPos;
    [Serialized] private Vector2 m_WorldUpgradeUIOffsets;
    /// <summary>The speed-bonus button; its root carries a <see cref="WorldButtonUI"/>.</summary>
    [Serialized] private Template? m_SpeedBonusUIPrefab;
    [Serialized] private Vector3 m_SpeedBonusUILocalPos;
    [Serialized] private Vector2 m_SpeedBonusUIOffsets;
    [Serialized] private LevelUpgradeData? m_UpgradeData;
    [Serialized] private string[] m_UpgradeText = Array.Empty<string>();
    [Serialized] private string m_SpeedBonusDesc = "";
    [Serialized] private float m_SpeedBonusDuration = 60f;
    /// <summary>
    /// Divides the period while the bonus runs; zero or less leaves the period as it is.
    /// </summary>
    [Serialized] private float m_SpeedBonusFactor = 2f;
    [Serialized] private float m_GenDuration = 5f;
    [Serialized] private float m_ContainerRotSpeed = 90f;

    private IAPManager? m_IAPManager;
    private UpgradeOffer? m_Offer;
    private SpeedBonusOffer? m_SpeedBonus;
    private BonusManager? m_BonusManager;
    private AdManager? m_AdManager;
    private float m_PermaBonusSpeedMultiplierFactor = 1f;
    private int m_PermaBonusCapacityOffset;
    /// <summary>
    /// Added to the table's capacity in RefreshUpgrade, together with the permanent bonus offset.
    /// </summary>
    private int m_MachineCapacityOffset;
    private bool m_IsGenerating;
    private float m_RGenDuration;
    private float m_Time;
    private bool m_IsUnlocked;
    /// <summary>
    /// Doubles as the flag that an animation is running, so TravelAnimation has to clear it when it
    /// ends.
    /// </summary>
    private SequenceHandle? m_AnimationSequence;
    private GameObject? m_AnimatedCurrency;

    public IReadOnlyList<Need> Needs => m_Needs;
    public HoldCurrencies_Pickable? TargetZone => m_TargetZone;
    public LevelUpgradeData? UpgradeData => m_UpgradeData;
    public WorldUpgradeUI? UpgradeUI => m_Offer?.Button;
    public WorldBonusUI? SpeedBonusUI => m_SpeedBonus?.Widget;
    public int Level => m_UpgradeData?.GetLevel(GameObject) ?? 0;
    public bool IsUnlocked => m_IsUnlocked;
    public bool IsGenerating => m_IsGenerating;
    /// <summary>The production period in force, in seconds.</summary>
    public float Period => m_RGenDuration;
    public float ConversionTime => m_Time;
    public bool IsSpeedBonusActivated => m_SpeedBonus?.IsActive ?? false;
    public float SpeedBonusRemTime => m_SpeedBonus?.RemainingTime ?? 0f;
    /// <summary>The travelling product while its animation runs.</summary>
    public GameObject? AnimatedCurrency => m_AnimationSequence != null ? m_AnimatedCurrency.OrNull() : null;
    public string SpeedBonusDesc => m_SpeedBonusDesc;
    public string SpeedBonusDurationText => SpeedBonusOffer.DurationTextOf(m_SpeedBonusDuration);
    /// <summary>The bonus widget's countdown: whole seconds left, rounded up.</summary>
    public string SpeedBonusRemText => m_SpeedBonus?.RemainingText ?? "0s";
    public float SpeedBonusProgress => m_SpeedBonus?.Progress ?? 0f;

    private CurrencyData? Product => m_TargetZone?.GetCurrencyHolded();

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        base.OnCreate();
        var save = m_SaveManager;
        m_PermaBonusSpeedMultiplierFactor = save?.GetConverterSpeedMultiplier() ?? 1f;
        m_PermaBonusCapacityOffset = save?.GetConverterCapacityOffset() ?? 0;
        m_MachineCapacityOffset = save?.GetMachineCapacityOffset() ?? 0;
        // The unlock state is not read yet and no bonus offer exists, so this gives m_GenDuration
        // times the permanent multiplier; RefreshUpgrade replaces it once the converter is
        // unlocked.
        ComputePeriod();

        // A display copy for the spinning container; SetPassive keeps it from being picked up or
        // timing out.
        if (Product?.m_Prefab != null && m_CurrencyContainer != null)
        {
            var model = World.Instantiate(Product.m_Prefab, m_CurrencyContainer);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
            model.GetComponent<Currency>()?.SetPassive();
        }
        m_Offer = new UpgradeOffer(this, m_UpgradeData, c_UpgradeRV)
        {
            Refresh = RefreshUpgrade,
            RefreshBonus = RefreshBonus,
            MachineCapacityPackBought = () => m_MachineCapacityOffset = m_SaveManager?.GetMachineCapacityOffset() ?? 0,
            PermaBonusActivated = OnPermaBonusActivated,
            // A converter's level-up plays no interstitial; its button keeps its trace in the log.
            PlaysInterstitial = false,
            ButtonLogLine = c_ButtonLogLine,
            TextEffect = m_UpgradeTextEffect,
            Texts = m_UpgradeText,
        };
        m_Offer.Create(m_WorldUpgradeUIPrefab)?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets);
        // The availability test is a lambda, so it asks m_Offer at the time of the call and
        // answers false if there is none.
        m_SpeedBonus = new SpeedBonusOffer(this, m_SpeedBonusDuration, c_UpgradeRV, () => m_Offer?.IsRVAvailable ?? false)
        {
            Activated = OnSpeedBonusActivated,
            Ended = OnSpeedBonusEnded,
            ButtonLogLine = c_ButtonLogLine,
        };
        m_SpeedBonus.Create(m_SpeedBonusUIPrefab, m_SpeedBonusDesc);

        m_IAPManager = IAPManager.Instance;
        m_BonusManager = BonusManager.Instance;
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_AdManager = AdManager.Instance;
        // Has to come before RefreshUpgrade, which returns at once while this is false.
        m_IsUnlocked = m_UpgradeData != null && m_UpgradeData.IsUnlocked(GameObject);
        m_Offer?.Start();
        RefreshUpgrade();
        RefreshBonus();
        // Runs after RefreshUpgrade, which may also place this widget, so the bonus widget's own
        // position is applied last at start.
        SpeedBonusUI?.Init(m_SpeedBonusUILocalPos, m_SpeedBonusUIOffsets);
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (m_CurrencyContainer != null)
        {
            // Scaled by the frame time: at 90 degrees per second, a frame of 0.02 s turns it 1.8
            // degrees. It spins even before the repair.
            var spin = MathX.Euler(new Vector3(0f, m_ContainerRotSpeed * dt, 0f));
            m_CurrencyContainer.LocalRotation = m_CurrencyContainer.LocalRotation * spin;
        }
        if (!m_IsRepaired) return;
        m_SpeedBonus?.Tick(dt);
        // A conversion that starts in this frame gets its first time in the next one.
        if (m_IsGenerating) Convert(dt);
        else TryStartConversion();
    }

    // ---------- repair ----------

    public override void RefreshState()
    {
        base.RefreshState();
        SetHoldersEnabled(m_IsRepaired);
    }

    public override void Validate()
    {
        base.Validate();
        SetHoldersEnabled(true);
        m_IAPManager?.SetPendingIAPPopUp(c_UnlockPopUp);
        m_BonusManager?.MachineBuildOrCollectedFrom(Transform.Position);
        // The table is unlocked and the flag set before RefreshUpgrade, which needs both to apply
        // the level's capacity and period.
        m_UpgradeData?.Unlock(GameObject);
        m_IsUnlocked = true;
        RefreshUpgrade();
        m_Offer?.ShowIfInside(m_SpeedBonus);
    }

    private void SetHoldersEnabled(bool _Enabled)
    {
        m_TargetZone.OrNull()?.SetEnabled(_Enabled);
        foreach (var need in m_Needs) need.m_HoldCurrencies.OrNull()?.SetEnabled(_Enabled);
    }

    // ---------- production ----------

    /// <summary>Base period (the table's once unlocked) × the permanent multiplier, ÷ the bonus factor while it runs.</summary>
    private void ComputePeriod()
    {
        float period = m_IsUnlocked && m_UpgradeData != null
            ? m_UpgradeData.GetValue(LevelUpgrade.MACHINE_FREQUENCY, GameObject)
            : m_GenDuration;
        period *= m_PermaBonusSpeedMultiplierFactor;
        // With a base of 5 s, a multiplier of 1 and a factor of 2, the period becomes 2.5 s.
        if (IsSpeedBonusActivated && m_SpeedBonusFactor > 0f) period /= m_SpeedBonusFactor;
        m_RGenDuration = period;
    }

    private void TryStartConversion()
    {
        if (m_TargetZone == null || m_TargetZone.IsFull()) return;
        // One missing holder or one short input blocks the start. A need of 3 with 2 units in
        // stock waits, and nothing is taken from the other inputs.
        foreach (var need in m_Needs)
            if (need.m_HoldCurrencies == null || need.m_HoldCurrencies.GetQuantity() < need.m_Count) return;
        // The loop above has proved that each holder is there.
        foreach (var need in m_Needs) need.m_HoldCurrencies!.UpdateVisualCount();
        m_IsGenerating = true;
        m_Time = 0f;
    }

    private void Convert(float _DeltaTime)
    {
        m_Time += _DeltaTime;
        // Read each frame, so a bonus takes effect in mid-conversion: at 3 s of a 5 s period,
        // halving it to 2.5 s ends the conversion on this step.
        float period = m_RGenDuration;
        m_TargetZone.OrNull()?.SetFillAmount(period > 0f ? Math.Clamp(m_Time / period, 0f, 1f) : 1f);
        // An animation still running from the previous conversion holds back the next one until
        // its handle is cleared.
        if (m_AnimationSequence == null && m_Time >= period * 0.5f) m_AnimationSequence = StartSequence(TravelAnimation());
        // Time beyond the period is dropped, since the next start sets m_Time back to zero. A
        // period of zero finishes on the first step.
        if (m_Time < period) return;
        m_IsGenerating = false;
        // Inputs are paid only now, so a conversion cut short before this point has used up
        // nothing.
        foreach (var need in m_Needs) need.m_HoldCurrencies.OrNull()?.TookCurrency(need.m_Count, true);
        m_TargetZone.OrNull()?.AddCurrency(1, true);
    }

    /// <summary>The product travels through the machine over the second half of a conversion, shrinking at the end.</summary>
    private IEnumerator<Wait> TravelAnimation()
    {
        var prefab = Product?.m_Prefab;
        if (prefab == null)
        {
            m_AnimationSequence = null;
            yield break;
        }
        var go = World.Instantiate(prefab, Transform);
        go.GetComponent<Currency>()?.SetPassive();
        go.Transform.LocalScale = m_AnimationScale;
        go.Transform.LocalRotation = MathX.Euler(m_AnimationRotation);
        m_AnimatedCurrency = go;
        float t = 0f, p = m_AnimationScaleDownPercent;
        while (t < 1f)
        {
            // Follows changes of the period during the flight. With a period of 5 s, half is 2.5 s
            // and a frame of 0.02 s adds 0.008 to t.
            float half = m_RGenDuration * 0.5f;
            t += half > 0f ? Time.DeltaTime / half : 1f;
            // If the copy was destroyed elsewhere, the loop still counts to its end so that the
            // cleanup below runs.
            if (go.IsAlive())
            {
                // A missing end point falls back to the converter's own position.
                var from = m_AnimationStartingPoint.IsAlive() ? m_AnimationStartingPoint!.Position : Transform.Position;
                var to = m_AnimationEndingPoint.IsAlive() ? m_AnimationEndingPoint!.Position : Transform.Position;
                float k = MathX.Clamp01(m_AnimationCurve != null ? m_AnimationCurve.Evaluate(t) : t);
                go.Transform.Position = from + (to - from) * k;
                if (t > p)
                {
                    // With p at 0.8, t at 0.9 gives s = 0.5, half the full scale, and t at 1 gives
                    // zero. The test on p avoids a division by zero.
                    float s = p < 1f ? MathX.Clamp01((t - p) / (1f - p)) : 1f;
                    go.Transform.LocalScale = m_AnimationScale * (1f - s);
                }
            }
            yield return Wait.NextFrame;
        }
        if (go.IsAlive()) World.Destroy(go);
        m_AnimatedCurrency = null;
        // Clearing the handle lets Convert start the next animation.
        m_AnimationSequence = null;
    }
}
