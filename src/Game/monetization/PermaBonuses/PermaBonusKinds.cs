/*
 * Binds each permanent bonus to the saved value or stat upgrade it changes. The percent and offset
 * kinds supply just a getter and a setter on SaveManager; their base classes use the pair to
 * decide whether the bonus may be offered and to write the step back. The upgrade kinds go through
 * UpgradeData and DeskManager instead, and two of them add a condition of their own to the offer.
 * Apply does not test the limit again, so a caller has to ask CanAppear before it.
 */
using Engine;

namespace Game;

/// <summary>
/// The inherited floor test is strict and looks at the value before the step: from 1 with a step of
/// -0.25 and a floor of 0.5, the bonus is offered at 1 and 0.75 and withdrawn at 0.5.
/// </summary>
public sealed class PermaBonusData_AsteroidFrequency : PermaBonusData_Percent
{
    protected override float GetValue(SaveManager _Save) => _Save.GetAsteroidFrequencyMultiplier();
    protected override void SetValue(SaveManager _Save, float _Value) => _Save.SetAsteroidFrequencyMultiplier(_Value);
}

/// <summary>Chests are worth more; offered whatever the multiplier.</summary>
public sealed class PermaBonusData_ChestValue : PermaBonusData
{
    [Serialized] public float m_PercentOffset;

    public override bool CanAppear() => true;

    public override void Apply()
    {
        // The step is added to the multiplier, not compounded: from 1 with an offset of 0.25, two
        // picks give 1.25 and then 1.5. Without a SaveManager nothing is written.
        if (Save is { } save) save.SetChestMultiplier(save.GetChestMultiplier() + m_PercentOffset);
    }
}

/// <summary>
/// The inherited ceiling test is strict: with a step of 2 and a ceiling of 4, the bonus is offered
/// at 0 and 2 and withdrawn at 4.
/// </summary>
public sealed class PermaBonusData_ConverterCapacity : PermaBonusData_Offset
{
    protected override int GetValue(SaveManager _Save) => _Save.GetConverterCapacityOffset();
    protected override void SetValue(SaveManager _Save, int _Value) => _Save.SetConverterCapacityOffset(_Value);
}

public sealed class PermaBonusData_ConverterFrequency : PermaBonusData_Percent
{
    protected override float GetValue(SaveManager _Save) => _Save.GetConverterSpeedMultiplier();
    protected override void SetValue(SaveManager _Save, float _Value) => _Save.SetConverterSpeedMultiplier(_Value);
}

public sealed class PermaBonusData_EnemyLife : PermaBonusData_Percent
{
    protected override float GetValue(SaveManager _Save) => _Save.GetEnemyLifeMultiplier();
    protected override void SetValue(SaveManager _Save, float _Value) => _Save.SetEnemyLifeMultiplier(_Value);
}

public sealed class PermaBonusData_EnemyRespawnTime : PermaBonusData_Percent
{
    protected override float GetValue(SaveManager _Save) => _Save.GetEnemyRespawnTimeMultiplier();
    protected override void SetValue(SaveManager _Save, float _Value) => _Save.SetEnemyRespawnTimeMultiplier(_Value);
}

public sealed class PermaBonusData_EnemyReward : PermaBonusData_Offset
{
    protected override int GetValue(SaveManager _Save) => _Save.GetEnemyRewardOffset();
    protected override void SetValue(SaveManager _Save, int _Value) => _Save.SetEnemyRewardOffset(_Value);
}

public sealed class PermaBonusData_ExtractorCapacity : PermaBonusData_Offset
{
    protected override int GetValue(SaveManager _Save) => _Save.GetExtractorCapacityOffset();
    protected override void SetValue(SaveManager _Save, int _Value) => _Save.SetExtractorCapacityOffset(_Value);
}

public sealed class PermaBonusData_ExtractorFrequency : PermaBonusData_Percent
{
    protected override float GetValue(SaveManager _Save) => _Save.GetExtractorFrequencyMultiplier();
    protected override void SetValue(SaveManager _Save, float _Value) => _Save.SetExtractorFrequencyMultiplier(_Value);
}

public sealed class PermaBonusData_ResourceRespawnTime : PermaBonusData_Percent
{
    protected override float GetValue(SaveManager _Save) => _Save.GetResourceRespawnTimeMultiplier();
    protected override void SetValue(SaveManager _Save, float _Value) => _Save.SetResourceRespawnTimeMultiplier(_Value);
}

public sealed class PermaBonusData_UpgradeCostMultiplier : PermaBonusData_Percent
{
    protected override float GetValue(SaveManager _Save) => _Save.GetUpgradeCostMultiplier();
    protected override void SetValue(SaveManager _Save, float _Value) => _Save.SetUpgradeCostMultiplier(_Value);
}

/// <summary>Bonus levels of a stat upgrade, given through the desk.</summary>
public abstract class PermaBonusData_UpgradeCharacter : PermaBonusData
{
    [Serialized] public UpgradeData? m_UpgradeData;
    [Serialized] public int m_BonusLevelCount = 1;

    /// <summary>
    /// An asset with no upgrade set is not offered. The upgrade is asked about the whole
    /// m_BonusLevelCount, the same count that Apply hands to the desk.
    /// </summary>
    public override bool CanAppear() => m_UpgradeData != null && m_UpgradeData.CanAddBonusLevel(m_BonusLevelCount);

    public override void Apply()
    {
        // Without a DeskManager the call is skipped and no level is given.
        if (m_UpgradeData != null) DeskManager.Instance?.UpgradeBonus(m_UpgradeData, m_BonusLevelCount, false);
    }
}

public sealed class PermaBonusData_UpgradeBag : PermaBonusData_UpgradeCharacter
{
    /// <summary>
    /// A missing shop manager counts as not subscribed, so the bag upgrade can still be offered
    /// then.
    /// </summary>
    public override bool CanAppear() => base.CanAppear() && !(IAPManager.Instance?.IsSubscribed() ?? false);
}

public sealed class PermaBonusData_UpgradeFirerate : PermaBonusData_UpgradeCharacter
{
    /// <summary>
    /// The flag withdraws this upgrade however many bonus levels it could still take.
    /// </summary>
    public override bool CanAppear() => base.CanAppear() && !DVR.NO_METAL_NO_ENNEMIS;
}

public sealed class PermaBonusData_UpgradeLife : PermaBonusData_UpgradeCharacter
{
}

public sealed class PermaBonusData_UpgradeSpeed : PermaBonusData_UpgradeCharacter
{
}

public sealed class PermaBonusData_UpgradeTools : PermaBonusData_UpgradeCharacter
{
}
