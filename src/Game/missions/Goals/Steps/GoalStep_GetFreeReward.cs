/*
 * Leads the player to the daily reward by an arrow that moves from the shop button to the claim
 * button as the shop opens. Begin sets this up only if a reward can be claimed now, and otherwise
 * goes straight to EndLogic. OnShopOpened moves the arrow, and the claim event calls End.
 * m_Listening records whether the handlers are attached.
 */
using Engine;

namespace Game;

/// <summary>Open the shop and claim the daily reward; done at once when there is nothing to claim.</summary>
public sealed class GoalStep_GetFreeReward : GoalStep
{
    [Serialized] public string m_Wording = "";

    private ProgressionView? m_ProgressionView;
    private ShopView? m_ShopView;
    private IAPManager? m_IAPManager;
    private bool m_Listening;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_ShopView = ShopView.Instance;
        m_IAPManager = IAPManager.Instance;
    }

    private ShopView? Shop => Singletons.Refind(ref m_ShopView);
    private IAPManager? Iap => Singletons.Refind(ref m_IAPManager);

    protected override void Begin()
    {
        base.Begin();
        ShowPanel(false, m_Wording);
        var iap = Iap;
        // A manager that is missing or not yet initialized counts as nothing to claim, so the step
        // does not hold up the player.
        if ((Save?.IsTutoDone() ?? false) && iap != null && iap.m_Initialized && iap.IsDailyRewardClaimable())
        {
            // The shop may already be open, and then no opening event would come to place the
            // arrow.
            bool shopShown = Shop?.IsVisible() ?? false;
            Hud?.EnableShopArrow(!shopShown);
            Shop?.EnableTutoArrowDailyRewardButton(shopShown);
            iap.onShopOpened += OnShopOpened;
            iap.onDailyRewardClaimed += OnDailyRewardClaimed;
            m_Listening = true;
            return;
        }
        EndLogic();
    }

    public void OnShopOpened(bool _Opened)
    {
        Hud?.EnableShopArrow(!_Opened);
        Shop?.EnableTutoArrowDailyRewardButton(_Opened);
        if (_Opened) Shop?.SetScrollbarValue(0f);
    }

    private void OnDailyRewardClaimed() => End();

    public override void End()
    {
        if (!m_IsStarted) return;
        StopListening();
        Hud?.EnableShopArrow(false);
        Shop?.EnableTutoArrowDailyRewardButton(false);
        EndLogic();
    }

    private void StopListening()
    {
        // End and OnDestroyed both come here; the flag makes the second call do nothing and covers
        // a step that never subscribed.
        if (!m_Listening) return;
        m_Listening = false;
        var iap = Iap;
        if (iap == null) return;
        iap.onShopOpened -= OnShopOpened;
        iap.onDailyRewardClaimed -= OnDailyRewardClaimed;
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }
}
