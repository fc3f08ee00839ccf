using Engine;

namespace Game;

/// <summary>The stat upgrades bought at the desk: announces every stat's value when play begins and after each purchase.</summary>
public sealed class DeskManager : SingletonMB<DeskManager>
{
    public const string c_FireRateKey = "FireRate";

    public delegate void OnUpgrade(UpgradeData _Upgrade, int _Level, float _Value, bool _IsInit);

    public event OnUpgrade? onUpgrade;

    [Serialized] private List<UpgradeData> m_Upgrades = new();

    public IReadOnlyList<UpgradeData> Upgrades => m_Upgrades;

    protected override void OnCreate() => FSMManager.onGamePhaseChanged += OnGamePhaseChanged;

    protected override void OnDestroySpecific() => FSMManager.onGamePhaseChanged -= OnGamePhaseChanged;

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_NewPhase != GamePhase.GAME) return;
        foreach (var upgrade in m_Upgrades)
        {
            if (IsSkipped(upgrade)) continue;
            int level = GetLevel(upgrade);
            onUpgrade?.Invoke(upgrade, level, GetValue(upgrade), true);
        }
    }

    private static bool IsSkipped(UpgradeData _Upgrade) => DVR.NO_METAL_NO_ENNEMIS && _Upgrade.m_SaveKey == c_FireRateKey;

    public int GetLevel(UpgradeData _Upgrade) => SaveManager.Instance?.GetUpgradeLevel(_Upgrade.m_SaveKey) ?? 0;

    /// <summary>The stat value including bonus levels.</summary>
    public float GetValue(UpgradeData _Upgrade)
    {
        var save = SaveManager.Instance;
        int level = save?.GetUpgradeLevel(_Upgrade.m_SaveKey) ?? 0;
        int bonus = save?.GetUpgradeBonusLevel(_Upgrade.m_SaveKey) ?? 0;
        return _Upgrade.GetValue(level + bonus);
    }

    /// <summary>Saves one more level of the upgrade (payment is the caller's) and announces it; false at the maximum.</summary>
    public bool UpgradeLevel(UpgradeData _Upgrade)
    {
        var save = SaveManager.Instance;
        if (save == null) return false;
        int level = save.GetUpgradeLevel(_Upgrade.m_SaveKey);
        if (level >= _Upgrade.MaxLevel) return false;
        level++;
        save.SetUpgradeLevel(_Upgrade.m_SaveKey, level);
        onUpgrade?.Invoke(_Upgrade, level, GetValue(_Upgrade), false);
        return true;
    }

    /// <summary>Refreshes the desk's upgrade panel.</summary>
    public void OnUpgradeViewOpened()
    {
        // The panel's lines and the rewarded-video suggestion need the prices, which come with the economy.
    }
}
