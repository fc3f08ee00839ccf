/*
 * Runs the shop from the game's phases and events. LOADING picks the level's packs, prepares the
 * screens and sets m_Initialized, which the pop-up requests require. Finishing the tutorial
 * enables the shop button and asks for a pop-up; such a request passes display limits, waits in a
 * sequence and then prompts one pack. The daily reward is polled while it is not claimable, and
 * claiming it starts the polling again. Purchase flags and display counters live in the save
 * manager, the starter pack's granted flag in the device preferences.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The shop: its catalogue, the packs of the current planet, the shop screen, the pack pop-ups game events ask
/// for, and the daily reward. Packs are unlocked by watching rewarded videos in the pack widgets.
/// </summary>
public sealed partial class IAPManager : SingletonMB<IAPManager>
{
    public delegate void OnPackBought(IAPData _Pack);
    public delegate void OnShopInitialized();
    public delegate void OnShopOpened(bool _Opened);
    public delegate void OnDailyRewardClaimed();
    public delegate void OnSubBought();

    public event OnPackBought? onPackBought;
    public event OnShopInitialized? onShopInitialized;
    public event OnShopOpened? onShopOpened;
    public event OnDailyRewardClaimed? onDailyRewardClaimed;
    public event OnSubBought? onSubBought;

    /// <summary>
    /// Must stay equal to the constant of the same name in IAPData, whose ResetWatched writes the
    /// flag that IsStarterPackGranted reads.
    /// </summary>
    public const string startpacketGetedStr = "startpacketGeted";
    public const string c_NoPopUpTrigger = "None";
    public const string c_InterstitialTrigger = "Interstitial";
    public const string c_TutoDoneTrigger = "TutoDone";
    /// <summary>
    /// Holds the time of the latest pop-up of whichever kind, which spaces different pop-ups apart.
    /// </summary>
    public const string c_AllPacksPopUp = "AllPacks";
    public const string c_StarterPackPopUp = "StarterPack";
    public const string c_VIPPackPopUp = "VIPPack";
    public const string c_HCPacksPopUp = "HCPacks";
    public const string c_NoAdsPopUp = "NoAds";
    /// <summary>
    /// Id of the saved purchase flag; c_NoAdsPopUp is the key of a display counter, so the two are
    /// not interchangeable.
    /// </summary>
    public const string c_NoAdBundle = "NoAd";
    private const string c_HCPopupTrackerName = "HCPopup";

    [Serialized] private CurrencyData? m_RVTicket;
    [Serialized] private List<IAPData_Single> m_NoAdsPacks = new();
    [Serialized] private List<IAPData_Single> m_StarterPacks = new();
    [Serialized] private List<IAPData_Single> m_RVTicketsPacks = new();
    [Serialized] private List<IAPData_Single> m_MoneyPacks = new();
    [Serialized] private DailyRewardData? m_DailyRewardData;
    [Serialized] private IAPData_Subscription? m_SubscribePackData;
    /// <summary>
    /// Seconds added after the goal transition before the shop button is enabled.
    /// </summary>
    [Serialized] private float m_TimeBeforeEnablingShop = 1f;
    /// <summary>
    /// Used by PopUpWaits, so it delays the VIP and HC pop-ups as well as the starter pack's.
    /// </summary>
    [Serialized] private float m_DelayToShowStarterPackPopUp = 1f;

    private ProgressionView? m_ProgressionView;
    private TrackerManager? m_TrackerManager;
    private IAPPopUpView? m_IAPPopUpView;
    private SaveManager? m_SaveManager;
    private ShopView? m_ShopView;
    private Player? m_Player;
    private GameManager? m_GameManager;

    /// <summary>The shop is available: set at the first LOADING, never cleared.</summary>
    public bool m_Initialized;
    public IAPData_Single? m_LevelStarterPack;
    public IAPData_Single? m_LevelNoAdsPack;
    /// <summary>
    /// The last answer given to the HUD. RefreshDailyReward compares against it, and OnUpdate polls
    /// only while it is false.
    /// </summary>
    public bool m_IsDailyRewardClaimable;
    /// <summary>
    /// What caused the current prompt. ClosePopUp reads it to decide whether the no-ads callback is
    /// due, then sets it back to c_NoPopUpTrigger.
    /// </summary>
    public string m_PendingPopUpTrigger = c_NoPopUpTrigger;
    private Action? m_OnNoAdsPopupClosedCallback;
    private SequenceHandle? m_PendingPopUpSequence;

    public DailyRewardData? DailyReward => m_DailyRewardData;
    public IAPData_Subscription? SubscribePackData => m_SubscribePackData;
    public IReadOnlyList<IAPData_Single> StarterPacks => m_StarterPacks;
    public bool HasPendingPopUp => m_PendingPopUpSequence is { IsRunning: true };

    private DateTime Now => World.Clock.GetLocalNow().DateTime;

    protected override void OnCreate()
    {
        m_ProgressionView = ProgressionView.Instance;
        m_TrackerManager = TrackerManager.Instance;
        m_IAPPopUpView = IAPPopUpView.Instance;
        m_SaveManager = SaveManager.Instance;
        m_ShopView = ShopView.Instance;
        m_Player = Player.Instance;
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
        m_GameManager = GameManager.Instance;
        Listen(m_GameManager, g => g.onTutoDone += OnTutoDone, g => g.onTutoDone -= OnTutoDone);
        // The second entry serves until OnLoading picks one by level; with fewer than two entries
        // there is none yet.
        m_LevelStarterPack = m_StarterPacks.Count > 1 ? m_StarterPacks[1] : null;
    }

    // Screens and the player may be built after this manager: look them up again when missing.
    private ProgressionView? Hud => Singletons.Refind(ref m_ProgressionView);
    private ShopView? Shop => Singletons.Refind(ref m_ShopView);
    private IAPPopUpView? PopUp => Singletons.Refind(ref m_IAPPopUpView);
    private SaveManager? Save => Singletons.Refind(ref m_SaveManager);
    private TrackerManager? Tracker => Singletons.Refind(ref m_TrackerManager);
    private Player? PlayerRef => Singletons.Refind(ref m_Player);

    private bool IsTutoDone => Save?.IsTutoDone() ?? false;

    /// <summary>
    /// Separate from the pack's IsIAPTaken, which reads a purchase flag in the save. This one is
    /// set when a starter pack's watch counter is reset.
    /// </summary>
    private bool IsStarterPackGranted => World.Preferences.GetInt(startpacketGetedStr, 0) != 0;

    // ---------- phases ----------

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_NewPhase == GamePhase.LOADING) OnLoading();
        else if (_NewPhase == GamePhase.LAUNCH)
        {
            // Each launch clears these two display counts, so the starter pack's limit begins
            // again. The counts of the VIP and HC pop-ups are not cleared here.
            Save?.ResetNbPopUpDisplayedNb(c_NoAdsPopUp);
            Save?.ResetNbPopUpDisplayedNb(c_StarterPackPopUp);
        }
    }

    private void OnLoading()
    {
        m_PendingPopUpTrigger = c_NoPopUpTrigger;
        // Levels count from 1 and list indexes from 0; without a save the level is taken as 1.
        int index = (Save?.GetLevel() ?? 1) - 1;
        // A level past the end of the list keeps the pack chosen earlier: with 3 packs, levels 1
        // to 3 take entries 0 to 2 and level 4 changes nothing.
        if (index >= 0 && index <= m_StarterPacks.Count - 1) m_LevelStarterPack = m_StarterPacks[index];
        // These packs repeat instead: with 3 packs, level 4 gives index 3 and entry 0. Adding the
        // count before the second remainder keeps a negative index in range: level 0 gives -1,
        // then -1 + 3 = 2, so entry 2.
        if (m_NoAdsPacks.Count > 0) m_LevelNoAdsPack = m_NoAdsPacks[((index % m_NoAdsPacks.Count) + m_NoAdsPacks.Count) % m_NoAdsPacks.Count];

        var hud = Hud;
        if (hud != null)
        {
            if (m_LevelNoAdsPack != null && m_LevelNoAdsPack.m_HasPopUpUI) hud.SetNoAdsPopUpUI(m_LevelNoAdsPack.m_PopUpPackUI);
            if (m_LevelStarterPack != null && m_LevelStarterPack.m_HasPopUpUI) hud.SetStarterPackPopUpUI(m_LevelStarterPack.m_PopUpPackUI);
        }

        // The order matters: the packs are filled in and the shop is switched off, then
        // m_Initialized is set, then InitShop switches the shop on. Listeners of onShopInitialized
        // therefore already get true from IsShopAvailable.
        InitInactiveStore();
        m_Initialized = true;
        InitShop();
        onShopInitialized?.Invoke();
        if (m_DailyRewardData != null) Shop?.InitDailyRewards(m_DailyRewardData);
        RefreshDailyReward();
    }

    private void InitInactiveStore()
    {
        var shop = Shop;
        if (shop != null)
        {
            for (int i = 0; i < m_RVTicketsPacks.Count; i++) shop.InitTicketsPack(m_RVTicketsPacks[i], "0", i, "");
            for (int j = 0; j < m_MoneyPacks.Count; j++) shop.InitMoneyPack(m_MoneyPacks[j], "0", j, "");
            shop.SetShopActive(false);
        }
        PopUp?.ChangeVIPButtonEnableState(false);
        var hud = Hud;
        if (hud != null)
        {
            hud.ChangeNoAdsButtonVisibleState(false);
            hud.ChangeStarterPackButtonVisibleState(false);
            hud.ChangeVIPPackButtonVisibleState(false);
            hud.ChangeShopButtonEnabledState(IsTutoDone);
        }
        // Written directly and sent to the HUD without a comparison, because RefreshDailyReward
        // reports changes only and the HUD needs a first value.
        m_IsDailyRewardClaimable = m_DailyRewardData?.IsClaimable() ?? false;
        hud?.ChangeFreeItemAvailable(m_IsDailyRewardClaimable);
    }

    private void InitShop()
    {
        var hud = Hud;
        var shop = Shop;
        if (IsTutoDone) hud?.ChangeShopButtonEnabledState(true);
        shop?.DisableStarterPack();
        hud?.ChangeStarterPackButtonVisibleState(false);
        if (PopUp != null && m_LevelStarterPack != null) PopUp.InitStarterPack(m_LevelStarterPack, "", "");
        shop?.DisableNoAdsPack();
        hud?.ChangeNoAdsButtonVisibleState(false);
        shop?.DisableVIPPack();
        hud?.ChangeVIPPackButtonVisibleState(false);
        shop?.SetShopActive(true);
        shop?.RefreshRewards();
    }

    // ---------- tutorial done and the shop button ----------

    private void OnTutoDone()
    {
        // The request is made at once but has its own waits, so it runs beside the shop button's
        // sequence.
        SetPendingIAPPopUp(c_TutoDoneTrigger);
        StartSequence(ShopButtonSequence());
    }

    private IEnumerator<Wait> ShopButtonSequence()
    {
        yield return Wait.Seconds(0.5f);
        yield return Wait.Until(NoGoalTransition);
        yield return Wait.Seconds(m_TimeBeforeEnablingShop);
        var hud = Hud;
        hud?.ChangeShopButtonEnabledState(true);
        // The shop button needs only the HUD, but the offers' buttons depend on the packs that
        // OnLoading picks, so they wait for m_Initialized.
        if (!m_Initialized || hud == null) yield break;
        if (m_LevelNoAdsPack != null && !(Save?.PackHasBeenBought(c_NoAdBundle) ?? false)) hud.ChangeNoAdsButtonVisibleState(true);
        if (m_LevelStarterPack != null && !m_LevelStarterPack.IsIAPTaken()) hud.ChangeStarterPackButtonVisibleState(true);
        else if (!IsSubscribed()) hud.ChangeVIPPackButtonVisibleState(false);
    }

    /// <summary>
    /// Having no level counts as having no transition, so the waits that use this can end without
    /// one.
    /// </summary>
    private static bool NoGoalTransition() => Level.Instance is not { } level || !level.m_IsDoingTransition;

    // ---------- pack pop-ups ----------

    public bool IsShopAvailable() => m_Initialized;

    /// <summary>
    /// The pop-up gate: more displays than allowed refuse; otherwise strictly more minutes than given must have
    /// passed since the last display (a pop-up never shown passes).
    /// </summary>
    public bool CanProcIAPPopup(string _PopUpName, int _MaxDisplays, float _Minutes)
    {
        var save = Save;
        if (save == null) return false;
        int count = save.GetNbPopUpDisplayedNb(_PopUpName);
        // A limit below 1, such as -1, turns the count check off. With a limit of 4, a count of 4
        // still passes and 5 is refused.
        if (_MaxDisplays >= 1 && count > _MaxDisplays) return false;
        return (Now - save.GetLastPopUpDateTime(_PopUpName)).TotalMinutes > _Minutes;
    }

    public void SetPendingIAPPopUp(string _TriggerName)
    {
        Log.Info("[IAPManager] SetPendingIAPPopUp " + _TriggerName);
        // Whatever their kind, pop-ups keep more than 15 minutes between them; the count is not
        // limited at this level.
        if (!m_Initialized || !IsTutoDone || !CanProcIAPPopup(c_AllPacksPopUp, -1, 15f)) return;

        IEnumerator<Wait> sequence;
        // The first offer that qualifies wins: starter pack, then VIP, then HC. Each has its own
        // limit of 4 and a gap of 1200 minutes, which is 20 hours.
        if (m_LevelStarterPack != null && !m_LevelStarterPack.IsIAPTaken() && CanProcIAPPopup(c_StarterPackPopUp, 4, 1200f))
            sequence = StarterPopUpSequence(_TriggerName);
        else if (m_SubscribePackData != null && !m_SubscribePackData.IsIAPTaken() && CanProcIAPPopup(c_VIPPackPopUp, 4, 1200f))
            sequence = VIPPopUpSequence(_TriggerName);
        else if (CanProcIAPPopup(c_HCPacksPopUp, 4, 1200f))
            sequence = HCPopUpSequence(_TriggerName);
        else
            return;

        // At most one pop-up waits at a time. A newer request replaces the waiting one, but only
        // after passing the checks above; a refused request leaves it running.
        if (m_PendingPopUpSequence != null) StopSequence(m_PendingPopUpSequence);
        m_PendingPopUpSequence = StartSequence(sequence);
    }

    private IEnumerator<Wait> PopUpWaits()
    {
        yield return Wait.Seconds(0.5f);
        // An offer must not cover a goal transition, so the wait lasts until it is over, and the
        // configured delay follows.
        yield return Wait.Until(NoGoalTransition);
        yield return Wait.Seconds(m_DelayToShowStarterPackPopUp);
    }

    // An offer never comes up over the open desk: it is dropped, and leaving the desk asks again.
    private bool DeskOpen => PlayerRef is { } player && player.IsOnDesk();

    private IEnumerator<Wait> StarterPopUpSequence(string _TriggerName)
    {
        yield return Wait.For(PopUpWaits());
        // The pack was free to offer when the request was made, but it may have been taken or
        // granted during the waits, so this is checked again. If the check fails, nothing is
        // marked as displayed and the limits are not used up.
        if (!DeskOpen && m_LevelStarterPack != null && !m_LevelStarterPack.IsIAPTaken() && !IsStarterPackGranted)
        {
            MarkDisplayed(c_StarterPackPopUp);
            PromptStarterPackPopup(_TriggerName);
        }
        m_PendingPopUpSequence = null;
    }

    private IEnumerator<Wait> VIPPopUpSequence(string _TriggerName)
    {
        yield return Wait.For(PopUpWaits());
        if (m_SubscribePackData != null && !m_SubscribePackData.IsIAPTaken())
        {
            MarkDisplayed(c_VIPPackPopUp);
            PromptVIPPopup(_TriggerName);
        }
        m_PendingPopUpSequence = null;
    }

    private IEnumerator<Wait> HCPopUpSequence(string _TriggerName)
    {
        yield return Wait.For(PopUpWaits());
        MarkDisplayed(c_HCPacksPopUp);
        PromptHCPopup(_TriggerName);
        m_PendingPopUpSequence = null;
    }

    private void MarkDisplayed(string _PopUpName)
    {
        var save = Save;
        if (save == null) return;
        save.IncreaseNbPopUpDisplayedNb(_PopUpName);
        // One moment serves both keys: the shared one starts the 15-minute gap for all offers, the
        // other starts the longer gap of this pop-up.
        var now = Now;
        save.SetLastPopUpDateTime(now, c_AllPacksPopUp);
        save.SetLastPopUpDateTime(now, _PopUpName);
    }

    public void PromptStarterPackPopup(string _TriggerName)
    {
        Log.Info("[IAPManager] PromptStarterPackPopup " + _TriggerName);
        if (IsStarterPackGranted) return;
        m_PendingPopUpTrigger = _TriggerName;
        // Prompts with the list's second entry whatever the level had picked, and
        // m_LevelStarterPack refers to that entry from here on.
        m_LevelStarterPack = m_StarterPacks.Count > 1 ? m_StarterPacks[1] : null;
        var popUp = PopUp;
        if (popUp != null)
        {
            if (m_LevelStarterPack != null) popUp.InitStarterPack(m_LevelStarterPack, "", "");
            popUp.DisplayStarterPackPopUp();
        }
        if (m_LevelStarterPack != null) Tracker?.SendIAPPopupPromptEvent(m_LevelStarterPack.m_IAPNameForTracker, _TriggerName);
    }

    public void PromptVIPPopup(string _TriggerName)
    {
        Log.Info("[IAPManager] PromptVIPPopup " + _TriggerName);
        m_PendingPopUpTrigger = _TriggerName;
        if (m_SubscribePackData != null) Tracker?.SendIAPPopupPromptEvent(m_SubscribePackData.m_IAPNameForTracker, _TriggerName);
    }

    public void PromptHCPopup(string _TriggerName)
    {
        m_PendingPopUpTrigger = _TriggerName;
        Tracker?.SendIAPPopupPromptEvent(c_HCPopupTrackerName, _TriggerName);
    }

    public void PromptNoAdsPopup(string _TriggerName)
    {
        m_PendingPopUpTrigger = _TriggerName;
        if (m_LevelNoAdsPack != null) Tracker?.SendIAPPopupPromptEvent(m_LevelNoAdsPack.m_IAPNameForTracker, _TriggerName);
    }

    public bool TryToDisplayNoAdsPopup(string _TriggerName, Action? _OnClosed)
    {
        // False means that the callback was not kept, so the caller has to continue by itself.
        // This happens before the first LOADING, without a no-ads pack, or when no-ads or the
        // subscription is already owned.
        if (!m_Initialized || m_LevelNoAdsPack == null || (Save?.PackHasBeenBought(c_NoAdBundle) ?? false)
            || (m_SubscribePackData?.IsIAPTaken() ?? false))
            return false;
        m_OnNoAdsPopupClosedCallback = _OnClosed;
        PromptNoAdsPopup(_TriggerName);
        return true;
    }

    /// <summary>Called by the pack pop-up when it closes.</summary>
    public void ClosePopUp()
    {
        // The callback belongs to the interstitial flow, so closing a pop-up with another trigger
        // leaves it stored.
        if (m_PendingPopUpTrigger == c_InterstitialTrigger && m_OnNoAdsPopupClosedCallback != null)
        {
            var callback = m_OnNoAdsPopupClosedCallback;
            // Emptied before the call, so the callback cannot run twice if it leads back here.
            m_OnNoAdsPopupClosedCallback = null;
            callback();
        }
        m_PendingPopUpTrigger = c_NoPopUpTrigger;
    }

    // ---------- the shop screen ----------

    public void OpenShop()
    {
        Log.Info("[IAPManager] OpenShop");
        var shop = Shop;
        if (shop != null)
        {
            shop.RefreshStartPack();
            if (m_DailyRewardData != null)
                shop.RefreshDailyReward(m_DailyRewardData.IsClaimable(), m_DailyRewardData.GetRewardIndex(), "", 0f);
            shop.Show();
        }
        onShopOpened?.Invoke(true);
    }

    public void CloseShop()
    {
        Shop?.Hide();
        onShopOpened?.Invoke(false);
    }

    // ---------- daily reward ----------

    public bool IsDailyRewardClaimable() => m_DailyRewardData?.IsClaimable() ?? false;

    public TimeSpan GetDailyRewardRemainingTime() => m_DailyRewardData?.GetRemainingTime() ?? TimeSpan.Zero;

    protected override void OnUpdate()
    {
        // A claimable reward stays so until it is claimed, so polling stops there;
        // OnClaimDailyReward refreshes by hand, which clears the flag and lets polling resume.
        if (!m_IsDailyRewardClaimable) RefreshDailyReward();
    }

    public void RefreshDailyReward()
    {
        var data = m_DailyRewardData;
        if (data == null) return;
        bool claimable = data.IsClaimable();
        // The HUD is told only when the answer changes, since this may run on every update.
        if (claimable != m_IsDailyRewardClaimable)
        {
            m_IsDailyRewardClaimable = claimable;
            Hud?.ChangeFreeItemAvailable(claimable);
        }
        var shop = Shop;
        // The countdown is formatted and drawn only while the shop can be seen.
        if (shop == null || !shop.IsVisible()) return;
        if (claimable)
            shop.RefreshDailyReward(true, data.GetRewardIndex(), "", 0f);
        else
            shop.RefreshDailyReward(false, data.GetRewardIndex(), FormatRemainingTime(data.GetRemainingTime()), data.GetProgression());
    }

    /// <summary>
    /// Hours, minutes and seconds left. The hours are the total, not the hour of the day: a clock moved back
    /// can leave more than a day to wait, and "06:00:00" for 30 hours would lie.
    /// </summary>
    public static string FormatRemainingTime(TimeSpan _Remaining)
    {
        if (_Remaining < TimeSpan.Zero) _Remaining = TimeSpan.Zero;
        // The cast drops the fraction of the hours, which the format would otherwise round: 30
        // hours 36 minutes is 30.6 hours and would read 31:36:00 instead of 30:36:00.
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}",
            (long)_Remaining.TotalHours, _Remaining.Minutes, _Remaining.Seconds);
    }

    public void OnClaimDailyReward()
    {
        // ClaimReward saves the next index and the claim time before it returns, so the day counts
        // as claimed even if CanBeGiven then says no.
        var reward = m_DailyRewardData?.ClaimReward();
        if (reward != null)
        {
            if (reward.CanBeGiven()) reward.GiveReward();
            if (reward.HasAnimation()) reward.PlayAnimation();
        }
        onDailyRewardClaimed?.Invoke();
        RefreshDailyReward();
    }

    // ---------- questions from the rest of the game ----------

    /// <summary>Always false: every caller plays a rewarded video instead of spending a ticket.</summary>
    public bool HasRVTicket() => false;

    public void UseRVTicket(string _Reason)
    {
        PlayerRef?.SpendCurrency(m_RVTicket, 1);
        Tracker?.UseRVTicket(_Reason);
    }

    /// <summary>
    /// A fixed answer that does not read the purchase flag; TryToDisplayNoAdsPopup and the shop
    /// button's sequence read that flag themselves.
    /// </summary>
    public bool IsNoAdsBought() => true;

    public bool IsSubscribed() => m_SubscribePackData?.IsIAPTaken() ?? false;

    public void BoughtNoAd()
    {
        var save = Save;
        // The check keeps the purchase from being recorded a second time.
        if (save != null && !save.PackHasBeenBought(c_NoAdBundle)) save.BoughtAPack(c_NoAdBundle);
    }

    /// <summary>
    /// Told by a pack widget once a pack's rewards were given, so machines re-read a raised capacity and the
    /// VIP perks' listeners drop what the permanent perks replace.
    /// </summary>
    public void RaisePackBought(IAPData _Pack)
    {
        onPackBought?.Invoke(_Pack);
        // Subscription listeners are called after the general ones, so they can rely on
        // onPackBought having been raised.
        if (_Pack is IAPData_Subscription) onSubBought?.Invoke();
    }
}
