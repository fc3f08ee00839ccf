using System.Numerics;
using Engine;

namespace Game;

// Levels, the speed bonus, outside events and the zone of a converter.
public sealed partial class Converter
{
    // ---------- levels ----------

    /// <summary>Capacity and period from the table at the current level plus the bonuses; redraws the widgets.</summary>
    private void RefreshUpgrade()
    {
        if (!m_IsUnlocked || m_UpgradeData == null) return;
        int capacity = m_PermaBonusCapacityOffset + m_MachineCapacityOffset
            + (int)m_UpgradeData.GetValue(LevelUpgrade.MACHINE_SPOTS, GameObject);
        ComputePeriod();
        foreach (var need in m_Needs)
        {
            if (need.m_HoldCurrencies.OrNull() is not { } holder) continue;
            holder.SetMaxCapacity(capacity);
            holder.SetCurrencyCount();
        }
        if (m_TargetZone.OrNull() is { } output)
        {
            output.SetMaxCapacity(capacity);
            output.SetCurrencyCount();
        }
        var ui = m_WorldUpgradeUI.OrNull();
        if (m_UpgradeData.IsMax(GameObject))
        {
            ui?.Hide(true);
            m_SpeedBonusUI.OrNull()?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets);
            return;
        }
        var need0 = m_UpgradeData.GetNextNeed(GameObject);
        ui?.RefreshUpgrade(Level + 1, need0.m_Data?.m_Icon, need0.m_Amount, m_UpgradeData.CanUpgrade(GameObject), m_IsRVAvailable, c_UpgradeRV);
        // Stacked above the upgrade button.
        m_SpeedBonusUI.OrNull()?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets + new Vector2(0f, m_SpeedBonusUIOffsets.Y));
    }

    /// <summary>Pays with the player's currency when possible, else offers a rewarded video for the level.</summary>
    public void OnUpgradeButton()
    {
        Log.Error(c_ButtonLogLine);
        if (m_UpgradeData == null) return;
        if (m_UpgradeData.CanUpgrade(GameObject))
        {
            m_UpgradeData.SpendCurrencyNeeds(GameObject);
            Upgrade();
            Log.Error(c_ButtonLogLine);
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
        // A video finishing after the last paid level must not raise the level past the table.
        if (m_UpgradeData.IsMax(GameObject)) return;
        m_UpgradeData.Upgrade(GameObject);
        RefreshUpgrade();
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

    /// <summary>A rewarded video buys a timed speed-up that also fills every input.</summary>
    public void OnSpeedBonusButton()
    {
        Log.Error(c_ButtonLogLine);
        m_AdManager = AdManager.Instance;
        m_AdManager?.ShowRV(c_UpgradeRV, ActivateSpeedBonus, null);
    }

    private void ActivateSpeedBonus()
    {
        if (!this.IsAlive()) return;
        m_IsSpeedBonusActivated = true;
        m_SpeedBonusRemTime = m_SpeedBonusDuration;
        foreach (var need in m_Needs)
        {
            if (need.m_HoldCurrencies.OrNull() is not { } holder) continue;
            while (!holder.IsFull()) holder.AddCurrency(1, true);
        }
        ComputePeriod();
        m_TargetZone.OrNull()?.SetProductionBoosted(true);
        m_SpeedBonusUI.OrNull()?.EnableBonusContainer();
        RefreshBonus();
    }

    /// <summary>While a speed bonus runs the widget shows the time left; otherwise it offers the video.</summary>
    private void RefreshBonus()
    {
        var bonus = m_SpeedBonusUI.OrNull();
        if (bonus == null) return;
        if (m_IsSpeedBonusActivated) bonus.RefreshBonus(SpeedBonusProgress, SpeedBonusRemText);
        else bonus.RefreshRV(false, m_IsRVAvailable, c_UpgradeRV);
    }

    private void EndSpeedBonus()
    {
        m_IsSpeedBonusActivated = false;
        m_SpeedBonusRemTime = 0f;
        ComputePeriod();
        m_TargetZone.OrNull()?.SetProductionBoosted(false);
        m_SpeedBonusUI.OrNull()?.EnableRVContainer(c_UpgradeRV);
        RefreshBonus();
    }

    // ---------- other events ----------

    private void OnPermaBonusActivated(PermaBonusData _PermaBonusData)
    {
        switch (_PermaBonusData.m_BonusKey)
        {
            case c_PermaBonusSpeed:
                m_PermaBonusSpeedMultiplierFactor = m_SaveManager?.GetConverterSpeedMultiplier() ?? 1f;
                break;
            case c_PermaBonusCapacity:
                m_PermaBonusCapacityOffset = m_SaveManager?.GetConverterCapacityOffset() ?? 0;
                break;
            default:
                return;
        }
        RefreshUpgrade();
    }

    private void OnPackBought(IAPData _Pack)
    {
        if (_Pack is not IAPData_Bonus_MachineCapacity && !_Pack.GivesMachineCapacity()) return;
        m_MachineCapacityOffset = m_SaveManager?.GetMachineCapacityOffset() ?? 0;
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
        if (m_IsRepaired) ShowWidgets();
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
