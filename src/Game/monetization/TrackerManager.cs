/*
 * Follows the game phases to keep a level number and a snapshot of carried currencies, and turns
 * calls from game code into tracking output. Entering LOADING reads the saved level, which
 * checkpoint events then use; entering GAME takes the snapshot, which OnUpdate refreshes at
 * intervals until the phase ends. Pop-up prompts are also counted in the save.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The game's analytics. Most events only reach the debug log; the mission end goes out as a channel statistic and a
/// pack pop-up prompt as a design event to the advertising SDK.
/// </summary>
public sealed class TrackerManager : SingletonMB<TrackerManager>
{
    /// <summary>
    /// Minimum gap between two snapshot refreshes, measured on Time.TimeSinceStart.
    /// </summary>
    private const float c_CurrencyRefreshFrequency = 15f;

    private PlayerStack? m_PlayerStack;
    private GameManager? m_GameManager;
    private SaveManager? m_SaveManager;
    private int m_LevelIndex;
    /// <summary>
    /// Parallel to m_OldCurrencyAmounts: the same index means the same currency, so both lists must
    /// be cleared and filled together.
    /// </summary>
    private readonly List<CurrencyData> m_CurrencyTypes = new();
    private readonly List<int> m_OldCurrencyAmounts = new();
    private bool m_IsPlaying;
    private float m_LastCurrencyRefreshTime;

    /// <summary>The saved level number (1-based) taken at the last LOADING; 0 before any.</summary>
    public int LevelIndex => m_LevelIndex;

    /// <summary>The carried-currency snapshot, in the stack's order.</summary>
    internal IReadOnlyList<int> OldCurrencyAmounts => m_OldCurrencyAmounts;

    protected override void OnCreate()
    {
        m_PlayerStack = World.FindObjectOfType<PlayerStack>(includeInactive: true);
        m_GameManager = GameManager.Instance;
        m_SaveManager = SaveManager.Instance;
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        // Leaving is handled before entering, so a change from GAME to GAME still ends with
        // playing on and a new snapshot.
        if (_OldPhase == GamePhase.GAME) m_IsPlaying = false;
        if (_NewPhase == GamePhase.GAME)
        {
            m_IsPlaying = true;
            // Restarts the interval, so the first refresh comes more than 15 after entry and not
            // at once.
            m_LastCurrencyRefreshTime = Time.TimeSinceStart;
            TakeCurrencySnapshot();
        }
        if (_NewPhase == GamePhase.LOADING)
        {
            if (!m_SaveManager.IsAlive()) m_SaveManager = SaveManager.Instance;
            // Without a save manager the level falls back to 0, the same value as before any
            // LOADING.
            m_LevelIndex = m_SaveManager?.GetLevel() ?? 0;
        }
    }

    private void TakeCurrencySnapshot()
    {
        m_CurrencyTypes.Clear();
        m_OldCurrencyAmounts.Clear();
        // The stack found at creation may be gone, so it is searched again. The lists are already
        // empty by then, and if none is found OnUpdate has nothing to compare.
        if (!m_PlayerStack.IsAlive()) m_PlayerStack = World.FindObjectOfType<PlayerStack>(includeInactive: true);
        if (m_PlayerStack == null) return;
        m_CurrencyTypes.AddRange(m_PlayerStack.GetCurrencyTypes());
        m_OldCurrencyAmounts.AddRange(m_PlayerStack.GetCurrencyCounts());
    }

    protected override void OnUpdate()
    {
        if (!m_IsPlaying) return;
        float now = Time.TimeSinceStart;
        if (now - m_LastCurrencyRefreshTime <= c_CurrencyRefreshFrequency) return;
        // Stamped before the stack is checked, so a missing stack costs a full interval before the
        // next try instead of a check every frame.
        m_LastCurrencyRefreshTime = now;
        if (!m_PlayerStack.IsAlive()) return;
        var counts = m_PlayerStack!.GetCurrencyCounts();
        // The stack may hold a different number of currencies than at the snapshot; the shortest
        // list sets the limit. Three known types against four counts compare only the first three.
        int n = Math.Min(m_CurrencyTypes.Count, Math.Min(m_OldCurrencyAmounts.Count, counts.Count));
        for (int i = 0; i < n; i++)
        {
            var data = m_CurrencyTypes[i];
            // Soft and hard currencies keep the amount they had on entering GAME; only the others
            // follow the stack.
            if (data.m_IsSoftCurrency || data.m_IsHardCurrency) continue;
            if (m_OldCurrencyAmounts[i] != counts[i]) m_OldCurrencyAmounts[i] = counts[i];
        }
    }

    public void SendResourceEvent(ResourceFlowType _FlowType, string _CurrencyType, int _CurrencyAmout, string _ItemType, string _ItemId)
    {
    }

    public void SendIAPPopupPromptEvent(string _IAPName, string _IAPTriggerName)
    {
        // For name "Vip" and trigger "Shop" the event is "IAP:PopupPrompt:Vip:Shop" and the saved
        // counter's key is "Vip_Shop".
        string eventName = "IAP:PopupPrompt:" + _IAPName + ":" + _IAPTriggerName;
        Log.Info("[Tracking] Send IAP popup prompt event " + eventName);
        AdvertisingSdk.Current.SendDesignEvent(eventName, 0f);
        if (!m_SaveManager.IsAlive()) m_SaveManager = SaveManager.Instance;
        // The event has already gone out, so a missing save manager loses only the count.
        if (m_SaveManager == null) return;
        string key = _IAPName + "_" + _IAPTriggerName;
        m_SaveManager.SetIAPPromptCount(key, m_SaveManager.GetIAPPromptCount(key) + 1);
    }

    public void SuggestRV(string _RVName)
    {
    }

    public void UseRVTicket(string _TriggerName)
    {
    }

    public void SendCheckpointEvent(string _EventName) =>
        Log.Info("[Tracking] Send checkpoint event " + "Checkpoint:Level_" + Num(m_LevelIndex) + ":" + _EventName);

    /// <summary>
    /// Mission indexes are zero-based in code and reported from 1: index 0 is logged as 1.
    /// SendEndMissionEvent shifts them the same way, which keeps start and end matched.
    /// </summary>
    public void SendStartMissionEvent(int _MissionIndex) =>
        Log.Info("[Tracking] Send start progression event : Index = " + Num(_MissionIndex + 1));

    public void SendEndMissionEvent(int _MissionIndex)
    {
        Log.Info("[Tracking] Send end progression event");
        Log.Error("任务完成????????");
        Jx.MyGameTj.mission(Num(_MissionIndex + 1));
    }

    public void SendTouchGoalPanCam() => Log.Info("[Tracking] Send touch goal pan cam event");

    public void SendUpgradeEvent(string _UpgradeName, string _UpgradeType, int _Level) =>
        Log.Info("[Tracking] Send upgrade event " + "Upgrade:" + _UpgradeName + ":" + _UpgradeType + ":" + Num(_Level));

    /// <summary>
    /// Invariant culture keeps numbers in event names identical whatever the device's language.
    /// </summary>
    private static string Num(int _Value) => _Value.ToString(CultureInfo.InvariantCulture);
}
