/*
 * Shows a chest's reward on its pickup button as a plus sign and the amount: OnStart writes the
 * first title, and each activation of the bonus with the chest's key writes it again.
 */
using Engine;
using System.Globalization;

namespace Game;

/// <summary>A chest pickup: its title shows the chest's reward, which follows the permanent chest multiplier.</summary>
public sealed class RVBonus_Chest : RVBonus
{
    public const string c_ChestPermaBonusKey = "PermaBonus_Chest";

    private RVBonusData_Chest? m_ChestData;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The cast gives null for data of another type, and RefreshTitle then leaves the title as
        // it was.
        m_ChestData = m_Data as RVBonusData_Chest;
        Listen(m_BonusManager, b => b.onPermaBonusActivated += OnPermaBonusActivated, b => b.onPermaBonusActivated -= OnPermaBonusActivated);
    }

    protected override void OnStart()
    {
        base.OnStart();
        RefreshTitle();
    }

    private void RefreshTitle()
    {
        var currency = m_ChestData?.m_CurrencyData;
        if (currency == null) return;
        m_RVButton?.SetTitle("+" + currency.GetChestReward().ToString(CultureInfo.InvariantCulture));
    }

    private void OnPermaBonusActivated(PermaBonusData _PermaBonusData)
    {
        if (_PermaBonusData.m_BonusKey == c_ChestPermaBonusKey) RefreshTitle();
    }

}
