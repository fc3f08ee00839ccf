using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The world widget over a bubble spot whose paid level waits: the countdown, the video button that shortens the
/// wait (with a label saying by how much) and, once the wait is over, the expand button. The spot drives it and
/// listens to <see cref="onInflateButton"/>. It faces the camera like every world widget and keeps its size on
/// screen as the camera zooms.
/// </summary>
/// <remarks>
/// The button cannot be pressed while the player is blocked (a camera pan, a pop-up), and the video face
/// follows the bag's tickets as well as the ad manager's availability.
/// </remarks>
public class BubbleSpotTimer : FollowCamera
{
    private const string c_ReductionPrefix = "减少时间";
    private const string c_ReductionSuffix = "小时";
    private const string c_UnlockNow = "立刻解锁泡泡";
    private const string c_VideoPlacement = "fast_mfzs";

    public delegate void OnInflateButton(bool _CanBeInflated);

    /// <summary>The button was pressed: true in expand mode, false for the video.</summary>
    public event OnInflateButton? onInflateButton;

    [Serialized] protected Button? m_InflateButton;
    [Serialized] protected RectTransform? m_Container;
    [Serialized] protected GameObject? m_TimerContainer;
    [Serialized] protected GameObject? m_RVIcon;
    [Serialized] protected GameObject? m_TimerBackGround;
    [Serialized] protected GameObject? m_NoButtonTimerBackGround;
    [Serialized] protected Text? m_Timer;
    [Serialized] protected Image? m_ButtonRVImage;
    [Serialized] protected GameObject? m_ButtonExpend;
    [Serialized] protected Sprite? m_RVBackgroundSprite;
    [Serialized] protected GameObject? m_LoadingRV;
    [Serialized] protected Text? m_RVRewardTimerReduction;

    protected Player? m_Player;
    protected bool m_CanBeInflated;
    protected bool m_IsPlayerBlocked;
    protected bool m_RVAvailable;
    protected Vector3 btnVis = Vector3.One;

