/*
 * Leads a player from a tap to a pack's rewards through rewarded videos. Init stores the pack and
 * draws it, OnPackClicked opens a video if one is ready, and WatchSucc is the callback that counts
 * the view, grants when the pack says so and redraws. The widget holds no count itself: it asks
 * the IAPData. Subclasses add labels and buttons but end in the same OnPackClicked, which does
 * nothing until Init has supplied a pack with an ad name.
 */
using Engine;

namespace Game;

/// <summary>
/// A pack widget: shows a pack's description and rewards, plays the pack's rewarded video when tapped and
/// counts watched videos towards the pack; the last one grants it.
/// </summary>
public class ShopPack : Behaviour
{
    [Serialized] protected Text? m_TitleText;
    [Serialized] protected Text? m_DescText;
    [Serialized] protected Button? m_Button;
    [Serialized] protected List<ShopRewardSpot> m_ShopRewardSpotsList = new();
    [Serialized] protected Image? m_PriceBackgroundImg;
    [Serialized] protected Sprite? m_EnabledPrice;
    [Serialized] protected Sprite? m_DisabledPrice;
    [Serialized] protected GameObject? m_Loading;
    [Serialized] protected GameObject? m_DisableImg;
    [Serialized] protected GameObject? videoBtn;
    [Serialized] protected GameObject? rvImg;
    [Serialized] protected Text? watchTimesText;

    protected bool m_Initialized;
    protected IAPData? m_IAPData;
    /// <summary>
    /// Spots by their m_UIKey, rebuilt on each RefreshRewards; if two spots share a key, the later
    /// one in the list is used and the earlier stays hidden.
    /// </summary>
    protected Dictionary<string, ShopRewardSpot>? m_ShopRewardSpotsDic;
    protected ShopView? m_ShopView;
    /// <summary>
    /// The last answer from the ad service, overwritten by each refresh and each tap, so it can be
    /// out of date in between.
    /// </summary>
    protected bool isVideoReady;

    public bool IsInitialized => m_Initialized;
    public bool IsVideoReady => isVideoReady;
    public string WatchTimes => watchTimesText?.Value ?? "";
    public bool IsVideoButtonShown => videoBtn != null && videoBtn.ActiveSelf;
    public bool IsButtonInteractable => m_Button != null && m_Button.Interactable;
    public IReadOnlyList<ShopRewardSpot> RewardSpots => m_ShopRewardSpotsList;

    protected override void OnCreate()
    {
        m_ShopView = ShopView.Instance;
        Listen(m_Button, b => b.OnClick += OnPackClicked, b => b.OnClick -= OnPackClicked);
    }

    public IAPData? GetIAPData() => m_IAPData;

    public virtual void Init(IAPData? _Pack, string _Label, string _Promotion)
    {
        m_IAPData = _Pack;
        // Must be set before RefreshRewards, which returns early while it is false. It is set for
        // a null pack too, so IsInitialized does not prove that a pack is present.
        m_Initialized = true;
        if (m_DescText != null && _Pack != null) m_DescText.Value = _Pack.m_Description;
        RefreshRewards();
        RefreshVideoUi();
    }

    public virtual void EnablePackShopUI()
    {
        if (m_Button != null) m_Button.Interactable = true;
        if (m_PriceBackgroundImg != null) m_PriceBackgroundImg.Sprite = m_EnabledPrice;
        m_Loading?.SetActive(false);
        m_DisableImg?.SetActive(false);
    }

    public virtual void DisableShopPackUI()
    {
        if (m_Button != null) m_Button.Interactable = false;
        if (m_PriceBackgroundImg != null) m_PriceBackgroundImg.Sprite = m_DisabledPrice;
        m_Loading?.SetActive(true);
        m_DisableImg?.SetActive(true);
    }

