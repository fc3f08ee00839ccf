using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The stat upgrades: loads them from the "Upgrades" folder when a level starts, lists them on the desk, buys levels
/// with money, adds bonus levels, and announces every change through <see cref="onUpgrade"/> (the player takes its
/// stats from it). The only writer of the two saved counters of each upgrade.
/// </summary>
public sealed class DeskManager : SingletonMB<DeskManager>
{
    public const string c_UpgradesFolder = "Upgrades";
    public const string c_FireRateKey = "FireRate";
    public const string c_StackingKey = "Stacking";
    public const string c_GrindingKey = "Grinding";
    public const string c_UpgradeSound = "PlayerUpgrade";
    public const string c_BagUpgradeBonusKey = "BagUpgrade";
    public const string c_ToolMaxOutBonusKey = "ToolMaxOut";

    /// <summary>
    /// <paramref name="_Level"/> is the purchased level (bonus levels not included); <paramref name="_Value"/> the
    /// stat value with bonus levels.
    /// </summary>
    public delegate void OnUpgrade(UpgradeData _UpgradeData, int _Level, float _Value, bool _IsInit);

    private OnUpgrade? m_OnUpgrade;

    public event OnUpgrade onUpgrade
    {
        add => AtomicEvent.Subscribe(ref m_OnUpgrade, value);
        remove => AtomicEvent.Unsubscribe(ref m_OnUpgrade, value);
    }

    // Rebuilt from the folder by every InitUpgrades; a list set in the scene only stands until then.
    [Serialized] private List<UpgradeData> m_Upgrades = new();

    private PlayerStack? m_PlayerStack;
    private DeskView? m_DeskView;
    private BonusManager? m_BonusManager;
    private TrackerManager? m_TrackingManager;
    private SoundManager? m_SoundManager;
    private AdManager? m_AdManager;

    /// <summary>Every loaded upgrade, "FireRate" included, in desk order.</summary>
    public IReadOnlyList<UpgradeData> Upgrades => m_Upgrades;