    public bool CanBeInflated => m_CanBeInflated;
    public bool IsPlayerBlocked => m_IsPlayerBlocked;
    public bool RVAvailable => m_RVAvailable;
    public bool IsShown => m_Container.IsAlive() ? m_Container!.GameObject.ActiveSelf : GameObject.ActiveSelf;
    public string TimerText => m_Timer.IsAlive() ? m_Timer!.Value : "";
    public string ReductionText => m_RVRewardTimerReduction.IsAlive() ? m_RVRewardTimerReduction!.Value : "";
    public Button? InflateButton => m_InflateButton.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Player = Player.Instance;
        if (m_Player.IsAlive())
        {
            Listen(m_Player!, p => p.onPlayerBlocked += OnPlayerBlocked, p => p.onPlayerBlocked -= OnPlayerBlocked);
            Listen(m_Player!.m_Stack.OrNull(), s => s.onHardCurrencyChanged += RVTicketQuantityChanged, s => s.onHardCurrencyChanged -= RVTicketQuantityChanged);
        }
        ScaleWithZoom();
        Listen(m_InflateButton.OrNull(), b => b.OnClick += OnButtonClicked, b => b.OnClick -= OnButtonClicked);
    }

    protected override void OnCameraZoomFactorChanged(float _ZoomFactor)
    {
        base.OnCameraZoomFactorChanged(_ZoomFactor);
        Transform.LocalScale = m_BaseScale * _ZoomFactor;
    }

    public void OnPlayerBlocked(bool _Blocked)
    {
        m_IsPlayerBlocked = _Blocked;
        SetButtonInteractable();
    }

    /// <summary>Shows or hides the whole widget.</summary>
    public void SetEnabled(bool _Enable)
    {
        if (m_Container.IsAlive()) m_Container!.GameObject.SetActive(_Enable);
        else GameObject.SetActive(_Enable);
    }

    public void SetInflateBubbleTimer(string _Timer)
    {
        if (m_Timer.IsAlive()) m_Timer!.Value = _Timer;
    }

    public void SetRVRewardTimeReductionValue(float _TimeReduction, bool _UseTimeValue)
    {
        if (!m_RVRewardTimerReduction.IsAlive()) return;
        m_RVRewardTimerReduction!.Value = _UseTimeValue
            ? c_ReductionPrefix + _TimeReduction.ToString(World.Culture) + c_ReductionSuffix
            : c_UnlockNow;
    }

    /// <summary>
    /// Expand mode or video mode. Without a ready video when the wait starts, the button is scaled to nothing
    /// until the wait is over.
    /// </summary>
    public void SetInflateButtonAvailable(bool _CanBeInflated, bool _DisplayButton, bool _RVAvailable)
    {
        m_CanBeInflated = _CanBeInflated;
        btnVis = Vector3.One;
        m_RVAvailable = _RVAvailable;
        SetButtonInteractable();
        if (_DisplayButton)
        {
            SetActive(m_TimerBackGround, true);
            SetActive(m_NoButtonTimerBackGround, false);
            SetActive(m_ButtonExpend, _CanBeInflated);
            SetActive(m_ButtonRVImage.OrNull()?.GameObject, !_CanBeInflated);
            SetActive(m_TimerContainer, !_CanBeInflated);
            if (!_CanBeInflated)
            {
                if (_RVAvailable)
                {
                    SetActive(m_LoadingRV, false);
                    SetActive(m_RVIcon, Jx.GameTest.IsVideoIconShow());
                    SetActive(m_RVRewardTimerReduction.OrNull()?.GameObject, true);
                    if (m_ButtonRVImage.IsAlive() && m_RVBackgroundSprite != null) m_ButtonRVImage!.Sprite = m_RVBackgroundSprite;
                    SendVideoShow();
                }
                else
                {
                    btnVis = Vector3.Zero;
                }
            }
        }
        else
        {
            SetActive(m_TimerContainer, true);
            SetActive(m_NoButtonTimerBackGround, true);
            SetActive(m_ButtonRVImage.OrNull()?.GameObject, false);
            SetActive(m_TimerBackGround, false);
        }
        if (m_InflateButton.IsAlive()) m_InflateButton!.Transform.LocalScale = btnVis;
    }

    /// <summary>Near the end of the wait a video is no longer offered.</summary>
    public void HideButton()
    {
        SetActive(m_ButtonRVImage.OrNull()?.GameObject, false);
        SetActive(m_NoButtonTimerBackGround, true);
        SetActive(m_TimerBackGround, false);
    }

    /// <summary>The bag's hard currencies (video tickets among them) changed.</summary>
    public void RVTicketQuantityChanged()
    {
        if (m_CanBeInflated) return;
        SetActive(m_LoadingRV, !m_RVAvailable);
        SetActive(m_RVIcon, Jx.GameTest.IsVideoIconShow());
        SetActive(m_RVRewardTimerReduction.OrNull()?.GameObject, m_RVAvailable);
        if (m_ButtonRVImage.IsAlive() && m_RVBackgroundSprite != null) m_ButtonRVImage!.Sprite = m_RVBackgroundSprite;
    }

    /// <summary>The ad manager's availability changed; the button's scale is left as it is.</summary>
    public void RefreshUI(bool _RVAvailable)
    {
        m_RVAvailable = _RVAvailable;
        if (m_CanBeInflated) return;
        SetActive(m_LoadingRV, !_RVAvailable);
        SetActive(m_RVIcon, Jx.GameTest.IsVideoIconShow());
        SetActive(m_RVRewardTimerReduction.OrNull()?.GameObject, _RVAvailable);
    }

    /// <summary>Bound to the button's click.</summary>
    public void OnButtonClicked() => onInflateButton?.Invoke(m_CanBeInflated);

    private void SetButtonInteractable()
    {
        if (m_InflateButton.IsAlive()) m_InflateButton!.Interactable = !m_IsPlayerBlocked;
    }

    /// <summary>The statistics event of a video button on show.</summary>
    private static void SendVideoShow() => Jx.MyGameTj.VideoShow(c_VideoPlacement);

    private static void SetActive(GameObject? _Go, bool _Active)
    {
        if (_Go.IsAlive()) _Go!.SetActive(_Active);
    }
}
