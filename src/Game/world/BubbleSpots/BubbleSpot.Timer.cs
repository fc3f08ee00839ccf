using System.Globalization;
using Engine;

namespace Game;

// The real-time wait of the first two planets: a paid level waits (the game closed included) until its minutes
// have passed since payment; a rewarded video moves the payment earlier, and the widget's button then grows it.
public partial class BubbleSpot
{
    private const string c_RVPlacement = "fast_mfzs";
    private const string c_InterstitialPlacement = "level_fail";
    private const string c_TimerFormat = "{0:00}:{1:00}:{2:00}";

    /// <summary>The countdown last shown, in whole seconds; −1 forces the next <see cref="SetTimer"/> to show it.</summary>
    private long m_ShownSeconds = -1;

    /// <summary>The saved start of the wait, read once: the per-frame check must not build its key every frame.</summary>
    private DateTime? m_WaitStart;

    private void CreateTimerUI()
    {
        var go = World.Instantiate(m_TimerUIPrefab!, Transform);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var timer = go.GetComponent<BubbleSpotTimer>();
        if (timer == null)
        {
            Log.Error("[BubbleSpot] The timer template of " + Name + " has no BubbleSpotTimer");
            return;
        }
        m_TimerUI = timer;
        timer.Init(m_TimerUILocalPos, m_TimerUIOffsets);
        timer.SetEnabled(false);
        if (m_Step < m_Levels.Count && IsPriceValidated(m_Step)) LaunchTimer();
        Listen(timer, t => t.onInflateButton += OnInflateButton, t => t.onInflateButton -= OnInflateButton);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_UseBubbleTimer || !m_IsInflatePending) return;
        if (CanBeInflated())
        {
            m_IsInflatePending = false;
            m_TimerUI.OrNull()?.SetInflateButtonAvailable(true, true, Jx.AD.IsVideoReady(c_RVPlacement, null, true));
        }
        else
        {
            SetTimer();
        }
    }

    /// <summary>The paid level starts waiting: its price closes and the widget shows the countdown.</summary>
    public void LaunchTimer()
    {
        m_IsInflatePending = true;
        if (m_DisplayNeedCompletion.IsAlive()) m_DisplayNeedCompletion!.NeedCompleted();
        PriceOf(m_Step)?.SetEnabled(false);
        var timer = m_TimerUI.OrNull();
        if (timer != null)
        {
            timer.SetEnabled(true);
            timer.SetInflateButtonAvailable(false, true, Jx.AD.IsVideoReady(c_RVPlacement, null, true));
        }
        m_ShownSeconds = -1;
        SetTimer();
    }

    /// <summary>
    /// What is left of the pending level's wait: its start plus the level's minutes, minus now. A clock set back
    /// never makes the wait longer than the level's own minutes.
    /// </summary>
    public TimeSpan GetRemainingTime()
    {
        var start = m_WaitStart ??= UtcMoments.ToUtc(m_SaveManager?.GetObjectTime(c_SaveKey, GameObject) ?? DateTime.MinValue, World.Clock);
        var now = Now;
        if (start > now)
        {
            // A start ahead of the clock would hold the bubble until the clock caught up: the wait starts again now.
            Log.Warning("[BubbleSpot] The saved wait start of " + GameObject.Name + " is ahead of the clock; it counts from now");
            SaveWaitStart(now);
            start = now;
        }
        var wait = m_Step < m_Levels.Count ? TimeSpan.FromMinutes(m_Levels[m_Step].m_ExpendTimerInMinutes) : TimeSpan.Zero;
        var remaining = start - now + wait;
        return remaining > wait ? wait : remaining;
    }

    public bool CanBeInflated() => m_Step < m_Levels.Count && GetRemainingTime() <= TimeSpan.Zero;

    /// <summary>Shows the countdown and the video's offer; the widget is only told when the shown second changes.</summary>
    public void SetTimer()
    {
        var remaining = GetRemainingTime();
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        long seconds = (long)remaining.TotalSeconds;
        if (seconds == m_ShownSeconds) return;
        m_ShownSeconds = seconds;

        var timer = m_TimerUI.OrNull();
        if (timer == null) return;
        // Whole hours: a wait of a day or more must not read as a few hours.
        int hours = (int)remaining.TotalHours;
        int minutes = remaining.Minutes;
        string text = string.Format(CultureInfo.InvariantCulture, c_TimerFormat, hours, minutes, remaining.Seconds);
        int reduction = GetRVTimeReduction();
        if (hours <= 0 && minutes < (m_GameManager.OrNull()?.GetBubbleMinTimeToOfferRV() ?? 0f)) timer.HideButton();
        timer.SetRVRewardTimeReductionValue(reduction, reduction <= hours);
        timer.SetInflateBubbleTimer(text);
    }

    /// <summary>
    /// The widget's button: once the wait is over it grows the bubble (then an interstitial may show); before,
    /// it offers the video that shortens the wait.
    /// </summary>
    public void OnInflateButton(bool _CanBeInflated)
    {
        if (_CanBeInflated)
        {
            // Only a paid level may grow: a second press must not skip the next price.
            if (m_Step >= m_Levels.Count || !IsPriceValidated(m_Step)) return;
            m_TimerUI.OrNull()?.SetEnabled(false);
            GrowNext();
            Jx.AD.OpenPlaque(c_InterstitialPlacement);
        }
        else if (m_AdManager.IsAlive())
        {
            m_AdManager!.ShowRV(c_RVPlacement, OnRewardGranted, OnRVFailed);
        }
    }

    /// <summary>The video was watched: the wait's start moves the reduction's hours earlier.</summary>
    public void OnRewardGranted()
    {
        if (m_SaveManager == null) return;
        var start = UtcMoments.ToUtc(m_SaveManager.GetObjectTime(c_SaveKey, GameObject), World.Clock);
        var reduction = TimeSpan.FromHours(Math.Max(0, GetRVTimeReduction()));
        // The earliest date reads as "long over" already; it cannot move earlier.
        var moved = start - DateTime.MinValue > reduction ? start - reduction : DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        SaveWaitStart(moved);
        m_ShownSeconds = -1;
    }

    /// <summary>A failed video changes nothing.</summary>
    public virtual void OnRVFailed() { }

    public void OnRVAvailable(bool _Available)
    {
        if (m_UseBubbleTimer && m_TimerUI.IsAlive()) m_TimerUI!.RefreshUI(_Available);
    }

    private void SaveWaitStart(DateTime _Start)
    {
        m_SaveManager?.SetObjectTime(c_SaveKey, GameObject, _Start);
        m_WaitStart = _Start;
    }

    private int GetRVTimeReduction() => m_GameManager.OrNull()?.GetBubbleRVTimeReduction() ?? DVR.RV_TIMERBUBBLE_HOURCOUNT;
}