    /// <summary>
    /// Hides each living spot first, then turns on those matched by a reward, so a reward that can
    /// no longer be given vanishes on the next call. With spots A and B and rewards A and C, A is
    /// shown, B stays hidden and C is logged as an error.
    /// </summary>
    public virtual void RefreshRewards()
    {
        if (!m_Initialized) return;
        m_ShopRewardSpotsDic ??= new Dictionary<string, ShopRewardSpot>(StringComparer.Ordinal);
        m_ShopRewardSpotsDic.Clear();
        foreach (var spot in m_ShopRewardSpotsList)
        {
            if (!spot.IsAlive()) continue;
            spot.SetActive(false);
            m_ShopRewardSpotsDic[spot.m_UIKey] = spot;
        }
        if (m_IAPData == null) return;
        foreach (var reward in m_IAPData.m_Rewards)
        {
            if (reward == null || !reward.CanBeGiven() || string.IsNullOrEmpty(reward.m_UIKey)) continue;
            if (!m_ShopRewardSpotsDic.TryGetValue(reward.m_UIKey, out var spot))
            {
                Log.Error("Key " + reward.m_UIKey + " not found");
                continue;
            }
            spot.SetActive(true);
            spot.SetImage(reward.m_Icon);
            spot.SetAmount(reward.GetFormatedValue());
            // Without these flags the spot keeps its current position and size.
            if (reward.m_ChangePos) spot.SetIconPos(reward.m_IconPos.X, reward.m_IconPos.Y);
            if (reward.m_ChangeSize) spot.SetIconSize(reward.m_IconSize.X, reward.m_IconSize.Y);
        }
    }

    public void RefreshVideoUi()
    {
        // A pack without an ad name leaves the video button, icon and counter as they were.
        if (m_IAPData == null || string.IsNullOrEmpty(m_IAPData.m_adName)) return;
        isVideoReady = Jx.AD.IsVideoReady(m_IAPData.m_adName, null, true);
        if (isVideoReady) Jx.MyGameTj.VideoShow(m_IAPData.m_adName);
        videoBtn?.SetActive(isVideoReady);
        rvImg?.SetActive(Jx.GameTest.IsVideoIconShow());
        if (watchTimesText != null) watchTimesText.Value = m_IAPData.GetCurWatchedStr();
    }

    public virtual void OnPackClicked()
    {
        if (m_IAPData == null || string.IsNullOrEmpty(m_IAPData.m_adName)) return;
        // Readiness is asked again at the tap because the answer from the last refresh may no
        // longer hold.
        isVideoReady = Jx.AD.IsVideoReady(m_IAPData.m_adName, null, true);
        if (!isVideoReady) return;
        Jx.AD.OpenVideo(m_IAPData.m_adName, WatchSucc);
    }

    private void WatchSucc()
    {
        // The screen may have been left (or the scene changed) while the video played: a dead widget must not
        // grant into a world it no longer belongs to.
        if (!this.IsAlive() || m_IAPData == null) return;
        var pack = m_IAPData;
        Jx.MyGameTj.shop(pack.m_TJStr);
        // The view is counted before CanReward is asked, so the video just finished is included.
        // For a pack needing three videos, the first two only count; the third grants the rewards,
        // then the reset starts a new round.
        pack.WatchedSucc();
        if (pack.CanReward())
        {
            pack.GiveRewards();
            pack.ResetWatched();
            IAPManager.Instance?.RaisePackBought(pack);
        }
        // Comes after the reset, so the counter text shows the new round once a grant has
        // happened.
        RefreshVideoUi();
        // The pack decides this, not the grant: when it answers false, the shop is not refreshed
        // and the pop-up stays open.
        if (!pack.CanRefreshView()) return;
        if (!m_ShopView.IsAlive()) m_ShopView = ShopView.Instance;
        m_ShopView?.RefreshView();
        IAPPopUpView.Instance?.ClosePopUp();
        ProgressionView.Instance?.ChangeStarterPackButtonVisibleState(false);
    }
}
