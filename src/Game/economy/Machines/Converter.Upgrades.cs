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
        // At the last level the bonus widget takes the upgrade button's place; otherwise it stands above it.
        if (m_Offer?.RedrawButton() != true) SpeedBonusUI?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets);
        else SpeedBonusUI?.Init(m_WorldUpgradeUILocalPos, m_WorldUpgradeUIOffsets + new Vector2(0f, m_SpeedBonusUIOffsets.Y));
    }

    /// <summary>Pays with the player's currency when possible, else offers a rewarded video for the level.</summary>
    public void OnUpgradeButton() => m_Offer?.OnButton();

    // ---------- speed bonus ----------

    /// <summary>A rewarded video buys a timed speed-up that also fills every input.</summary>
    public void OnSpeedBonusButton() => m_SpeedBonus?.OnButton();

    private void OnSpeedBonusActivated()
    {
        foreach (var need in m_Needs)
        {
            if (need.m_HoldCurrencies.OrNull() is not { } holder) continue;
            while (!holder.IsFull()) holder.AddCurrency(1, true);
        }
        ComputePeriod();
        m_TargetZone.OrNull()?.SetProductionBoosted(true);
    }

    private void OnSpeedBonusEnded()
    {
        ComputePeriod();
        m_TargetZone.OrNull()?.SetProductionBoosted(false);
    }

    private void RefreshBonus() => m_SpeedBonus?.Refresh();

    // ---------- other events ----------

    private bool OnPermaBonusActivated(string _BonusKey)
    {
        switch (_BonusKey)
        {
            case c_PermaBonusSpeed:
                m_PermaBonusSpeedMultiplierFactor = m_SaveManager?.GetConverterSpeedMultiplier() ?? 1f;
                return true;
            case c_PermaBonusCapacity:
                m_PermaBonusCapacityOffset = m_SaveManager?.GetConverterCapacityOffset() ?? 0;
                return true;
            default:
                return false;
        }
    }

    // ---------- zone ----------

    public bool IsActive(int _Index) => GameObject.ActiveInHierarchy;

    public void OnEnter(int _Index) => m_Offer?.Enter(m_IsRepaired, m_SpeedBonus);

    public void OnExit(int _Index) => m_Offer?.Exit(m_SpeedBonus);
}
