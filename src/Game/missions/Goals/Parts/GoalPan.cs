using Engine;

namespace Game;

/// <summary>
/// A step's camera pans: played at once, or held while the desk screen shows (a later request replaces the held
/// one) and played when it hides, if the step still runs.
/// </summary>
public sealed class GoalPan
{
    private readonly GoalStep m_Step;

    private bool m_IsPendingPanCam;
    private Transform? m_PendingPanCamTarget;
    private Transform? m_PendingPanCamOrigin;
    private float m_PendingPanStartDelay;
    private float m_PendingPanEndDelay;
    private float m_PendingPanDuration;
    private Action? m_PendingPanOnEndedAction;

    public GoalPan(GoalStep _Step) => m_Step = _Step;

    public bool IsPending => m_IsPendingPanCam;

    public void Play(Transform _OriginTr, Transform _TargetTr, float _StartDelay, float _EndDelay, float _Duration, Action? _OnEnded)
    {
        if (m_Step.IsDeskOpened)
        {
            m_PendingPanCamOrigin = _OriginTr;
            m_PendingPanCamTarget = _TargetTr;
            m_PendingPanStartDelay = _StartDelay;
            m_PendingPanEndDelay = _EndDelay;
            m_PendingPanDuration = _Duration;
            m_PendingPanOnEndedAction = _OnEnded;
            m_IsPendingPanCam = true;
            return;
        }
        Start(_OriginTr, _TargetTr, _StartDelay, _EndDelay, _Duration, _OnEnded);
    }

    /// <summary>The desk screen hid: the held pan plays when it belongs to the running step, else it is dropped.</summary>
    public void PlayHeld()
    {
        if (!m_IsPendingPanCam) return;
        m_IsPendingPanCam = false;
        var origin = m_PendingPanCamOrigin;
        var target = m_PendingPanCamTarget;
        var onEnded = m_PendingPanOnEndedAction;
        m_PendingPanCamOrigin = null;
        m_PendingPanCamTarget = null;
        m_PendingPanOnEndedAction = null;
        if (!m_Step.IsStarted() || origin == null || target == null) return;
        Start(origin, target, m_PendingPanStartDelay, m_PendingPanEndDelay, m_PendingPanDuration, onEnded);
    }

    private void Start(Transform _OriginTr, Transform _TargetTr, float _StartDelay, float _EndDelay, float _Duration, Action? _OnEnded)
    {
        var view = GoalView.Instance;
        if (view != null) view.m_CanReplayPanCam = false;
        var camera = MainCamera.Instance;
        m_Step.RaiseTransitionFromPan();
        if (camera != null) camera.PlayPan(_OriginTr, _TargetTr, _StartDelay, _EndDelay, _Duration, _OnEnded, _FrameUnderPanel: true);
        else _OnEnded?.Invoke(); // no rig to move: the sequence still has to reach its end
    }
}
