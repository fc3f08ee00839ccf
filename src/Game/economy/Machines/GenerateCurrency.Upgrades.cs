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
        if (m_IsInUITrigger) ShowWidgets();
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
        var ui = m_WorldUpgradeUI.OrNull();
        var bonus = m_SpeedBonusUI.OrNull();
        if (m_UpgradeData.IsMax(GameObject))
        {
            ui?.Hide(true);
            // The bonus widget takes the upgrade button's place.
            bonus?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets);
            return;
        }
        var need = m_UpgradeData.GetNextNeed(GameObject);
        ui?.RefreshUpgrade(Level + 1, need.m_Data?.m_Icon, need.m_Amount, m_UpgradeData.CanUpgrade(GameObject), m_IsRVAvailable, c_UpgradeRV);
        bonus?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets + new Vector2(0f, m_SpeedBonusUIOffset));
    }

    /// <summary>While a speed bonus runs the widget shows the time left; otherwise it offers the video.</summary>
    private void RefreshBonus()
    {
        var bonus = m_SpeedBonusUI.OrNull();
        if (bonus == null) return;
        if (m_IsSpeedBonusActivated)
        {
            float fill = m_SpeedBonusDuration > 0f ? m_SpeedBonusRemTime / m_SpeedBonusDuration : 0f;
            bonus.RefreshBonus(fill, ((int)MathF.Ceiling(m_SpeedBonusRemTime)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "s");
        }
        else
        {
            bonus.RefreshRV(false, m_IsRVAvailable, c_UpgradeRV);
        }
    }

    /// <summary>Pays with money when the player can (then an interstitial), else offers a rewarded video.</summary>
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
        if (!this.IsAlive() || m_UpgradeData == null || !m_UpgradeData.IsUnlocked(GameObject)) return;
        // A video watched after the last money purchase must not raise the level past the table.
        if (m_UpgradeData.IsMax(GameObject)) return;
        m_UpgradeData.Upgrade(GameObject);
        onUpgrade?.Invoke();
        RefreshUpgrade();
        m_Extractor?.SetLevel(Level, false);
        ShowCount();
        if (m_UpgradeText.Length > 0 && m_UpgradeTextEffect != null) StartSequence(FloatTexts());
        m_SoundManager?.PlaySFX("LevelUpgrade", 1f);
    }

    private IEnumerator<Wait> FloatTexts()
    {
        foreach (var text in m_UpgradeText)
        {
            var effect = World.Instantiate(m_UpgradeTextEffect!, Transform.Position, Quaternion.Identity).GetComponent<TextEffect>();
            effect?.Play(text);
            yield return Wait.Seconds(0.5f);
        }
    }

    // ---------- speed bonus ----------

    /// <summary>A rewarded video buys a timed speed-up of the period.</summary>
    public void OnSpeedBonusButton()
    {
        m_AdManager = AdManager.Instance;
        m_AdManager?.ShowRV(c_UpgradeRV, ActivateSpeedBonus, null);
    }

    private void ActivateSpeedBonus()
    {
        if (!this.IsAlive()) return;
        m_IsSpeedBonusActivated = true;
        m_SpeedBonusRemTime = m_SpeedBonusDuration;
        m_GenerateCurrencyUI.OrNull()?.RefreshFillColor(m_IsFull, true);
        m_SpeedBonusUI.OrNull()?.EnableBonusContainer();
        RefreshBonus();
    }

    // ---------- other events ----------

    private void OnPermaBonusActivated(PermaBonusData _PermaBonusData)
    {
        switch (_PermaBonusData.m_BonusKey)
        {
            case "PermaBonus_ExtractorFrequency":
                m_PermaBonusFrequencyFactor = m_SaveManager?.GetExtractorFrequencyMultiplier() ?? 1f;
                break;
            case "PermaBonus_ExtractorCapacity":
                m_PermaBonusCapacityOffset = m_SaveManager?.GetExtractorCapacityOffset() ?? 0;
                break;
            default:
                return;
        }
        RefreshUpgrade();
    }

    private void OnPackBought(IAPData _Pack)
    {
        if (_Pack is not IAPData_Bonus_MachineCapacity && !_Pack.GivesMachineCapacity()) return;
        m_MachineCapacityBonus = m_SaveManager?.GetMachineCapacityOffset() ?? 0;
        RefreshUpgrade();
    }

    private void OnHardCurrencyChanged()
    {
        RefreshUpgrade();
        RefreshBonus();
    }

    private void OnSoftCurrencyChanged() => RefreshUpgrade();

    private void OnRewardedVideoAvailable(bool _Available)
    {
        m_IsRVAvailable = _Available;
        RefreshUpgrade();
        RefreshBonus();
    }

    // ---------- zone ----------

    public bool IsActive(int _Index) => GameObject.ActiveInHierarchy;

    public bool IsSafeZone(int _Index) => false;

    public void OnStopInside(int _Index) { }

    public void OnEnter(int _Index)
    {
        m_IsInUITrigger = true;
        if (m_IsGenerating) ShowWidgets();
    }

    public void OnExit(int _Index)
    {
        m_IsInUITrigger = false;
        m_WorldUpgradeUI.OrNull()?.Hide(false);
        m_SpeedBonusUI.OrNull()?.Hide(false);
    }

    private void ShowWidgets()
    {
        m_SpeedBonusUI.OrNull()?.Show(false);
        if (m_UpgradeData == null || m_UpgradeData.IsMax(GameObject)) return;
        // Readiness of the placement the button plays, not of another one.
        if (Jx.AD.IsVideoReady(c_UpgradeRV, null, true) || m_UpgradeData.CanUpgrade(GameObject))
            m_WorldUpgradeUI.OrNull()?.Show(false);
    }
}