    protected override void OnCreate()
    {
        m_PlayerStack = World.FindObjectOfType<PlayerStack>(includeInactive: true);
        m_DeskView = DeskView.Instance;
        m_BonusManager = BonusManager.Instance;
        m_TrackingManager = TrackerManager.Instance;
        m_SoundManager = SoundManager.Instance;
        Listen(m_PlayerStack, s => s.onCurrencyChanged += OnCurrencyChanged, s => s.onCurrencyChanged -= OnCurrencyChanged);
        Listen(m_BonusManager, b => b.onBonusActivated += OnBonusActivated, b => b.onBonusActivated -= OnBonusActivated);
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    protected override void OnStart()
    {
        m_AdManager = AdManager.Instance;
        Listen(m_AdManager, a => a.onRewardedVideoAvailable += OnRewardedVideoAvailable, a => a.onRewardedVideoAvailable -= OnRewardedVideoAvailable);
    }

    // While the switch is on, "FireRate" is out of every loop: not shown, announced, matched or given bonuses.
    private static bool IsExcluded(UpgradeData _UpgradeData) => DVR.NO_METAL_NO_ENNEMIS && _UpgradeData.m_SaveKey == c_FireRateKey;

    private DeskView? View
    {
        get
        {
            if (!m_DeskView.IsAlive()) m_DeskView = DeskView.Instance;
            return m_DeskView;
        }
    }

    private TrackerManager? Tracker
    {
        get
        {
            if (!m_TrackingManager.IsAlive()) m_TrackingManager = TrackerManager.Instance;
            return m_TrackingManager;
        }
    }

    private void PlayUpgradeSound()
    {
        if (!m_SoundManager.IsAlive()) m_SoundManager = SoundManager.Instance;
        m_SoundManager?.PlaySFX(c_UpgradeSound, 1f);
    }

    private void Announce(UpgradeData _UpgradeData, bool _IsInit) =>
        m_OnUpgrade?.Invoke(_UpgradeData, _UpgradeData.GetLevel(), _UpgradeData.GetValue(), _IsInit);

    private void RefreshDesk() => View?.RefreshUpgrades();

    public void InitUpgrades()
    {
        var view = View;
        view?.ClearUpgrades();
        m_Upgrades = World.Assets.LoadAll<UpgradeData>(c_UpgradesFolder);
        m_Upgrades.Sort(static (a, b) => a.m_Order.CompareTo(b.m_Order));
        if (view == null) return;
        foreach (var upgrade in m_Upgrades)
        {
            if (IsExcluded(upgrade)) continue;
            view.RegisterUpgrade(upgrade);
        }
    }

    /// <summary>Lists this upgrade alone on the desk (a tutorial step).</summary>
    public void FilterUpgrade(UpgradeData _UpgradeData)
    {
        var view = View;
        if (view == null) return;
        view.ClearUpgrades();
        view.RegisterUpgrade(_UpgradeData);
    }

    public void OnUpgradeViewOpened()
    {
        RefreshDesk();
        var tracker = Tracker;
        foreach (var upgrade in m_Upgrades)
        {
            if (IsExcluded(upgrade) || upgrade.IsMax() || upgrade.CanUpgrade()) continue;
            tracker?.SuggestRV(upgrade.m_SaveKey);
            m_RVSuggested?.Invoke(upgrade.m_SaveKey);
        }
    }

    // Lets tests see the suggestions, which the tracker keeps to itself.
    internal Action<string>? m_RVSuggested;

    public bool IsUpgradeMaxed(string _Upgrade) => Find(_Upgrade)?.IsMax() ?? false;

    private UpgradeData? Find(string _SaveKey)
    {
        foreach (var upgrade in m_Upgrades)
        {
            if (IsExcluded(upgrade)) continue;
            if (upgrade.m_SaveKey == _SaveKey) return upgrade;
        }
        return null;
    }

    /// <summary>Buys one level with money; the caller checks <see cref="UpgradeData.CanUpgrade"/> first.</summary>
    public void Upgrade(UpgradeData _UpgradeData, bool _IsInit)
    {
        _UpgradeData.SpendCurrencyNeeds();
        _UpgradeData.Upgrade();
        PlayUpgradeSound();
        Tracker?.SendUpgradeEvent(_UpgradeData.m_SaveKey, "Money", _UpgradeData.GetLevel());
        Announce(_UpgradeData, _IsInit);
        RefreshDesk();
    }

    /// <summary>Adds bonus levels, capped at the last step of a finite upgrade.</summary>
    public void UpgradeBonus(UpgradeData _UpgradeData, int _BonusLevelCount, bool _IsInit)
    {
        if (!_UpgradeData.CanAddBonusLevel(_BonusLevelCount) && !_UpgradeData.m_IsInfinite)
            _BonusLevelCount = _UpgradeData.MaxBonusAddable();
        _UpgradeData.AddBonusLevel(_BonusLevelCount);
        PlayUpgradeSound();
        Tracker?.SendUpgradeEvent(_UpgradeData.m_SaveKey, "RVOrIAP", _UpgradeData.GetLevel());
        Announce(_UpgradeData, _IsInit);
        RefreshDesk();
    }

    /// <summary>One purchased level for free (no payment, no sound); false at the maximum or without a save.</summary>
    public bool UpgradeLevel(UpgradeData _UpgradeData)
    {
        if (SaveManager.Instance == null || _UpgradeData.IsMax()) return false;
        _UpgradeData.Upgrade();
        Announce(_UpgradeData, false);
        RefreshDesk();
        return true;
    }

    public int GetLevel(UpgradeData _UpgradeData) => _UpgradeData.GetLevel();

    /// <summary>The stat value including bonus levels.</summary>
    public float GetValue(UpgradeData _UpgradeData) => _UpgradeData.GetValue();

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_OldPhase == GamePhase.LOADING && (_NewPhase == GamePhase.START_TRANSITION || _NewPhase == GamePhase.GAME))
            InitUpgrades();
        if (_NewPhase != GamePhase.GAME) return;
        foreach (var upgrade in m_Upgrades)
        {
            if (IsExcluded(upgrade)) continue;
            Announce(upgrade, true);
        }
        RefreshDesk();
    }

    private void OnCurrencyChanged() => RefreshDesk();

    private void OnRewardedVideoAvailable(bool _Available) => RefreshDesk();

    private void OnBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled)
    {
        switch (_BonusData.m_BonusKey)
        {
            case c_BagUpgradeBonusKey:
            {
                var stacking = Find(c_StackingKey);
                if (stacking != null)
                {
                    // Capped at the last step like any bonus level, so a reward near the top still grants the rest.
                    int count = BagUpgradeLevels(_BonusData);
                    if (!stacking.CanAddBonusLevel(count)) count = stacking.MaxBonusAddable();
                    if (count > 0) stacking.AddBonusLevel(count);
                    Announce(stacking, true);
                }
                RefreshDesk();
                break;
            }
            case c_ToolMaxOutBonusKey:
            {
                var grinding = Find(c_GrindingKey);
                if (grinding == null) break;
                // An infinite table has no last step to reach: it gets nothing.
                int count = grinding.MaxBonusAddable();
                if (count > 0) grinding.AddBonusLevel(count);
                Announce(grinding, true);
                break;
            }
        }
    }

    private static int BagUpgradeLevels(BonusData _BonusData)
    {
        if (_BonusData is RVBonusData_BagUpgrade rv) return rv.m_BonusLevelCount;
        Log.Warning("[DeskManager] BagUpgrade bonus without a level count: " + _BonusData.GetType().Name);
        return 0;
    }
}
