/*
 * Lays out the shop from data pushed in by its callers and hands button presses back to the
 * IAPManager; it decides no purchase or claim itself. Init must run before the claim and close
 * buttons respond. Pack slots are then filled by index, SetShopActive switches their UI on or off,
 * and RefreshDailyReward redraws the strip from the state it is given. Whether the starter pack
 * shows depends on a saved preference, read afresh at each refresh.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The shop screen: the special packs (starter, no-ads, VIP), the ticket and money slots, and the daily reward
/// strip with its claim button. The shop manager fills it at every LOADING and opens it.
/// </summary>
public sealed class ShopView : View<ShopView>
{
    /// <summary>
    /// Preference key of the starter pack's grant flag. Its exact spelling ties it to saved data,
    /// so a changed key would read as 0 and show the pack again to players who already have it.
    /// </summary>
    public const string startpacketGetedStr = "startpacketGeted";

    [Serialized] private Scrollbar? m_Scrollbar;
    [Serialized] private GameObject? m_SpecialPacksTitle;
    [Serialized] private ShopPack_Single? m_StarterPack;
    [Serialized] private ShopPack_Single? m_NoAdsPack;
    [Serialized] private Shop_Subscription? m_VIPPack;
    [Serialized] private List<ShopPack_Single> m_RVTicketsPacks = new();
    [Serialized] private List<ShopPack_Single> m_MoneyPacks = new();
    [Serialized] private List<DailyReward> m_DailyRewards = new();
    [Serialized] private Button? m_DailyRewardClaimButton;
    [Serialized] private Text? m_DailyRewardClaimText;
    [Serialized] private Text? m_DailyRewardTimerText;
    [Serialized] private GameObject? m_DailyRewardNotifGo;
    [Serialized] private Image? m_DailyRewardButtonImage;
    [Serialized] private Sprite? m_DailyRewardButtonClaimableSprite;
    [Serialized] private Sprite? m_DailyRewardButtonTimerSprite;
    [Serialized] private GameObject? m_TutoArrowDailyRewardButton;
    [Serialized] private Button? m_CloseButton;
    /// <summary>Scroll of the background motif per frame.</summary>
    [Serialized] private Vector2 m_Offset;
    [Serialized] private Image? m_Motif;
    [Serialized] private IAPData_Single? _startparck;

    private IAPManager? m_IAPManager;
    /// <summary>
    /// Running sum of m_Offset, exposed through MotifOffset; it is not reset when the screen hides,
    /// so the motif resumes where it stopped.
    /// </summary>
    private Vector2 m_CurrentOffset;

    public ShopPack_Single? StarterPackWidget => m_StarterPack;
    public IReadOnlyList<ShopPack_Single> TicketSlots => m_RVTicketsPacks;
    public IReadOnlyList<ShopPack_Single> MoneySlots => m_MoneyPacks;
    public IReadOnlyList<DailyReward> DailyRewards => m_DailyRewards;
    public Button? ClaimButton => m_DailyRewardClaimButton;
    public Sprite? ClaimButtonSprite => m_DailyRewardButtonImage?.Sprite;
    public string TimerText => m_DailyRewardTimerText?.Value ?? "";
    /// <summary>
    /// A missing timer text counts as not shown, so callers need no null check of their own.
    /// </summary>
    public bool IsTimerShown => m_DailyRewardTimerText != null && m_DailyRewardTimerText.Enabled;
    public bool IsStarterPackShown => m_StarterPack != null && m_StarterPack.GameObject.ActiveSelf;
    public bool IsSpecialPacksTitleShown => m_SpecialPacksTitle != null && m_SpecialPacksTitle.ActiveSelf;
    public Vector2 MotifOffset => m_CurrentOffset;
    public Image? Motif => m_Motif;
    public float ScrollValue => m_Scrollbar?.Value ?? 0f;

    private static bool StarterPackGranted => World.Current.Preferences.GetInt(startpacketGetedStr, 0) != 0;

    /// <summary>
    /// Each call adds the click handlers again, so a second call on the same view would make one
    /// press claim or close twice.
    /// </summary>
    public override void Init()
    {
        base.Init();
        m_IAPManager = IAPManager.Instance;
        m_TutoArrowDailyRewardButton?.SetActive(false);
        if (m_DailyRewardClaimButton != null) m_DailyRewardClaimButton.OnClick += OnClaimDailyReward;
        if (m_CloseButton != null) m_CloseButton.OnClick += OnCloseButton;
    }

    /// <summary>
    /// Looks the manager up through the cached field at each use, so the button handlers don't
    /// depend on the reference that Init stored.
    /// </summary>
    private IAPManager? Manager => Singletons.Refind(ref m_IAPManager);

    protected override void OnUpdate()
    {
        if (!IsVisible()) return;
        // Per frame on purpose: the motif drifts with the frame rate, as it always has.
        m_CurrentOffset += m_Offset;
    }

    // ---------- filling ----------

    public void InitTicketsPack(IAPData_Single _Pack, string _Label, int _Index, string _Promotion)
    {
        // Slots are zero-based and set in the scene: with three of them, indexes 0 to 2 are
        // filled, while 3 is logged and dropped instead of throwing.
        if (_Index >= m_RVTicketsPacks.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Ticket pack nb {0} is above the number of spot available", _Index));
            return;
        }
        m_RVTicketsPacks[_Index].Init(_Pack, _Label, _Promotion);
    }

    public void InitMoneyPack(IAPData_Single _Pack, string _Label, int _Index, string _Promotion)
    {
        // Same bound as for tickets, but against the money slots, whose count may differ.
        if (_Index >= m_MoneyPacks.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Money pack nb {0} is above the number of spot available", _Index));
            return;
        }
        m_MoneyPacks[_Index].Init(_Pack, _Label, _Promotion);
    }

    public void InitStarterPack(IAPData_Single _Pack, string _Label, string _Promotion) => m_StarterPack?.Init(_Pack, _Label, _Promotion);

    public void InitNoAdsPack(IAPData_Single _Pack, string _Label, string _Promotion) => m_NoAdsPack?.Init(_Pack, _Label, _Promotion);

    /// <summary>
    /// Brings the pack UI in line with the shop opening or closing. The no-ads pack is left
    /// untouched on both paths.
    /// </summary>
    public void SetShopActive(bool _Active)
    {
        Log.Error("SetShopActive=>" + (_Active ? "True" : "False"));
        // The VIP entry is put in its disabled, loading state on both paths; nothing in this
        // method enables it again.
        m_VIPPack?.ChangeShopPackUIEnableState(false);
        if (_Active)
        {
            // Visibility is settled first from the saved flag, then the starter pack is filled and
            // its UI enabled. Filling uses the serialized _startparck, so it replaces whatever
            // InitStarterPack had set.
            RefreshView();
            m_StarterPack?.Init(_startparck, "", "");
            m_StarterPack?.EnablePackShopUI();
            foreach (var pack in m_MoneyPacks) pack.EnablePackShopUI();
            foreach (var pack in m_RVTicketsPacks) pack.EnablePackShopUI();
        }
        else
        {
            m_StarterPack?.DisableShopPackUI();
            foreach (var pack in m_MoneyPacks) pack.DisableShopPackUI();
            foreach (var pack in m_RVTicketsPacks) pack.DisableShopPackUI();
        }
    }

    public void DisableStarterPack()
    {
        m_StarterPack?.GameObject.SetActive(false);
        // The title is shared by the starter and no-ads packs, so it goes only when the other one
        // is missing or not active in the hierarchy. DisableNoAdsPack makes the mirrored check.
        if (m_NoAdsPack == null || !m_NoAdsPack.GameObject.ActiveInHierarchy) m_SpecialPacksTitle?.SetActive(false);
    }

    public void DisableNoAdsPack()
    {
        m_NoAdsPack?.GameObject.SetActive(false);
        if (m_StarterPack == null || !m_StarterPack.GameObject.ActiveInHierarchy) m_SpecialPacksTitle?.SetActive(false);
    }

    public void DisableVIPPack() => m_VIPPack?.GameObject.SetActive(false);

    /// <summary>
    /// The saved grant flag alone drives both the starter pack and the title: 0 shows them, any
    /// other value hides them. A prior DisableStarterPack is therefore undone here while the flag
    /// is still 0.
    /// </summary>
    public void RefreshView()
    {
        bool show = !StarterPackGranted;
        m_StarterPack?.GameObject.SetActive(show);
        m_SpecialPacksTitle?.SetActive(show);
    }

    public void RefreshStartPack() => m_StarterPack?.Init(_startparck, "", "");

    /// <summary>
    /// Passes the refresh on to the starter, money and ticket packs; visibility and enabled state
    /// stay as they are.
    /// </summary>
    public void RefreshRewards()
    {
        m_StarterPack?.RefreshRewards();
        foreach (var pack in m_MoneyPacks) pack.RefreshRewards();
        foreach (var pack in m_RVTicketsPacks) pack.RefreshRewards();
    }

    // ---------- daily strip ----------

    public void InitDailyRewards(DailyRewardData _Data)
    {
        // Stops at the shorter list: seven rewards with five widgets fill five, and five rewards
        // with seven widgets leave the last two unchanged.
        for (int i = 0; i < _Data.m_Rewards.Count && i < m_DailyRewards.Count; i++)
        {
            var reward = _Data.m_Rewards[i];
            // A null entry skips its day but keeps the numbering, so later rewards still land on
            // their own widgets.
            if (reward != null) m_DailyRewards[i].SetReward(reward.m_Icon, reward.GetFormatedValue());
        }
    }

    /// <summary>
    /// Redraws the button and the whole strip from the arguments; _Index is the zero-based current
    /// day. With _Index 2 and _Claimable true, days 0 and 1 become TAKEN, day 2 CLAIMABLE and the
    /// rest NEXT; with false, day 2 becomes WAITING. An _Index equal to the number of days marks
    /// the full strip TAKEN.
    /// </summary>
    public void RefreshDailyReward(bool _Claimable, int _Index, string _Text, float _Progression)
    {
        if (m_DailyRewardClaimButton != null) m_DailyRewardClaimButton.Interactable = _Claimable;
        if (m_DailyRewardButtonImage != null)
            m_DailyRewardButtonImage.Sprite = _Claimable ? m_DailyRewardButtonClaimableSprite : m_DailyRewardButtonTimerSprite;
        if (m_DailyRewardClaimText != null) m_DailyRewardClaimText.Enabled = _Claimable;
        if (m_DailyRewardTimerText != null)
        {
            // Claim text and timer text share the button, so exactly one of those present is
            // enabled.
            m_DailyRewardTimerText.Enabled = !_Claimable;
            // An empty or null text keeps the previous timer value rather than blanking it.
            if (!string.IsNullOrEmpty(_Text)) m_DailyRewardTimerText.Value = _Text;
        }
        m_DailyRewardNotifGo?.SetActive(_Claimable);
        for (int i = 0; i < m_DailyRewards.Count; i++)
        {
            var day = m_DailyRewards[i];
            // Only the current day uses _Progression; past days are pinned at 1 and coming days at
            // 0.
            if (i < _Index) day.SetState(DailyRewardState.TAKEN, 1f);
            else if (i == _Index) day.SetState(_Claimable ? DailyRewardState.CLAIMABLE : DailyRewardState.WAITING, _Progression);
            else day.SetState(DailyRewardState.NEXT, 0f);
        }
    }

    public void EnableTutoArrowDailyRewardButton(bool _Enable) => m_TutoArrowDailyRewardButton?.SetActive(_Enable);

    public void SetScrollbarValue(float _Value)
    {
        // The value is passed on without clamping here; with no scrollbar the call does nothing
        // and ScrollValue stays 0.
        if (m_Scrollbar != null) m_Scrollbar.Value = _Value;
    }

    // ---------- buttons ----------

    public void OnClaimDailyReward() => Manager?.OnClaimDailyReward();

    public void OnCloseButton() => Manager?.CloseShop();

    /// <summary>
    /// Reached from Shop_Subscription.OnClick; the string tells the manager which place asked for
    /// the prompt.
    /// </summary>
    public void OnVIPPackClick() => Manager?.PromptVIPPopup("Shop");
}
