using Engine;

namespace Game;

/// <summary>Bonus levels of a stat upgrade, or as many as are left before its last step.</summary>
public sealed class ShopReward_PlayerUpgrade : ShopReward
{
    [Serialized] public UpgradeData? m_ToUpgrade;
    [Serialized] public bool m_UpgradeToMax;
    [Serialized] public int m_NbLvlToAdd;
    [Serialized] public bool m_UseStringDisplay;
    [Serialized] public int m_DisplayMultiplier = 1;
    [Serialized] public string m_DislpayValue = "";

    // An infinite upgrade has no last step: "to the maximum" means nothing there, so it is neither given nor shown.
    public override bool CanBeGiven() => m_ToUpgrade != null && !(m_UpgradeToMax && m_ToUpgrade.m_IsInfinite);

    public override void GiveReward()
    {
        if (m_ToUpgrade == null) return;
        DeskManager.Instance?.UpgradeBonus(m_ToUpgrade, GetValue(), false);
    }

    public override int GetValue()
    {
        if (m_UpgradeToMax) return m_ToUpgrade?.MaxBonusAddable() ?? 0;
        return m_UseOrvelKit ? GetOrvelKitValue() : m_NbLvlToAdd;
    }

    public override string GetFormatedValue() => FormatValue(GetValue() * m_DisplayMultiplier);

    public override bool HasAnimation() => true;

    public override void PlayAnimation() =>
        PlayFeedback(m_ToUpgrade?.m_Icon, "+" + (m_UseStringDisplay ? m_DislpayValue : Plain(GetValue() * m_DisplayMultiplier)));
}
