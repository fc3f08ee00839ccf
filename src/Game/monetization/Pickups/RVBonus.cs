/*
 * Runs a pickup whose bonus is paid with a rewarded video or a ticket. OnEnter shows the offer on
 * the button, OnButton takes the payment, and OnRewardGranted hands the pickup to BonusManager and
 * destroys it. The ticket way calls OnRewardGranted directly; the video way passes through
 * OnRVWatched, which also reports the video. Between these, events about video availability and
 * bought packs redraw the button.
 */
using Engine;

namespace Game;

/// <summary>A pickup paid with a rewarded video: its button plays the video, and the watched video activates the bonus.</summary>
public class RVBonus : Bonus
{
    public const string c_ChestPopUpTrigger = "RVChest";

    protected AdManager? m_AdManager;
    protected bool m_IsRVAvailable;
    protected RVBonusData? m_BonusData;
    protected RVButtonUI? m_RVButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Both casts give null for another kind of data or button; later code then uses an empty
        // video name or leaves the button alone.
        m_BonusData = m_Data as RVBonusData;
        m_RVButton = m_Button as RVButtonUI;
        // A bought pack can change whether the player holds a ticket, so the button is redrawn
        // after each purchase.
        Listen(m_IAPManager, m => m.onPackBought += UseRVTicketsIcon, m => m.onPackBought -= UseRVTicketsIcon);
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_AdManager = AdManager.Instance;
        if (m_Data != null)
            m_RVButton?.InitButton(m_Data.m_Icon, m_Data.m_BonusTitle, m_Data.m_BonusDescription, m_Data.m_TitleFontSize,
                m_Data.m_YOffset, m_BonusData?.m_IsTimed ?? false);
        // Reads the current state once, as the event below only reports later changes.
        m_IsRVAvailable = m_AdManager?.IsRVAvailable() ?? false;
        Listen(m_AdManager, a => a.onRewardedVideoAvailable += OnRVAvailable, a => a.onRewardedVideoAvailable -= OnRVAvailable);
    }

    private string RVName => m_BonusData?.m_RVName ?? "";

    public override void OnEnter()
    {
        // With no video to play the pickup offers nothing, and the player is not counted on it.
        if (!Jx.AD.IsVideoReady(RVName, null, true)) return;
        base.OnEnter();
        OnEnterShowAdUi();
        m_TrackingManager?.SuggestRV(RVName);
    }

    protected virtual void OnEnterShowAdUi()
    {
        // A ticket takes precedence over the video, so this way shows no video layout and reports
        // no video as shown.
        if (HasRVTicket())
        {
            m_RVButton?.SetRVTicketLayout();
            return;
        }
        bool ready = Jx.AD.IsVideoReady(RVName, null, true);
        if (!m_IsRVAvailable)
        {
            m_RVButton?.SetRVLayout(false);
            return;
        }
        m_RVButton?.SetRVLayout(ready);
        Jx.MyGameTj.VideoShow(RVName);
    }

    protected override void OnButton()
    {
        if (HasRVTicket())
        {
            // The ticket is used before the reward, because OnRewardGranted destroys this pickup.
            m_IAPManager!.UseRVTicket(m_Data?.m_BonusKey ?? "");
            OnRewardGranted(true);
            return;
        }
        if (!m_AdManager.IsAlive()) m_AdManager = AdManager.Instance;
        m_AdManager?.ShowRV(RVName, OnRVWatched, OnRVFailed);
    }

    private void OnRVWatched()
    {
        // The player may have left or the pickup may be on its way out when the video ends; no
        // bonus is given then.
        if (!this.IsAlive() || m_IsDestroying) return;
        OnRewardGranted(false);
        string tag = m_BonusData?.m_TjName ?? "";
        // The video's name picks the report: "box_mfzs" goes to box, "dj_mfzs" to prop, and other
        // names send none.
        if (RVName == "box_mfzs") Jx.MyGameTj.box(tag);
        else if (RVName == "dj_mfzs") Jx.MyGameTj.prop(tag);
    }

    public virtual void OnRewardGranted(bool _FromRVTicket)
    {
        // The match is case-sensitive, and a chest paid with a ticket does not raise the trigger.
        if (!_FromRVTicket && m_Data != null && m_Data.m_BonusKey.Contains("Chest", StringComparison.Ordinal))
            m_IAPManager?.SetPendingIAPPopUp(c_ChestPopUpTrigger);
        if (!m_BonusManager.IsAlive()) m_BonusManager = BonusManager.Instance;
        // The manager receives the pickup itself, so this has to come before the destroy below.
        m_BonusManager?.ActivateBonus(this);
        World.Destroy(GameObject);
    }

    // A video that is not played leaves the pickup where it is.
    public virtual void OnRVFailed() { }

    private void OnRVAvailable(bool _Available)
    {
        m_IsRVAvailable = _Available;
        RefreshButton();
    }

    private void UseRVTicketsIcon(IAPData _Pack) => RefreshButton();

    private void RefreshButton()
    {
        if (HasRVTicket()) m_RVButton?.SetRVTicketLayout();
        else m_RVButton?.SetRVLayout(m_IsRVAvailable);
    }

    private bool HasRVTicket() => m_IAPManager.IsAlive() && m_IAPManager!.HasRVTicket();

}
