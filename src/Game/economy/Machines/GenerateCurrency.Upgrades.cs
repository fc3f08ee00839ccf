using System.Numerics;
using Engine;

namespace Game;

// Unlocking, levels, the speed bonus and the zone of an extractor.
public sealed partial class GenerateCurrency
{
    // ---------- revival and unlock ----------

    private void OnRevived(bool _Revive, bool _Immediate)
    {
        m_Extractor?.Revive(_Immediate);
        m_IsGenerating = m_UpgradeData != null && m_UpgradeData.IsUnlocked(GameObject);
        if (!m_IsGenerating && CheckGoalCondition()) m_NeedCurrency?.SetEnabled(true);
        CreateRingIfNeeded();
        SetGenerating(m_IsGenerating, _Immediate);
    }

    /// <summary>The ground ring of the unlock price, once the ground is alive and while the price is unpaid.</summary>
    private void CreateRingIfNeeded()
    {
        if (!DVR.ENABLE_BUSY_BUFFER_ZONES || m_DisplayNeedCompletionZone.IsAlive() || m_DisplayNeedCompletionZonePrefab == null) return;
        if (m_Revivable == null || !m_Revivable.IsRevived() || m_NeedCurrency == null || m_NeedCurrency.IsValidated()) return;
        var ring = World.Instantiate(m_DisplayNeedCompletionZonePrefab, Transform).GetComponent<DisplayNeedCompletion>();
        if (ring == null) return;
        m_DisplayNeedCompletionZone = ring;
        ring.Init(m_NeedCurrency, true);
        ring.SetIsCurrentGoal(m_IsCurrentGoal);
    }

    /// <summary>While linear progression is on, a gated machine opens its price only when its mission starts.</summary>
    public bool CheckGoalCondition()
    {
        if (!DVR.LINEAR_PROGRESSION_ON_OFF || m_GoalUnlockCondition == null || m_GoalUnlockCondition.CanUnlock()) return true;
        m_GoalUnlockCondition.RegisterUnlockCallback(OnUnlockCondition);
        return false;
    }

    public void OnUnlockCondition() => m_NeedCurrency?.SetEnabled(true);

    public void SetCurrentGoal(bool _IsCurrentGoal)
    {
        m_IsCurrentGoal = _IsCurrentGoal;
        m_DisplayNeedCompletionZone.OrNull()?.SetIsCurrentGoal(_IsCurrentGoal);
    }

    private void SetGenerating(bool _Generate, bool _Immediate)
    {
        m_IsGenerating = _Generate;
        if (!_Generate) return;
        m_Time = Now;
        if (m_Extractor != null)
        {
            m_Extractor.GameObject.SetActive(true);
            m_Extractor.PlayUnlock(_Immediate);
        }
        GameObject.LayerName = c_CollectLayer;
        RefreshUpgrade();
        ShowCount();
        m_GenerateCurrencyUI.OrNull()?.SetEnabled(true);
    }

    private void OnNeedValidated()
    {
        m_IsUnlocked = true;
        m_UpgradeData?.Unlock(GameObject);
        m_BonusManager?.MachineBuildOrCollectedFrom(Transform.Position);
        SetGenerating(true, false);
        m_DisplayNeedCompletionZone.OrNull()?.NeedCompleted();
        m_IAPManager?.SetPendingIAPPopUp(c_UnlockPopUp);
        m_Offer?.ShowIfInside(m_SpeedBonus);
    }

    // ---------- levels ----------

    /// <summary>Capacity and period from the table at the current level, plus the bonuses; redraws the button.</summary>
    private void RefreshUpgrade()
    {
        if (!m_IsUnlocked || m_UpgradeData == null) return;
        m_MaxCapacity = m_PermaBonusCapacityOffset + m_MachineCapacityBonus
            + (int)m_UpgradeData.GetValue(LevelUpgrade.MACHINE_SPOTS, GameObject);
        m_Frequency = m_UpgradeData.GetValue(LevelUpgrade.MACHINE_FREQUENCY, GameObject) * m_PermaBonusFrequencyFactor;
        ShowCount();
        var bonus = SpeedBonusUI;
        // At the last level the bonus widget takes the upgrade button's place; otherwise it stands above it.
        if (m_Offer?.RedrawButton() != true) bonus?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets);
        else bonus?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets + new Vector2(0f, m_SpeedBonusUIOffset));
    }

    private void RefreshBonus() => m_SpeedBonus?.Refresh();

    /// <summary>Pays with money when the player can (then an interstitial), else offers a rewarded video.</summary>
    public void OnUpgradeButton() => m_Offer?.OnButton();

    private void OnUpgraded()
    {
        onUpgrade?.Invoke();
        RefreshUpgrade();
        m_Extractor?.SetLevel(Level, false);
        ShowCount();
    }

    // ---------- speed bonus ----------

    /// <summary>A rewarded video buys a timed speed-up of the period.</summary>
    public void OnSpeedBonusButton() => m_SpeedBonus?.OnButton();

    // ---------- other events ----------

    private bool OnPermaBonusActivated(string _BonusKey)
    {
        switch (_BonusKey)
        {
            case "PermaBonus_ExtractorFrequency":
                m_PermaBonusFrequencyFactor = m_SaveManager?.GetExtractorFrequencyMultiplier() ?? 1f;
                return true;
            case "PermaBonus_ExtractorCapacity":
                m_PermaBonusCapacityOffset = m_SaveManager?.GetExtractorCapacityOffset() ?? 0;
                return true;
            default:
                return false;
        }
    }

    // ---------- zone ----------

    public bool IsActive(int _Index) => GameObject.ActiveInHierarchy;

    public void OnEnter(int _Index) => m_Offer?.Enter(m_IsGenerating, m_SpeedBonus);

    public void OnExit(int _Index) => m_Offer?.Exit(m_SpeedBonus);
}
